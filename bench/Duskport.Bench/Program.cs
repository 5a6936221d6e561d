using Duskport.Platform.Services;

namespace Duskport.Bench;

/// <summary>Headless benchmarks of the engine and the game; prints a table of medians.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == SceneStartBench.ChildMode)
        {
            return SceneStartBench.Child(args[1]); // the measured child of the scene start row: its figures only
        }

        if (args.Length == 3 && args[0] == CrowdBench.ChildMode)
        {
            Log.ConsoleLevel = LogLevel.Warning;
            return CrowdBench.Child(args[1], args[2]); // one crowd of the crowd rows, measured in a process of its own
        }

        Console.WriteLine("Duskport bench (Release build recommended: dotnet run -c Release --project bench/Duskport.Bench)");
        Log.ConsoleLevel = LogLevel.Warning; // the table is the output
        string only = args.Length > 0 ? args[0] : string.Empty;
        if (only.Length == 0 || only == "engine")
        {
            EngineBench.Run();
        }

        if (only.Length == 0 || only == "navigation")
        {
            NavigationBench.Run();
        }

        if (only.Length == 0 || only == "physics")
        {
            PhysicsBench.Run();
        }

        if (only == "profile")
        {
            CrowdBench.Measure(600, allFighting: true, frames: 1500); // for a profiler: one long fight
        }

        if (only == "crowd-profile" && args.Length > 3)
        {
            // For an instruction counter: one crowd, warmed up, then the given frames.
            int actors = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
            int frames = int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture);
            CrowdBench.Measure(actors, allFighting: args[2] == "all", frames: Math.Max(1, frames));
        }

        if (only == "vehicles-profile" && args.Length > 2)
        {
            VehicleBench.Profile(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture)); // for an instruction counter
        }

        if (only.Length == 0 || only == "crowd" || only == "scene")
        {
            SceneStartBench.Run();
        }

        if (only.Length == 0 || only == "crowd")
        {
            CrowdBench.RunCrowds();
        }

        if (only.Length == 0 || only == "traffic")
        {
            TrafficBench.Run();
        }

        if (only.Length == 0 || only == "vehicles")
        {
            VehicleBench.Run();
        }

        return 0;
    }
}
