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

    public static void Run()
    {
        BenchTable.Header("Engine");
        const int components = 10_000;
        using var sim = new Simulation(rethrowErrors: false);
        var list = new List<ITicker>(components);
        sim.LoadFixture(_ =>
        {
            for (int i = 0; i < components; i++)
            {
                list.Add(new SceneObject("e" + i).AddComponent<Empty>());
            }
        });
        sim.Step(10);

        double engine = BenchTable.Measure("frame with 10,000 empty OnUpdate hooks (per hook)", 41, components, () => sim.Step());
        double plain = BenchTable.Measure("plain loop of 10,000 interface calls (per call)", 41, components, () =>
        {
            for (int i = 0; i < list.Count; i++)
            {
                list[i].Tick();
            }
        });
        BenchTable.Value("ratio engine frame / plain loop", engine / plain, "x");

        var target = new SceneObject("target").AddComponent<Target>();
        sim.Step();
        Action direct = target.Hit;
        const int calls = 2_000;
        BenchTable.Measure("delayed call by name, scheduled and run (per call)", 31, calls, () =>
        {
            for (int i = 0; i < calls; i++)
            {
                target.Invoke(nameof(Target.Hit), 0f);
            }

            sim.Step();
        });
        BenchTable.Measure("direct delegate call (per call)", 31, calls, () =>
        {
            for (int i = 0; i < calls; i++)
            {
                direct();
            }
        });

        for (int i = 0; i < 300; i++)
        {
            target.InvokeRepeating(nameof(Target.Hit), 0.1f, 0.5f);
        }

        sim.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        sim.Step(600);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        BenchTable.Value("bytes allocated per steady-state frame", bytes / 600.0, "B/frame");
    }
}
