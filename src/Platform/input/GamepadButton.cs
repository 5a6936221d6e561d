/*
 * Numbers the gamepad's buttons from zero, so a value indexes InputState's button array, which
 * Count sizes.
 */
namespace Duskport.Platform.Input;

/// <summary>Buttons of a standard gamepad.</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftBumper, RightBumper, LeftTrigger, RightTrigger,
    Select, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    Count,
}
