using Duskport.Game.Flow;
using Duskport.Platform.Core;
using Duskport.Platform.Overlay;
using Duskport.Platform.UI;

namespace Duskport.Game.Scenes.Hud;

/// <summary>The pieces of the game scene's HUD that the rest of the scene is wired to.</summary>
internal sealed class HudParts
{
    public required Canvas Canvas { get; init; }

    public required GameUI GameUi { get; init; }

    public required UISlider HealthSlider { get; init; }

    public required UIText ObjectiveText { get; init; }

    /// <summary>The on-foot controls: the movement stick, the action buttons and the shooting controls.</summary>
    public required SceneObject PlayerControl { get; init; }

    public required SceneObject ShootingControls { get; init; }

    public required UIButton PhoneButton { get; init; }

    public required UIButton PauseButton { get; init; }

    public required Minimap Minimap { get; init; }

    /// <summary>The get-in button the drive-vehicle component shows near a vehicle.</summary>
    public required SceneObject GetInButton { get; init; }
}
