/*
 * Plays the in-game UI from the outside: cash, winning and losing, pausing, changing scenes, ads
 * and the rating link. Most tests store progress first, load a scene through Placed, finish a
 * chapter with Win and then press a button by calling its UIManager method. Scene changes are
 * recognised by a second build of the fixture or by the active scene's name. The link opener,
 * settings and platform are global, so Dispose puts them back after each test.
 */
using Duskport.Game.Flow;
using Duskport.Game.Menus;
using Duskport.Platform.Core;
using Duskport.Platform.Services;

namespace Duskport.Tests.Game.Flow;

public sealed class UIManagerTests : IDisposable
{
    /// <summary>
    /// Read when the test class is created, which xUnit does anew for each test, so these are the
    /// values from before the test changed anything.
    /// </summary>
    private readonly IUrlOpener _previousOpener = ExternalLinks.Opener;
    private readonly AppSettings _previousSettings = AppSettings.Current;

    public void Dispose()
    {
        ExternalLinks.Use(_previousOpener);
        AppSettings.Current = _previousSettings;
        PlatformInfo.Current = RuntimePlatformKind.Desktop;
    }

    /// <summary>
    /// Progress keys have to be set before this call, because the scene reads them as it loads. One
    /// objective per chapter keeps a win short; the scenes are registered so that reloads have
    /// somewhere to go.
    /// </summary>
    private static GameSceneFixture Placed(Simulation sim, int objectives = 1)
    {
        GameSceneFixture f = new GameSceneFixture { ObjectivesPerChapter = objectives }.RegisterScenes().Load(sim);
        f.RunUntilPlaced(sim);
        return f;
    }

    /// <summary>Plays a chapter to its end and waits for the win panel or the completion dialog.</summary>
    private static void Win(Simulation sim, GameSceneFixture f, int chapter)
    {
        f.StartChapter(chapter);
        // Clears one objective per pass and waits for the count to move before the next, since the
        // game advances a little later, not at once. It ends when all are done or none is in play.
        while (f.Game.activeObjective != null && f.Game.objCount < f.Stats(chapter).mainObjectives.Length)
        {
            int before = f.Game.objCount;
            f.ClearActiveObjective();
            Assert.True(sim.RunUntil(() => f.Game.objCount != before, 1.1f));
        }

        // Either panel counts, because winning the last chapter brings up the completion dialog in
        // place of the win panel.
        Assert.True(sim.RunUntil(() => f.UI.gameWinScreen!.ActiveSelf || f.UI.resetGameDataDialog!.ActiveSelf, 2.1f));
    }

    [Fact]
    public void KillCash_IsBankedOncePerKill_AndAWinAddsTheRewardOnly()
    {
        using var sim = new Simulation();
        ProgressKeys.SetInt(ProgressKeys.CashReward, 1000);
        ProgressKeys.SetInt(ProgressKeys.CurrentLevel, 3);
        ProgressKeys.SetInt(ProgressKeys.LevelsDone, 3);
        GameSceneFixture f = Placed(sim);
        Assert.Equal("1000", f.UI.cashTextBox!.Text);

        f.StartChapter(3);
        f.UI.AddCivilianKillCash(50);
        Assert.Equal(1050, ProgressKeys.GetInt(ProgressKeys.CashReward));
        f.UI.AddCivilianKillCash(50);
        Assert.Equal(1100, ProgressKeys.GetInt(ProgressKeys.CashReward));
        Assert.Equal(100, f.UI.inGameCashCount);
        Assert.Equal("1100", f.UI.cashTextBox.Text);

        Win(sim, f, 3);
        // 1100 + 500. The 100 earned from kills is in the bank already; adding inGameCashCount
        // again would give 1700.
        Assert.Equal(1600, ProgressKeys.GetInt(ProgressKeys.CashReward));
        Assert.Equal("1600", f.UI.cashTextBox.Text);
        Assert.Equal("YOU HAVE EARNED 500 CASH REWARD", f.UI.cashRewardTxt!.Text);
        Assert.Equal(4, ProgressKeys.GetInt(ProgressKeys.LevelsDone));
        Assert.Equal(4, ProgressKeys.GetInt(ProgressKeys.CurrentLevel));

        // Resume after a win: back to roaming, and a second win in the same visit adds its reward alone.
        f.UI.OnResume();
        Assert.False(f.UI.gameWinScreen!.ActiveSelf);
        Assert.False(f.Game.gameOver);
        Assert.True(f.UI.gameplayCool_SFX!.ActiveSelf);
        Win(sim, f, 4);
        // 1600 + 500, with nothing left over from the first win.
        Assert.Equal(2100, ProgressKeys.GetInt(ProgressKeys.CashReward));
    }

