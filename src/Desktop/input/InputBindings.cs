using Duskport.Game.Shared;
using Duskport.Platform.Input;

namespace Duskport.Desktop.Input;

/// <summary>
/// The desktop's controls in one table, so a settings screen can rebind them later.
/// Keys press the same virtual buttons and axes the on-screen controls press; the keys the
/// game reads itself (W A S D to drive, F to get in or out, C for the camera, T, M, + and −,
/// Esc, Enter) pass straight through, and the gamepad stands in for them.
/// </summary>
internal sealed class InputBindings
{
    /// <summary>The movement joystick's axes, which the movement keys and the left stick push.</summary>
    public const string MoveX = InputNames.HorizontalJoystick;
    public const string MoveY = InputNames.VerticalJoystick;

    /// <summary>The camera drag axes, which the mouse and the right stick push.</summary>
    public const string LookX = InputNames.CameraX;
    public const string LookY = InputNames.CameraY;

    public List<InputBinding> Buttons { get; } = [];

    public Key[] MoveLeft { get; set; } = [Key.A, Key.Left];

    public Key[] MoveRight { get; set; } = [Key.D, Key.Right];

    public Key[] MoveForward { get; set; } = [Key.W, Key.Up];

    public Key[] MoveBack { get; set; } = [Key.S, Key.Down];

    /// <summary>Held with the movement keys, the character walks instead of running.</summary>
    public Key[] WalkModifier { get; set; } = [Key.LeftControl, Key.LeftAlt];

    /// <summary>How far the walk key lets the movement keys push the stick.</summary>
    public float WalkDeflection { get; set; } = 0.5f;

    /// <summary>Keys the left stick stands in for when pushed past half way (driving reads W A S D).</summary>
    public Key StickLeftKey { get; set; } = Key.A;

    public Key StickRightKey { get; set; } = Key.D;

    public Key StickUpKey { get; set; } = Key.W;

    public Key StickDownKey { get; set; } = Key.S;

    /// <summary>Camera axis units per pixel of mouse movement at sensitivity 1.</summary>
    public float MouseLookScale { get; set; } = 0.1f;

    /// <summary>Camera axis at full right-stick deflection at sensitivity 1.</summary>
    public float StickLookScale { get; set; } = 1.6f;

    /// <summary>The default controls.</summary>
    public static InputBindings Default()
    {
        var b = new InputBindings();
        b.Buttons.Add(InputBinding.Button(InputNames.Punch, [Key.J], null, GamepadButton.West));
        b.Buttons.Add(InputBinding.Button(InputNames.Kick, [Key.K], null, GamepadButton.North));
        b.Buttons.Add(InputBinding.Button(InputNames.RollJump, [Key.LeftShift, Key.RightShift], null, GamepadButton.East));
        b.Buttons.Add(InputBinding.Button(InputNames.Jump, [Key.Space], null, GamepadButton.South));
        b.Buttons.Add(InputBinding.Button(InputNames.ShowShootingMode, [Key.Q], MouseButton.Right, GamepadButton.LeftBumper));
        b.Buttons.Add(InputBinding.Button(InputNames.SwitchWeapon, [Key.E], null, GamepadButton.RightBumper));
        b.Buttons.Add(InputBinding.Button(InputNames.FireBullet, [], MouseButton.Left, GamepadButton.RightTrigger));

        // Keys the game reads directly; a gamepad presses them for the player.
        b.Buttons.Add(InputBinding.PadKey(Key.Space, GamepadButton.South));
        b.Buttons.Add(InputBinding.PadKey(Key.F, GamepadButton.DpadLeft));
        b.Buttons.Add(InputBinding.PadKey(Key.T, GamepadButton.DpadRight));
        b.Buttons.Add(InputBinding.PadKey(Key.C, GamepadButton.RightStick));
        b.Buttons.Add(InputBinding.PadKey(Key.Enter, GamepadButton.LeftStick));
        b.Buttons.Add(InputBinding.PadKey(Key.Escape, GamepadButton.Start));
        b.Buttons.Add(InputBinding.PadKey(Key.M, GamepadButton.Select));
        b.Buttons.Add(InputBinding.PadKey(Key.Plus, GamepadButton.DpadUp));
        b.Buttons.Add(InputBinding.PadKey(Key.Minus, GamepadButton.DpadDown));
        return b;
    }
}
