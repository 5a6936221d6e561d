/*
 * Prints wall-clock timings for loading sounds, building a district, rebuilding navigation and
 * loading the gameplay scene twice, then plays the opening until an objective becomes active. It
 * asserts nothing: a wait that times out is printed as False, and the run carries on. The waits
 * after the loop act on the scene left by the second load.
 */
using System.Diagnostics;
using Duskport.Game.Flow;
using Duskport.Game.Scenes;
using Duskport.Platform.Core;
using Xunit.Abstractions;

namespace Duskport.Tests.Game.Scenes;

public class ScratchTiming(ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        using var sim = new Simulation(frameTime: 1f / 30f);
        GameBuildList.Register();
        var t = Stopwatch.StartNew();
        _ = Duskport.Game.Scenes.SoundBank.Cool; _ = Duskport.Game.Scenes.SoundBank.Flirty; _ = Duskport.Game.Scenes.SoundBank.InAction;
        output.WriteLine("music " + t.ElapsedMilliseconds); t.Restart();
        sim.LoadFixture(_ => Duskport.Game.Scenes.City.DistrictBuilder.Build());
        output.WriteLine("district " + t.ElapsedMilliseconds); t.Restart();
        Duskport.Platform.Navigation.NavigationSystem.Current.Rebuild();
        output.WriteLine("grid " + t.ElapsedMilliseconds); t.Restart();
        // Two passes show the cost of a first load beside that of a repeat in the same process.
        for (int run = 0; run < 2; run++)
        {
            var sw = Stopwatch.StartNew();
            sim.LoadScene("GamePlay Duzoredu");
            long built = sw.ElapsedMilliseconds;
            sim.Step();
            output.WriteLine($"build {built} ms, first frame done at {sw.ElapsedMilliseconds} ms");
        }

        var sw2 = Stopwatch.StartNew();
        GameManager g = GameManager.instance!;
        bool placed = sim.RunUntil(() => g.activePlayer != null, 30f);
        // The first time is in simulated seconds; the wall figure is real milliseconds since sw2
        // started, so it adds up across the stages below.
        output.WriteLine($"placed {placed} at {sim.Time:0.0}s wall {sw2.ElapsedMilliseconds}");
        UIManager ui = UIManager.instance!;
        bool ring = sim.RunUntil(() => ui.mobilePhoneBtn!.ActiveSelf, 40f);
        output.WriteLine($"ring {ring} at {sim.Time:0.0}s wall {sw2.ElapsedMilliseconds}");
        ui.AttendCall();
        bool started = sim.RunUntil(() => g.activeObjective != null, 30f);
        output.WriteLine($"started {started} at {sim.Time:0.0}s wall {sw2.ElapsedMilliseconds} health {g.playerHealth}");
        sim.RunFor(20f);
        output.WriteLine($"after 20s health {g.playerHealth} wall {sw2.ElapsedMilliseconds}");
        foreach (var l in sim.LogRecorder.Lines) if (!l.Contains("ShootingNow")) output.WriteLine(l);
    }
}
