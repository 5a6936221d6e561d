using Duskport.Platform.Input;

namespace Duskport.Desktop.Input;

/// <summary>
/// One row of the bindings table: an action the player can rebind by name, what it presses in the
/// game (a virtual button of the on-screen controls, a key the game reads directly, or nothing for
/// the movement and modifier keys the desktop reads itself), and the keys, mouse button and gamepad
/// buttons that press it.
/// </summary>
internal sealed class InputBinding
{
    public InputBinding(string action, string target, Key targetKey, Key[] keys, MouseButton? mouse, GamepadButton[] pad)
    {
        Action = action;
        Target = target;
        TargetKey = targetKey;
        Keys = keys;
        Mouse = mouse;
        Pad = pad;
    }

    /// <summary>The name the settings file and the settings screen know the row by.</summary>
    public string Action { get; }

    /// <summary>The virtual button pressed ("Punch"), or empty.</summary>
    public string Target { get; }

    /// <summary>A key the game reads directly that a gamepad button stands in for, or <see cref="Key.None"/>.</summary>
    public Key TargetKey { get; }

    /// <summary>Keys that press it.</summary>
    public Key[] Keys { get; set; }

    /// <summary>A mouse button that presses it while the pointer is captured, if any.</summary>
    public MouseButton? Mouse { get; set; }

    /// <summary>Gamepad buttons that press it.</summary>
    public GamepadButton[] Pad { get; }

    public static InputBinding Button(string name, Key[] keys, MouseButton? mouse, params GamepadButton[] pad) =>
        new(name, name, Key.None, keys, mouse, pad);

    /// <summary>A row the desktop reads itself (movement, the walk and free-pointer modifiers).</summary>
    public static InputBinding Desk(string action, params Key[] keys) =>
        new(action, string.Empty, Key.None, keys, null, []);

    public static InputBinding PadKey(Key key, params GamepadButton[] pad) =>
        new("Key" + key, string.Empty, key, [], null, pad);
}
