namespace Duskport.Platform.Services;

/// <summary>
/// The game's log: information and error lines, written to every attached sink
/// (the console by default; a file and a memory sink are added by the host).
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = [new ConsoleLogSink()];

    /// <summary>Adds a sink that receives every later line.</summary>
    public static void AddSink(ILogSink sink) => Sinks.Add(sink);

    /// <summary>Removes a sink added earlier.</summary>
    public static void RemoveSink(ILogSink sink) => Sinks.Remove(sink);

    /// <summary>Writes an information line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, string message)
    {
        for (int i = 0; i < Sinks.Count; i++)
        {
            Sinks[i].Write(level, message);
        }
    }
}
