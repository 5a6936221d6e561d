/*
 * Measures what the engine adds to plain C# code, setting each mechanism beside a simple
 * equivalent that does the same work. Run times the update hooks of 10,000 components against a
 * loop over the same objects, then a whole frame, then the bytes allocated while repeating calls
 * run. It ends with DelayedCalls, which builds its own simulation and has CompareSchedules run two
 * call patterns. Both comparisons warm up for a second, take their samples through PairedSamples
 * and print a ratio against a goal.
 */
using System.Diagnostics;
using Duskport.Platform.Core;

namespace Duskport.Bench;

/// <summary>The engine's own costs: hook dispatch, delayed calls by name, allocations per frame.</summary>
public static class EngineBench
{
    private interface ITicker
    {
        void Tick();
    }

    /// <summary>
    /// Tick and OnUpdate have the same body, so the two sides differ only in how the call reaches
    /// it.
    /// </summary>
    private sealed class Empty : Behaviour, ITicker
    {
        public int Count;

        public void Tick() => Count++;

        protected override void OnUpdate() => Count++;
    }

    /// <summary>
    /// Hit is reached by name on one side and through a delegate on the other; Count shows how many
    /// calls really ran.
    /// </summary>
    private sealed class Target : Behaviour
    {
        public int Count;

        public void Hit() => Count++;
    }

    private const int CallSamples = 31;

    /// <summary>
    /// Delayed calls by name against the same schedule through a priority queue of delegates: the
    /// same calls with the same delays over the same frames, each side run by the frame, due calls
    /// running as they fall due. Two patterns: calls spread over the next half second, and bursts
    /// each due on the next frame.
    /// </summary>
    private static void DelayedCalls()
    {
        using var sim = new Simulation(rethrowErrors: false);
        Target target = null!;
        sim.LoadFixture(_ => target = new SceneObject("target").AddComponent<Target>());
        sim.Step(3);
        var random = new Random(5);
        var spread = new float[1_000 * 30];
        for (int i = 0; i < spread.Length; i++)
        {
            // At 60 frames a second 0.5 s is 30 frames, so calls from many earlier frames are
            // pending at once.
            spread[i] = (float)random.NextDouble() * 0.5f; // up to 30 frames ahead
        }

        CompareSchedules("1,000 a frame for 30 frames, due within 0.5 s", sim, target, spread, 1_000);
        // A new array holds zeros, so these calls have no delay; 20,000 delays at 2,000 a frame
        // make 10 frames.
        CompareSchedules("2,000 a frame for 10 frames, each due the next frame", sim, target, new float[2_000 * 10], 2_000);
    }

    /// <summary>
    /// Each side starts empty and what is still pending when its frames are over is run out untimed,
    /// so neither side leaves work for the other; the figure is per call scheduled.
    /// </summary>
    private static void CompareSchedules(string pattern, Simulation sim, Target target, float[] delays, int callsPerFrame)
    {
        // The number of delays must be a multiple of callsPerFrame: a remainder would never be
        // scheduled, and the count check below would throw.
        int frames = delays.Length / callsPerFrame;
        // Room for the whole schedule up front, so the queue does not grow while it is timed; the
        // single delegate below likewise spares an allocation per call.
        var queue = new PriorityQueue<Action, double>(delays.Length);
        Action hit = target.Hit;
        // The time covers scheduling, the frames and the calls that fall due in them. The clock is
        // read before the drain, which steps on until the world has no delayed call left.
        double ByName()
        {
            long start = Stopwatch.GetTimestamp();
            int d = 0;
            for (int f = 0; f < frames; f++)
            {
                for (int i = 0; i < callsPerFrame; i++)
                {
                    target.Invoke(nameof(Target.Hit), delays[d++]);
                }

                sim.Step();
            }

            double ns = Stopwatch.GetElapsedTime(start).TotalNanoseconds / delays.Length;
            while (sim.World.DelayedCalls.Count > 0)
            {
                sim.Step();
            }

            return ns;
        }

        // Steps the same simulation as ByName, so the cost of the frames is in both figures. A
        // call is stamped with the time before the step and compared with the time after it, so a
        // delay of 0 runs in the same pass of the loop.
        double Queued()
        {
            long start = Stopwatch.GetTimestamp();
            int d = 0;
            for (int f = 0; f < frames; f++)
            {
                double now = GameTime.TimeAsDouble;
                for (int i = 0; i < callsPerFrame; i++)
                {
                    queue.Enqueue(hit, now + delays[d++]);
                }

                sim.Step();
                double due = GameTime.TimeAsDouble;
                // Peeks first, because the earliest call may not be due yet and must then stay in
                // the queue.
                while (queue.TryPeek(out _, out double at) && at <= due)
                {
                    queue.Dequeue()();
                }
            }

            double ns = Stopwatch.GetElapsedTime(start).TotalNanoseconds / delays.Length;
            while (queue.TryDequeue(out Action? late, out _))
            {
                late();
            }

            return ns;
        }

        long warmUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
        while (Stopwatch.GetTimestamp() < warmUntil)
        {
            ByName();
            Queued();
        }

        // One pass after the warm-up, so one-off allocations are mostly over. ByName returns only
        // when nothing is pending, so the bytes include the drain and the count must equal the
        // number scheduled; otherwise the rows would time work that was not done.
        int before = target.Count;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        ByName();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        if (target.Count - before != delays.Length)
        {
            throw new InvalidOperationException($"{target.Count - before} delayed calls ran of {delays.Length}");
        }

        // The same number of frames with no calls scheduled, divided by the calls to match the
        // other rows: over 30 frames and 30,000 calls, a frame of 10 µs adds 10 ns to each call.
        long frameStart = Stopwatch.GetTimestamp();
        sim.Step(frames);
        double frameNs = Stopwatch.GetElapsedTime(frameStart).TotalNanoseconds / delays.Length;

        var times = PairedSamples.Take(CallSamples, ByName, Queued);
        Console.WriteLine($"delayed calls, {pattern}:");
        BenchTable.Row("  by name, scheduled and run (per call)", PairedSamples.Median(times.First), times.First[^1], "ns/op");
        BenchTable.Row("  same through a PriorityQueue of delegates", PairedSamples.Median(times.Second), times.Second[^1], "ns/op");
        BenchTable.Value("  of which the frames themselves (both sides)", frameNs, "ns/op");
        BenchTable.Goal("  ratio by name / priority queue (goal <= 1.5)", PairedSamples.Median(times.Ratio), 1.5);
        BenchTable.Goal($"  bytes for {delays.Length:N0} calls by name (goal 0)", bytes, 0);
    }

