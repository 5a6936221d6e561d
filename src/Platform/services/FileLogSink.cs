using System.Globalization;
using System.Text;

namespace Duskport.Platform.Services;

/// <summary>
/// Appends log lines, each with a UTC timestamp and its level, to duskport.log in the platform's
/// log folder. A file that cannot be opened or written leaves the sink silent instead of failing.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Name of the log file inside the log folder.</summary>
    public const string FileName = "duskport.log";

    private readonly Lock _lock = new();
    private StreamWriter? _writer;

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
            _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Console.Error.WriteLine("Cannot open the log file " + FilePath + ": " + e.Message);
            _writer = null;
        }
    }

    /// <summary>Full path of the log file.</summary>
    public string FilePath { get; }

    /// <summary>Whether the file was opened and is still being written.</summary>
    public bool IsOpen => _writer != null;

    public void Write(LogLevel level, string message)
    {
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
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // A full disk or a removed drive: stop writing rather than fail on every line.
                CloseWriter();
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            CloseWriter();
        }
    }

    internal static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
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
