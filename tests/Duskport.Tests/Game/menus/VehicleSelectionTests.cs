/*
 * Exercises the vehicle showroom menu in a simulated engine: browsing, buying, ad rewards, the top
 * banner, selection and the outside links. Walk assembles a bare menu from hand-made vehicles and
 * viewpoints, so the index rules can be tried with different counts, while MainSelection loads the
 * game's registered scene for tests that need its screens, prices and texts. Progress keys,
 * reachability, settings and the link opener are static state that the menu works with, so the
 * tests set them up and then read results from the keys, the menu's fields or a recording opener.
 */
using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Menus;
using Duskport.Game.Scenes;
using Duskport.Platform.Ads;
using Duskport.Platform.Core;
using Duskport.Platform.Services;
using Duskport.Platform.UI;

namespace Duskport.Tests.Game.Menus;

public sealed class VehicleSelectionTests
{
    /// <summary>
    /// The start index may lie outside the array: with -1 the first NextVehicle lands on 0. The
    /// menu is created inside the fixture callback and gets one step before it is handed back.
    /// </summary>
    private static VehicleSelection Walk(Simulation sim, int start, int vehicles, int points)
    {
        VehicleSelection? menu = null;
        sim.LoadFixture(_ =>
        {
            var o = new SceneObject("Menu");
            menu = o.AddComponent<VehicleSelection>();
            menu.vehicleCount = start;
            menu.mainCam = new SceneObject("Camera");
            menu.vehicles = new Transform[vehicles];
            menu.camPoints = new Transform[points];
            for (int i = 0; i < vehicles; i++)
            {
                var v = new SceneObject("Vehicle " + i);
                v.AddComponent<VehicleStats>().pointsPrice = i * 1000;
                menu.vehicles[i] = v.Transform;
            }

            for (int i = 0; i < points; i++)
            {
                var p = new SceneObject("Point " + i);
                // Viewpoints stand 10 units apart, so a camera within a thousandth of a unit of
                // one cannot be taken for being at its neighbour.
                p.Transform.Position = new Vector3(i * 10f, 2f, -5f);
                menu.camPoints[i] = p.Transform;
            }

            // The field names are crossed against the arrows: Next holds the left arrow, which
            // closes at the first vehicle, and Prev holds the right arrow, which closes at the
            // last.
            menu.NextVehicleBtn = new SceneObject("Left arrow").AddComponent<UIButton>();
            menu.PrevVehicleBtn = new SceneObject("Right arrow").AddComponent<UIButton>();
        });
        sim.Step();
        return menu!;
    }

    /// <summary>
    /// The chapter scene is registered after the game's own list, as one bare object, so leaving
    /// the menu can be tested without building the real chapter screen.
    /// </summary>
    private static VehicleSelection MainSelection(Simulation sim)
    {
        GameBuildList.Register();
        SceneBuildList.Register(GameBuildList.LevelSelectionIndex, GameBuildList.LevelSelection, static _ => new SceneObject("Chapters stand-in"));
        sim.LoadScene(GameBuildList.MainSelection);
        sim.Step();
        return EngineObject.FindObjectOfType<VehicleSelection>()!;
    }

    /// <summary>
    /// Each N or P is one press. From -1, "NNP" goes 0, 1, 0, and "NNNNN" stops at 2 even with five
    /// vehicles, so 2 is a ceiling besides the array lengths. One viewpoint holds three vehicles at
    /// 0, and starts of 5 or 7 come back to 2 on a press in either direction.
    /// </summary>
    [Theory]
    [InlineData(-1, 3, 3, "NNN", 2)]
    [InlineData(-1, 3, 3, "NNNNN", 2)]
    [InlineData(-1, 5, 5, "NNNNN", 2)]
    [InlineData(-1, 2, 2, "NNN", 1)]
    [InlineData(-1, 3, 1, "NNN", 0)]
    [InlineData(5, 3, 3, "N", 2)]
    [InlineData(7, 3, 3, "P", 2)]
    [InlineData(-1, 3, 3, "NNP", 0)]
    [InlineData(0, 3, 3, "PP", 0)]
    public void ShowroomIndex_WalksWithNextAndPrev_NeverPastTheLastVehicleOrViewpoint(int start, int vehicles, int points, string presses, int index)
    {
        using var sim = new Simulation();
        VehicleSelection menu = Walk(sim, start, vehicles, points);
        foreach (char c in presses)
        {
            if (c == 'N')
            {
                menu.NextVehicle();
            }
            else
            {
                menu.PrevVehicle();
            }
        }

        Assert.Equal(index, menu.vehicleCount);
        // The target viewpoint changes with the press itself, before any time passes; the camera
        // then gets 8 seconds to travel there.
        Assert.Same(menu.camPoints[index], menu.targetCamPoint);
        sim.RunFor(8f);
        Assert.True(Vector3.Distance(menu.mainCam!.Transform.Position, menu.camPoints[index]!.Position) < 1e-3f);
    }