    [Fact]
    public void Cash_SaturatesAtTheLargest32BitValue()
    {
        using var sim = new Simulation();
        ProgressKeys.SetInt(ProgressKeys.CashReward, int.MaxValue - 10);
        GameSceneFixture f = Placed(sim);
        // The counter for this visit is set near the limit too, so that one kill tests both sums:
        // each would pass int.MaxValue by adding 50.
        f.UI.inGameCashCount = int.MaxValue - 5;

        f.UI.AddCivilianKillCash(50);
        Assert.Equal(int.MaxValue, ProgressKeys.GetInt(ProgressKeys.CashReward));
        Assert.Equal(int.MaxValue, f.UI.inGameCashCount);

        Win(sim, f, 0);
        Assert.Equal(int.MaxValue, ProgressKeys.GetInt(ProgressKeys.CashReward));
        Assert.Equal("2147483647", f.UI.cashTextBox!.Text);
    }

    /// <summary>
    /// The third row replays chapter 2 with nine chapters already done, and the offer is still 3:
    /// it follows the chapter just won, not the progress total.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4)]
    [InlineData(8, 8, 9)]
    [InlineData(2, 9, 3)]
    [InlineData(0, 0, 1)]
    public void NextLevel_OffersTheChapterAfterTheOneWon_AndReloads(int chapter, int levelsDone, int offered)
    {
        using var sim = new Simulation();
        ProgressKeys.SetInt(ProgressKeys.CurrentLevel, chapter);
        ProgressKeys.SetInt(ProgressKeys.LevelsDone, levelsDone);
        GameSceneFixture f = Placed(sim);
        Win(sim, f, chapter);

        f.UI.NextLevel();
        Assert.Equal(offered, ProgressKeys.GetInt(ProgressKeys.CurrentLevel));
        Assert.True(f.UI.loadingScreen!.ActiveSelf);
        // The second build is the reload, which comes about 3 s after the loading screen appears.
        Assert.True(sim.RunUntil(() => f.Builds == 2, 3.1f));
        Assert.Equal("GamePlay", SceneManager.ActiveSceneName);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(8)]
    public void WinOfTheLastChapter_CompletesTheGame_WithTheDialog(int levelsDone)
    {
        using var sim = new Simulation();
        ProgressKeys.SetInt(ProgressKeys.CurrentLevel, 9);
        ProgressKeys.SetInt(ProgressKeys.LevelsDone, levelsDone);
        GameSceneFixture f = Placed(sim);
        Win(sim, f, 9);

        Assert.True(f.UI.resetGameDataDialog!.ActiveSelf);
        Assert.False(f.UI.gameWinScreen!.ActiveSelf);
        Assert.Equal(1, ProgressKeys.GetInt(ProgressKeys.GameCompleted));
        Assert.Equal(9, ProgressKeys.GetInt(ProgressKeys.LevelsDone));
        // A first win of chapter 9, with 8 done before, still moves CurrentLevel on to 10; a
        // repeated win with 9 done leaves it at 9. LevelsDone ends at 9 in both cases.
        Assert.Equal(levelsDone == 9 ? 9 : 10, ProgressKeys.GetInt(ProgressKeys.CurrentLevel));
    }

