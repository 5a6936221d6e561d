using System.Diagnostics;
using Duskport.Game.Scenes;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;

namespace Duskport.Bench;

/// <summary>Frames of the real game scene with crowds of 100 to 1000 actors around the player.</summary>
public static class CrowdBench
{
    /// <summary>How many times each crowd is measured.</summary>
    private const int Rounds = 3;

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

    /// <summary>
    /// The crowd rows. The sizes are measured in rounds (100, 300, 600, 1000, then again), each row the
    /// median of its rounds, and the ratio of 1000 to 100 actors is taken within each round, from two
    /// measurements a few seconds apart: a machine whose load changes between two single runs would
    /// otherwise move the ratio more than the code does.
    /// </summary>
    public static void RunCrowds()
    {
        BenchTable.Header($"Crowd on the game scene (frame 1/60 s, 300 frames after 30 s warm-up; {Rounds} rounds, medians)");
        var fights = new Sample[Rounds];
        int[] sizes = [100, 300, 600, 1000];
        var samples = new Sample[sizes.Length, Rounds];
        var ratios = new double[Rounds];
        for (int r = 0; r < Rounds; r++)
        {
            fights[r] = Measure(600, allFighting: true);
            for (int i = 0; i < sizes.Length; i++)
            {
                samples[i, r] = Measure(sizes[i], allFighting: false);
            }

            ratios[r] = samples[sizes.Length - 1, r].P50 / samples[0, r].P50;
        }

        Sample fight = MedianOf(fights);
        BenchTable.Row("600 fighting (400 robots, 200 gunmen) p50 / p99", fight.P50, fight.P99, "ms");
        BenchTable.Goal("  goal p50 <= 4 ms, p99 <= 8 ms", fight.P50, 4.0);
        BenchTable.Value("  managed bytes per frame, 600 fighting", fight.BytesPerFrame, "B/frame");
        for (int i = 0; i < sizes.Length; i++)
        {
            var rounds = new Sample[Rounds];
            for (int r = 0; r < Rounds; r++)
            {
                rounds[r] = samples[i, r];
            }

            Sample s = MedianOf(rounds);
            BenchTable.Row($"{sizes[i]} actors, half fighting p50 / p99", s.P50, s.P99, "ms");
            BenchTable.Value("  managed bytes per frame", s.BytesPerFrame, "B/frame");
        }

        Array.Sort(ratios);
        BenchTable.Goal("frame 1000 actors / 100 actors (goal <= 10)", ratios[Rounds / 2], 10.0);
        BenchTable.Row("  the ratio's lowest / highest round", ratios[0], ratios[^1], "ratio");
    }

    /// <summary>Each figure the median of its own over the rounds.</summary>
    private static Sample MedianOf(Sample[] rounds)
    {
        var p50 = new double[rounds.Length];
        var p99 = new double[rounds.Length];
        var bytes = new double[rounds.Length];
        for (int i = 0; i < rounds.Length; i++)
        {
            p50[i] = rounds[i].P50;
            p99[i] = rounds[i].P99;
            bytes[i] = rounds[i].BytesPerFrame;
        }

        Array.Sort(p50);
        Array.Sort(p99);
        Array.Sort(bytes);
        return new Sample(p50[rounds.Length / 2], p99[rounds.Length / 2], bytes[rounds.Length / 2]);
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
