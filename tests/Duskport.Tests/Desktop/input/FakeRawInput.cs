/*
 * Lets a test play the part of keyboard, mouse and gamepad by filling public sets and an axis
 * array. Held keys and buttons are read live from those sets, while taps go through a latch. A tap
 * added to KeyTaps or MouseTaps becomes visible to the tap queries only after the next Poll.
 */
using System.Numerics;
using Duskport.Desktop.Input;
using Duskport.Platform.Input;

namespace Duskport.Tests.Desktop.Input;

/// <summary>Devices driven by the test: held keys, mouse and gamepad.</summary>
internal sealed class FakeRawInput : IRawInput
{
    public HashSet<Key> Keys { get; } = [];

    public HashSet<MouseButton> MouseButtons { get; } = [];

    public HashSet<GamepadButton> Pad { get; } = [];

    /// <summary>Keys pressed and let go since the last frame (a quick tap).</summary>
    public HashSet<Key> KeyTaps { get; } = [];

    public HashSet<MouseButton> MouseTaps { get; } = [];

    private readonly HashSet<Key> _keyTapsNow = [];
    private readonly HashSet<MouseButton> _mouseTapsNow = [];

    public float[] Axes { get; } = new float[6];

    public Vector2 MousePosition { get; set; }

    public Vector2 MouseDelta { get; set; }

    public float MouseWheel { get; set; }

    public bool GamepadAvailable { get; set; }

    public void Poll()
    {
        // Emptying the latch first keeps a tap alive for one poll: added before poll 1, it reads
        // true until poll 2.
        _keyTapsNow.Clear();
        _keyTapsNow.UnionWith(KeyTaps);
        KeyTaps.Clear();
        _mouseTapsNow.Clear();
        _mouseTapsNow.UnionWith(MouseTaps);
        MouseTaps.Clear();
    }

    public bool WasKeyTapped(Key key) => _keyTapsNow.Contains(key);

    public bool WasMouseTapped(MouseButton button) => _mouseTapsNow.Contains(button);

    public bool IsKeyDown(Key key) => Keys.Contains(key);

    public bool IsMouseDown(MouseButton button) => MouseButtons.Contains(button);

    public bool IsGamepadDown(GamepadButton button) => Pad.Contains(button);

    /// <summary>
    /// Valid indices are 0 to 5; others throw.
    /// </summary>
    public float GamepadAxis(int axis) => Axes[axis];
}
