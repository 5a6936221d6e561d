namespace Duskport.Platform.Services;

/// <summary>Writes lines of <see cref="MinimumLevel"/> and above: information to standard output, warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>The least severe line printed; debug lines are never printed.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel || level == LogLevel.Debug)
        {
            return;
        }

        if (level >= LogLevel.Warning)
        {
            Console.Error.WriteLine(message);
        }
        else
        {
            Console.Out.WriteLine(message);
        }
    }
}
