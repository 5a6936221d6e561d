/*
 * Loads the real game scene, raises the traffic spawner's limits, and waits for the streets to
 * fill before timing single frames. Time and allocated bytes are taken around each Step, while
 * spawns and log lines are reported as differences over the whole measured stretch. The order
 * matters: the player must exist before the spawner is set up, and the crowd must have gathered
 * before the first sample.
 */
using System.Diagnostics;
using Duskport.Game.Flow;
using Duskport.Game.Scenes;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Vehicles;

namespace Duskport.Bench;

/// <summary>The living city: the real game scene with 40 traffic cars and 80 people walking round the player.</summary>
public static class TrafficBench
{
    public const int Cars = 40;
    public const int People = 80;

    public static void Run() => Run(Cars, People);

    public static void Run(int cars, int people)
    {
        BenchTable.Header("Traffic");
        using var sim = new Simulation(1f / 60f, rethrowErrors: false);
        GameBuildList.Register();
        sim.LoadScene(GameBuildList.GameSceneName);
        // The simulation is stepped until the game has an active player, for at most 60 simulated
        // seconds.
        sim.RunUntil(() => GameManager.instance != null && GameManager.instance.activePlayer != null, 60f);
        TrafficSpawner spawner = EngineObject.FindObjectOfType<TrafficSpawner>()!;
        spawner.MaxVehicles = cars;
        spawner.MaxPedestrians = people;
        spawner.VehicleSpacing = 14f;
        spawner.Interval = 0.02f;
        TrafficManager manager = TrafficManager.Instance!;
        // The wait is bounded, so the live counts printed below show how many cars and people the
        // timing really had.
        sim.RunUntil(() => manager.LiveVehicles >= cars && manager.LivePedestrians >= people, 240f);
        // Another simulated minute lets the newcomers spread out and get moving before anything is
        // measured.
        sim.RunFor(60f);
        BenchTable.Value("traffic cars alive", manager.LiveVehicles, "cars");
        BenchTable.Value("people alive", manager.LivePedestrians, "people");

        // The headless host's recording backend keeps every sound it was asked for; the window's does not.
        sim.World.GetService<AudioSystem>().Backend = new MutedAudio();

        const int frames = 1200;
        int spawnsBefore = spawner.SpawnedPedestrians + spawner.SpawnedVehicles;
        int linesBefore = sim.LogRecorder.Lines.Count;
        var samples = new double[frames];
        long bytes = 0;
        for (int i = 0; i < frames; i++)
        {
            // Read before the clock starts and again after it is read, so the byte counting stays
            // outside the timed span. It sees this thread's allocations only.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            sim.Step();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Array.Sort(samples);
        // Of 1,200 sorted samples, index 600 is the median and index 1188 the 99th percentile, so
        // the 11 slowest frames lie beyond the printed figure.
        BenchTable.Row($"headless frame, {cars} cars + {people} people round the player", samples[frames / 2], samples[(int)(frames * 0.99)], "ms");
        BenchTable.Value("managed bytes per frame", bytes / (double)frames, "B");
        BenchTable.Value("people and cars spawned while measuring", spawner.SpawnedPedestrians + spawner.SpawnedVehicles - spawnsBefore, "spawns");
        BenchTable.Value("log lines written while measuring", sim.LogRecorder.Lines.Count - linesBefore, "lines");
        BenchTable.Value("engine errors", sim.World.ErrorCount, "errors");
    }
}
