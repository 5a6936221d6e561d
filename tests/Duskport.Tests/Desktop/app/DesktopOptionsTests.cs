/*
 * Pins down how the command line becomes a DesktopOptions object. Parse reports bad input through
 * Error instead of throwing, so the tests look at Error first and only then at the values.
 */
using Duskport.Desktop.App;

namespace Duskport.Tests.Desktop.App;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void Parse_ReadsEveryOption_WhenAllAreGiven()
    {
        DesktopOptions o = DesktopOptions.Parse(
        [
            "--fullscreen", "--width", "1600", "--height", "900", "--frames", "120", "--screenshot", "out/a.png",
            "--scene", "sandbox", "--data-dir", "/tmp/d", "--platform", "Android", "--stats", "--autoplay-chapter", "4",
            "--slow-motion", "25",
        ]);

        Assert.Null(o.Error);
        Assert.True(o.Fullscreen);
        Assert.Equal(1600, o.Width);
        Assert.Equal(900, o.Height);
        Assert.Equal(120, o.Frames);
        Assert.Equal("out/a.png", o.Screenshot);
        Assert.Equal("sandbox", o.Scene);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("Android", o.Platform);
        Assert.True(o.Stats);
        // Players count chapters from one and the game from zero, so 4 is stored as 3.
        Assert.Equal(3, o.AutoplayChapter);
        // Slow motion is given in percent and stored as a factor: 25 becomes 0.25.
        Assert.Equal(0.25f, o.SlowMotion);
    }

    [Fact]
    public void Parse_LeavesDefaults_WhenNothingIsGiven()
    {
        DesktopOptions o = DesktopOptions.Parse([]);
        Assert.Null(o.Error);
        // Null means that neither window option was given, which differs from an explicit
        // --windowed, stored as false.
        Assert.Null(o.Fullscreen);
        // Zero means no frame count was given; typing --frames 0 is an error, so the two cannot be
        // confused.
        Assert.Equal(0, o.Frames);
        Assert.False(o.Help);
    }

    /// <summary>
    /// Covers a missing value, a value of the wrong kind, an option standing where a value belongs,
    /// and an unknown option. The numbers 0 and 11, and 0 and 101, lie just outside the accepted
    /// ranges.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--width", "-5")]
    [InlineData("--screenshot", "--stats")]
    [InlineData("--bogus")]
    [InlineData("--autoplay-chapter", "0")]
    [InlineData("--autoplay-chapter", "11")]
    [InlineData("--slow-motion", "0")]
    [InlineData("--slow-motion", "101")]
    public void Parse_ReportsError_WhenOptionIsMalformed(params string[] args)
    {
        Assert.NotNull(DesktopOptions.Parse(args).Error);
    }

    [Fact]
    public void Parse_LastWindowModeWins_WhenBothAreGiven()
    {
        // Options are applied in order, so the later --windowed overwrites the true set by
        // --fullscreen with false.
        Assert.False(DesktopOptions.Parse(["--fullscreen", "--windowed"]).Fullscreen);
    }

    [Fact]
    public void Help_ListsTheSceneNames_ThatSceneTakes()
    {
        string list = GameScenes.SceneList();
        Assert.Contains("GamePlay (4)", list, StringComparison.Ordinal);
        Assert.Contains("MainSelection", list, StringComparison.Ordinal);
        Assert.Contains("sandbox", list, StringComparison.Ordinal);
    }
}
