/*
 * Checks the chapter screen: which chapters are open, what a press stores, and the timed change of
 * scene that follows. Load registers the scenes, stores the progress and enters the real selection
 * scene, with an empty scene in place of the game so that arriving there is cheap. A valid press
 * stores the chapter and starts a loading wait of about three seconds, during which further
 * presses must have no effect.
 */
using Duskport.Game.Flow;
using Duskport.Game.Menus;
using Duskport.Game.Scenes;
using Duskport.Platform.Ads;
using Duskport.Platform.Core;
using Duskport.Platform.Services;
using Duskport.Platform.UI;

namespace Duskport.Tests.Game.Menus;

public sealed class LevelSelectionManagerTests
{
    private static LevelSelectionManager Load(Simulation sim, int levelsDone = 0)
    {
        GameBuildList.Register();
        // Uses the game scene's own index and name, so the manager loads it in the ordinary way
        // and the name can be checked.
        SceneBuildList.Register(GameBuildList.GamePlayDuzoreduIndex, GameBuildList.GameSceneName, static _ => new SceneObject("Game stand-in"));
        // Must come before the scene load, because the manager reads the progress when it starts.
        ProgressKeys.SetInt(ProgressKeys.LevelsDone, levelsDone);
        sim.LoadScene(GameBuildList.LevelSelection);
        sim.Step();
        return EngineObject.FindObjectOfType<LevelSelectionManager>()!;
    }

    /// <summary>
    /// One more chapter is open than levels are done, up to the ten that exist: 4 done opens 5, 9
    /// opens 10, and 25 still opens 10.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 5)]
    [InlineData(9, 10)]
    [InlineData(25, 10)]
    public void Start_OpensTheChaptersUpToLevelsDone_AndHidesTheirLocks(int levelsDone, int open)
    {
        using var sim = new Simulation();
        LevelSelectionManager m = Load(sim, levelsDone);
        for (int i = 0; i < m.levelbtns.Length; i++)
        {
            UIButton b = m.levelbtns[i]!;
            Assert.Equal(i < open, b.Enabled);
            // The lock is the button's first child, so the order of children in the scene matters
            // here.
            Assert.Equal(i >= open, b.Transform.GetChild(0).Owner.ActiveSelf);
        }

        Assert.Equal(SleepTimeout.NeverSleep, SleepTimeout.Current);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(10, 9)]
    public void SelectChapter_StoresTheIndex_AndLoadsTheGameSceneAfterTheLoadingWait(int number, int stored)
    {
        using var sim = new Simulation();
        LevelSelectionManager m = Load(sim, 9);
        // Chapters are numbered from 1 on the buttons but stored from 0.
        m.SelectChapter(number);
        Assert.Equal(stored, ProgressKeys.GetInt(ProgressKeys.CurrentLevel));
        Assert.True(m.LoadingDialog!.Owner.ActiveSelf);
        // The two waits bracket the change: not yet after 2.9 seconds, but done by 3.4.
        sim.RunFor(2.9f);
        Assert.Equal(GameBuildList.LevelSelection, SceneManager.ActiveSceneName);
        Assert.True(sim.RunUntil(() => SceneManager.ActiveSceneName == GameBuildList.GameSceneName, 0.5f));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(-3)]
    public void SelectChapter_OutsideTheButtons_IsIgnored(int number)
    {
        using var sim = new Simulation();
        LevelSelectionManager m = Load(sim, 9);
        // A known value that no ignored press may overwrite.
        ProgressKeys.SetInt(ProgressKeys.CurrentLevel, 4);
        m.SelectChapter(number);
        Assert.Equal(4, ProgressKeys.GetInt(ProgressKeys.CurrentLevel));
        Assert.False(m.IsLoading);
    }

    [Fact]
    public void PressesDuringTheLoadingWait_AreIgnored_OneLoadAndOneAdRequest()
    {
        using var sim = new Simulation();
        PlatformInfo.Current = RuntimePlatformKind.Android;
        AdSimulation.IsReachable = static () => true;
        // The ad manager is created in an earlier scene and stays alive through the change to the
        // selection screen.
        sim.LoadFixture(static _ => new SceneObject("Ad manager").AddComponent<AdManager>(), "Consent");
        sim.RunFor(2f);
        LevelSelectionManager m = Load(sim, 9);
        m.SelectChapter(3);
        Assert.True(AdSimulation.FullScreenShowing);
        // With the first ad closed, any full-screen ad seen later could come only from the second
        // press.
        AdSimulation.CloseFullScreen();

        // By now the next interstitial is loaded, so a second press would show it.
        sim.RunFor(2f);
        Assert.True(AdManager.interstitial!.IsLoaded());
        m.SelectChapter(5);
        m.GoBack();
        // Chapter 3 is stored as 2. An accepted second press would have left 4.
        Assert.Equal(2, ProgressKeys.GetInt(ProgressKeys.CurrentLevel));
        Assert.False(AdSimulation.FullScreenShowing);
        Assert.True(sim.RunUntil(() => SceneManager.ActiveSceneName == GameBuildList.GameSceneName, 1.5f));
    }

    [Fact]
    public void GoBack_ReturnsToTheMainMenu_WithoutWritingTheChapter()
    {
        using var sim = new Simulation();
        LevelSelectionManager m = Load(sim);
        m.GoBack();
        Assert.True(sim.RunUntil(() => SceneManager.ActiveSceneName == GameBuildList.MainSelection, 3.5f));
        Assert.False(Preferences.HasKey(ProgressKeys.CurrentLevel));
    }
}
