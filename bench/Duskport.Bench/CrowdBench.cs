using System.Diagnostics;
using Duskport.Game.Scenes;

namespace Duskport.Bench;

/// <summary>Frames of the real game scene with crowds of 100 to 1000 actors around the player.</summary>
public static class CrowdBench
{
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
