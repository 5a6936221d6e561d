/*
 * Runs ten simulated minutes of street traffic for three seeds and checks after each simulated
 * second that the streets stay sound. The test loads a session, makes a self-driven car the active
 * player for 300 seconds, then swaps it for the character, which it moves by hand round a loop of
 * points. Check looks at live counts, heights, overlapping cars and stuck cars; what it remembers
 * between calls sits in the lastMoved dictionary owned by the test. Overlap, with Axis and Reach,
 * does the geometry in the ground plane.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Scenes.Cast;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.EndToEnd;

public class TrafficSoakTests
{
    // A walk round the plaza's four lit junctions, on the sidewalks and over their crossings.
    private static readonly Vector3[] WalkRoute =
    [
        new(-20f, 0.2f, -10f), new(-35f, 0.2f, -10f), new(-35f, 0.2f, 4f), new(-35f, 0.2f, 44f), new(-20f, 0.2f, 58f),
        new(20f, 0.2f, 58f), new(35f, 0.2f, 44f), new(35f, 0.2f, 4f), new(20f, 0.2f, -10f),
    ];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TenMinutesOfTraffic_WithThePlayerDrivingThenWalking_KeepsTheStreetsSound(int seed)
    {
        using var session = new GameSceneSession(seed: seed);
        session.Load();
        Simulation sim = session.Sim;
        Assert.True(sim.RunUntil(() => session.Game.activePlayer != null, 40f), "the character was never placed");
        SceneObject character = session.Game.activePlayer!;
        TrafficManager manager = TrafficManager.Instance!;
        TrafficSpawner spawner = EngineObject.FindObjectOfType<TrafficSpawner>()!;

        // The player's own car, driven round the lanes by the same driver the traffic has, from the west avenue.
        SceneObject car = VehicleBuilder.Build(VehicleKind.Car, "Player car", new Vector3(-82.25f, 0f, 20f), Quaternion.Identity, Color.White, Color.Black);
        TrafficDriver own = car.AddComponent<TrafficDriver>();
        // The character is switched off while the car stands in as the active player, and comes
        // back at the swap halfway through.
        character.SetActive(false);
        session.Game.activePlayer = car;

        // Where and when each car last counted as moving; Check writes it and compares against it
        // on later calls.
        var lastMoved = new Dictionary<TrafficDriver, (Vector3 At, float Time)>();
        float start = sim.Time;
        float walkFrom = start + 300f;
        int leg = 0;
        int checks = 0;
        bool walking = false;
        while (sim.Time < start + 600f)
        {
            sim.RunFor(1f);
            if (!walking && sim.Time >= walkFrom)
            {
                // Out of the car and on foot for the second half.
                walking = true;
                EngineObject.Destroy(car);
                character.Transform.Position = WalkRoute[0];
                character.SetActive(true);
                session.Game.activePlayer = character;
            }

            if (walking)
            {
                Vector3 to = WalkRoute[leg % WalkRoute.Length];
                Vector3 at = character.Transform.Position;
                Vector3 step = to - at;
                // Height is dropped so that arrival and movement are judged on the level.
                step.Y = 0f;
                // Within 1.5 m a point counts as reached and this second goes on choosing the
                // next. Otherwise the character moves 1.4 m, which is less than 1.5 m, so it
                // cannot overshoot a point.
                if (step.Length() < 1.5f)
                {
                    leg++;
                }
                else
                {
                    character.Transform.Position = at + (Vector3.Normalize(step) * MathF.Min(1.4f, step.Length()));
                }
            }

            Check(sim, manager, spawner, lastMoved, own);
            checks++;
        }

        Assert.True(checks >= 590);
        // Check holds the live counts within the two caps, so more spawns than both caps together
        // means that some have left and been replaced.
        Assert.True(spawner.SpawnedVehicles + spawner.SpawnedPedestrians > spawner.MaxVehicles + spawner.MaxPedestrians, "nobody came and went");
        Assert.Equal(0, sim.World.ErrorCount);
    }

    private static void Check(Simulation sim, TrafficManager manager, TrafficSpawner spawner, Dictionary<TrafficDriver, (Vector3 At, float Time)> lastMoved, TrafficDriver own)
    {
        Assert.Equal(0, sim.World.ErrorCount);
        Assert.InRange(manager.LivePedestrians, 0, spawner.MaxPedestrians);
        Assert.InRange(manager.LiveVehicles, 0, spawner.MaxVehicles);

        var people = new List<CiviliansAI>();
        EngineObject.FindObjectsOfType(people);
        foreach (CiviliansAI c in people)
        {
            Assert.True(c.Transform.Position.Y > -0.3f, $"{c.Name} is below the street at {c.Transform.Position}");
        }

        IReadOnlyList<TrafficDriver> cars = TrafficDriver.All;
        for (int i = 0; i < cars.Count; i++)
        {
            TrafficDriver a = cars[i];
            Vector3 p = a.Transform.Position;
            Assert.True(p.Y > -0.3f, $"a car is below the street at {p}");
            // Starting at i + 1 tests each pair once and keeps a car from being compared with
            // itself.
            for (int k = i + 1; k < cars.Count; k++)
            {
                TrafficDriver b = cars[k];
                Assert.False(Overlap(a.Transform, b.Transform), $"two cars inside each other at {sim.Time:F0} s: {Describe(a)} and {Describe(b)}");
            }

            // The player's car is held to the height and overlap rules above, but not to the stuck
            // rule below.
            if (a == own)
            {
                continue;
            }

            // The anchor moves when the car is new, is over 1 m from it, or is waiting its turn. A
            // slow creep therefore counts once it adds up to more than 1 m, and a legitimate wait
            // restarts the clock.
            if (!lastMoved.TryGetValue(a, out var moved) || Vector3.Distance(moved.At, p) > 1f || a.IsWaitingItsTurn)
            {
                lastMoved[a] = (p, sim.Time);
            }
            else
            {
                Assert.True(sim.Time - moved.Time <= 20f, $"a car stuck for {sim.Time - moved.Time:F0} s at {p}, holding for {a.Hold}");
            }
        }
    }

    // Two car bodies (1.8 by 4.2 m) seen from above, a little shrunk so that a touch is not an overlap.
    private static bool Overlap(Transform a, Transform b)
    {
        Vector2 pa = new(a.Position.X, a.Position.Z);
        Vector2 pb = new(b.Position.X, b.Position.Z);
        // The half sizes used are 0.8 and 1.9 m, a half diagonal of about 2.06 m, so two bodies
        // with centres over 4.12 m apart cannot meet and 5 m is a sound early exit.
        if (Vector2.Distance(pa, pb) > 5f)
        {
            return false;
        }

        // Two rectangles are apart exactly when a gap shows along one of their edge directions, so
        // these four axes settle it. Parallel cars side by side reach 0.8 + 0.8 = 1.6 m, so
        // centres 1.7 m apart pass.
        Span<Vector2> axes = [Axis(a.Forward), Axis(a.Right), Axis(b.Forward), Axis(b.Right)];
        foreach (Vector2 axis in axes)
        {
            float ra = Reach(a, axis);
            float rb = Reach(b, axis);
            if (MathF.Abs(Vector2.Dot(pb - pa, axis)) > ra + rb)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The failure message is built for each pair even when the assertion passes, so a driver
    /// without an AIVehicle would fail here.
    /// </summary>
    private static string Describe(TrafficDriver d)
        => $"{d.Transform.Position} facing {d.Transform.Forward} at {d.GetComponent<AIVehicle>()!.Speed:F0} km/h holding for {d.Hold}";

    private static Vector2 Axis(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z));

    /// <summary>
    /// Half the body's extent along the axis: its half width and half length, each scaled by how
    /// far that side points along the axis.
    /// </summary>
    private static float Reach(Transform t, Vector2 axis)
        => (0.8f * MathF.Abs(Vector2.Dot(Axis(t.Right), axis))) + (1.9f * MathF.Abs(Vector2.Dot(Axis(t.Forward), axis)));
}
