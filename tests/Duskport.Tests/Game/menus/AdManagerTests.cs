/*
 * Drives the ad manager through a simulated ad network and checks what is loaded, shown and
 * logged. Each test builds a simulation, lets Start create a manager in a fixture scene, then
 * advances time with RunFor so that pending loads can finish. Results are read from the manager's
 * static slots and flags, from AdSimulation's counters and from the recorded log lines. Platform
 * and network reachability are static settings, so Start writes both on each call instead of
 * relying on what an earlier test left behind.
 */
using Duskport.Game.Menus;
using Duskport.Platform.Ads;
using Duskport.Platform.Core;
using Duskport.Platform.Services;

namespace Duskport.Tests.Game.Menus;

public sealed class AdManagerTests
{
    /// <summary>
    /// Platform and reachability are set before the fixture loads, so the manager already meets
    /// them when it starts. The method returns after one frame, which is too early for finished
    /// loads: a test that needs a ready ad runs two more simulated seconds itself.
    /// </summary>
    private static AdManager Start(Simulation sim, RuntimePlatformKind platform = RuntimePlatformKind.Android, bool reachable = true)
    {
        PlatformInfo.Current = platform;
        AdSimulation.IsReachable = () => reachable;
        AdManager? ads = null;
        sim.LoadFixture(_ => ads = new SceneObject("Ad manager").AddComponent<AdManager>());
        sim.Step();
        return ads!;
    }

    /// <summary>
    /// Looks for the whole line under either prefix, so it says nothing about the level. A test
    /// that cares about the level asks the recorder with a LogLevel instead.
    /// </summary>
    private static bool Logged(Simulation sim, string line) => sim.LogRecorder.Lines.Contains("INFO " + line) || sim.LogRecorder.Lines.Contains("ERROR " + line);

    [Theory]
    [InlineData(RuntimePlatformKind.Android, 1)]
    [InlineData(RuntimePlatformKind.Desktop, 0)]
    public void Start_LoadsTheVideoAndInterstitial_SurvivesSceneLoads_AndShowsTheTopBannerOnPhones(RuntimePlatformKind platform, int banners)
    {
        using var sim = new Simulation();
        AdManager ads = Start(sim, platform);
        sim.RunFor(2f);

        Assert.True(AdManager.interstitial!.IsLoaded());
        Assert.True(AdManager.videoad!.IsLoaded());
        Assert.Equal(banners, AdSimulation.BannerCount);
        // The property pattern is false for a null slot, so the desktop row passes with no banner
        // object at all, while the Android row needs one that is both showing and at the top.
        Assert.Equal(banners == 1, AdManager.Top_RightbannerView is { IsShowing: true, Position: AdPosition.Top });

        // Replacing the scene would normally take its objects along. Finding the same instance
        // afterwards proves that the manager outlives the scene it was created in.
        sim.LoadFixture(_ => { }, "Next scene");
        sim.Step();
        Assert.Same(ads, AdManager.Find());
    }

    [Fact]
    public void ShowBannerTopRight_Twice_LeavesBothBannersOnScreen()
    {
        using var sim = new Simulation();
        Start(sim);
        // On Android the manager has already put up one banner by itself, so the expected count of
        // two is that banner plus the one requested here.
        AdManager.ShowBannerTop_Right();
        sim.RunFor(2f);
        Assert.Equal(2, AdSimulation.BannerCount);
    }

    [Fact]
    public void ShowInterstitial_RequestsExactlyOneNewInterstitial_OnceTheShownOneIsUsedUp()
    {
        using var sim = new Simulation();
        AdManager ads = Start(sim);
        sim.RunFor(2f);
        // Kept so that the later comparison can tell a replaced interstitial from the same object
        // loaded again.
        InterstitialAd first = AdManager.interstitial!;

        ads.ShowInterstitial();
        Assert.True(AdManager.shown);
        Assert.True(AdSimulation.FullScreenShowing);
        // Counted after the show, so the loads made at start-up are left out. Five frames follow,
        // and exactly one more load is allowed: a manager that asked again on each frame would
        // give up to five.
        int loads = AdSimulation.LoadsStarted;
        sim.Step(5);
        Assert.NotSame(first, AdManager.interstitial);
        Assert.False(AdManager.shown);
        Assert.Equal(loads + 1, AdSimulation.LoadsStarted);
    }

    [Fact]
    public void GameplayAd_ShowsTheRewardedPlacement_AndLeavesTheInterstitialUntouched()
    {
        using var sim = new Simulation();
        AdManager ads = Start(sim);
        sim.RunFor(2f);
        ads.GameplayAd();
        // Both the interstitial and the rewarded placement had time to load, so this shows which
        // one GameplayAd prefers. The interstitial must still be loaded afterwards, with the shown
        // flag down.
        Assert.Equal(AdService.NetworkName, AdSimulation.FullScreenNetwork);
        Assert.True(AdManager.interstitial!.IsLoaded());
        Assert.False(AdManager.shown);

        // Closing the ad by hand counts as a skip, which travels back through the result handler
        // and leaves the skip line in the log.
        AdSimulation.CloseFullScreen();
        Assert.True(Logged(sim, "The ad was skipped before reaching the end."));
    }

