using System.Diagnostics;
using System.Globalization;
using Duskport.Game.Scenes;

namespace Duskport.Bench;

/// <summary>Frames of the real game scene with crowds of 100 to 1000 actors around the player.</summary>
public static class CrowdBench
{
    /// <summary>The argument that makes the bench a child measuring one crowd (actors, "all" or "half") and printing its figures.</summary>
    public const string ChildMode = "crowd-child";

    /// <summary>How many times each crowd is measured.</summary>
    private const int Rounds = 5;

    /// <summary>
    /// The crowd rows. The sizes are measured in rounds (100, 300, 600, 1000, then again), each row the
    /// median of its rounds, and the ratio of 1000 to 100 actors is taken within each round, from two
    /// measurements a few seconds apart: a machine whose load changes between two single runs would
    /// otherwise move the ratio more than the code does. Every crowd runs in a new process: a crowd of
    /// 1000 built in the process a torn-down crowd had used was seen to run its frames up to 70 %
    /// slower than the same crowd in a fresh one, which weighed on the big crowds measured last.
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
            fights[r] = MeasureInChild(600, allFighting: true);
            for (int i = 0; i < sizes.Length; i++)
            {
                samples[i, r] = MeasureInChild(sizes[i], allFighting: false);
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

    /// <summary>The child's side: one crowd measured, its figures printed as name, tab, value.</summary>
    public static int Child(string actors, string fighting)
    {
        Sample s = Measure(int.Parse(actors, CultureInfo.InvariantCulture), fighting == "all");
        Console.WriteLine("p50\t" + s.P50.ToString("R", CultureInfo.InvariantCulture));
        Console.WriteLine("p99\t" + s.P99.ToString("R", CultureInfo.InvariantCulture));
        Console.WriteLine("bytes\t" + s.BytesPerFrame.ToString("R", CultureInfo.InvariantCulture));
        return 0;
    }

    private static Sample MeasureInChild(int actors, bool allFighting)
    {
        var info = new ProcessStartInfo { FileName = "dotnet", RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Duskport.Bench.dll"));
        info.ArgumentList.Add(ChildMode);
        info.ArgumentList.Add(actors.ToString(CultureInfo.InvariantCulture));
        info.ArgumentList.Add(allFighting ? "all" : "half");
        using Process process = Process.Start(info) ?? throw new InvalidOperationException("could not start the crowd child");
        double p50 = double.NaN;
        double p99 = double.NaN;
        double bytes = double.NaN;
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null)
        {
            int tab = line.IndexOf('\t', StringComparison.Ordinal);
            if (tab <= 0 || !double.TryParse(line.AsSpan(tab + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
            {
                continue;
            }

            switch (line[..tab])
            {
                case "p50":
                    p50 = value;
                    break;
                case "p99":
                    p99 = value;
                    break;
                case "bytes":
                    bytes = value;
                    break;
            }
        }

        process.WaitForExit();
        if (process.ExitCode != 0 || double.IsNaN(p50))
        {
            throw new InvalidOperationException($"the crowd child failed (exit code {process.ExitCode})");
        }

        return new Sample(p50, p99, bytes);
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
