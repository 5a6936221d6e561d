using Duskport.Platform.Core;
using Duskport.Platform.Render;

namespace Duskport.Game.Flow;

/// <summary>The map cameras of the HUD: the orthographic camera that draws the big map, and the minimap's pieces.</summary>
[CopyDeep]
public sealed class MapUI
{
    public Camera? bigMapView;
    public SceneObject? playerIcon;
    public Camera? miniMapView;
    public SceneObject? mapPlane;
}
