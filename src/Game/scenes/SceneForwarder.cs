using Duskport.Platform.Core;

namespace Duskport.Game.Scenes;

/// <summary>Moves straight on to another scene on its first frame (a screen that has nothing to show yet).</summary>
public sealed class SceneForwarder : Behaviour
{
    public string SceneName = string.Empty;

    protected override void OnStart()
    {
        if (SceneName.Length > 0)
        {
            SceneManager.LoadScene(SceneName);
        }
    }
}
