using System.Numerics;

namespace Duskport.Platform.Input;

/// <summary>
/// This frame's input: named virtual buttons and axes (what the on-screen controls press), keyboard
/// keys, mouse and gamepad. The desktop window or a test script writes it at the start of a frame;
/// components read it through <see cref="InputLayer"/>, <see cref="Keyboard"/> and <see cref="Mouse"/>.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<string, int> _buttonIndex = new(StringComparer.Ordinal);
    private readonly List<ButtonState> _buttons = [];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly ButtonState[] _keys = new ButtonState[(int)Key.Count];
    private readonly ButtonState[] _mouse = new ButtonState[3];
    private readonly ButtonState[] _pad = new ButtonState[(int)GamepadButton.Count];
    private readonly float[] _padAxes = new float[6];

    /// <summary>The frame whose input this is.</summary>
    public int Frame { get; private set; }

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    public float MouseWheel { get; private set; }

    public bool GamepadConnected { get; set; }

    /// <summary>Mouse position in reference-canvas units (1280×720), set by the window.</summary>
    public Vector2 MouseCanvasPosition { get; set; }

    internal void BeginFrame(int frame)
    {
        Frame = frame;
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
    }

    // ---- virtual buttons and axes ---------------------------------------------------------

    private ref ButtonState Button(string name)
    {
        if (!_buttonIndex.TryGetValue(name, out int index))
        {
            index = _buttons.Count;
            _buttons.Add(default);
            _buttonIndex[name] = index;
        }

        return ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_buttons)[index];
    }

    /// <summary>Presses a virtual button (held until released).</summary>
    public void PressButton(string name) => Button(name).Set(true, Frame);

    public void ReleaseButton(string name) => Button(name).Set(false, Frame);

    /// <summary>Releases a virtual button from code (the fire button while shooting is blocked).</summary>
    public void ForceRelease(string name) => Button(name).Set(false, Frame);

    public bool GetButton(string name) => _buttonIndex.TryGetValue(name, out int i) && _buttons[i].Held;

    public bool GetButtonDown(string name) => _buttonIndex.TryGetValue(name, out int i) && _buttons[i].Held && _buttons[i].PressedFrame == Frame;

    public bool GetButtonUp(string name) => _buttonIndex.TryGetValue(name, out int i) && !_buttons[i].Held && _buttons[i].ReleasedFrame == Frame;

    public void SetAxis(string name, float value) => _axes[name] = value;

    public float GetAxis(string name) => _axes.TryGetValue(name, out float v) ? v : 0f;

    // ---- keyboard --------------------------------------------------------------------------

    public void SetKey(Key key, bool held) => _keys[(int)key].Set(held, Frame);

    public bool IsKeyHeld(Key key) => _keys[(int)key].Held;

    public bool WasKeyPressed(Key key) => _keys[(int)key].Held && _keys[(int)key].PressedFrame == Frame;

    public bool WasKeyReleased(Key key) => !_keys[(int)key].Held && _keys[(int)key].ReleasedFrame == Frame;

    // ---- mouse -------------------------------------------------------------------------------

    public void SetMouseButton(MouseButton button, bool held) => _mouse[(int)button].Set(held, Frame);

    public bool IsMouseHeld(MouseButton button) => _mouse[(int)button].Held;

    /// <summary>Pressed this frame, including a click whose press and release both came before it.</summary>
    public bool WasMousePressed(MouseButton button) => _mouse[(int)button].DownIn(Frame);

    /// <summary>A click too quick for a frame: the button went down and up since the last frame.</summary>
    public void TapMouseButton(MouseButton button) => _mouse[(int)button].Tap(Frame);

    public bool WasMouseReleased(MouseButton button) => !_mouse[(int)button].Held && _mouse[(int)button].ReleasedFrame == Frame;

    public void SetMouse(Vector2 position, Vector2 delta, float wheel)
    {
        MousePosition = position;
        MouseDelta = delta;
        MouseWheel = wheel;
    }

    // ---- gamepad ----------------------------------------------------------------------------

    public void SetGamepadButton(GamepadButton button, bool held) => _pad[(int)button].Set(held, Frame);

    public bool IsGamepadHeld(GamepadButton button) => _pad[(int)button].Held;

    public bool WasGamepadPressed(GamepadButton button) => _pad[(int)button].Held && _pad[(int)button].PressedFrame == Frame;

    /// <summary>Gamepad axes: 0 left x, 1 left y, 2 right x, 3 right y, 4 left trigger, 5 right trigger.</summary>
    public void SetGamepadAxis(int axis, float value) => _padAxes[axis] = value;

    public float GetGamepadAxis(int axis) => _padAxes[axis];
}
