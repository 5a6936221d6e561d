namespace Duskport.Platform.Services;

/// <summary>
/// Where the game keeps its files on each desktop system: saves and settings in the data folder,
/// the log in the log folder. The host may give its own folder instead (for example --data-dir).
/// </summary>
public static class PlatformFolders
{
    internal enum HostSystem
    {
        Linux,
        Windows,
        MacOS,
    }

    /// <summary>The folder for saves and settings: the override when one is given, else the platform's.</summary>
    public static string ResolveDataDirectory(string? overrideDirectory) =>
        ResolveDataDirectory(overrideDirectory, CurrentSystem(), Environment.GetEnvironmentVariable, HomeDirectory());

    /// <summary>The folder for the log file: the override when one is given, else the platform's.</summary>
    public static string ResolveLogDirectory(string? overrideDirectory) =>
        ResolveLogDirectory(overrideDirectory, CurrentSystem(), Environment.GetEnvironmentVariable, HomeDirectory());

    /// <summary>The folder for files the game can always make again (the walk grid): inside the data folder given instead, else the platform's cache.</summary>
    public static string ResolveCacheDirectory(string? overrideDataDirectory) =>
        ResolveCacheDirectory(overrideDataDirectory, CurrentSystem(), Environment.GetEnvironmentVariable, HomeDirectory());

    internal static string ResolveCacheDirectory(string? overrideDataDirectory, HostSystem system, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDataDirectory))
        {
            return Path.Combine(Path.GetFullPath(overrideDataDirectory), "cache");
        }

        return system switch
        {
            HostSystem.Windows => Path.Combine(WindowsFolder(environment, "LOCALAPPDATA", Environment.SpecialFolder.LocalApplicationData, home), "Duskport", "Cache"),
            HostSystem.MacOS => Path.Combine(home, "Library", "Caches", "Duskport"),
            _ => Path.Combine(XdgFolder(environment, "XDG_CACHE_HOME", home, ".cache", string.Empty), "duskport"),
        };
    }

    internal static string ResolveDataDirectory(string? overrideDirectory, HostSystem system, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDirectory))
        {
            return Path.GetFullPath(overrideDirectory);
        }

        return system switch
        {
            HostSystem.Windows => Path.Combine(WindowsFolder(environment, "APPDATA", Environment.SpecialFolder.ApplicationData, home), "Duskport"),
            HostSystem.MacOS => Path.Combine(home, "Library", "Application Support", "Duskport"),
            _ => Path.Combine(XdgFolder(environment, "XDG_DATA_HOME", home, ".local", "share"), "duskport"),
        };
    }

    internal static string ResolveLogDirectory(string? overrideDirectory, HostSystem system, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDirectory))
        {
            return Path.GetFullPath(overrideDirectory);
        }

        return system switch
        {
            HostSystem.Windows => Path.Combine(WindowsFolder(environment, "LOCALAPPDATA", Environment.SpecialFolder.LocalApplicationData, home), "Duskport", "Logs"),
            HostSystem.MacOS => Path.Combine(home, "Library", "Logs", "Duskport"),
            _ => Path.Combine(XdgFolder(environment, "XDG_STATE_HOME", home, ".local", "state"), "duskport"),
        };
    }

    private static HostSystem CurrentSystem()
    {
        if (OperatingSystem.IsWindows())
        {
            return HostSystem.Windows;
        }

        return OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;
    }

    private static string HomeDirectory()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetEnvironmentVariable("HOME") ?? string.Empty;
        }

        // With no home at all (a bare service account) the game still needs somewhere to write.
        return string.IsNullOrEmpty(home) ? Path.GetFullPath(".") : home;
    }

    private static string XdgFolder(Func<string, string?> environment, string variable, string home, string first, string second)
    {
        // Relative values are invalid by the XDG rules and must be ignored.
        string? value = environment(variable);
        return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine(home, first, second);
    }

    private static string WindowsFolder(Func<string, string?> environment, string variable, Environment.SpecialFolder folder, string home)
    {
        // The shell's known folder is the authority on Windows; the variable covers the rest.
        string known = OperatingSystem.IsWindows() ? Environment.GetFolderPath(folder) : string.Empty;
        if (!string.IsNullOrEmpty(known))
        {
            return known;
        }

        string? value = environment(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value))
        {
            return value;
        }

        return Path.Combine(home, "AppData", folder == Environment.SpecialFolder.ApplicationData ? "Roaming" : "Local");
    }

    /// <summary>
    /// Makes sure the data folder exists and takes files; answers false with a message a player can
    /// act on when it cannot be created or written (a file in the way, no permission, a name too long).
    /// </summary>
    public static bool TryPrepareDataDirectory(string directory, out string problem)
    {
        problem = string.Empty;
        try
        {
            if (File.Exists(directory))
            {
                problem = "the data folder " + directory + " is a file, not a folder";
                return false;
            }

            Directory.CreateDirectory(directory);
            string probe = Path.Combine(directory, ".write-test-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "the data folder " + directory + " cannot be created or written (" + e.Message + ")";
            return false;
        }
    }
}
