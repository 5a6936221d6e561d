namespace Duskport.Platform.Services;

/// <summary>
/// The game's log: debug, information, warning and error lines, written to every attached sink
/// (the console by default; a file and a memory sink are added by the host). The console shows
/// <see cref="ConsoleLevel"/> and above; the file sink drops debug lines.
/// </summary>
public static class Log
{
    private static readonly Lock SinksLock = new();

    // Replaced as a whole on every change, so writers walk a stable array without locking and a
    // sink may add or remove sinks while a line is being written.
    private static readonly ConsoleLogSink ConsoleSink = new();

    private static ILogSink[] _sinks = [ConsoleSink];

    [ThreadStatic]
    private static bool _writing;

    /// <summary>Adds a sink that receives every later line.</summary>
    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (SinksLock)
        {
            var next = new ILogSink[_sinks.Length + 1];
            Array.Copy(_sinks, next, _sinks.Length);
            next[^1] = sink;
            _sinks = next;
        }
    }

    /// <summary>Removes a sink added earlier; unknown sinks are ignored.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (SinksLock)
        {
            int index = Array.IndexOf(_sinks, sink);
            if (index < 0)
            {
                return;
            }

            var next = new ILogSink[_sinks.Length - 1];
            Array.Copy(_sinks, 0, next, 0, index);
            Array.Copy(_sinks, index + 1, next, index, _sinks.Length - index - 1);
            _sinks = next;
        }
    }

    /// <summary>The least severe line the console prints (the desktop shows only warnings and errors).</summary>
    public static LogLevel ConsoleLevel
    {
        get => ConsoleSink.MinimumLevel;
        set => ConsoleSink.MinimumLevel = value;
    }

    /// <summary>Writes a trace line: only sinks that keep everything (the tests' memory sink) see it.</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>Writes an information line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, string message)
    {
        // A sink that logs from inside Write would otherwise recurse without end.
        if (_writing)
        {
            return;
        }

        _writing = true;
        try
        {
            ILogSink[] sinks = Volatile.Read(ref _sinks);
            string text = message ?? string.Empty;
            for (int i = 0; i < sinks.Length; i++)
            {
                try
                {
                    sinks[i].Write(level, text);
                }
                catch (Exception)
                {
                    // Logging must never take the game down; a broken sink just misses the line.
                }
            }
        }
        finally
        {
            _writing = false;
        }
    }
}
