using Duskport.Platform.Core;

namespace Duskport.Game.Flow;

/// <summary>The HUD panels switched between on foot and driving.</summary>
[CopyDeep]
public sealed class Panels
{
    public SceneObject? tachometer;
    public SceneObject? miniMap;
    public SceneObject? bigMap;
    public SceneObject? vehicleControl;
    public SceneObject? playerControl;
}
