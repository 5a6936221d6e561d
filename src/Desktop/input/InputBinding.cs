using Duskport.Platform.Input;

namespace Duskport.Desktop.Input;

/// <summary>
/// One row of the bindings table: a virtual button of the on-screen controls, or a key the
/// game reads directly, and what presses it on the desktop.
/// </summary>
/// <param name="Target">The virtual button name ("Punch") or, with <paramref name="TargetKey"/>, empty.</param>
/// <param name="TargetKey">A key the game reads directly that a gamepad button stands in for.</param>
/// <param name="Keys">Keys that press it.</param>
/// <param name="Mouse">A mouse button that presses it while the pointer is captured, if any.</param>
/// <param name="Pad">Gamepad buttons that press it.</param>
internal sealed record InputBinding(string Target, Key TargetKey, Key[] Keys, MouseButton? Mouse, GamepadButton[] Pad)
{
    public static InputBinding Button(string name, Key[] keys, MouseButton? mouse, params GamepadButton[] pad) =>
        new(name, Key.None, keys, mouse, pad);

    public static InputBinding PadKey(Key key, params GamepadButton[] pad) =>
        new(string.Empty, key, [], null, pad);
}
