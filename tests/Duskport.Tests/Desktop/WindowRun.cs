/*
 * Runs the game through xvfb-run and returns its exit code with everything it printed. XvfbRun is
 * looked up once, and callers must make sure it is not null before calling Run, which
 * WindowTestFactAttribute does by skipping the test.
 */
using System.Diagnostics;

namespace Duskport.Tests.Desktop;

/// <summary>Starts the real game executable under a virtual screen and collects what it printed.</summary>
internal static class WindowRun
{
    public static string? XvfbRun { get; } = Find("xvfb-run");

    public static (int ExitCode, string Output) Run(string arguments, TimeSpan timeout)
    {
        string exe = Path.Combine(AppContext.BaseDirectory, "Duskport.dll");
        var start = new ProcessStartInfo(XvfbRun!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-a");
        start.ArgumentList.Add("-s");
        start.ArgumentList.Add("-screen 0 1280x720x24");
        start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(exe);
        foreach (string a in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The split is on spaces and knows no quoting, so no single argument may contain a
            // space.
            start.ArgumentList.Add(a);
        }

        using Process p = Process.Start(start)!;
        // Both pipes are drained while the game runs; a full pipe would otherwise block it and
        // WaitForExit would time out.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // The game is a descendant of xvfb-run, so the whole tree must die for the pipes to
            // close and the two reads to finish.
            p.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }

        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static string? Find(string name)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (path is null || OperatingSystem.IsWindows())
        {
            return null;
        }

        foreach (string dir in path.Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
