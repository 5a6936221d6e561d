/*
 * Checks a two-road traffic light together with what depends on it: the modes of the approach
 * nodes, the lamps of a signal head, a zebra crossing and the walkers who use it. Build wires
 * these around one TrafficLight, and time alone then drives the cycle, so a test picks a moment by
 * how long it runs the simulation. The walker tests start as the avenue turns green, which means
 * the crossing over the avenue is closed to begin with.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.Platform.Vehicles;

public class TrafficLightTests
{
    private sealed class Junction
    {
        public TrafficLight Light = null!;
        public Node Avenue = null!;
        public Node Street = null!;
        public TrafficSignal Signal = null!;
        public PedestrianCrossing AvenueCrossing = null!;
    }

    // A light with one approach node on each road, a signal head for the avenue, and a zebra over the avenue.
    private static Junction Build(Simulation sim, float green = 10f, float amber = 3f, float clear = 1f)
    {
        var j = new Junction();
        sim.LoadFixture(_ =>
        {
            FlatFloor.Add("Ground", 80f, GameTags.Ground);

            j.Avenue = new SceneObject("Avenue approach").AddComponent<Node>();
            j.Street = new SceneObject("Street approach").AddComponent<Node>();
            var obj = new SceneObject("Light");
            j.Light = obj.AddComponent<TrafficLight>();
            j.Light.GreenTime = green;
            j.Light.AmberTime = amber;
            j.Light.ClearTime = clear;
            j.Light.CrossingTime = 5f;
            // The first group gets green at the start of the cycle and the second after it, so the
            // avenue leads and the street follows 14 s later.
            j.Light.FirstGroup.Add(j.Avenue.Transform);
            j.Light.SecondGroup.Add(j.Street.Transform);

            var head = new SceneObject("Head");
            j.Signal = head.AddComponent<TrafficSignal>();
            j.Signal.Node = j.Avenue.Transform;
            j.Signal.Red = new SceneObject("Red").AddComponent<ShapeRenderer>();
            j.Signal.Amber = new SceneObject("Amber").AddComponent<ShapeRenderer>();
            j.Signal.Green = new SceneObject("Green").AddComponent<ShapeRenderer>();

            var zebra = new SceneObject("Zebra");
            j.AvenueCrossing = zebra.AddComponent<PedestrianCrossing>();
            j.AvenueCrossing.Light = j.Light;
            // Group 0 is the avenue's, the road this zebra lies across, so it can open while the
            // avenue is stopped.
            j.AvenueCrossing.Group = 0;
            j.AvenueCrossing.HalfExtents = new Vector3(6f, 1.5f, 1.4f);
        });
        return j;
    }

    /// <summary>
    /// Each group takes 10 s green, 3 s amber and 1 s with both roads red. The avenue is green to
    /// 10, amber to 13 and red to 28; the street is green from 14 to 24 and amber to 27. So 13.5
    /// falls in the all-red second, and 28.5 is 0.5 s into the next cycle. The crossing is open at
    /// 15, with 9 s of street green left, but shut at 20.5, when 3.5 s is less than the 5 s
    /// CrossingTime.
    /// </summary>
    [Theory]
    [InlineData(1f, TrafficMode.Go, TrafficMode.Stop, false)]
    [InlineData(11f, TrafficMode.Wait, TrafficMode.Stop, false)]
    [InlineData(13.5f, TrafficMode.Stop, TrafficMode.Stop, false)]
    [InlineData(15f, TrafficMode.Stop, TrafficMode.Go, true)]
    [InlineData(20.5f, TrafficMode.Stop, TrafficMode.Go, false)]
    [InlineData(25f, TrafficMode.Stop, TrafficMode.Wait, false)]
    [InlineData(28.5f, TrafficMode.Go, TrafficMode.Stop, false)]
    public void Cycle_TakesTurns_GreenAmberRed_AndOpensTheCrossingOnlyWithTimeToWalk(float at, TrafficMode avenue, TrafficMode street, bool crossingOpen)
    {
        using var sim = new Simulation();
        Junction j = Build(sim);
        sim.RunFor(at);
        Assert.Equal(avenue, j.Avenue.trafficMode);
        Assert.Equal(street, j.Street.trafficMode);
        Assert.Equal(crossingOpen, j.AvenueCrossing.IsOpen);
        // Two groups of 10 + 3 + 1 s each.
        Assert.Equal(28f, j.Light.CycleTime);

        Color lit = avenue switch { TrafficMode.Go => TrafficSignal.GreenOn, TrafficMode.Wait => TrafficSignal.AmberOn, _ => TrafficSignal.RedOn };
        ShapeRenderer on = avenue switch { TrafficMode.Go => j.Signal.Green!, TrafficMode.Wait => j.Signal.Amber!, _ => j.Signal.Red! };
        Assert.Equal(lit, on.Color);
        // Checking the lit lamp alone would miss a second one left burning, so the other two must
        // both show LampOff.
        int dark = 0;
        foreach (ShapeRenderer lamp in new[] { j.Signal.Red!, j.Signal.Amber!, j.Signal.Green! })
        {
            dark += lamp.Color == TrafficSignal.LampOff ? 1 : 0;
        }

        Assert.Equal(2, dark);
    }

    [Fact]
    public void Walker_WaitsAtTheKerbOfAClosedCrossing_ThenCrossesWhenItOpens()
    {
        using var sim = new Simulation();
        Junction j = Build(sim);
        var person = new SceneObject("Walker");
        person.Transform.Position = new Vector3(0f, 0f, -4f);
        person.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
        NavigationAgent agent = person.AddComponent<NavigationAgent>();
        agent.Speed = 1.4f;
        PedestrianWalker walker = person.AddComponent<PedestrianWalker>();
        sim.Step();
        agent.SetDestination(new Vector3(0f, 0f, 4f));

        // The avenue has green: the walker stops short of the zebra and waits.
        sim.RunFor(8f);
        // At 1.4 m/s the walker needs about 2 s to reach the zebra, and the avenue stays green
        // until 10 s, so at 8 s it should long be standing.
        Assert.True(walker.IsWaiting);
        float z = person.Transform.Position.Z;
        // The zebra reaches 1.4 m either side of z = 0, so this range is the last metre before its
        // near edge.
        Assert.InRange(z, -2.4f, -1.4f);

        // The limit reaches to about 18 s, past the start of the avenue's red at 13 s and the
        // crossing opening after it.
        Assert.True(sim.RunUntil(() => !walker.IsWaiting, 10f), "the walker never went on");
        Assert.Equal(TrafficMode.Stop, j.Avenue.trafficMode);
        Assert.True(sim.RunUntil(() => person.Transform.Position.Z > 3.5f, 8f), "the walker never got across");

        // Once across, the light going green again does not stop it in the road.
        Assert.False(walker.IsWaiting);
    }

    /// <summary>
    /// The same walk at 4 m/s instead of 1.4, and that speed is what makes it a hurry. The 5 s
    /// limit ends while the avenue is still green, so the walker must have crossed against a closed
    /// crossing.
    /// </summary>
    [Fact]
    public void Walker_InAHurry_DoesNotWait()
    {
        using var sim = new Simulation();
        Build(sim);
        var person = new SceneObject("Runner");
        person.Transform.Position = new Vector3(0f, 0f, -4f);
        NavigationAgent agent = person.AddComponent<NavigationAgent>();
        agent.Speed = 4f;
        PedestrianWalker walker = person.AddComponent<PedestrianWalker>();
        sim.Step();
        agent.SetDestination(new Vector3(0f, 0f, 4f));
        Assert.True(sim.RunUntil(() => person.Transform.Position.Z > 3.5f, 5f));
        Assert.False(walker.IsWaiting);
    }
}
