using Duskport.Platform.Services;

namespace Duskport.Platform.Core;

/// <summary>Loads scenes of the build list by index or name; the switch happens at the end of the frame.</summary>
public static class SceneManager
{
    public static string ActiveSceneName => World.Current.ActiveScene.Name;

    public static int ActiveSceneIndex => World.Current.ActiveScene.BuildIndex;

    public static Scene ActiveScene => World.Current.ActiveScene;

    /// <summary>Raised after a scene has been built and activated.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static void LoadScene(int buildIndex)
    {
        if (SceneBuildList.TryGet(buildIndex, out SceneBuildList.Entry entry))
        {
            World.Current.RequestSceneSwitch(entry);
        }
        else
        {
            Log.Error($"LoadScene: no scene at build index {buildIndex}.");
        }
    }

    public static void LoadScene(string name)
    {
        if (SceneBuildList.TryGet(name, out SceneBuildList.Entry entry))
        {
            World.Current.RequestSceneSwitch(entry);
        }
        else
        {
            Log.Error($"LoadScene: no scene named \"{name}\".");
        }
    }

    /// <summary>Starts a background load; the operation completes on a later frame with the switch.</summary>
    public static SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (SceneBuildList.TryGet(name, out SceneBuildList.Entry entry))
        {
            return World.Current.RequestBackgroundLoad(entry);
        }

        Log.Error($"LoadSceneAsync: no scene named \"{name}\".");
        return null;
    }

    public static SceneLoadOperation? LoadSceneAsync(int buildIndex)
    {
        if (SceneBuildList.TryGet(buildIndex, out SceneBuildList.Entry entry))
        {
            return World.Current.RequestBackgroundLoad(entry);
        }

        Log.Error($"LoadSceneAsync: no scene at build index {buildIndex}.");
        return null;
    }

    internal static void RaiseLoaded(Scene scene) => SceneLoaded?.Invoke(scene);
}
