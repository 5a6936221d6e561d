/*
 * Takes GameManager through the life of a chapter: placing the player, story scenes, the phone
 * call, objectives, damage, and the win or loss. Apart from the two story tests, each test begins
 * with Placed, which loads the scene and runs it until the player is in. StartChapter or an
 * answered call then sets a chapter going, reports and damage go in through the manager's methods,
 * and simulated time must pass before delayed results show. Tests that depend on saved progress
 * write it through ProgressKeys before the scene loads.
 */
using Duskport.Game.Flow;
using Duskport.Platform.Core;

namespace Duskport.Tests.Game.Flow;

public class GameManagerTests
{
    /// <summary>
    /// Uses a default fixture when no shape is given. The scene is loaded and the player in place
    /// on return, but no chapter has started.
    /// </summary>
    private static GameSceneFixture Placed(Simulation sim, GameSceneFixture? shape = null)
    {
        GameSceneFixture f = (shape ?? new GameSceneFixture()).Load(sim);
        f.RunUntilPlaced(sim);
        return f;
    }

    [Fact]
    public void LastObjective_WinsOnce_WhenTwoTargetsReportWithinASecond()
    {
        using var sim = new Simulation();
        GameSceneFixture f = Placed(sim, new GameSceneFixture { ObjectivesPerChapter = 1, TargetsPerObjective = 2 });
        f.StartChapter(0);
        // Read beforehand because the reward is added to whatever the save already holds.
        int cash = ProgressKeys.GetInt(ProgressKeys.CashReward);

        // Two targets die half a second apart; both checks find the objective empty.
        f.Game.UpdateSubObjective();
        // Detaching a target is what empties the objective. The reports come at 0 and 0.5 seconds
        // and are checked a second later, at 1 and 1.5, by which time both targets are gone. So
        // both checks see an empty objective, and only one may win.
        f.Game.activeObjective!.Transform.GetChild(0).SetParent(null);
        sim.RunFor(0.5f);
        f.Game.UpdateSubObjective();
        f.Game.activeObjective!.Transform.GetChild(0).SetParent(null);
        sim.RunFor(5f);

        Assert.Equal(1, ProgressKeys.GetInt(ProgressKeys.LevelsDone));
        Assert.Equal(cash + 500, ProgressKeys.GetInt(ProgressKeys.CashReward));
    }

    [Fact]
    public void Chapter_RunsObjectivesInOrder_AndWinsTwoSecondsAfterTheThird()
    {
        using var sim = new Simulation();
        GameSceneFixture f = Placed(sim);
        f.StartChapter(3);
        SceneObject[] objectives = f.Stats(3).mainObjectives;
        Assert.True(f.ChapterObjects[3].ActiveSelf);
        // Chapters are numbered from zero in code and from one on screen.
        Assert.Equal("CHAPTER 4", f.ChapterLabel.Text);
        Assert.True(objectives[0].ActiveSelf);
        Assert.Equal("chapter 3 objective 0", f.Instruction.Text);

        var seen = new List<int> { f.Game.objCount };
        for (int k = 0; k < 3; k++)
        {
            int before = f.Game.objCount;
            f.ClearActiveObjective();
            // 0.95 seconds is just too early and the next 0.1 passes the mark, which pins the
            // delay to one second within a twentieth.
            sim.RunFor(0.95f);
            Assert.Equal(before, f.Game.objCount); // counted one second after the report
            Assert.True(sim.RunUntil(() => f.Game.objCount != before, 0.1f));
            seen.Add(f.Game.objCount);
        }

        Assert.Equal([0, 1, 2, 3], seen);
        Assert.True(f.Hud.getOutBtn!.ActiveSelf);
        // The game counts as over as soon as the third objective is counted, two seconds before
        // the win screen appears.
        Assert.True(f.Game.gameOver);
        sim.RunFor(1.95f);
        Assert.False(f.UI.gameWinScreen!.ActiveSelf);
        // The array still holds the reference, so this relies on a destroyed object comparing
        // equal to null; Assert.Null would look at the reference itself and fail.
        Assert.True(objectives[2] == null); // each finished objective is destroyed a second after it ends
        sim.RunFor(0.1f);
        Assert.True(f.UI.gameWinScreen.ActiveSelf);
        // Back to the value it has before any chapter is started.
        Assert.Equal(-1, f.Game.objCount);
        Assert.True(f.Game.activeLevel == null);
        Assert.False(f.ChapterObjects[3].ActiveSelf);
        Assert.False(f.UI.chaptersObj!.ActiveSelf);
        Assert.Equal(1, sim.Audio.CountOf("win"));
    }

