using System.Collections;
using Duskport.Platform.Core;

namespace Duskport.Game.Flow;

/// <summary>Turns a show-only scene (logo, intro) into a timed intro that moves on to a scene by build index.</summary>
public sealed class StartNextScene : Behaviour
{
    public int mNextScene = 1;
    public float mPlaySceneInSeconds = 6f;

    protected override void OnStart() => StartSequence(PlayScene());

    private IEnumerator PlayScene()
    {
        yield return Wait.Seconds(mPlaySceneInSeconds);
        SceneManager.LoadScene(mNextScene);
    }
}