    /// <summary>
    /// Starting one below the wanted index and pressing next once makes the menu refresh its
    /// buttons on arrival, so the states checked come from that press.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, true, true)]
    [InlineData(2, true, false)]
    public void ArrowButtons_CloseAtTheEnds_WithTheirStoredNamesCrossed(int index, bool nextInteractable, bool prevInteractable)
    {
        using var sim = new Simulation();
        VehicleSelection menu = Walk(sim, index - 1, 3, 3);
        menu.NextVehicle();
        Assert.Equal(nextInteractable, menu.NextVehicleBtn!.Interactable);
        Assert.Equal(prevInteractable, menu.PrevVehicleBtn!.Interactable);
    }

    /// <summary>
    /// Nothing is stored beforehand: vehicle 0 must be owned once the selection screen has been
    /// shown, while vehicle 1 still shows its buy button, lock text and price.
    /// </summary>
    [Fact]
    public void FreshInstall_OwnsVehicleZero_AtTheFirstRefresh_AndOffersTheOthersForSale()
    {
        using var sim = new Simulation();
        VehicleSelection menu = MainSelection(sim);
        Assert.True(menu.mainMenuScreen!.ActiveSelf);
        menu.ShowScreens("playerselection");
        Assert.Equal(0, menu.vehicleCount);
        Assert.True(VehicleSelection.IsOwned(0));
        Assert.True(menu.SelectBtn!.ActiveSelf);
        menu.NextVehicle();
        Assert.True(menu.BuyBtn!.ActiveSelf);
        Assert.True(menu.lockedTxt!.ActiveSelf);
        Assert.Equal("2500", menu.priceTxt!.Text);
        Assert.Equal("Quayside Ranger", menu.nameTxt!.Text);
    }

    /// <summary>
    /// Vehicle 1 costs 2500, so the rows sit on either side of the limit: exactly 2500 buys it and
    /// leaves 0, while 2499 is refused and stays untouched.
    /// </summary>
    [Theory]
    [InlineData(2500, true, 0)]
    [InlineData(2499, false, 2499)]
    public void Buy_TakesThePrice_WhenTheCashReachesIt_ElseShowsTheNoticeForASecond(int cash, bool bought, int left)
    {
        using var sim = new Simulation();
        VehicleSelection menu = MainSelection(sim);
        ProgressKeys.SetInt(ProgressKeys.CashReward, cash);
        menu.ShowScreens("playerselection");
        menu.NextVehicle();
        menu.BuyVehicleViaPoints();

        Assert.Equal(bought, VehicleSelection.IsOwned(1));
        Assert.Equal(left, ProgressKeys.GetInt(ProgressKeys.CashReward));
        Assert.Equal(bought, menu.SelectBtn!.ActiveSelf);
        Assert.Equal(!bought, menu.notEnoughPointsTxt!.ActiveSelf);
        // A refused purchase shows its notice for about a second, so 1.1 seconds is just long
        // enough to see it gone.
        sim.RunFor(1.1f);
        Assert.False(menu.notEnoughPointsTxt.ActiveSelf);
    }

    /// <summary>
    /// The notice column is an index into AdsResult: 1 is shown when the reward is granted, 0 when
    /// the network is unreachable. The other one, 1 - notice, must stay hidden.
    /// </summary>
    [Theory]
    [InlineData(true, 500, 1)]
    [InlineData(false, 0, 0)]
    public void WatchAd_GrantsExactly500_WhenReachable_EvenWithNoAdReady(bool reachable, int cash, int notice)
    {
        using var sim = new Simulation();
        Reachability.SetOverride(reachable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable);
        // The reachability override is static, so it is cleared even when an assertion throws;
        // otherwise it could carry over into another test.
        try
        {
            VehicleSelection menu = MainSelection(sim);
            menu.watchaddd();
            Assert.Equal(cash, ProgressKeys.GetInt(ProgressKeys.CashReward));
            Assert.True(menu.AdsResult[notice]!.ActiveSelf);
            Assert.False(menu.AdsResult[1 - notice]!.ActiveSelf);
        }
        finally
        {
            Reachability.ClearOverride();
        }
    }

