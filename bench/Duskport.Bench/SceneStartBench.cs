/*
 * Measures how long the game scene takes to start by launching child processes and collecting the
 * figures they print. Run picks the executable, gives the children a shared temporary cache
 * folder, and lets one child fill it before the runs that count. In the child, Child loads the
 * scene repeatedly and writes each figure through Print, which RunChild parses back into lists by
 * name. Report then turns the merged lists into rows. The name constants are the contract between
 * the two processes, so writer and reader must use the same ones.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Reflection.PortableExecutable;
using Duskport.Game.Scenes;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;

namespace Duskport.Bench;

/// <summary>
/// The game scene's start: its build and its frames up to and with the first physics step, in a
/// new process each time (the bench's own copy compiled ahead of time as the game's Release build
/// is, with the game's runtime settings), then loaded again in that process. Each child process
/// prints its figures as "name value" lines; this side runs several and prints their spread.
/// </summary>
public static class SceneStartBench
{
    /// <summary>The argument that makes the bench the measured child.</summary>
    public const string ChildMode = "scene-child";

    /// <summary>
    /// Counted child processes, not including the one that fills the cache.
    /// </summary>
    private const int Runs = 7;
    /// <summary>
    /// Loads after the cold and the warm one, so the last of them is load number 5 + 2 = 7 in its
    /// process.
    /// </summary>
    private const int LaterLoads = 5;

    private const string Cold = "cold";
    private const string Warm = "warm";
    private const string Later = "later";
    private const string LaterBuild = "later-build";
    private const string FromLaunch = "from-launch";
    /// <summary>
    /// The two prefixes keep the cold and the warm load's sections apart under otherwise equal
    /// names. The plain "warm" total has no colon, so it does not match the "warm:" prefix.
    /// </summary>
    private const string SectionPrefix = "section:";
    private const string WarmPrefix = "warm:";
    private const string FirstFrame = "first frame";
    private const string PhysicsFrame = "second frame (first physics step)";

    public static void Run()
    {
        BenchTable.Header("Game scene start: build and frames to the first physics step (two of 1/60 s)");
        (string child, bool compiled) = FindChild();
        Console.WriteLine(compiled
            ? "  each run a new process, compiled ahead of time (ReadyToRun) as the game's Release build is, with its runtime settings"
            : "  each run a new process, NOT compiled ahead of time (build the bench on its own in Release for the game's ReadyToRun build)");

        // The process id in the name keeps two benches running at once out of each other's cache.
        string cache = Path.Combine(Path.GetTempPath(), "duskport-bench-cache-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            Directory.CreateDirectory(cache);
            // This child meets an empty cache folder. Its figures stay out of the runs below,
            // which would otherwise mix a start that builds the grid with starts that read it.
            Dictionary<string, List<double>> first = RunChild(child, cache);
            BenchTable.Value("first start on a machine (walk grid built and cached)", first[Cold][0], "ms");

            var runs = new Dictionary<string, List<double>>(StringComparer.Ordinal);
            // Names in the order they first turn up, so that the section rows print in that order.
            var order = new List<string>();
            for (int i = 0; i < Runs; i++)
            {
                foreach ((string name, List<double> values) in RunChild(child, cache))
                {
                    if (!runs.TryGetValue(name, out List<double>? all))
                    {
                        runs[name] = all = [];
                        order.Add(name);
                    }

                    // A child gives one cold figure but five later ones, so after seven runs the
                    // lists hold 7 and 35 values.
                    all.AddRange(values);
                }
            }

            Report(runs, order);
        }
        finally
        {
            // Runs also when a child failed and RunChild threw, so the temporary folder does not
            // stay behind.
            Directory.Delete(cache, recursive: true);
        }
    }

    /// <summary>
    /// Expects the fixed names to be present: a figure the child stopped printing would make the
    /// lookup throw here.
    /// </summary>
    private static void Report(Dictionary<string, List<double>> runs, List<string> order)
    {
        double cold = Median(runs[Cold]);
        double warm = Median(runs[Warm]);
        BenchTable.Goal($"cold process, grid on disk, median of {Runs} (goal <= 300 ms)", cold, 300);
        BenchTable.Row("  cold process best / worst", Min(runs[Cold]), Max(runs[Cold]), "ms");
        BenchTable.Value("  the process from its launch to that step, median", Median(runs[FromLaunch]), "ms");
        BenchTable.Goal("loaded again in that process, warm (goal <= 20 ms)", warm, 20);
        BenchTable.Row("  warm best / worst", Min(runs[Warm]), Max(runs[Warm]), "ms");
        BenchTable.Row($"loaded 3rd to {LaterLoads + 2}th time, median / worst", Median(runs[Later]), Max(runs[Later]), "ms");
        BenchTable.Row("  of which the build, median / worst", Median(runs[LaterBuild]), Max(runs[LaterBuild]), "ms");
        Sections("where a cold start's time goes", SectionPrefix, runs, order);
        Sections("where the warm load's time goes", WarmPrefix, runs, order);
    }

    /// <summary>
    /// Prints a row for each name with the given prefix and cuts the prefix off the label.
    /// </summary>
    private static void Sections(string title, string prefix, Dictionary<string, List<double>> runs, List<string> order)
    {
        Console.WriteLine("  " + title + " (median / worst of the runs; build sections nest, district holds its own):");
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i].StartsWith(prefix, StringComparison.Ordinal))
            {
                List<double> values = runs[order[i]];
                BenchTable.Row("    " + order[i][prefix.Length..], Median(values), Max(values), "ms");
            }
        }
    }

    /// <summary>The measured side: one cold load of the game scene, one warm, then a few more.</summary>
    public static int Child(string cacheDirectory)
    {
        // As the game does first thing: the music and the calls' voices start on a worker.
        Task sounds = GameBuildList.PrepareInBackground();
        // Set before the first load, so that the scene's walk grid is looked up in the folder the
        // parent passed.
        WalkGridCache.Directory = cacheDirectory;
        long begin = Stopwatch.GetTimestamp();
        using var sim = new Simulation(rethrowErrors: false);
        GameBuildList.Register();
        // The returned time is dropped, because the cold figure counts from the earlier begin.
        LoadToFirstPhysicsStep(sim, SectionPrefix);
        Print(Cold, Stopwatch.GetElapsedTime(begin).TotalMilliseconds); // with the host and the build list made

        // Process start is given as local wall-clock time, hence DateTime.Now and not the
        // stopwatch. The span also takes in the runtime's own startup.
        Print(FromLaunch, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds);
        Print(Warm, LoadToFirstPhysicsStep(sim, WarmPrefix));
        for (int i = 0; i < LaterLoads; i++)
        {
            // Both figures count from this one start, so the later figure contains the build. It
            // covers the load and one frame, while the cold and warm figures cover two frames.
            long start = Stopwatch.GetTimestamp();
            sim.LoadScene(GameBuildList.GameSceneName);
            Print(LaterBuild, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            sim.Step();
            Print(Later, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        // Waits for the worker before leaving. If it failed, Wait throws, the child exits with an
        // error and the parent reports the run as failed.
        sounds.Wait();
        WalkGridCache.Directory = null;
        return 0;
    }

    /// <summary>Loads the game scene and runs its frames up to and with the first physics step, in ms; prints where the time went.</summary>
    private static double LoadToFirstPhysicsStep(Simulation sim, string prefix)
    {
        // One clock runs throughout and the parts are differences. With readings of 180, 200 and
        // 215 ms, the first frame took 20 and the second 15. Printing comes after the last
        // reading, so it is not in the returned total.
        long start = Stopwatch.GetTimestamp();
        Scene scene = sim.LoadScene(GameBuildList.GameSceneName);
        double loaded = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        sim.Step();
        double firstFrame = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        sim.Step();
        double total = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        for (int i = 0; i < scene.LoadSections.Count; i++)
        {
            Print(prefix + scene.LoadSections[i].Name, scene.LoadSections[i].Milliseconds);
        }

        Print(prefix + FirstFrame, firstFrame - loaded);
        Print(prefix + PhysicsFrame, total - firstFrame);
        return total;
    }

    /// <summary>
    /// A tab divides name from value because names contain spaces. The round-trip format and
    /// invariant culture let RunChild read back the same number whatever the machine's locale.
    /// </summary>
    private static void Print(string name, double value)
        => Console.WriteLine(name + "\t" + value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>
    /// Runs one child to its end and returns its figures by name, with repeated names collected in
    /// the order printed. Throws if the child cannot start, exits with an error or prints no cold
    /// figure.
    /// </summary>
    private static Dictionary<string, List<double>> RunChild(string child, string cache)
    {
        var info = new ProcessStartInfo { RedirectStandardOutput = true, UseShellExecute = false };
        // A .dll cannot be started by itself and goes through the dotnet host. Anything else is
        // run directly.
        if (child.EndsWith(".dll", StringComparison.Ordinal))
        {
            info.FileName = "dotnet";
            info.ArgumentList.Add(child);
        }
        else
        {
            info.FileName = child;
        }

        info.ArgumentList.Add(ChildMode);
        info.ArgumentList.Add(cache);
        using Process process = Process.Start(info) ?? throw new InvalidOperationException("could not start " + child);
        var figures = new Dictionary<string, List<double>>(StringComparer.Ordinal);
        string? line;
        // Reads until the child closes its output, and only then waits for exit. Waiting first
        // could hang both sides once the pipe is full.
        while ((line = process.StandardOutput.ReadLine()) is not null)
        {
            int tab = line.IndexOf('\t', StringComparison.Ordinal);
            // Lines without a name, a tab and a number are skipped, so other console output from
            // the child does no harm.
            if (tab > 0 && double.TryParse(line.AsSpan(tab + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
            {
                string name = line[..tab];
                if (!figures.TryGetValue(name, out List<double>? values))
                {
                    figures[name] = values = [];
                }

                values.Add(value);
            }
        }

        process.WaitForExit();
        if (process.ExitCode != 0 || !figures.ContainsKey(Cold))
        {
            throw new InvalidOperationException($"the scene start child failed (exit code {process.ExitCode})");
        }

        return figures;
    }

    /// <summary>The compiled copy the build put in its platform's folder, or this bench itself when there is none.</summary>
    private static (string Path, bool Compiled) FindChild()
    {
        // The folder name comes from metadata in the bench's own assembly. Without that entry the
        // result is null and the bench falls back to itself.
        string? folder = typeof(SceneStartBench).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(static a => a.Key == "ColdStartFolder")?.Value;
        string own = Path.Combine(AppContext.BaseDirectory, "Duskport.Bench.dll");
        if (string.IsNullOrEmpty(folder))
        {
            return (own, false);
        }

        string dir = Path.Combine(AppContext.BaseDirectory, folder);
        string dll = Path.Combine(dir, "Duskport.Bench.dll");
        string game = Path.Combine(dir, "Duskport.Game.dll");
        // The copy is used only if both assemblies exist and the game's holds precompiled code.
        // The file checks come first, since IsReadyToRun opens the file.
        if (!File.Exists(dll) || !File.Exists(game) || !IsReadyToRun(game))
        {
            return (own, false);
        }

        // Prefers the native launcher and falls back to the .dll, which RunChild starts through
        // dotnet.
        string host = Path.Combine(dir, OperatingSystem.IsWindows() ? "Duskport.Bench.exe" : "Duskport.Bench");
        return (File.Exists(host) ? host : dll, true);
    }

    /// <summary>
    /// A ReadyToRun image has a non-empty managed native header directory, while a plain IL
    /// assembly has one of size zero. A file with no CLI header gives false.
    /// </summary>
    private static bool IsReadyToRun(string assembly)
    {
        using FileStream file = File.OpenRead(assembly);
        using var reader = new PEReader(file);
        return reader.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. Seven values give the fourth; an even
    /// count gives the upper of the middle two. An empty list throws.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static double Min(List<double> values) => values.Min();

    private static double Max(List<double> values) => values.Max();
}
