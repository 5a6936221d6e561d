using Duskport.Desktop.Sandbox;
using Duskport.Game.Scenes;
using Duskport.Platform.Core;
using Duskport.Platform.Services;

namespace Duskport.Desktop.App;

/// <summary>
/// Fills the build list: the game's scenes (from <see cref="GameBuildList.Register"/>) and the
/// renderer sandbox, and picks the scene to start in.
/// </summary>
internal static class GameScenes
{
    public const int SandboxIndex = 1000;

    /// <summary>Registers the game's scenes and the sandbox.</summary>
    public static void Register()
    {
        GameBuildList.Register();

        if (!SceneBuildList.TryGet(SandboxScene.Name, out _))
        {
            SceneBuildList.Register(SandboxIndex, SandboxScene.Name, SandboxScene.Build);
            for (int i = 0; i < SandboxScene.CloseUps.Length; i++)
            {
                SceneBuildList.Register(SandboxIndex + 1 + i, SandboxScene.CloseUps[i].Scene, SandboxScene.Build);
            }
        }
    }

    /// <summary>The names --scene takes, one per line, with the build index of each.</summary>
    public static string SceneList()
    {
        Register();
        var text = new System.Text.StringBuilder("Scenes (for --scene):\n");
        for (int i = 0; i < SceneBuildList.Count; i++)
        {
            SceneBuildList.Entry e = SceneBuildList.At(i);
            text.Append("  ").Append(e.Name).Append(" (").Append(e.Index.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(")\n");
        }

        return text.ToString();
    }

    /// <summary>The scene named on the command line, else build index 0, else the sandbox.</summary>
    public static SceneBuildList.Entry StartScene(string? name)
    {
        if (name is not null)
        {
            if (SceneBuildList.TryGet(name, out SceneBuildList.Entry named))
            {
                return named;
            }

            Log.Error($"No scene named \"{name}\"; starting in the first scene.");
        }

        if (SceneBuildList.TryGet(0, out SceneBuildList.Entry first))
        {
            return first;
        }

        SceneBuildList.TryGet(SandboxScene.Name, out SceneBuildList.Entry sandbox);
        return sandbox;
    }
}