    [Fact]
    public void UpdateObjective_AdvancesOncePerFlag_AndNothingWithoutIt()
    {
        using var sim = new Simulation();
        GameSceneFixture f = Placed(sim);

        // The flag permits a single advance. With no chapter set there is nothing to advance, and
        // the count stays at -1.
        f.Game.updateOnce = true;
        f.Game.UpdateObjective(); // no chapter set yet
        Assert.Equal(-1, f.Game.objCount);

        f.StartChapter(0);
        SceneObject first = f.Game.activeObjective!;
        // Called without raising the flag. If the one raised earlier were still standing, this
        // would move on to objective 1.
        f.Game.UpdateObjective();
        Assert.Equal(0, f.Game.objCount);
        Assert.Same(first, f.Game.activeObjective);

        // Raised anew before each call, so two calls take the count from 0 to 2.
        f.Game.updateOnce = true;
        f.Game.UpdateObjective();
        f.Game.updateOnce = true;
        f.Game.UpdateObjective();
        Assert.Equal(2, f.Game.objCount);
    }

    [Fact]
    public void ObjectiveInstruction_HidesFourSecondsAfterItsOwnObjectiveCame()
    {
        using var sim = new Simulation();
        GameSceneFixture f = Placed(sim);
        // The hide acts on the parent of the text, so that is the object to watch.
        SceneObject panel = f.Instruction.Transform.Parent!.Owner;
        f.StartChapter(0);
        sim.RunFor(3f);
        f.Game.updateOnce = true;
        f.Game.UpdateObjective();
        Assert.Equal("chapter 0 objective 1", f.Instruction.Text);
        // Objective 0 came at 0 seconds and its hide is due at 4. Objective 1 came at 3, so at
        // 4.05 its text has been up for about one second and not four.
        sim.RunFor(1.05f);
        Assert.False(panel.ActiveSelf); // the first objective's hide still lands
    }

    [Fact]
    public void ReducePlayerHealth_200_StartsOneLoss_AndLaterDamageChangesNothing()
    {
        using var sim = new Simulation();
        GameSceneFixture f = Placed(sim);
        f.StartChapter(2);
        // Twice the full health of 100, to show that the result stops at 0 and does not become
        // -100.
        f.Game.ReducePlayerHealth(200f);

        Assert.Equal(0f, f.Game.playerHealth);
        Assert.Equal(0f, f.HealthSlider.Value);
        Assert.True(f.Game.dead);
        Assert.True(f.Game.gameOver);
        Assert.Equal("Death", f.PlayerAnim(0).LastTrigger);
        Assert.False(f.Controller(0).Enabled);
        Assert.True(f.UI.damageSprite!.ActiveSelf);

        f.Game.ReducePlayerHealth(10f);
        // The second hit must not fire the death animation again.
        Assert.Equal(1, f.PlayerAnim(0).TriggerCount);
        // Together with the 0.2 below this brackets the two-second delay before the lose screen.
        sim.RunFor(1.9f);
        Assert.False(f.UI.gameLoseScreen!.ActiveSelf);
        Assert.False(f.UI.damageSprite.ActiveSelf);
        sim.RunFor(0.2f);
        Assert.True(f.UI.gameLoseScreen.ActiveSelf);
        sim.RunFor(5f);
        Assert.Equal(1, sim.Audio.CountOf("lose"));
        Assert.True(f.Game.activeLevel == null);
        Assert.True(f.ChapterObjects[2].ActiveSelf); // the lost chapter stays until the scene reloads

        // No chapter is set any more, so the 30-second check rings again under the lose panel.
        Assert.True(sim.RunUntil(() => f.UI.mobilePhoneBtn!.ActiveSelf, 30f));
    }

