using Duskport.Platform.Core;

namespace Duskport.Game.Flow;

/// <summary>The HUD controller: on-foot and driving panels, the vehicle panel and the map buttons.</summary>
public sealed class GameUI : Behaviour
{
    public Panels panels = new();
    public SceneObject? getOutBtn;
}
