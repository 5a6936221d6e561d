/*
 * Runs interstitials, banners and the rewarded placement of AdService against AdSimulation, with
 * time moved on by the simulation instead of real waiting. A test creates its Simulation first,
 * sets the static IsReachable delegate if it needs the network, starts a load and then runs the
 * clock past the load delay. Results are read from the ad object, from the static AdSimulation
 * state or from the callback given to AdService.Show.
 */
using Duskport.Platform.Ads;
using Duskport.Platform.Core;

namespace Duskport.Tests.Platform.Ads;

public sealed class AdSimulationTests
{
    [Theory]
    [InlineData("unit/1", true, AdLoadState.Loaded, "")]
    [InlineData("", true, AdLoadState.Failed, "No fill: the unit id is empty.")]
    [InlineData("unit/1", false, AdLoadState.Failed, "Network error: the internet is not reachable.")]
    public void Load_CompletesAfterTheDelay_LoadedOrFailedWithTheNetworksText(string unit, bool reachable, AdLoadState outcome, string error)
    {
        using var sim = new Simulation();
        AdSimulation.IsReachable = () => reachable;
        var ad = new InterstitialAd(unit);
        ad.LoadAd(AdRequest.Create());

        // The two runs bracket the delay: 0.1 s before it the ad must still be loading, 0.1 s
        // after it the outcome must be there. This holds for the failing rows too, so an empty
        // unit id is not reported early.
        sim.RunFor(AdSimulation.LoadDelay - 0.1f);
        Assert.Equal(AdLoadState.Loading, ad.State);
        sim.RunFor(0.2f);
        Assert.Equal(outcome, ad.State);
        Assert.Equal(error, ad.LastError);
    }

    [Fact]
    public void Interstitial_ShowsOnceAsAFullScreenAd_ThatTheCloseButtonEnds()
    {
        using var sim = new Simulation();
        AdSimulation.IsReachable = static () => true;
        var ad = new InterstitialAd("unit/1");
        ad.LoadAd(AdRequest.Create());
        // Relies on 2 s outlasting AdSimulation.LoadDelay; with a longer delay the ad would not be
        // loaded when Show is called.
        sim.RunFor(2f);

        ad.Show();
        sim.Step();
        Assert.True(AdSimulation.FullScreenShowing);
        // Showing uses the ad up, so it stops counting as loaded while it is still on screen.
        Assert.False(ad.IsLoaded());

        var buttons = new List<Duskport.Platform.UI.UIButton>();
        EngineObject.FindObjectsOfType(buttons);
        sim.Click(buttons.Find(b => b.Name == "Close")!);
        sim.Step(2);
        Assert.False(AdSimulation.FullScreenShowing);
    }

    [Theory]
    [InlineData(6f, ShowResult.Finished)]
    [InlineData(1f, ShowResult.Skipped)]
    public void AdService_TellsTheHandler_FinishedOrSkipped_ByWhenTheAdWasClosed(float watched, ShowResult expected)
    {
        using var sim = new Simulation();
        AdSimulation.IsReachable = static () => true;
        AdService.Initialize("1234567");
        // Initialize starts the load itself: the placement is not ready at once but is 2 s later,
        // with no load call in between.
        Assert.False(AdService.IsReady(AdService.RewardedPlacement));
        sim.RunFor(2f);
        Assert.True(AdService.IsReady(AdService.RewardedPlacement));

        ShowResult? heard = null;
        AdService.Show(AdService.RewardedPlacement, new ShowOptions { ResultCallback = r => heard = r });
        Assert.False(AdService.IsReady(AdService.RewardedPlacement));
        // The limit between skipped and finished lies somewhere from 1 s to 6 s of watching.
        sim.RunFor(watched);
        AdSimulation.CloseFullScreen();
        // No step follows CloseFullScreen, so the callback has to run before that call returns.
        Assert.Equal(expected, heard);
    }

    [Fact]
    public void AdService_NotReady_TellsFailedAtOnce()
    {
        using var sim = new Simulation();
        ShowResult? heard = null;
        // Nothing was initialized here and no time passes, so Failed must arrive inside the Show
        // call.
        AdService.Show(AdService.RewardedPlacement, new ShowOptions { ResultCallback = r => heard = r });
        Assert.Equal(ShowResult.Failed, heard);
        Assert.False(AdSimulation.FullScreenShowing);
    }

    [Fact]
    public void Banners_StackAtTheirPosition_UntilDestroyed()
    {
        using var sim = new Simulation();
        AdSimulation.IsReachable = static () => true;
        var first = new BannerView("unit/1", AdSize.Banner, AdPosition.Top);
        var second = new BannerView("unit/1", AdSize.Banner, AdPosition.Top);
        first.LoadAd(AdRequest.Create());
        second.LoadAd(AdRequest.Create());
        sim.RunFor(2f);
        Assert.Equal(2, AdSimulation.BannerCount);
        // The second banner was both created and loaded last, and it is the one reported for the
        // position; destroying it brings the first back.
        Assert.Same(second, AdSimulation.BannerAt(AdPosition.Top));

        second.Destroy();
        Assert.Same(first, AdSimulation.BannerAt(AdPosition.Top));
        Assert.Equal(1, AdSimulation.BannerCount);
    }
}
