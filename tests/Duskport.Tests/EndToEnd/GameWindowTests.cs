using System.Globalization;
using System.Text.RegularExpressions;
using Duskport.Tests.Desktop;

namespace Duskport.Tests.EndToEnd;

/// <summary>
/// The real game window: it opens in the city, and the autoplay aid, pressing keys as a player would,
/// skips the story, answers the call and draws the weapon for the first chapter's fight.
/// </summary>
public sealed partial class GameWindowTests
{
    [WindowTestFact]
    public void Game_StartsInTheCity_AndPlaysUntilTheFirstFight()
    {
        string dir = Path.Combine(Path.GetTempPath(), "duskport-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string shot = Path.Combine(dir, "fight.png");
            (int exit, string output) = WindowRun.Run(
                $"--autoplay-chapter 1 --frames 400 --screenshot {shot} --windowed --width 1280 --height 720 --stats --data-dir {Path.Combine(dir, "data")}",
                TimeSpan.FromMinutes(3));

            Assert.True(exit == 0, "exit code " + exit + "\n" + output);
            Assert.Contains("Autoplay: chapter 1 is on.", output);
            PngImage png = PngImage.Read(shot);
            Assert.Equal(1280, png.Width);
            Assert.True(png.CountColours(500) >= 500, "the screenshot has too few colours to show the city");
            Match fps = FramesPerSecond().Match(output);
            Assert.True(fps.Success, output);
            Assert.True(double.Parse(fps.Groups[1].Value, CultureInfo.InvariantCulture) > 0.0);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [GeneratedRegex(@"frames per second ([0-9.]+)")]
    private static partial Regex FramesPerSecond();
}