    [Fact]
    public void WinOfTheLastChapter_ThenKeep_RingsNoMoreCallsThisVisit()
    {
        using var sim = new Simulation();
        ProgressKeys.SetInt(ProgressKeys.CurrentLevel, 9);
        ProgressKeys.SetInt(ProgressKeys.LevelsDone, 9);
        GameSceneFixture f = Placed(sim);
        Win(sim, f, 9);
        Assert.True(f.UI.resetGameDataDialog!.ActiveSelf);

        f.UI.AfterGameDecision(false);
        Assert.False(f.UI.resetGameDataDialog.ActiveSelf);
        Assert.True(f.Game.activeLevel == null);
        // Calls are checked for every 30 s, so 125 s covers four chances to ring.
        Assert.False(sim.RunUntil(() => f.UI.mobilePhoneBtn!.ActiveSelf, 125f));
    }

    [Fact]
    public void Pause_HoldsEveryTimedStep_AndLoadingStillCompletesFromThePausePanel()
    {
        using var sim = new Simulation();
        GameSceneFixture f = Placed(sim, objectives: 3);
        f.UI.RequestForCall();
        f.UI.AttendCall();
        // Half of the 2 s lead-in has passed when the pause begins.
        sim.RunFor(1f);
        f.UI.EnableDamageSprite();

        f.UI.OnPause();
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.True(f.Game.gamePaused);
        Assert.True(f.UI.pauseScreen!.ActiveSelf);
        // Far longer than what is left of the call or the damage flash, so anything that ignored
        // the pause would show in the checks below.
        sim.RunFor(40f);
        Assert.False(f.UI.subtitle!.ActiveSelf); // the lead-in stands still
        Assert.True(f.UI.damageSprite!.ActiveSelf); // so does the flash's hide
        Assert.True(f.UI.callInProgress);

        f.UI.OnResume();
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.False(f.Game.gamePaused);
        Assert.True(f.UI.gameplayCool_SFX!.ActiveSelf); // a chapter is set: resume leaves the music alone
        Assert.True(sim.RunUntil(() => f.Game.objCount == 0, 3.1f)); // 1 s of lead-in and the 1 s line left
        Assert.True(f.UI.gameplayInAction_SFX!.ActiveSelf);

        f.UI.OnPause();
        sim.RunFor(10f);
        SceneObject panel = f.Instruction.Transform.Parent!.Owner;
        // The objective's instruction is still up after ten paused seconds, because the wait that
        // hides it stands still as well.
        Assert.True(panel.ActiveSelf);

        f.UI.GoToMainMenu();
        // Time has to run again for the delayed scene change to happen; left at 0, the loading
        // screen would never end.
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.True(f.UI.loadingScreen!.ActiveSelf);
        // Just short of the 3 s wait, to show that the change doesn't come early.
        sim.RunFor(2.9f);
        Assert.Equal("GamePlay", SceneManager.ActiveSceneName);
        Assert.True(sim.RunUntil(() => SceneManager.ActiveSceneName == "MainSelection", 0.2f));
    }

    [Fact]
    public void OnRestart_ClearsGameOver_AndReloadsTheGameScene()
    {
        using var sim = new Simulation();
        GameSceneFixture f = Placed(sim);
        // Takes the full health of 100 at once, and the lose panel follows within about 2 s.
        f.Game.ReducePlayerHealth(100f);
        sim.RunFor(2.1f);
        Assert.True(f.UI.gameLoseScreen!.ActiveSelf);

        f.UI.OnRestart();
        Assert.False(f.Game.gameOver);
        Assert.True(sim.RunUntil(() => f.Builds == 2, 3.1f));
        // Waits on the new scene's game manager, as the fixture points at it since the second
        // build.
        f.RunUntilPlaced(sim);
        Assert.Equal(100f, f.Game.playerHealth);
    }

