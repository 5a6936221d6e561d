/*
 * Builds one layout of static boxes and falling bodies twice, as an engine scene and as a bare
 * Jitter2 world, and prints how the two compare. Both builders take positions from the same two
 * placement methods, so a change there moves both sides together. Step times are taken in pairs on
 * freshly built worlds, raycasts go through one settled engine scene by two routes, and
 * allocations are averaged over long runs that are stirred at intervals. Results leave only
 * through BenchTable.
 */
using System.Diagnostics;
using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;
using PhysicsApi = Duskport.Platform.Physics.Physics;

namespace Duskport.Bench;

/// <summary>
/// The engine's physics step against a bare Jitter2 world holding the same bodies, raycasts, and
/// the bytes a step allocates.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Counts the floor, which is index 0, so 199 small boxes stand on it.
    /// </summary>
    private const int StaticBoxes = 200;
    /// <summary>
    /// A timed run covers 100 steps of 0.02 s, the first two simulated seconds. Both sides divide
    /// by this count to give ms per step.
    /// </summary>
    private const int Steps = 100;
    private const int Samples = 11;
    /// <summary>
    /// Shared by the engine's frame time, both worlds' steps and the bare world's damping, so
    /// changing it keeps the two sides alike.
    /// </summary>
    private const float Dt = 0.02f;

    public static void Run()
    {
        BenchTable.Header("Physics");
        foreach (int dynamic in new[] { 300, 1000 })
        {
            CompareSteps(dynamic);
        }

        Raycasts();
        Allocations();
    }

    /// <summary>
    /// Each sample builds and times an engine scene, then a bare world, and stores their quotient.
    /// The ratio row is therefore the median of per-sample ratios, not the ratio of the two
    /// medians. The series come back sorted, so [^1] is the slowest sample or the highest ratio.
    /// </summary>
    private static void CompareSteps(int dynamic)
    {
        TimeEngine(dynamic); // warm-up of both paths
        TimeBare(dynamic);
        var times = PairedSamples.Take(Samples, () => TimeEngine(dynamic), () => TimeBare(dynamic));
        string what = $"{StaticBoxes} static + {dynamic} falling";
        BenchTable.Row($"engine step, {what}", PairedSamples.Median(times.First), times.First[^1], "ms/step");
        BenchTable.Row($"bare Jitter2 step, {what}", PairedSamples.Median(times.Second), times.Second[^1], "ms/step");
        BenchTable.Row($"ratio engine / bare, {dynamic} dynamic (goal <= 1.10)", PairedSamples.Median(times.Ratio), times.Ratio[^1], "x");
    }

    /// <summary>Milliseconds per physics step (step and contact dispatch) over the first steps of the fall.</summary>
    private static double TimeEngine(int dynamic)
    {
        using Simulation sim = EngineScene(dynamic);
        PhysicsWorld physics = sim.World.Physics;
        // Brings the physics side up to date with the placed transforms before the clock starts,
        // so that this work is not charged to the steps.
        physics.SyncTransforms();
        long start = Stopwatch.GetTimestamp();
        for (int s = 0; s < Steps; s++)
        {
            physics.Step(Dt);
            physics.DispatchContacts();
        }

        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / Steps;
    }

    /// <summary>
    /// Bare counterpart of TimeEngine: a new world per call, so each sample times the same stretch
    /// of the fall. Building it falls outside the clock.
    /// </summary>
    private static double TimeBare(int dynamic)
    {
        JWorld world = BareWorld(dynamic);
        long start = Stopwatch.GetTimestamp();
        for (int s = 0; s < Steps; s++)
        {
            world.Step(Dt, multiThread: false);
        }

        // Read before Dispose, so that tearing the world down is not timed.
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / Steps;
        world.Dispose();
        return ms;
    }

    /// <summary>
    /// The caller owns the returned simulation and must dispose it. The object names matter:
    /// Allocations looks bodies up as "body" plus index.
    /// </summary>
    private static Simulation EngineScene(int dynamic)
    {
        var sim = new Simulation(frameTime: Dt, rethrowErrors: false);
        sim.LoadFixture(_ =>
        {
            for (int i = 0; i < StaticBoxes; i++)
            {
                StaticPlacement(i, out Vector3 position, out Vector3 size);
                var obj = new SceneObject("static" + i);
                obj.Transform.Position = position;
                obj.AddComponent<BoxCollider>().Size = size;
            }

            for (int i = 0; i < dynamic; i++)
            {
                var obj = new SceneObject("body" + i);
                obj.Transform.Position = DynamicPlacement(i);
                // Even indexes get a box and odd ones a sphere. BareWorld makes the same choice
                // with the same test, and the two must stay in step.
                if (i % 2 == 0)
                {
                    obj.AddComponent<BoxCollider>();
                }
                else
                {
                    obj.AddComponent<SphereCollider>();
                }

                obj.AddComponent<Duskport.Platform.Physics.RigidBody>();
            }
        });
        return sim;
    }

    /// <summary>The same bodies with the engine's defaults (unit mass, no linear drag, angular drag 0.05).</summary>
    private static JWorld BareWorld(int dynamic)
    {
        var world = new JWorld { SolveMode = SolveMode.Deterministic };
        // Turns a drag of 0.05 per second into the share of spin lost in one step: 0.001 / 1.001,
        // or about 0.000999 at a step of 0.02 s.
        float angular = 0.05f * Dt / (1f + (0.05f * Dt));
        for (int i = 0; i < StaticBoxes; i++)
        {
            StaticPlacement(i, out Vector3 position, out Vector3 size);
            JBody b = world.CreateRigidBody();
            b.AddShape(new BoxShape(size), MassInertiaUpdateMode.Preserve);
            b.Position = position;
            b.MotionType = MotionType.Static;
        }

        for (int i = 0; i < dynamic; i++)
        {
            JBody b = world.CreateRigidBody();
            b.AddShape(i % 2 == 0 ? new BoxShape(1f) : new SphereShape(0.5f), MassInertiaUpdateMode.Preserve);
            b.Position = DynamicPlacement(i);
            // Shapes were added with Preserve, which leaves mass and inertia alone, so the unit
            // mass is set here once the shape is attached.
            b.SetMassInertia(1f);
            b.Damping = (0f, angular);
        }

        return world;
    }

    /// <summary>
    /// Index 0 is the floor, 200 by 200 with its top at y = 0. The rest are 2-unit cubes resting on
    /// it in rows of 20, 8 apart. Index 21 is column 1, row 1, so it stands at x = -68, z = -28.
    /// </summary>
    private static void StaticPlacement(int i, out Vector3 position, out Vector3 size)
    {
        if (i == 0)
        {
            position = new Vector3(0, -0.5f, 0);
            size = new Vector3(200, 1, 200);
            return;
        }

        position = new Vector3(((i % 20) * 8) - 76, 1, ((i / 20) * 8) - 36);
        size = new Vector3(2, 2, 2);
    }

    /// <summary>
    /// Fills layers of 25 by 25 bodies, 3 apart, each layer 2 higher than the last, with i % 7
    /// staggering heights by up to 1.8. Index 631 is column 6, row 0 of the second layer: x = -18,
    /// y = 3 + 2 + 0.3 = 5.3, z = -36.
    /// </summary>
    private static Vector3 DynamicPlacement(int i)
        => new(((i % 25) * 3f) - 36f, 3f + ((i / 625) * 2f) + ((i % 7) * 0.3f), (((i / 25) % 25) * 3f) - 36f);

    private static void Raycasts()
    {
        using Simulation sim = EngineScene(1000);
        // Three simulated seconds of falling before the rays are cast.
        sim.Step(150);
        const int rays = 10_000;
        var origins = new Vector3[rays];
        var directions = new Vector3[rays];
        // The fixed seed gives the same rays on each run.
        var random = new Random(7);
        for (int i = 0; i < rays; i++)
        {
            origins[i] = new Vector3((random.NextSingle() * 160f) - 80f, 1.5f, (random.NextSingle() * 160f) - 80f);
            float a = random.NextSingle() * MathF.Tau;
            // The horizontal part has length 1 and drops 0.05, so a ray starting at 1.5 comes down
            // to floor level after 30 units unless something stops it sooner.
            directions[i] = new Vector3(MathF.Cos(a), -0.05f, MathF.Sin(a));
        }

        // Both measured lambdas add to this one counter, so the printed value is a total over
        // repeated runs and can exceed the number of rays.
        int hits = 0;
        BenchTable.Measure("10,000 raycasts, engine (per ray)", 15, rays, () =>
        {
            for (int i = 0; i < rays; i++)
            {
                if (PhysicsApi.Raycast(origins[i], directions[i], out RaycastHit _, 200f))
                {
                    hits++;
                }
            }
        });

        // The tree of the engine's own world, so both rows cast against the same bodies in the
        // same places.
        DynamicTree tree = sim.World.Physics.Jitter.DynamicTree;
        BenchTable.Measure("10,000 raycasts, bare Jitter2 tree (per ray)", 15, rays, () =>
        {
            for (int i = 0; i < rays; i++)
            {
                // With a unit direction the limit of 200 is a distance. The normalising is inside
                // the timed loop and counts towards the bare row.
                JVector d = Vector3.Normalize(directions[i]);
                if (tree.RayCast(origins[i], d, 200f, null, null, out _, out _, out _))
                {
                    hits++;
                }
            }
        });
        BenchTable.Value("rays that hit (engine and bare, all runs)", hits, "rays");
    }

    private static void Allocations()
    {
        using Simulation sim = EngineScene(300);
        PhysicsWorld physics = sim.World.Physics;
        var movers = new List<Transform>();
        for (int i = 0; i < 10; i++)
        {
            // Picks bodies 0, 29, 58 up to 261, which needs at least 262 dynamic bodies in the
            // scene.
            movers.Add(SceneObject.Find("body" + (i * 29))!.Transform);
        }

        double engine = BytesPerStep(s =>
        {
            if (s % 50 == 0)
            {
                for (int m = 0; m < movers.Count; m++)
                {
                    movers[m].Position += new Vector3(0, 3, 0);
                }
            }

            physics.Step(Dt);
            physics.DispatchContacts();
        });

        JWorld bare = BareWorld(300);
        var bodies = new List<JBody>();
        foreach (JBody b in bare.RigidBodies)
        {
            // Leaves out the static bodies, so that the indexes used below pick only bodies that
            // can fall.
            if (b.MotionType == MotionType.Dynamic)
            {
                bodies.Add(b);
            }
        }

        double jitter = BytesPerStep(s =>
        {
            if (s % 50 == 0)
            {
                for (int m = 0; m < 10; m++)
                {
                    bodies[m * 29].Position += new JVector(0, 3, 0);
                }
            }

            bare.Step(Dt, multiThread: false);
        });
        bare.Dispose();

        BenchTable.Value("bytes allocated per step, engine (300 bodies, kept busy)", engine, "B/step");
        BenchTable.Value("bytes allocated per step, bare Jitter2 (same)", jitter, "B/step");
    }

    /// <summary>
    /// Average over three rounds of 500 steps after a first round that grows the pools. A few bodies
    /// are thrown up now and then, so contacts keep forming in new places.
    /// </summary>
    private static double BytesPerStep(Action<int> step)
    {
        // The step index restarts at 0 each round, so the callers' s % 50 test lifts their ten
        // bodies ten times a round.
        const int steps = 500;
        long before = 0;
        for (int round = 0; round < 4; round++)
        {
            if (round == 1)
            {
                // Counts this thread only. The bare world steps with multiThread off, which keeps
                // its work on the thread being counted.
                before = GC.GetAllocatedBytesForCurrentThread();
            }

            for (int s = 0; s < steps; s++)
            {
                step(s);
            }
        }

        // Three counted rounds of 500 make 1,500 steps.
        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / (3 * steps);
    }
}
