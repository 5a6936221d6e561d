namespace Duskport.Platform.Services;

/// <summary>Keeps log lines in memory so tests can check what was written.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly Lock _lock = new();
    private readonly List<LogLevel> _levels = [];
    private readonly List<string> _messages = [];

    /// <summary>The lines written so far, each as the level name, a blank and the message.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lock)
            {
                var lines = new string[_messages.Count];
                for (int i = 0; i < lines.Length; i++)
                {
                    lines[i] = FileLogSink.LevelName(_levels[i]) + " " + _messages[i];
                }

                return lines;
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            _levels.Add(level);
            _messages.Add(message);
        }
    }

    /// <summary>Forgets every line kept so far.</summary>
    public void Clear()
    {
        lock (_lock)
        {
            _levels.Clear();
            _messages.Clear();
        }
    }

    /// <summary>Whether a line of this level contains the text (ordinal comparison).</summary>
    public bool Contains(LogLevel level, string text)
    {
        lock (_lock)
        {
            for (int i = 0; i < _messages.Count; i++)
            {
                if (_levels[i] == level && _messages[i].Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }
    }
}
