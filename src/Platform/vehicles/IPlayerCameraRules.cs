namespace Duskport.Platform.Vehicles;

/// <summary>
/// What the player camera asks the game each frame: which control scheme is in use and whose
/// firing it switches. Without rules the camera uses mouse-and-keyboard clamps and the character
/// it follows.
/// </summary>
public interface IPlayerCameraRules
{
    /// <summary>The on-screen controls are in use (tighter pitch while aiming, no fire while moving).</summary>
    bool TouchControls { get; }

    /// <summary>The character the player controls now, if it can shoot (none while driving).</summary>
    IShootingTarget? ActiveShooter { get; }
}
