using System.Diagnostics;

namespace Duskport.Bench;

/// <summary>Runs a measurement several times and prints rows of medians.</summary>
public static class BenchTable
{
    public static void Header(string title)
    {
        Console.WriteLine();
        Console.WriteLine($"## {title}");
        Console.WriteLine($"{"case",-52} {"median",12} {"p99",12} {"unit",-10}");
    }

    /// <summary>Times an action over runs; each run's figure is its time divided by the operations it did.</summary>
    public static double Measure(string name, int runs, int operationsPerRun, Action run, string unit = "ns/op")
    {
        // Warm up for a second: the JIT swaps in optimised code in the background after a delay (slowly on
        // a loaded machine), and a short row would otherwise be measured on the first, unoptimised code.
        long warmUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
        do
        {
            run();
        }
        while (Stopwatch.GetTimestamp() < warmUntil);
        var samples = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            run();
            double ns = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6;
            samples[i] = ns / operationsPerRun;
        }

        Array.Sort(samples);
        double median = samples[runs / 2];
        double p99 = samples[Math.Min(runs - 1, (int)Math.Ceiling(runs * 0.99) - 1)];
        Row(name, median, p99, unit);
        return median;
    }

    public static void Row(string name, double median, double p99, string unit)
        => Console.WriteLine($"{name,-52} {median,12:0.###} {p99,12:0.###} {unit,-10}");

    /// <summary>A figure against its goal (lower is better): the row says whether it is met.</summary>
    public static void Goal(string name, double value, double goal)
        => Console.WriteLine($"{name,-52} {value,12:0.###} {goal,12:0.###} {(value <= goal ? "met" : "MISSED"),-10}");

    public static void Value(string name, double value, string unit)
        => Console.WriteLine($"{name,-52} {value,12:0.###} {"",12} {unit,-10}");
}