    /// <summary>
    /// The banner held before the menu loads is the baseline: the first visit must replace that
    /// object, and the second must keep the one from the first. The static counter ends up false.
    /// </summary>
    [Fact]
    public void TopBanner_IsAskedForOnTheFirstMainMenuVisitOfARunOnly()
    {
        using var sim = new Simulation();
        PlatformInfo.Current = RuntimePlatformKind.IPhone;
        AdSimulation.IsReachable = static () => true;
        sim.LoadFixture(static _ => new SceneObject("Ad manager").AddComponent<AdManager>(), "Consent");
        sim.Step();
        BannerView? startBanner = AdManager.Top_RightbannerView;

        MainSelection(sim);
        BannerView? menuBanner = AdManager.Top_RightbannerView;
        Assert.NotSame(startBanner, menuBanner);
        MainSelection(sim);
        Assert.Same(menuBanner, AdManager.Top_RightbannerView);
        Assert.False(VehicleSelection.counter);
    }

    /// <summary>
    /// Vehicle 2 is marked as owned first, because the selection is expected to store it; two
    /// presses from index 0 reach it.
    /// </summary>
    [Fact]
    public void Select_StoresTheShowroomIndex_AndIgnoresPressesWhileTheChapterScreenLoads()
    {
        using var sim = new Simulation();
        VehicleSelection menu = MainSelection(sim);
        ProgressKeys.SetInt(ProgressKeys.VehicleUnlocked(2), 1);
        menu.ShowScreens("playerselection");
        menu.NextVehicle();
        menu.NextVehicle();
        menu.SelectVehicle();
        Assert.Equal(2, ProgressKeys.GetInt(ProgressKeys.PlayerSelected));
        Assert.True(menu.loadingDialog!.Owner.ActiveSelf);

        // With the loading dialog up, these three calls must change neither the stored choice nor
        // the visible screen.
        menu.PrevVehicle();
        menu.SelectVehicle();
        menu.BackToMain();
        Assert.Equal(2, ProgressKeys.GetInt(ProgressKeys.PlayerSelected));
        Assert.True(menu.playerSelectionScreen!.ActiveSelf);
        // Together the two waits bracket the delay: the menu is still active after 2.9 seconds and
        // the chapter scene must follow within another 0.5.
        sim.RunFor(2.9f);
        Assert.Equal(GameBuildList.MainSelection, SceneManager.ActiveSceneName);
        Assert.True(sim.RunUntil(() => SceneManager.ActiveSceneName == GameBuildList.LevelSelection, 0.5f));
    }

    /// <summary>
    /// Records the addresses instead of launching anything, and reports success to the caller.
    /// </summary>
    private sealed class Opener : IUrlOpener
    {
        public readonly List<string> Opened = [];

        public bool Open(Uri uri)
        {
            Opened.Add(uri.AbsoluteUri);
            return true;
        }
    }

    /// <summary>
    /// The setting under test belongs to RateUs alone. MoreGames keeps its own link and opens in
    /// each row, which is why a refused setting still leaves one recorded address rather than none.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/duskport", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    public void RateUsAndMoreGames_OpenTheirSettingLinks_OnlyAsWebAddresses(string link, bool opened)
    {
        using var sim = new Simulation();
        var opener = new Opener();
        ExternalLinks.Use(opener);
        AppSettings.Current = new AppSettings();
        AppSettings.Current.SetString(Duskport.Game.Scenes.Menus.MenuLinks.RateUsKey, link);
        try
        {
            VehicleSelection menu = MainSelection(sim);
            menu.RateUs();
            menu.MoreGames();
            Assert.Equal(opened ? 2 : 1, opener.Opened.Count);
            Assert.Equal(opened, opener.Opened.Contains(link));
        }
        finally
        {
            ExternalLinks.Use(new ProcessUrlOpener());
            AppSettings.Current = new AppSettings();
        }
    }
}
