/*
 * Plays the start of a chapter with Autoplay as the raw input source, so what it does reaches the
 * game through DesktopInput as a player's keys would. The test steps the simulation until an
 * objective is active, noting on the way what the story screen and the call did, then checks that
 * the weapon comes out.
 */
using Duskport.Desktop.App;
using Duskport.Desktop.Input;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Game.Scenes;
using Duskport.Platform.Core;
using Duskport.Tests.Desktop.Input;

namespace Duskport.Tests.Desktop.App;

public sealed class AutoplayTests
{
    [Fact]
    public void Autoplay_SkipsTheStoryAnswersAndDrawsTheWeapon_ByPressingKeysOnly()
    {
        using var sim = new Simulation(1f / 30f);
        // The chapter is counted from zero: 3 is the one the log calls chapter 4.
        var autoplay = new Autoplay(3, new FakeRawInput());
        sim.World.InputBackend = new DesktopInput(autoplay, InputBindings.Default());
        GameBuildList.Register();
        sim.LoadScene(GameBuildList.GameSceneName);

        bool storyShown = false;
        bool answered = false;
        // Counts drawn frames, each of which may hold several steps. At 30 steps a second, 90
        // simulated seconds are 2700 steps, and the check below then allows at most 900 drawn
        // frames.
        int drawn = 0;
        // The pattern also holds while there is no GameManager yet; 1500 frames is the limit if
        // the chapter never starts.
        for (; drawn < 1500 && GameManager.instance is not { activeObjective: not null }; drawn++)
        {
            for (int i = 0; i < autoplay.StepsPerFrame; i++)
            {
                sim.Step();
                autoplay.AfterFrame();
                // Both conditions pass again before the loop ends, so they are latched with |=.
                storyShown |= UIManager.instance!.skipStoryButton!.ActiveInHierarchy;
                answered |= UIManager.instance.callInProgress;
            }
        }

        GameManager game = GameManager.instance!;
        Assert.True(game.activeObjective != null, "the chapter never started");
        Assert.True(storyShown && UIManager.instance!.skipStory, "the story was not skipped with Enter");
        Assert.True(answered, "the call was not answered with T");
        Assert.Equal(3, game.levelNum);

        // The waits ran several game frames a drawn frame: the 30 s before the call and its lines took far fewer frames.
        Assert.InRange(drawn, 1, (int)(sim.Time * 30f / 3f));

        // Gives Autoplay ten more steps in which to press Q.
        for (int i = 0; i < 10; i++)
        {
            sim.Step();
            autoplay.AfterFrame();
        }

        Assert.True(game.activePlayer!.GetComponent<PlayerController>()!.shootModeStatus, "Q did not draw the weapon");
        Assert.Contains(sim.LogRecorder.Lines, l => l.Contains("Autoplay: chapter 4 is on.", StringComparison.Ordinal));
    }
}
