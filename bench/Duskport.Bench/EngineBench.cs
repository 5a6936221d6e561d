using Duskport.Platform.Core;

namespace Duskport.Bench;

/// <summary>The engine's own costs: hook dispatch, delayed calls by name, allocations per frame.</summary>
public static class EngineBench
{
    private interface ITicker
    {
        void Tick();
    }

    private sealed class Empty : Behaviour, ITicker
    {
        public int Count;

        public void Tick() => Count++;

        protected override void OnUpdate() => Count++;
    }

    private sealed class Target : Behaviour
    {
        public int Count;

        public void Hit() => Count++;
    }

    /// <summary>Delayed calls by name against the same schedule through a priority queue of delegates, both run by a frame.</summary>
    private static void DelayedCalls()
    {
        using var sim = new Simulation(rethrowErrors: false);
        Target target = null!;
        sim.LoadFixture(_ => target = new SceneObject("target").AddComponent<Target>());
        sim.Step(3);
        const int calls = 2_000;
        double byName = BenchTable.Measure("delayed call by name, scheduled and run (per call)", 41, calls, () =>
        {
            for (int i = 0; i < calls; i++)
            {
                target.Invoke(nameof(Target.Hit), 0f);
            }

            sim.Step();
        });
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < calls; i++)
        {
            target.Invoke(nameof(Target.Hit), 0f);
        }

        sim.Step();
        long invokeBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var queue = new PriorityQueue<Action, double>(calls);
        Action hit = target.Hit;
        double queued = BenchTable.Measure("same schedule through a PriorityQueue of delegates", 41, calls, () =>
        {
            double now = GameTime.TimeAsDouble;
            for (int i = 0; i < calls; i++)
            {
                queue.Enqueue(hit, now);
            }

            sim.Step();
            double due = GameTime.TimeAsDouble;
            while (queue.TryPeek(out _, out double at) && at <= due)
            {
                queue.Dequeue()();
            }
        });
        BenchTable.Goal("ratio by name / priority queue (goal <= 1.5)", byName / queued, 1.5);
        BenchTable.Goal("bytes per 2,000 delayed calls (goal 0)", invokeBytes, 0);
    }

    public static void Run()
    {
        BenchTable.Header("Engine");
        const int components = 10_000;
        using var sim = new Simulation(rethrowErrors: false);
        var list = new List<(Behaviour Behaviour, ITicker Ticker)>(components);
        sim.LoadFixture(_ =>
        {
            for (int i = 0; i < components; i++)
            {
                var empty = new SceneObject("e" + i).AddComponent<Empty>();
                list.Add((empty, empty));
            }
        });
        sim.Step(10);

        double engine = BenchTable.Measure("frame with 10,000 empty OnUpdate hooks (per hook)", 41, components, () => sim.Step());
        double plain = BenchTable.Measure("plain loop of 10,000 interface calls (per call)", 41, components, () =>
        {
            // The same objects with the same skip the engine makes (inactive or disabled), so both sides
            // do the same work; the engine side also carries the rest of an empty frame.
            for (int i = 0; i < list.Count; i++)
            {
                var (behaviour, ticker) = list[i];
                if (behaviour.IsLive)
                {
                    ticker.Tick();
                }
            }
        });
        // The rest of a frame (input, fixed steps, systems) costs the same with or without the hooks:
        // measured on the same scene with every behaviour disabled, and taken off the frame above.
        for (int i = 0; i < list.Count; i++)
        {
            list[i].Behaviour.Enabled = false;
        }
        sim.Step(10);
        double rest = BenchTable.Measure("same frame, every behaviour disabled (per hook)", 41, components, () => sim.Step());
        for (int i = 0; i < list.Count; i++)
        {
            list[i].Behaviour.Enabled = true;
        }
        sim.Step(10);
        BenchTable.Value("ratio whole frame / plain loop", engine / plain, "x");
        BenchTable.Goal("ratio hook pass (frame - rest) / plain loop (goal <= 1.3)", (engine - rest) / plain, 1.3);

        var target = new SceneObject("target").AddComponent<Target>();
        sim.Step();

        for (int i = 0; i < 300; i++)
        {
            target.InvokeRepeating(nameof(Target.Hit), 0.1f, 0.5f);
        }

        sim.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        sim.Step(600);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        BenchTable.Value("bytes allocated per steady-state frame", bytes / 600.0, "B/frame");
        DelayedCalls();
    }
}
