/*
 * Guards the vehicle showroom against per-frame garbage while banners are up and the focus marker
 * is moving or shown. It enters by way of the consent scene, warms everything up, then compares
 * the thread's allocation counter across three simulated seconds.
 */
using Duskport.Game.Menus;
using Duskport.Game.Scenes;
using Duskport.Platform.Ads;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Services;

namespace Duskport.Tests.Game.Menus;

public sealed class MenuAllocationTests
{
    [Fact]
    public void Showroom_WithBannersUpAndTheFocusShown_AllocatesNothingPerFrame()
    {
        using var sim = new Simulation();
        PlatformInfo.Current = RuntimePlatformKind.Android;
        AdSimulation.IsReachable = static () => true;
        GameBuildList.Register();
        sim.LoadScene(GameBuildList.ConsentIndex);
        sim.Step();
        EngineObject.FindObjectOfType<ConsentScript>()!.Yes();
        sim.Step();
        sim.LoadScene(GameBuildList.MainSelection);
        sim.Step(2);
        VehicleSelection menu = EngineObject.FindObjectOfType<VehicleSelection>()!;
        menu.ShowScreens("playerselection");
        sim.TapKey(Key.Down);
        sim.RunFor(4f); // warm up: JIT, the banners' loads, the first glide steps

        // Without a banner on screen the measurement would not cover the banners' frame work.
        Assert.True(AdSimulation.BannerCount >= 1);
        // This counter covers only the current thread, so allocations made elsewhere do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        sim.RunFor(3f);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}