    private const int HookSamples = 201;
    /// <summary>
    /// With 10,000 components a sample covers 50,000 calls, which makes the cost of reading the
    /// clock negligible.
    /// </summary>
    private const int PassesPerSample = 5;

    // The same objects with the same skip the engine makes (not live: inactive or disabled), so both
    // sides do the same work.
    private static void PlainLoop(List<(Behaviour Behaviour, ITicker Ticker)> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var (behaviour, ticker) = list[i];
            if (behaviour.IsLive)
            {
                ticker.Tick();
            }
        }
    }

    private static double TimePlainLoop(List<(Behaviour Behaviour, ITicker Ticker)> list)
    {
        long start = Stopwatch.GetTimestamp();
        for (int p = 0; p < PassesPerSample; p++)
        {
            PlainLoop(list);
        }

        return Stopwatch.GetElapsedTime(start).TotalNanoseconds / (PassesPerSample * list.Count);
    }

    /// <summary>
    /// Runs only the update hooks and not a whole step, so other frame work stays out. It divides
    /// by the world's own hook count, as the loop does by its list, which keeps both figures per
    /// call.
    /// </summary>
    private static double TimeHookPass(World world)
    {
        long start = Stopwatch.GetTimestamp();
        for (int p = 0; p < PassesPerSample; p++)
        {
            world.RunUpdateHooks();
        }

        return Stopwatch.GetElapsedTime(start).TotalNanoseconds / (PassesPerSample * world.UpdateCount);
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
                // The same object is stored under both types, so the plain loop needs no cast
                // inside the timed code.
                list.Add((empty, empty));
            }
        });
        sim.Step(10);

        World world = sim.World;
        long warmUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
        while (Stopwatch.GetTimestamp() < warmUntil)
        {
            TimeHookPass(world);
            TimePlainLoop(list);
        }

        var hooks = PairedSamples.Take(HookSamples, () => TimeHookPass(world), () => TimePlainLoop(list));
        BenchTable.Row("OnUpdate pass of 10,000 empty hooks (per hook)", PairedSamples.Median(hooks.First), hooks.First[^1], "ns/op");
        BenchTable.Row("plain loop of 10,000 interface calls (per call)", PairedSamples.Median(hooks.Second), hooks.Second[^1], "ns/op");
        BenchTable.Goal("ratio hook pass / plain loop (goal <= 1.3)", PairedSamples.Median(hooks.Ratio), 1.3);
        // The frame time is divided by the 10,000 components: a frame of 200 µs shows as 20 ns/op.
        BenchTable.Measure("whole frame with those 10,000 hooks (per hook)", 41, components, () => sim.Step());

        var target = new SceneObject("target").AddComponent<Target>();
        sim.Step();

        for (int i = 0; i < 300; i++)
        {
            // The calls share one delay and one interval, so they fall due together, about every
            // 30 frames at 60 a second.
            target.InvokeRepeating(nameof(Target.Hit), 0.1f, 0.5f);
        }

        // Two seconds untimed, so the first runs of the repeating calls are not counted. The 600
        // frames after it hold about 20 runs of each.
        sim.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        sim.Step(600);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Dividing by 600.0 keeps fractions: 300 bytes in all show as 0.5 and not as 0.
        BenchTable.Value("bytes allocated per steady-state frame", bytes / 600.0, "B/frame");
        // Creates a second simulation while this one is still alive, since the using declaration
        // holds it until Run returns.
        DelayedCalls();
    }
}
