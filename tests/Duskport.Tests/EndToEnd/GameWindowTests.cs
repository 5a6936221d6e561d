using System.Globalization;
using System.Text.RegularExpressions;
using Duskport.Game.Scenes;
using Duskport.Tests.Desktop;

namespace Duskport.Tests.EndToEnd;

/// <summary>
/// The real game window in the game scene: the autoplay aid, pressing keys as a player would, skips
/// the story, answers the call and draws the weapon for the first chapter's fight.
/// </summary>
public sealed partial class GameWindowTests
{
    // One word, as the arguments are split on spaces.
    private const string Scene = GameBuildList.GamePlay;

    [WindowTestFact]
    public void GameScene_PlaysUntilTheFirstFight_DrivenByKeys()
    {
        string dir = Path.Combine(Path.GetTempPath(), "duskport-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string shot = Path.Combine(dir, "fight.png");
            (int exit, string output) = WindowRun.Run(
                $"--scene {Scene} --autoplay-chapter 1 --frames 400 --screenshot {shot} --windowed --width 1280 --height 720 --stats --data-dir {Path.Combine(dir, "data")}",
                TimeSpan.FromMinutes(3));

            Assert.True(exit == 0, "exit code " + exit + "\n" + output);
            string log = File.ReadAllText(Path.Combine(dir, "data", "logs", "duskport.log"));
            Assert.Contains("Autoplay: chapter 1 is on.", log);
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
