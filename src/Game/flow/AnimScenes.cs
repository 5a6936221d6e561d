using Duskport.Platform.Core;

namespace Duskport.Game.Flow;

/// <summary>How a story scene is filmed: its camera shots in showing order and how long each stays on screen.</summary>
public sealed class AnimScenes : Component
{
    public SceneObject[] cameraScenes = [];
    public float[] camSwitchTime = [];
}
