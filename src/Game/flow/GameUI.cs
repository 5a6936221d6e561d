using Duskport.Platform.Core;

namespace Duskport.Game.Flow;

/// <summary>The HUD's record of its panels (on foot, driving, vehicle, maps) and the get-out button; a stub that switches nothing yet.</summary>
public sealed class GameUI : Behaviour
{
    public Panels panels = new();
    public SceneObject? getOutBtn;
}