    [Fact]
    public void ChapterResult_TheWinStands_WhenThePlayerIsKilledWhileItIsDue()
    {
        using var sim = new Simulation();
        GameSceneFixture f = Placed(sim, new GameSceneFixture { ObjectivesPerChapter = 1 });
        f.StartChapter(0);
        int cash = ProgressKeys.GetInt(ProgressKeys.CashReward);
        f.ClearActiveObjective();
        // Waits out the one-second check; with a single objective, reaching 1 means the win is now
        // due.
        Assert.True(sim.RunUntil(() => f.Game.objCount == 1, 1.1f));

        // A bullet still in flight lands inside the two seconds before the win.
        sim.RunFor(1f);
        // Enough to kill, but the hit is dropped whole: health stays at 100 and the controller
        // stays on.
        f.Game.ReducePlayerHealth(200f);
        Assert.False(f.Game.dead);
        Assert.Equal(100f, f.Game.playerHealth);
        Assert.True(f.Controller(0).Enabled);

        sim.RunFor(5f);
        Assert.True(f.UI.gameWinScreen!.ActiveSelf);
        Assert.False(f.UI.gameLoseScreen!.ActiveSelf);
        Assert.Equal(1, sim.Audio.CountOf("win"));
        Assert.Equal(0, sim.Audio.CountOf("lose"));
        Assert.Equal(1, ProgressKeys.GetInt(ProgressKeys.LevelsDone));
        Assert.Equal(cash + 500, ProgressKeys.GetInt(ProgressKeys.CashReward));

        // Once the chapter is over, hits count again.
        f.Game.ReducePlayerHealth(10f);
        Assert.Equal(90f, f.Game.playerHealth);
    }

    [Theory]
    [InlineData("last target dies")]
    [InlineData("point reached")]
    public void ChapterResult_TheLossStands_WhenALateObjectiveReportFollowsTheDeath(string report)
    {
        using var sim = new Simulation();
        GameSceneFixture f = Placed(sim, new GameSceneFixture { ObjectivesPerChapter = 1 });
        f.StartChapter(0);
        int cash = ProgressKeys.GetInt(ProgressKeys.CashReward);
        f.Game.ReducePlayerHealth(200f);
        Assert.True(f.Game.dead);

        // Half a second into the two-second wait for the lose screen, so the report arrives while
        // the loss is still pending.
        sim.RunFor(0.5f);
        // The two routes differ: reaching a point raises the flag and advances at once, while a
        // dead target goes through the delayed check for an empty objective.
        if (report == "point reached")
        {
            f.Game.updateOnce = true;
            f.Game.UpdateObjective();
        }
        else
        {
            f.ClearActiveObjective();
        }

        sim.RunFor(5f);
        Assert.True(f.UI.gameLoseScreen!.ActiveSelf);
        Assert.False(f.UI.gameWinScreen!.ActiveSelf);
        Assert.Equal(0, sim.Audio.CountOf("win"));
        Assert.Equal(1, sim.Audio.CountOf("lose"));
        // A lost chapter leaves both the progress and the cash as they were.
        Assert.Equal(0, ProgressKeys.GetInt(ProgressKeys.LevelsDone));
        Assert.Equal(cash, ProgressKeys.GetInt(ProgressKeys.CashReward));
    }

    [Fact]
    public void GameCompleted_ShowsTheDialog_AndNoCallEverRings()
    {
        using var sim = new Simulation();
        ProgressKeys.SetInt(ProgressKeys.GameCompleted, 1);
        GameSceneFixture f = Placed(sim);
        Assert.True(f.UI.resetGameDataDialog!.ActiveSelf);

        // Long enough for four of the 30-second checks, at 30, 60, 90 and 120 seconds.
        Assert.False(sim.RunUntil(() => f.UI.mobilePhoneBtn!.ActiveSelf, 125f));

        // Declining keeps the saved completion and does not start a reload.
        f.UI.AfterGameDecision(false);
        Assert.False(f.UI.resetGameDataDialog.ActiveSelf);
        Assert.Equal(1, ProgressKeys.GetInt(ProgressKeys.GameCompleted));
        Assert.False(f.UI.loadingScreen!.ActiveSelf);
    }