    [Fact]
    public void AfterGameDecision_Reset_ZeroesChapterProgress_FlushesAndReloads()
    {
        using var folder = new Duskport.Tests.Platform.Services.TempFolder();
        using var sim = new Simulation(preferences: new FilePreferencesStore(folder.Path));
        ProgressKeys.SetInt(ProgressKeys.GameCompleted, 1);
        ProgressKeys.SetInt(ProgressKeys.LevelsDone, 9);
        ProgressKeys.SetInt(ProgressKeys.CurrentLevel, 9);
        ProgressKeys.SetInt(ProgressKeys.CashReward, 700);
        Preferences.Save();
        GameSceneFixture f = Placed(sim);

        f.UI.AfterGameDecision(true);
        Assert.False(f.UI.resetGameDataDialog!.ActiveSelf);
        // A separate store on the same folder, opened without a save by the test, so it sees the
        // reset only if AfterGameDecision wrote it to disk.
        var onDisk = new FilePreferencesStore(folder.Path);
        Assert.Equal(0, onDisk.GetInt(ProgressKeys.LevelsDone));
        Assert.Equal(0, onDisk.GetInt(ProgressKeys.GameCompleted));
        // Only the completion mark and the number of chapters done are cleared; the current
        // chapter and the cash stay.
        Assert.Equal(9, onDisk.GetInt(ProgressKeys.CurrentLevel));
        Assert.Equal(700, onDisk.GetInt(ProgressKeys.CashReward));

        Assert.True(sim.RunUntil(() => f.Builds == 2, 3.1f));
        sim.Step();
        // With the completion mark gone, the reloaded scene must not bring the dialog back.
        Assert.False(f.UI.resetGameDataDialog!.ActiveSelf);
    }

    /// <summary>
    /// On a phone one request comes from the pause and one from the lost game, which makes 2. A
    /// desktop, or a scene without an AdManager, makes none.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatformKind.Android, true, 2)]
    [InlineData(RuntimePlatformKind.IPhone, true, 2)]
    [InlineData(RuntimePlatformKind.Desktop, true, 0)]
    [InlineData(RuntimePlatformKind.Android, false, 0)]
    public void GameplayAd_IsAskedOnPhonesOnly_AtPauseAndAfterTheResult(RuntimePlatformKind platform, bool withAds, int requests)
    {
        using var sim = new Simulation();
        PlatformInfo.Current = platform;
        var f = new GameSceneFixture();
        AdManager? ads = null;
        sim.LoadFixture(_ =>
        {
            // Build is called inside the test's own loader, not through Load, so that the
            // AdManager belongs to the same scene.
            f.Build();
            if (withAds)
            {
                var keeper = new SceneObject("ads");
                ads = keeper.AddComponent<AdManager>();
            }
        });
        f.RunUntilPlaced(sim);

        f.UI.OnPause();
        f.UI.OnResume();
        f.Game.ReducePlayerHealth(100f);
        sim.RunFor(2.1f);

        Assert.True(f.UI.gameLoseScreen!.ActiveSelf);
        Assert.Equal(requests, ads?.gameplayAdRequests ?? 0);
    }

    [Theory]
    [InlineData(null, "https://duskport.example/rate")]
    [InlineData("https://store.example/duskport", "https://store.example/duskport")]
    public void RateUs_OpensTheConfiguredLink_AndClosesThePanel(string? setting, string opened)
    {
        using var sim = new Simulation();
        var opener = new RecordingOpener();
        ExternalLinks.Use(opener);
        // Fresh settings, so the null row really has no link set and must fall back to the
        // built-in one.
        AppSettings.Current = new AppSettings();
        if (setting != null)
        {
            AppSettings.Current.SetString(UIManager.RateUsLinkSetting, setting);
        }

        GameSceneFixture f = Placed(sim);
        f.UI.rateUsScreen!.SetActive(true);
        f.UI.RateUs();

        // Assert.Single also checks that the link was opened exactly once.
        Assert.Equal(opened, Assert.Single(opener.Opened).AbsoluteUri);
        Assert.False(f.UI.rateUsScreen.ActiveSelf);
    }

    /// <summary>
    /// Keeps the addresses it is given and reports success, so no browser opens during a test.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public List<Uri> Opened { get; } = [];

        public bool Open(Uri url)
        {
            Opened.Add(url);
            return true;
        }
    }
}