    [Fact]
    public void GameplayAd_WithNothingReady_DoesNothing_AndLogsNothing()
    {
        using var sim = new Simulation();
        AdManager ads = Start(sim, reachable: false);
        sim.RunFor(2f);
        // Taken after the two seconds, so that failures logged while loading do not count against
        // the two silent calls below.
        int lines = sim.LogRecorder.Lines.Count;
        ads.GameplayAd();
        ads.ShowInterstitial();
        Assert.False(AdSimulation.FullScreenShowing);
        Assert.Equal(lines, sim.LogRecorder.Lines.Count);

        // Unlike the two calls above, this one reports that nothing is ready.
        ads.ShowInterstitialadmob();
        Assert.True(Logged(sim, "Ad is not ready to show yet."));
    }

    [Theory]
    [InlineData(ShowResult.Failed, "The ad failed to be shown.", LogLevel.Error)]
    [InlineData(ShowResult.Skipped, "The ad was skipped before reaching the end.", LogLevel.Info)]
    public void HandleShowResult_LogsFailuresAndSkips(ShowResult result, string line, LogLevel level)
    {
        using var sim = new Simulation();
        AdManager ads = Start(sim);
        ads.HandleShowResult(result);
        Assert.True(sim.LogRecorder.Contains(level, line));

        // A finished ad is the quiet case: the line count must stay as it was after the failed or
        // skipped result.
        int before = sim.LogRecorder.Lines.Count;
        ads.HandleShowResult(ShowResult.Finished);
        Assert.Equal(before, sim.LogRecorder.Lines.Count);
    }

    [Fact]
    public void SecondAdManager_DestroysItself_WhileTheFirstStaysForTheRun()
    {
        using var sim = new Simulation();
        AdManager first = Start(sim);
        AdManager? second = null;
        // The second manager arrives with another scene while the first is still alive. Two frames
        // are run before the check, and the survivor has to be the older instance, since it holds
        // the running state.
        sim.LoadFixture(_ => second = new SceneObject("Another ad manager").AddComponent<AdManager>(), "Consent again");
        sim.Step(2);

        Assert.True(second!.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, AdManager.Find());
    }

    [Fact]
    public void AudienceLoaders_LogTheirEvents_AndAShowStartsTheNextLoad()
    {
        using var sim = new Simulation();
        AdManager ads = Start(sim);
        ads.LoadInterstitialFB();
        ads.LoadRewardedVideoFB();
        sim.RunFor(2f);
        Assert.True(ads.isLoadedinterFB);
        Assert.True(Logged(sim, "Interstitial ad loaded."));

        // The rewarded video's placement is empty, so the network refuses it.
        Assert.False(ads.isLoadedVideoFB);
        Assert.True(Logged(sim, "RewardedVideo ad failed to load with error: No fill: the unit id is empty."));

        // Held before the show because the field is refilled during the call itself: no frame runs
        // between the show and the checks. The flag is down again because the new ad has only
        // begun to load.
        AudienceInterstitialAd shownOne = ads.interstitialAd!;
        ads.ShowInterstitialfb();
        Assert.True(Logged(sim, "Interstitial ad logged impression."));
        Assert.False(ads.isLoadedinterFB);
        Assert.NotSame(shownOne, ads.interstitialAd);
    }

    [Fact]
    public void DisposedAudienceObjects_LeaveTheirFieldsAndFlags_SoALaterShowSkipsThem()
    {
        using var sim = new Simulation();
        AdManager ads = Start(sim);
        ads.LoadInterstitialFB();
        sim.RunFor(2f);
        ads.InterstitialOnDestroyFB();
        // No rewarded video was requested in this test, yet its destroyed line is expected too, so
        // the call has to cope without a loaded video.
        ads.VideoOnDestroy();

        Assert.Null(ads.interstitialAd);
        Assert.False(ads.isLoadedinterFB);
        Assert.True(Logged(sim, "InterstitialAdTest was destroyed!"));
        Assert.True(Logged(sim, "RewardedVideoAdTest was destroyed!"));
        ads.ShowInterstitialfb();
        Assert.False(AdSimulation.FullScreenShowing);
    }

    [Fact]
    public void HideBanner_TakesTheBannerOffTheScreen_AndEmptiesItsSlot()
    {
        using var sim = new Simulation();
        Start(sim);
        AdManager.ShowBannerBottom_Left();
        sim.RunFor(2f);
        // Held in a local because hiding empties the static slot, and the destroyed state can then
        // be read only through this reference.
        BannerView banner = AdManager.Bottom_LeftbannerView!;
        Assert.True(banner.IsShowing);

        AdManager.HideBannerBottom_Left();
        Assert.Null(AdManager.Bottom_LeftbannerView);
        Assert.True(banner.IsDestroyed);
        Assert.Null(AdSimulation.BannerAt(AdPosition.BottomLeft));
        // The slot is already empty here. The repeated call passes as long as it does not throw.
        AdManager.HideBannerBottom_Left();
    }

    [Fact]
    public void AudienceBannerHandlers_OnlySetFlagsAndLog_TheFrameStepShowsTheFallback()
    {
        using var sim = new Simulation();
        AdManager ads = Start(sim, reachable: false);
        ads.bannerloadFB();
        // The failure callback is invoked by hand, so the test controls exactly when it fires. The
        // slot must still be empty right after it, and the fallback banner may appear only with
        // the next frame.
        ads.adView!.DidFailWithError!("offline");
        Assert.True(Logged(sim, "Ad view failed to load with error: offline"));
        Assert.Null(AdManager.Top_LeftbannerView);

        sim.Step();
        Assert.NotNull(AdManager.Top_LeftbannerView);
        Assert.Equal(AdManager.TestBannerUnit, AdManager.Top_LeftbannerView!.UnitId);
    }
}