    [Fact]
    public void Story_PlaysOnTheFirstVisitOnly_AndThePlayerComesAfterIt()
    {
        using var sim = new Simulation();
        // Registers the scenes without loading one, so that the test can load it by name and the
        // restart below can build it again. The story is a single scene with shots of 1 and 0.5
        // seconds.
        var f = new GameSceneFixture { StoryScenes = [[1f, 0.5f]] }.RegisterScenes();
        sim.LoadScene("GamePlay");
        sim.Step();
        float firstFrame = sim.Time;
        SceneObject played = f.Story!.GetChild(0).Owner;
        SceneObject[] shots = played.GetComponent<AnimScenes>()!.cameraScenes;
        Assert.True(f.Story.Owner.ActiveSelf);
        Assert.True(shots[0].ActiveSelf);
        Assert.Equal(3, f.HudCanvas.TargetDisplay);
        Assert.False(f.PlayerCam.Camera!.Enabled);
        Assert.False(f.UI.gameplayCool_SFX!.ActiveSelf);

        sim.RunFor(1f);
        Assert.False(shots[0].ActiveSelf);
        Assert.True(shots[1].ActiveSelf);
        Assert.False(f.Story.GetChild(1).Owner.ActiveSelf); // the last story child never plays

        f.RunUntilPlaced(sim);
        // The two shots take 1 + 0.5 seconds, and the remaining 0.2 is what placing the player
        // takes without a story, as the second visit shows.
        Assert.Equal(1.7f, sim.Time - firstFrame, 0.02f);
        Assert.False(f.Story.Owner.ActiveSelf);
        Assert.Equal(0, f.HudCanvas.TargetDisplay);
        Assert.True(f.PlayerCam.Camera.Enabled);
        // A static flag outlives the scene, and the visit after the restart plays no story.
        Assert.True(GameManager.isRestart);

        f.UI.OnRestart();
        // Once the second build is done the fixture describes the new scene, so the story is read
        // from it again and not from a saved reference.
        Assert.True(sim.RunUntil(() => f.Builds == 2, 4f));
        sim.Step();
        firstFrame = sim.Time;
        Assert.False(f.Story!.Owner.ActiveSelf);
        f.RunUntilPlaced(sim);
        Assert.Equal(0.2f, sim.Time - firstFrame, 0.02f);
        Assert.False(f.Story.GetChild(0).Owner.ActiveSelf);
    }

    [Fact]
    public void Story_Skip_LetsTheShotOnScreenRunItsFullTime()
    {
        using var sim = new Simulation();
        GameSceneFixture f = new GameSceneFixture { StoryScenes = [[2f, 5f], [5f]] }.Load(sim);
        sim.Step();
        float firstFrame = sim.Time;
        sim.RunFor(0.5f);
        f.UI.SkipStory();
        Assert.False(f.UI.skipStoryButton!.ActiveSelf);

        f.RunUntilPlaced(sim);
        // The skip at 0.5 seconds does not cut the 2-second shot short, hence 2 + 0.2. Unskipped,
        // the shots alone would take 12 seconds.
        Assert.Equal(2.2f, sim.Time - firstFrame, 0.02f);
        Assert.False(f.Story!.GetChild(0).GetComponent<AnimScenes>()!.cameraScenes[1].ActiveSelf);
        Assert.False(f.Story.GetChild(1).GetComponent<AnimScenes>()!.cameraScenes[0].ActiveSelf);
    }

    [Fact]
    public void SetPlayer_HandsTheCharacterToCameraHudMapAndMusic()
    {
        using var sim = new Simulation();
        // Index 1 is not the default, so a manager that ignored the save would fail here.
        ProgressKeys.SetInt(ProgressKeys.PlayerSelected, 1);
        GameSceneFixture f = Placed(sim);

        Assert.Same(f.Players[1], f.Game.activePlayer);
        Assert.True(f.Players[1].ActiveSelf);
        Assert.False(f.Players[0].ActiveSelf);
        Assert.Same(f.Players[1].Transform, f.PlayerCam.Target);
        Assert.NotNull(f.PlayerCam.TargetBody);
        Assert.Same(f.Players[1].Transform, f.Map.PlayerTransform);
        Assert.True(f.Hud.panels.playerControl!.ActiveSelf);
        Assert.True(f.UI.gameplayCool_SFX!.ActiveSelf);
        Assert.True(f.UI.gameplayCool_SFX.GetComponent<Duskport.Platform.Audio.AudioSource>()!.IsPlaying);
    }

