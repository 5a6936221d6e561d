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

    /// <summary>
    /// Aiming with mouse and keyboard: the character keeps facing the camera's heading while it
    /// moves (A and D strafe, S walks back) and may fire on the move, with the free pitch of the
    /// mouse. Off unless the game says so; without rules at all the camera strafes.
    /// </summary>
    bool StrafeWhileAiming => false;
}
