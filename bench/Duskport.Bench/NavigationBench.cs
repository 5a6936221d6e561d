/*
 * Times path searches on three grids, then whole frames of a scene with walking agents, and prints
 * one table. Run goes from a small walled grid to open ground and a generated city, where it also
 * tries a goal no path reaches and times the relabelling of regions. Queries_ does the searches
 * and Row turns raw times into a table line. Crowd builds its own simulation and measures it with
 * the agents on and then off, so the difference between its two rows is their cost. Fixed random
 * seeds repeat the same grids, pairs and goals.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;
using Duskport.Platform.Physics;

namespace Duskport.Bench;

/// <summary>Path queries on a small grid and on a city-sized one, and a crowd of walking agents.</summary>
public static class NavigationBench
{
    /// <summary>
    /// Size of the pool RandomPairs draws, and the number of timed searches on the small grid and
    /// between random city pairs.
    /// </summary>
    private const int Queries = 2000;

    public static void Run()
    {
        Console.WriteLine();
        Console.WriteLine("Navigation");
        Console.WriteLine($"| {"case",-34} | {"n",5} | {"median µs",10} | {"p99 µs",9} | {"max µs",9} | {"expanded",9} | {"sight",7} | {"length m",9} | {"alloc B",8} |");
        Console.WriteLine($"|{new string('-', 36)}|{new string('-', 7)}|{new string('-', 12)}|{new string('-', 11)}|{new string('-', 11)}|{new string('-', 11)}|{new string('-', 9)}|{new string('-', 11)}|{new string('-', 10)}|");

        var small = SmallGrid();
        Queries_("64x64 walls, random pairs", small, RandomPairs(small, 1), Queries);

        var open = new WalkGrid(Vector3.Zero, 0.5f, 400, 400);
        Queries_($"{open.Width}x{open.Height} open ground, random pairs", open, RandomPairs(open, 4), Queries / 4);

        // The build time includes making the list of shapes, since CityShapes runs as an argument
        // of Build.
        var sw = Stopwatch.StartNew();
        var city = WalkGrid.Build(CityShapes(out var courtyard), new WalkGridSettings { CellSize = 0.5f, BoundsMargin = 0f });
        double buildMs = sw.Elapsed.TotalMilliseconds;
        Queries_($"{city.Width}x{city.Height} city, random pairs", city, RandomPairs(city, 2), Queries);
        var unreachable = new (Vector3, Vector3)[50];
        var pairs = RandomPairs(city, 3);
        for (int i = 0; i < unreachable.Length; i++)
        {
            // Keeps the random starts but sends them to the closed courtyard, so a search cannot
            // end early by reaching its goal.
            unreachable[i] = (pairs[i].Item1, courtyard);
        }
        Queries_($"{city.Width}x{city.Height} city, goal walled in", city, unreachable, unreachable.Length);
        // Printed here and not through Row, because it is a single figure in milliseconds, without
        // percentiles.
        Console.WriteLine($"| {"city grid build (ms)",-34} | {1,5} | {buildMs,10:0.0} | {"",9} | {"",9} | {"",9} | {"",7} | {"",9} | {"",8} |");
        var labelling = new double[20];
        for (int i = 0; i < labelling.Length; i++)
        {
            // Any change to a cell makes the next query label the connected regions again.
            city.SetWalkable(0, 0, city.IsWalkable(0, 0));
            // The edit is left out of the timing. It writes back the value the cell already had,
            // so the 20 samples label the same map.
            long t0 = Stopwatch.GetTimestamp();
            city.RegionOf(0, 0);
            labelling[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Row("city regions relabelled after edit", labelling, 0, 0);

        Crowd(50);
    }

    /// <summary>
    /// Runs count searches, going round the pairs again if there are fewer of them, and sums what
    /// the finder reports. Finder and path list are reused between searches, so the bytes show what
    /// a search itself allocates.
    /// </summary>
    private static void Queries_(string name, WalkGrid grid, (Vector3 From, Vector3 To)[] pairs, int count)
    {
        var finder = new PathFinder();
        var path = new List<Vector3>(512);
        // At least a second of queries: the first row otherwise runs before the JIT has swapped in its
        // optimised code (it compiles in the background after a delay, slowly on a loaded machine).
        long warmUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
        // Goes on until both 3,000 searches and one second are done. As 3,000 exceeds the pool of
        // 2,000, each pair is searched at least once before timing.
        for (int i = 0; i < 3000 || Stopwatch.GetTimestamp() < warmUntil; i++)
        {
            finder.FindPath(grid, pairs[i % pairs.Length].From, pairs[i % pairs.Length].To, path);
        }
        var times = new double[count];
        long expanded = 0;
        long sight = 0;
        int found = 0;
        double length = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++)
        {
            var (from, to) = pairs[i % pairs.Length];
            long t0 = Stopwatch.GetTimestamp();
            PathStatus status = finder.FindPath(grid, from, to, path);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            // Read before the next search replaces them, and after the clock has stopped.
            expanded += finder.LastExpansions;
            sight += finder.LastSightCells;
            // Only found paths count towards the mean length; a path of one point adds 0.
            if (status == PathStatus.Found)
            {
                found++;
                for (int k = 1; k < path.Count; k++)
                {
                    length += Vector3.Distance(path[k - 1], path[k]);
                }
            }
        }
        // The total for the whole row, not per search; Crowd passes bytes per frame in the same
        // column.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The means of cells are whole numbers, rounded down. With no path found the length stays
        // blank, which avoids dividing by zero.
        Row(name, times, expanded / count, allocated, (sight / count).ToString(CultureInfo.InvariantCulture),
            found > 0 ? (length / found).ToString("0.000", CultureInfo.InvariantCulture) : "");
    }

    // Expanded: cells the search stepped onto; sight: cells the smoothing walked for lines of sight;
    // length: mean length of the paths found (the same queries give the same paths, run after run).
    private static void Row(string name, double[] times, long expanded, long allocated, string sight = "", string length = "")
    {
        // Sorts the caller's array in place, so the order of the samples is lost after this call.
        Array.Sort(times);
        double median = times[times.Length / 2];
        // For 2,000 samples this is index 1980. For 50 or 20 it is the last index, 49 or 19, so
        // p99 equals the maximum.
        double p99 = times[Math.Min(times.Length - 1, (int)(times.Length * 0.99))];
        Console.WriteLine($"| {name,-34} | {times.Length,5} | {median,10:0.0} | {p99,9:0.0} | {times[^1],9:0.0} | {expanded,9} | {sight,7} | {length,9} | {allocated,8} |");
    }

    private static WalkGrid SmallGrid()
    {
        var grid = new WalkGrid(Vector3.Zero, 1f, 64, 64);
        // The three walls cover rows 4 to 59, since 63 - z runs through the same rows backwards.
        // Four free rows at either end let paths go round them.
        for (int z = 4; z < 60; z++)
        {
            grid.SetWalkable(16, z, false);
            grid.SetWalkable(32, 63 - z, false);
            grid.SetWalkable(48, z, false);
        }
        // Crosses the middle wall but stops short of the outer two, leaving columns 17 to 19 and
        // 44 to 47 open, so no part of the grid is cut off.
        for (int x = 20; x < 44; x++)
        {
            grid.SetWalkable(x, 30, false);
        }
        return grid;
    }

    /// <summary>
    /// The same grid and seed give the same pairs, which makes rows comparable between runs. Start
    /// and goal may fall on the same cell.
    /// </summary>
    private static (Vector3, Vector3)[] RandomPairs(WalkGrid grid, int seed)
    {
        var random = new Random(seed);
        var pairs = new (Vector3, Vector3)[Queries];
        for (int i = 0; i < pairs.Length; i++)
        {
            pairs[i] = (RandomWalkable(grid, random), RandomWalkable(grid, random));
        }
        return pairs;
    }

    /// <summary>
    /// Draws cells until one is walkable, so walkable cells are equally likely. The grid must have
    /// at least one, or the loop never ends.
    /// </summary>
    private static Vector3 RandomWalkable(WalkGrid grid, Random random)
    {
        while (true)
        {
            int x = random.Next(grid.Width);
            int z = random.Next(grid.Height);
            if (grid.IsWalkable(x, z))
            {
                return grid.CellCenter(x, z);
            }
        }
    }

    // 128 m square of ground, blocks of buildings 10 m wide on a 16 m pitch, lamp posts and trees along
    // the streets, and one block built as a closed ring round an empty courtyard.
    private static WalkShape[] CityShapes(out Vector3 courtyard)
    {
        // Boxes take half sizes: 64 makes the 128 m side, and a centre at -0.5 with half height
        // 0.5 puts the top of the ground at height 0.
        var shapes = new List<WalkShape>
        {
            WalkShape.Box(new Vector3(0f, -0.5f, 0f), Quaternion.Identity, new Vector3(64f, 0.5f, 64f)),
        };
        courtyard = Vector3.Zero;
        var random = new Random(7);
        for (int bx = 0; bx < 8; bx++)
        {
            for (int bz = 0; bz < 8; bz++)
            {
                // Block centres run from -56 to 56 in steps of 16 m.
                var c = new Vector3(-56f + bx * 16f, 0f, -56f + bz * 16f);
                if (bx == 5 && bz == 5)
                {
                    courtyard = c;
                    // Four walls, 8 m high and 1 m thick, with their centres 4.5 m out. They
                    // overlap at the corners, which closes the ring and leaves 8 m by 8 m inside.
                    shapes.Add(WalkShape.Box(c + new Vector3(0f, 4f, 4.5f), Quaternion.Identity, new Vector3(5f, 4f, 0.5f)));
                    shapes.Add(WalkShape.Box(c + new Vector3(0f, 4f, -4.5f), Quaternion.Identity, new Vector3(5f, 4f, 0.5f)));
                    shapes.Add(WalkShape.Box(c + new Vector3(4.5f, 4f, 0f), Quaternion.Identity, new Vector3(0.5f, 4f, 5f)));
                    shapes.Add(WalkShape.Box(c + new Vector3(-4.5f, 4f, 0f), Quaternion.Identity, new Vector3(0.5f, 4f, 5f)));
                    continue;
                }
                // At most 0.15 radians, about 8.6 degrees, either way, so that walls do not line
                // up with the grid's cells.
                float yaw = (float)(random.NextDouble() - 0.5) * 0.3f;
                shapes.Add(WalkShape.Box(c + new Vector3(0f, 6f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw),
                    new Vector3(5f, 6f, 5f)));
                // A slab 13 m wide and 0.15 m high round the building; on the 16 m pitch it leaves
                // 3 m of street between neighbouring slabs.
                shapes.Add(WalkShape.Box(c + new Vector3(0f, 0.075f, 0f), Quaternion.Identity, new Vector3(6.5f, 0.075f, 6.5f)));
                shapes.Add(WalkShape.Capsule(c + new Vector3(6.2f, 0.2f, 6.2f), c + new Vector3(6.2f, 4f, 6.2f), 0.15f));
                shapes.Add(WalkShape.Sphere(c + new Vector3(-6.2f, 1.2f, 6.2f), 0.9f));
            }
        }
        return [.. shapes];
    }

    private static void Crowd(int count)
    {
        using var sim = new Simulation();
        var agents = new NavigationAgent[count];
        var random = new Random(11);
        sim.LoadFixture(_ =>
        {
            var ground = new SceneObject("ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(128f, 1f, 128f);
            for (int bx = 0; bx < 8; bx++)
            {
                for (int bz = 0; bz < 8; bz++)
                {
                    var block = new SceneObject("block");
                    block.Transform.Position = new Vector3(-56f + bx * 16f, 6f, -56f + bz * 16f);
                    // Full sizes here, unlike the half sizes of WalkShape.Box: 12 m high and
                    // centred at 6, the block stands on the ground.
                    block.AddComponent<BoxCollider>().Size = new Vector3(10f, 12f, 10f);
                }
            }
            for (int i = 0; i < count; i++)
            {
                var walker = new SceneObject("walker");
                // Starts in the streets: x lies between -56 and 56, and z is one of -48 to 48 in
                // steps of 16, midway between two rows of blocks and 3 m from their faces.
                walker.Transform.Position = new Vector3(-64f + 8f + (float)random.NextDouble() * 112f, 0f, -48f + 16f * random.Next(7));
                agents[i] = walker.AddComponent<NavigationAgent>();
            }
        });
        // Read after the fixture has loaded, so that the goals come from the grid of this scene.
        var grid = NavigationSystem.Current.Grid;
        var pick = new Random(12);
        for (int i = 0; i < count; i++)
        {
            agents[i].SetDestination(RandomWalkable(grid, pick));
        }
        // Long enough for the JIT to settle on its optimised code (it takes a few thousand calls).
        sim.Step(3000);
        // Agents without a path after the long warm-up get a new goal, or the timed frames would
        // hold few walkers. The ten steps that follow keep the first frames after these requests
        // out of the timing.
        for (int i = 0; i < count; i++)
        {
            if (!agents[i].HasPath)
            {
                agents[i].SetDestination(RandomWalkable(grid, pick));
            }
        }
        sim.Step(10);
        const int frames = 600;
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            sim.Step();
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Counted after the timed frames, so the row names those still walking at the end.
        int walking = 0;
        for (int i = 0; i < count; i++)
        {
            walking += agents[i].HasPath ? 1 : 0;
        }
        Row($"frame, {count} agents ({walking} walking)", times, 0, allocated / frames);

        // The agents stay in the scene but are switched off, and 30 untimed frames let the change
        // settle. The array can be reused because its 600 entries are overwritten.
        for (int i = 0; i < count; i++)
        {
            agents[i].Enabled = false;
        }
        sim.Step(30);
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            sim.Step();
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        // The zeros are not measurements: only times are taken in this pass.
        Row("frame, same scene, agents disabled", times, 0, 0);
    }
}
