/*
 * Runs several lanes in parallel, each with its own folder, so their save files never mix. A lane
 * starts a child process, waits for its "loaded" line, sleeps, kills it, and carries the highest
 * value that was old enough into the next start as a lower limit. Child collects the printed
 * output on callback threads and stamps each number on arrival. Lanes put failures in a shared
 * queue, and the test asserts on it once they have all finished.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Duskport.Platform.Services;
using Soak = Duskport.SaveSoak.Program;

namespace Duskport.Tests.Platform.Services;

/// <summary>
/// Kills a process that saves progress in a loop with SIGKILL at random moments, again and again:
/// every restart must load, and no more than the last second of changes may be lost.
/// </summary>
public sealed class PreferencesCrashTests : IDisposable
{
    /// <summary>
    /// Five lanes of 20 kills make 100 kills when no lane stops early.
    /// </summary>
    private const int Lanes = 5;
    private const int KillsPerLane = 20;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Store_LoadsAndKeepsAllButTheLastSecond_WhenKilledAtRandomMoments()
    {
        // Process.Kill sends SIGKILL on Unix systems. On Windows the test returns at once and
        // counts as passed.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var failures = new ConcurrentQueue<string>();
        var lanes = new Task[Lanes];
        for (int lane = 0; lane < Lanes; lane++)
        {
            string dir = Path.Combine(_folder.Path, "lane" + lane.ToString(CultureInfo.InvariantCulture));
            // Fixed seeds, 1000 to 1004, repeat the same waits in each run, though the child's own
            // timing still varies. Being declared inside the loop, dir and seed are separate for
            // each lambda; the loop variable would be shared.
            int seed = 1000 + lane;
            lanes[lane] = Task.Run(() => RunLane(dir, seed, failures));
        }

        await Task.WhenAll(lanes);
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
    }

    private static void RunLane(string dir, int seed, ConcurrentQueue<string> failures)
    {
        var random = new Random(seed);
        // The lowest counter the next start may load. It stays 0 until some value has been set for
        // longer than the margin.
        int mustHave = 0;
        for (int kill = 0; kill < KillsPerLane; kill++)
        {
            using var child = new Child(dir);
            if (!child.WaitForLoad(TimeSpan.FromSeconds(20), out int loaded, out string kept))
            {
                failures.Enqueue($"{dir} run {kill}: the child did not load ({child.Errors})");
                return;
            }

            // Loading more than mustHave is fine, since newer changes may have been saved too. The
            // text is checked only once mustHave is above 0, because a child killed early may not
            // have saved it yet.
            if (loaded < mustHave || (mustHave > 0 && kept != "chapter-won"))
            {
                failures.Enqueue($"{dir} run {kill}: loaded {loaded} and \"{kept}\", but {mustHave} was set over a second before the kill");
                return;
            }

            // Some runs die before their first write is due, some long after.
            Thread.Sleep(random.Next(5, 1250));
            // A run killed early can answer 0, which must not lower the limit: after 40, a result
            // of 0 keeps it at 40.
            mustHave = Math.Max(mustHave, child.KillAndReadSafeValue(TimeSpan.FromSeconds(1)));
        }

        // A last ordinary start reads what the final kill left, and nothing was thrown away on the way.
        var store = new FilePreferencesStore(dir);
        if (store.GetInt(Soak.CounterKey) < mustHave)
        {
            failures.Enqueue($"{dir}: final load {store.GetInt(Soak.CounterKey)} < {mustHave}");
        }

        // Listed after the last load, so a damaged file that this load set aside counts as well.
        if (Directory.GetFiles(dir, "*.damaged-*").Length > 0)
        {
            failures.Enqueue($"{dir}: a file was found damaged after a kill");
        }
    }

    /// <summary>One run of the saving child, with the values it printed and when they arrived.</summary>
    private sealed class Child : IDisposable
    {
        private readonly Process _process;
        /// <summary>
        /// Filled by the output callback and read by the lane's thread, both under _lock. Entries
        /// are in order of arrival, which the loop in KillAndReadSafeValue relies on to stop early.
        /// </summary>
        private readonly List<(long At, int Value)> _values = [];
        private readonly ManualResetEventSlim _loaded = new();
        private readonly Lock _lock = new();
        /// <summary>
        /// Written before _loaded is set and read after the wait succeeds, so it needs no lock.
        /// </summary>
        private string _loadLine = string.Empty;

        public Child(string dir)
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Duskport.SaveSoak.dll"));
            start.ArgumentList.Add(dir);
            _process = new Process { StartInfo = start };
            // Handlers are attached before the process starts, so no line is missed. Both streams
            // are then read all the time, since a full pipe would block the child.
            _process.OutputDataReceived += (_, e) => Line(e.Data);
            _process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                {
                    lock (_lock)
                    {
                        Errors += e.Data + "\n";
                    }
                }
            };
            _process.Start();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public string Errors { get; private set; } = string.Empty;

        public bool WaitForLoad(TimeSpan timeout, out int loaded, out string kept)
        {
            loaded = -1;
            kept = string.Empty;
            if (!_loaded.Wait(timeout))
            {
                return false;
            }

            // "loaded 12 chapter-won" gives 12 and "chapter-won". The second space must be there
            // even when the text is empty, or parts[2] would be out of range.
            string[] parts = _loadLine.Split(' ');
            loaded = int.Parse(parts[1], CultureInfo.InvariantCulture);
            kept = parts[2];
            return true;
        }

        /// <summary>Kills the child and answers the last value it had set more than <paramref name="margin"/> before.</summary>
        public int KillAndReadSafeValue(TimeSpan margin)
        {
            // Taken before the kill, so time spent killing and waiting cannot make a value look
            // older than it was.
            long killedAt = Stopwatch.GetTimestamp();
            _process.Kill();
            _process.WaitForExit();
            // Turns the margin into Stopwatch ticks. With a kill at 5.0 s and a margin of 1 s, a
            // value that arrived at 3.9 s counts and one at 4.1 s ends the loop.
            long limit = killedAt - (long)(margin.TotalSeconds * Stopwatch.Frequency);
            int safe = 0;
            lock (_lock)
            {
                for (int i = 0; i < _values.Count && _values[i].At <= limit; i++)
                {
                    safe = _values[i].Value;
                }
            }

            return safe;
        }

        public void Dispose()
        {
            // Still running when the lane gave up before the kill, for example because the load
            // timed out.
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit();
            }

            _process.Dispose();
            _loaded.Dispose();
        }

        private void Line(string? line)
        {
            // A null line marks the end of the stream.
            if (line is null)
            {
                return;
            }

            if (line.StartsWith("loaded ", StringComparison.Ordinal))
            {
                _loadLine = line;
                _loaded.Set();
            }
            else if (int.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            {
                lock (_lock)
                {
                    _values.Add((Stopwatch.GetTimestamp(), value));
                }
            }
        }
    }
}
