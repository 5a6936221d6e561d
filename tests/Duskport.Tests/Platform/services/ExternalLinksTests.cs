/*
 * Checks which links reach the opener and how failures come back. ExternalLinks holds its opener
 * in static state, so the constructor installs a recording one and Dispose restores the one found
 * before.
 */
using Duskport.Platform.Services;

namespace Duskport.Tests.Platform.Services;

public sealed class ExternalLinksTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this still reads the opener that the
    /// constructor then replaces.
    /// </summary>
    private readonly IUrlOpener _previous = ExternalLinks.Opener;
    private readonly RecordingOpener _opener = new();
    private readonly LogCapture _log = new();

    public ExternalLinksTests() => ExternalLinks.Use(_opener);

    public void Dispose()
    {
        ExternalLinks.Use(_previous);
        _log.Dispose();
    }

    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("HTTP://Example.com/a b?q=\"x\"", "http://example.com/a%20b?q=%22x%22")]
    public void Open_HandsOnEscapedAddress_WhenHttpOrHttps(string url, string handedOn)
    {
        Assert.True(ExternalLinks.Open(url));

        // AbsoluteUri gives the scheme and host in lower case and escapes the space as %20 and the
        // quotes as %22.
        Assert.Equal(handedOn, Assert.Single(_opener.Opened).AbsoluteUri);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("example.com/page")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("--help")]
    public void Open_RefusesAndLogs_WhenNotWebAddress(string? url)
    {
        // The rows cover missing text, addresses without a scheme and schemes other than http and
        // https. On Unix a rooted path can parse as an absolute file address, so being absolute is
        // not enough.
        Assert.False(ExternalLinks.Open(url));

        Assert.Empty(_opener.Opened);
        Assert.True(_log.Sink.Contains(LogLevel.Error, "Refused to open the link"));
    }

    [Fact]
    public void Open_ReportsFailure_WhenOpenerThrows()
    {
        ExternalLinks.Use(new ThrowingOpener());

        // The opener's exception must end as false and a log entry instead of reaching the caller.
        Assert.False(ExternalLinks.Open("https://example.com"));
        Assert.True(_log.Sink.Contains(LogLevel.Error, "Could not open the link"));
    }

    [Fact]
    public void ProcessUrlOpener_PassesAddressAsOneArgument_WithoutShell()
    {
        var start = ProcessUrlOpener.CreateStartInfo(new Uri("https://example.com/a;b&c|d"));

        Assert.False(start.UseShellExecute);
        Assert.Equal("https://example.com/a;b&c%7Cd", start.ArgumentList[^1]);
        // ProcessStartInfo works with either Arguments or ArgumentList; starting a process with
        // both filled throws.
        Assert.Empty(start.Arguments);
    }

    private sealed class RecordingOpener : IUrlOpener
    {
        public List<Uri> Opened { get; } = [];

        public bool Open(Uri url)
        {
            Opened.Add(url);
            return true;
        }
    }

    private sealed class ThrowingOpener : IUrlOpener
    {
        public bool Open(Uri url) => throw new InvalidOperationException("no browser");
    }
}
