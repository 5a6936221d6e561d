/*
 * Checks the static Log and the FileLogSink. The Log tests register a misbehaving sink beside a
 * LogCapture, log through the static methods and remove the sink in a finally block, because the
 * sink list is static and would carry over into other tests. The FileLogSink tests give the sink a
 * folder inside a TempFolder and read the file back to see what has reached it.
 */
using System.Text.RegularExpressions;
using Duskport.Platform.Services;

namespace Duskport.Tests.Platform.Services;

public sealed class LogTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Log_ReachesLaterSinks_WhenOneSinkThrows()
    {
        var broken = new ThrowingSink();
        using var capture = new LogCapture();
        Log.AddSink(broken);
        try
        {
            Log.Error("after a broken sink");
            Log.Info("still going");
        }
        finally
        {
            Log.RemoveSink(broken);
        }

        Assert.True(capture.Sink.Contains(LogLevel.Error, "after a broken sink"));
        Assert.True(capture.Sink.Contains(LogLevel.Info, "still going"));
        // "still going" was logged as Info, so finding it under Error would mean that level and
        // text are not matched together.
        Assert.False(capture.Sink.Contains(LogLevel.Error, "still going"));
    }

    [Fact]
    public void Log_WritesLineOnce_WhenSinkLogsFromInsideWrite()
    {
        var echo = new EchoSink();
        using var capture = new LogCapture();
        Log.AddSink(echo);
        try
        {
            Log.Info("first");
        }
        finally
        {
            Log.RemoveSink(echo);
        }

        // EchoSink logs "echo of first" while "first" is still being written. That nested line
        // must not reach the capture, and the exchange must not recurse without end.
        Assert.Equal(["INFO first"], capture.Sink.Lines);
    }

    [Fact]
    public void FileLogSink_AppendsStampedLines_AcrossInstances()
    {
        using (var sink = new FileLogSink(_folder.Path))
        {
            sink.Write(LogLevel.Info, "started");
        }

        // The second sink opens the same folder after the first is disposed. Two lines at the end
        // prove that opening appends and does not truncate.
        using (var sink = new FileLogSink(_folder.Path))
        {
            sink.Write(LogLevel.Error, "something failed");
        }

        string[] lines = File.ReadAllLines(_folder.File(FileLogSink.FileName));
        Assert.Equal(2, lines.Length);
        Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z INFO started$"), lines[0]);
        Assert.EndsWith(" ERROR something failed", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void FileLogSink_BuffersLinesUntilAFlushOrAnError_AndNeverWritesDebugLines()
    {
        string path = _folder.File(FileLogSink.FileName);
        using var sink = new FileLogSink(_folder.Path);
        sink.Write(LogLevel.Info, "buffered");
        sink.Write(LogLevel.Debug, "a shot");
        // ReadShared throws if the file is missing, so this also shows that the file exists before
        // anything is flushed.
        Assert.Equal(string.Empty, ReadShared(path));

        sink.Write(LogLevel.Error, "it broke");
        string[] afterError = ReadShared(path).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The error pushes out the Info line waiting before it, which makes two lines. The Debug
        // line between them is not counted.
        Assert.Equal(2, afterError.Length);
        Assert.EndsWith(" INFO buffered", afterError[0], StringComparison.Ordinal);

        sink.Write(LogLevel.Warning, "careful");
        sink.Flush();
        Assert.EndsWith(" WARN careful", ReadShared(path).TrimEnd(), StringComparison.Ordinal);
        Assert.DoesNotContain("a shot", ReadShared(path), StringComparison.Ordinal);
    }

    [Fact]
    public void FileLogSink_StaysSilent_WhenFileCannotBeOpened()
    {
        string blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "x");

        // A folder cannot be created beneath a regular file, so opening must fail here. Neither
        // the constructor nor Write may throw, and IsOpen is where the failure shows.
        using var sink = new FileLogSink(Path.Combine(blocker, "logs"));
        sink.Write(LogLevel.Error, "nowhere to go");

        Assert.False(sink.IsOpen);
    }

    /// <summary>
    /// The sink still has the file open for writing, so the reader must share write access or the
    /// open can be refused.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new IOException("disk gone");
    }

    private sealed class EchoSink : ILogSink
    {
        public void Write(LogLevel level, string message) => Log.Info("echo of " + message);
    }
}
