namespace Duskport.Game.Shared;

/// <summary>
/// The virtual buttons and axes of the input layer that the HUD, the player components and the
/// desktop bindings agree on, spelled once.
/// </summary>
public static class InputNames
{
    /// <summary>Punch button.</summary>
    public const string Punch = "Punch";

    /// <summary>Kick button.</summary>
    public const string Kick = "Kick";

    /// <summary>Roll button.</summary>
    public const string RollJump = "RollJump";

    /// <summary>Jump button.</summary>
    public const string Jump = "Jump";

    /// <summary>Enter or leave shooting mode.</summary>
    public const string ShowShootingMode = "ShowShootingMode";

    /// <summary>Next weapon.</summary>
    public const string SwitchWeapon = "SwitchWeapon";

    /// <summary>Fire the current weapon.</summary>
    public const string FireBullet = "FireBullet";

    /// <summary>Movement joystick, left and right.</summary>
    public const string HorizontalJoystick = "HorizontalJoystick";

    /// <summary>Movement joystick, forward and back.</summary>
    public const string VerticalJoystick = "VerticalJoystick";

    /// <summary>Camera drag area, left and right.</summary>
    public const string CameraX = "Camera X";

    /// <summary>Camera drag area, up and down.</summary>
    public const string CameraY = "Camera Y";

    /// <summary>Gamepad driving: throttle and brake from the triggers (0 to 1), steering from the left stick (-1 to 1).</summary>
    public const string VehicleThrottle = "Vehicle throttle";

    public const string VehicleBrake = "Vehicle brake";

    public const string VehicleSteer = "Vehicle steer";

    /// <summary>Held to aim on the desktop (right mouse): shooting mode while it is down.</summary>
    public const string Aim = "Aim";

    /// <summary>Desktop action: step left (a key row of the bindings table).</summary>
    public const string MoveLeft = "MoveLeft";

    /// <summary>Desktop action: step right.</summary>
    public const string MoveRight = "MoveRight";

    /// <summary>Desktop action: forward.</summary>
    public const string MoveForward = "MoveForward";

    /// <summary>Desktop action: back.</summary>
    public const string MoveBack = "MoveBack";

    /// <summary>Desktop action: held with the movement keys to walk instead of running.</summary>
    public const string Walk = "Walk";

    /// <summary>Desktop action: held to free the pointer from mouse look and click HUD buttons.</summary>
    public const string FreePointer = "FreePointer";
}