    /// <summary>
    /// 0 turns everything off and 1 to 3 leave a single object on. With 4 and -1 all three end up
    /// on.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(1, true, false, false)]
    [InlineData(2, false, false, true)]
    [InlineData(3, false, true, false)]
    [InlineData(4, true, true, true)]
    [InlineData(-1, true, true, true)]
    public void ActivateBGSFX_SwitchesTheMusicObjects_ByTable(int bgNum, bool cool, bool flirty, bool inAction)
    {
        using var sim = new Simulation();
        GameSceneFixture f = Placed(sim);
        // Placing the player has already turned the cool music on. With the other two on as well,
        // each expected false proves that something was switched off.
        f.UI.gameplayFlirty_SFX!.SetActive(true);
        f.UI.gameplayInAction_SFX!.SetActive(true);

        f.Game.ActivateBGSFX(bgNum);

        Assert.Equal(cool, f.UI.gameplayCool_SFX!.ActiveSelf);
        Assert.Equal(flirty, f.UI.gameplayFlirty_SFX.ActiveSelf);
        Assert.Equal(inAction, f.UI.gameplayInAction_SFX.ActiveSelf);
    }

    /// <summary>
    /// The numbers are zero-based, so 1 and 5 are the chapters shown as "CHAPTER 2" and "CHAPTER
    /// 6".
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(4, false)]
    [InlineData(0, false)]
    public void StartLevel_PlaysFlirtyForChapters1And5_ActionOtherwise(int chapter, bool flirty)
    {
        using var sim = new Simulation();
        GameSceneFixture f = Placed(sim);
        f.StartChapter(chapter);
        Assert.Equal(flirty, f.UI.gameplayFlirty_SFX!.ActiveSelf);
        Assert.Equal(!flirty, f.UI.gameplayInAction_SFX!.ActiveSelf);
        Assert.False(f.UI.gameplayCool_SFX!.ActiveSelf);
    }

    /// <summary>
    /// The fixture's chapters run from 0 to 9: 42 and 10 come down to 9, -3 goes up to 0, and 4 is
    /// valid and kept.
    /// </summary>
    [Theory]
    [InlineData(42, 9)]
    [InlineData(10, 9)]
    [InlineData(-3, 0)]
    [InlineData(4, 4)]
    public void AnsweredCall_TakesTheNearestChapter_WhenTheSaveNamesNone(int saved, int chapter)
    {
        using var sim = new Simulation();
        ProgressKeys.SetInt(ProgressKeys.CurrentLevel, saved);
        GameSceneFixture f = Placed(sim);
        f.UI.AttendCall();

        Assert.Equal(chapter, f.Game.levelNum);
        Assert.Same(f.ChapterObjects[chapter], f.Game.activeLevel);
        // The chapter is chosen as soon as the call is answered, but its first objective arrives
        // only later.
        Assert.True(sim.RunUntil(() => f.Game.objCount == 0, 10f));
        Assert.Equal("CHAPTER " + (chapter + 1), f.ChapterLabel.Text);
    }

    /// <summary>
    /// There are two characters, so 7 comes down to 1 and -1 goes up to 0.
    /// </summary>
    [Theory]
    [InlineData(7, 1)]
    [InlineData(-1, 0)]
    public void SetPlayer_TakesTheNearestCharacter_WhenTheSaveNamesNone(int saved, int character)
    {
        using var sim = new Simulation();
        ProgressKeys.SetInt(ProgressKeys.PlayerSelected, saved);
        GameSceneFixture f = Placed(sim);
        Assert.Same(f.Players[character], f.Game.activePlayer);
    }

    [Fact]
    public void CheckObjDetail_Chapter6_FirstActivationOnlyClearsIgnoreOnce()
    {
        using var sim = new Simulation();
        GameSceneFixture f = Placed(sim);
        f.StartChapter(6);
        SceneObject[] objectives = f.Stats(6).mainObjectives;
        var second = objectives[1].GetComponent<Duskport.Platform.Animation.AnimationController>()!;
        // Starting the chapter has used up the first activation, which cleared this flag and left
        // the second objective's animator untouched.
        Assert.False(f.Game.ignoreOnce);
        Assert.False(second.GetBool("Hide"));

        f.Game.CheckObjDetail(); // the player enters a robot's detection trigger
        Assert.True(second.GetBool("Hide"));

        // Moving on to the second objective makes the same animator that was hiding start to run.
        f.Game.updateOnce = true;
        f.Game.UpdateObjective();
        Assert.True(second.GetBool("RunNow"));
    }
}
