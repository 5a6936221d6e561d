using System.Diagnostics;
using Duskport.Game.Scenes;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;

namespace Duskport.Bench;

/// <summary>Frames of the real game scene with crowds of 100 to 1000 actors around the player.</summary>
public static class CrowdBench
{
    public static void Run()
    {
        RunSceneBuild();
        RunCrowds();
    }

    public static void RunSceneBuild()
    {
        BenchTable.Header("Game scene build and its frames to the first physics step (two of 1/60 s)");
        string cache = Path.Combine(Path.GetTempPath(), "duskport-bench-cache");
        bool kept = Directory.Exists(cache) && Directory.GetFiles(cache, "walkgrid-*.bin").Length > 0;
        WalkGridCache.Directory = cache;
        using (var sim = new Simulation(rethrowErrors: false))
        {
            GameBuildList.Register();
            double cold = BuildAndFirstPhysicsStep(sim);
            double warm = BuildAndFirstPhysicsStep(sim);
            // Later loads, once every code path of a load has run twice: what is left when the JIT has
            // caught up (split into the build itself and the first frame).
            var again = new double[5];
            var built = new double[5];
            for (int i = 0; i < again.Length; i++)
            {
                long start = Stopwatch.GetTimestamp();
                sim.LoadScene(GameBuildList.GameSceneName);
                built[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                sim.Step();
                again[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            Array.Sort(again);
            Array.Sort(built);
            BenchTable.Goal(kept ? "first build in this process, grid on disk (goal <= 300 ms)" : "first build in this process, grid built (goal <= 300 ms)", cold, 300);
            BenchTable.Goal("the scene loaded again, warm (goal <= 20 ms)", warm, 20);
            BenchTable.Row("loaded 3rd to 7th time, median / worst", again[again.Length / 2], again[^1], "ms");
            BenchTable.Row("  of which the build, median / worst", built[built.Length / 2], built[^1], "ms");
        }

        WalkGridCache.Directory = null;
    }

    public static void RunCrowds()
    {
        BenchTable.Header("Crowd on the game scene (frame 1/60 s, 300 frames after 30 s warm-up)");
        Sample fight = Measure(600, allFighting: true);
        BenchTable.Row("600 fighting (400 robots, 200 gunmen) p50 / p99", fight.P50, fight.P99, "ms");
        BenchTable.Goal("  goal p50 <= 4 ms, p99 <= 8 ms", fight.P50, 4.0);
        BenchTable.Value("  managed bytes per frame, 600 fighting", fight.BytesPerFrame, "B/frame");

        double p100 = 0;
        int[] sizes = [100, 300, 600, 1000];
        for (int i = 0; i < sizes.Length; i++)
        {
            Sample s = Measure(sizes[i], allFighting: false);
            BenchTable.Row($"{sizes[i]} actors, half fighting p50 / p99", s.P50, s.P99, "ms");
            BenchTable.Value("  managed bytes per frame", s.BytesPerFrame, "B/frame");
            if (i == 0)
            {
                p100 = s.P50;
            }
            else if (sizes[i] == 1000)
            {
                BenchTable.Goal("frame 1000 actors / 100 actors (goal <= 10)", s.P50 / p100, 10.0);
            }
        }
    }

    /// <summary>
    /// Loads the game scene and runs its frames up to and with its first physics step, in
    /// milliseconds: the fixed-step clock starts empty, so a first frame of 1/60 s runs no step
    /// and the first load would leave the physics' and the fixed updates' first run to the next.
    /// </summary>
    private static double BuildAndFirstPhysicsStep(Simulation sim)
    {
        long start = Stopwatch.GetTimestamp();
        sim.LoadScene(GameBuildList.GameSceneName);
        sim.Step();
        sim.Step();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    internal static Sample Measure(int actors, bool allFighting, int frames = 300)
    {
        using CrowdScene crowd = CrowdScene.Start(actors, allFighting);
        crowd.Sim.RunFor(30f);
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            crowd.Sim.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return new Sample(times[frames / 2], times[(int)(frames * 0.99)], bytes / (double)frames);
    }

    internal readonly record struct Sample(double P50, double P99, double BytesPerFrame);
}
