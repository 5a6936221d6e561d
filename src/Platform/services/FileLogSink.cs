using System.Globalization;
using System.Text;

namespace Duskport.Platform.Services;

/// <summary>
/// Appends log lines (information and above), each with a UTC timestamp and its level, to duskport.log
/// in the platform's log folder. Lines are buffered and written out once a second, at once after an
/// error line, and when the sink is disposed or the process exits, so logging never waits on the disk
/// in a frame. A file that cannot be opened or written leaves the sink silent instead of failing.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Name of the log file inside the log folder.</summary>
    public const string FileName = "duskport.log";

    /// <summary>How often buffered lines are written out.</summary>
    public static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(1);

    private readonly Lock _lock = new();
    private readonly Timer _timer;
    private readonly EventHandler _onExit;
    private StreamWriter? _writer;
    private bool _dirty;

    /// <summary>Opens the log in the platform's log folder.</summary>
    public FileLogSink()
        : this(PlatformFolders.ResolveLogDirectory(null))
    {
    }

    /// <summary>Opens the log in the given folder, creating it when needed.</summary>
    public FileLogSink(string directory)
    {
        FilePath = Path.Combine(Path.GetFullPath(directory), FileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = false };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Console.Error.WriteLine("Cannot open the log file " + FilePath + ": " + e.Message);
            _writer = null;
        }

        _timer = new Timer(static state => ((FileLogSink)state!).Flush(), this, FlushInterval, FlushInterval);
        _onExit = (_, _) => Dispose();
        AppDomain.CurrentDomain.ProcessExit += _onExit;
    }

    /// <summary>Full path of the log file.</summary>
    public string FilePath { get; }

    /// <summary>Whether the file was opened and is still being written.</summary>
    public bool IsOpen => _writer != null;

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Debug)
        {
            return;
        }

        lock (_lock)
        {
            if (_writer == null)
            {
                return;
            }

            try
            {
                _writer.WriteLine(
                    DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)
                    + " " + LevelName(level) + " " + message);
                _dirty = true;
                if (level == LogLevel.Error)
                {
                    // What led up to a failure must reach the disk even if the process dies next.
                    _writer.Flush();
                    _dirty = false;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // A full disk or a removed drive: stop writing rather than fail on every line.
                CloseWriter();
            }
        }
    }

    /// <summary>Writes out the buffered lines now.</summary>
    public void Flush()
    {
        lock (_lock)
        {
            if (_writer == null || !_dirty)
            {
                return;
            }

            try
            {
                _writer.Flush();
                _dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                CloseWriter();
            }
        }
    }

    public void Dispose()
    {
        _timer.Dispose();
        AppDomain.CurrentDomain.ProcessExit -= _onExit;
        lock (_lock)
        {
            CloseWriter();
        }
    }

    internal static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => "LOG",
    };

    private void CloseWriter()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Closing can flush; a failure there changes nothing for the game.
        }

        _writer = null;
    }
}
