/*
 * Checks how PlatformFolders picks the data and log folders for each host system. The host, the
 * variable lookup and the home folder are passed in as arguments, so rules for one system can be
 * tested on another without touching the real environment. An override, when given, comes before
 * those rules.
 */
using Duskport.Platform.Services;
using HostSystem = Duskport.Platform.Services.PlatformFolders.HostSystem;

namespace Duskport.Tests.Platform.Services;

public sealed class PlatformFoldersTests
{
    private const string Home = "/home/player";

    /// <summary>
    /// The third row holds the fallback cases: a relative XDG path and an empty one are both
    /// ignored, and the folders under the home folder are used as if nothing were set.
    /// </summary>
    [Theory]
    [InlineData("Linux", null, null, "/home/player/.local/share/duskport", "/home/player/.local/state/duskport")]
    [InlineData("Linux", "/xdg/data", "/xdg/state", "/xdg/data/duskport", "/xdg/state/duskport")]
    [InlineData("Linux", "relative/data", "", "/home/player/.local/share/duskport", "/home/player/.local/state/duskport")]
    [InlineData("MacOS", null, null, "/home/player/Library/Application Support/Duskport", "/home/player/Library/Logs/Duskport")]
    public void Folders_FollowPlatformRules_WhenNoOverride(string systemName, string? dataHome, string? stateHome, string data, string logs)
    {
        HostSystem system = Enum.Parse<HostSystem>(systemName);
        // Answers null for other names, as for an unset variable, so a lookup of an unexpected
        // name shows up as a wrong path.
        string? Environment(string name) => name switch
        {
            "XDG_DATA_HOME" => dataHome,
            "XDG_STATE_HOME" => stateHome,
            _ => null,
        };

        Assert.Equal(data, PlatformFolders.ResolveDataDirectory(null, system, Environment, Home));
        Assert.Equal(logs, PlatformFolders.ResolveLogDirectory(null, system, Environment, Home));
    }

    [Fact]
    public void Folders_UseAppDataVariables_OnWindows()
    {
        // On Windows itself the shell's known folders win over the variables.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        string? Environment(string name) => name switch
        {
            "APPDATA" => "/users/p/roaming",
            "LOCALAPPDATA" => "/users/p/local",
            _ => null,
        };

        // Path.Combine builds the expected value because the separator follows the system running
        // the test, not the HostSystem passed in.
        Assert.Equal(Path.Combine("/users/p/roaming", "Duskport"), PlatformFolders.ResolveDataDirectory(null, HostSystem.Windows, Environment, Home));
        Assert.Equal(Path.Combine("/users/p/local", "Duskport", "Logs"), PlatformFolders.ResolveLogDirectory(null, HostSystem.Windows, Environment, Home));
    }

    [Fact]
    public void Folders_UseOverride_WhenHostGivesOne()
    {
        // A relative override is made absolute against the current directory, and no application
        // folder is added to it.
        string expected = Path.GetFullPath("saves-here");

        // The lookup answers "/xdg" for any name, so this passes only if the override beats the
        // variables.
        Assert.Equal(expected, PlatformFolders.ResolveDataDirectory("saves-here", HostSystem.Linux, _ => "/xdg", Home));
        Assert.Equal(expected, PlatformFolders.ResolveLogDirectory("saves-here", HostSystem.MacOS, _ => null, Home));
    }
}
