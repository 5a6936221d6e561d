/*
 * Runs the built game end to end through WindowRun and judges it by its exit code, its printed
 * text and the screenshot it leaves. The regular expressions at the end pull numbers out of the
 * statistics the game prints, so a change in that wording breaks the sandbox test.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Duskport.Tests.Desktop;

/// <summary>Opens the real game window under a virtual screen and checks what it drew.</summary>
public sealed partial class WindowTests
{
    [WindowTestFact]
    public void Sandbox_WritesScreenshotOfWindowSizeWithoutDrawAllocations_When120FramesRun()
    {
        string dir = Path.Combine(Path.GetTempPath(), "duskport-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The test does not create the shots folder, so the game has to do it before writing
            // the picture.
            string shot = Path.Combine(dir, "shots", "sandbox.png");
            (int exit, string output) = WindowRun.Run(
                $"--scene sandbox --frames 120 --screenshot {shot} --windowed --width 1280 --height 720 --stats --data-dir {Path.Combine(dir, "data")}",
                TimeSpan.FromMinutes(3));

            Assert.True(exit == 0, "exit code " + exit + "\n" + output);
            PngImage png = PngImage.Read(shot);
            Match size = SizeLine().Match(output);
            Assert.True(size.Success, output);
            // The picture is compared with the size the game reports, not with the size asked for
            // on the command line.
            Assert.Equal(int.Parse(size.Groups[1].Value, CultureInfo.InvariantCulture), png.Width);
            Assert.Equal(int.Parse(size.Groups[2].Value, CultureInfo.InvariantCulture), png.Height);
            // Counting stops at 500, so a passing picture gives exactly 500.
            Assert.True(png.CountColours(500) >= 500, "the screenshot has too few colours to show the scene");

            // Once settled, drawing a frame allocates no managed memory.
            Match bytes = DrawBytesLine().Match(output);
            Assert.True(bytes.Success, output);
            Assert.Equal(0.0, double.Parse(bytes.Groups[1].Value, CultureInfo.InvariantCulture));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowTestFact]
    public void Executable_ExitsWithUsageError_WhenOptionIsUnknown()
    {
        (int exit, string output) = WindowRun.Run("--no-such-option", TimeSpan.FromMinutes(1));
        Assert.Equal(64, exit);
        Assert.Contains("Unknown option", output, StringComparison.Ordinal);
    }

    [GeneratedRegex(@"stats: (\d+)x(\d+),")]
    private static partial Regex SizeLine();

    /// <summary>
    /// Captures the first number after the word drawing, which the sandbox test requires to be
    /// exactly zero.
    /// </summary>
    [GeneratedRegex(@"drawing ([0-9.]+)")]
    private static partial Regex DrawBytesLine();
}
