using System.Numerics;
using Duskport.Desktop.UI;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.UI;

namespace Duskport.Desktop.Input;

/// <summary>
/// Writes the keyboard, mouse and gamepad into the engine's input state at the start of every
/// frame: raw keys and buttons (a tap shorter than a frame reads as held for one frame), then the
/// interface's pointer path (capture, hover, press, click, on-screen buttons held, hotkeys), then
/// the bound virtual buttons and axes.
/// </summary>
internal sealed class DesktopInput : IInputBackend
{
    private const int KeyCount = (int)Key.Count;

    private readonly IRawInput _raw;
    private readonly InputBindings _bindings;
    private readonly bool[] _padKeys = new bool[KeyCount];
    private readonly bool[] _sourceHeld;
    private readonly Func<string, bool> _heldByDevice;
    private bool _wheelTap;
    private bool _wheelTapHeld;

    public DesktopInput(IRawInput raw, InputBindings bindings)
    {
        _raw = raw;
        _bindings = bindings;
        _sourceHeld = new bool[bindings.Buttons.Count];
        _heldByDevice = HeldByDevice;
    }

    /// <summary>Mouse look speed multiplier (settings).</summary>
    public float MouseSensitivity { get; set; } = 1f;

    public bool InvertY { get; set; }

    /// <summary>
    /// True while the pointer is captured for looking around: the cursor is hidden, mouse
    /// movement turns the camera and the mouse buttons fire and aim. The interface's pointer
    /// path decides it each frame (captured in play, free with a panel open or the free key held).
    /// </summary>
    public bool PointerCaptured => World.Current.GetService<UIPointer>().Captured;

    /// <summary>The window has the keyboard and mouse; in the background the pointer is always free.</summary>
    public bool Focused { get; set; } = true;

    /// <summary>Window size in pixels, for mapping the pointer onto the canvas.</summary>
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public void WriteFrame(InputState input)
    {
        _raw.Poll();
        WriteGamepad(input);
        WriteKeys(input);
        WriteMouse(input);
        UIPointer pointer = World.Current.GetService<UIPointer>();
        pointer.HeldElsewhere = _heldByDevice;
        pointer.Update(input, AnyKey(input, _bindings.FreePointer), Focused);
        WriteButtons(input, pointer);
        WriteAxes(input);
    }

    private void WriteGamepad(InputState input)
    {
        bool pad = _raw.GamepadAvailable;
        input.GamepadConnected = pad;
        for (int i = 0; i < (int)GamepadButton.Count; i++)
        {
            input.SetGamepadButton((GamepadButton)i, pad && _raw.IsGamepadDown((GamepadButton)i));
        }

        for (int a = 0; a < 6; a++)
        {
            input.SetGamepadAxis(a, pad ? _raw.GamepadAxis(a) : 0f);
        }

        Array.Clear(_padKeys);
        if (!pad)
        {
            return;
        }

        List<InputBinding> rows = _bindings.Buttons;
        for (int i = 0; i < rows.Count; i++)
        {
            InputBinding row = rows[i];
            if (row.TargetKey != Key.None && AnyPad(row.Pad))
            {
                _padKeys[(int)row.TargetKey] = true;
            }
        }

        // Driving reads W A S D; the left stick pushes them past half way.
        float lx = _raw.GamepadAxis(0);
        float ly = _raw.GamepadAxis(1);
        _padKeys[(int)_bindings.StickLeftKey] |= lx < -0.5f;
        _padKeys[(int)_bindings.StickRightKey] |= lx > 0.5f;
        _padKeys[(int)_bindings.StickUpKey] |= ly < -0.5f;
        _padKeys[(int)_bindings.StickDownKey] |= ly > 0.5f;
    }

    private void WriteKeys(InputState input)
    {
        for (int k = 1; k < KeyCount; k++)
        {
            // A key pressed and let go since the last frame is held for this one frame, so it counts once.
            input.SetKey((Key)k, _raw.IsKeyDown((Key)k) || _raw.WasKeyTapped((Key)k) || _padKeys[k]);
        }
    }

    private void WriteMouse(InputState input)
    {
        Vector2 pos = _raw.MousePosition;
        input.SetMouse(pos, _raw.MouseDelta, _raw.MouseWheel);
        CanvasMapping map = CanvasMapping.For(ScreenWidth, ScreenHeight);
        input.MouseCanvasPosition = map.ToCanvas(pos);
        for (int b = 0; b < 3; b++)
        {
            bool down = _raw.IsMouseDown((MouseButton)b);
            input.SetMouseButton((MouseButton)b, down);
            if (!down && _raw.WasMouseTapped((MouseButton)b))
            {
                // Pressed and let go before this frame: a click all the same.
                input.TapMouseButton((MouseButton)b);
            }
        }

        // The wheel taps the weapon switch: pressed for one frame, released the next.
        _wheelTap = MathF.Abs(_raw.MouseWheel) > 0.01f && !_wheelTapHeld;
    }

    private void WriteButtons(InputState input, UIPointer pointer)
    {
        bool captured = pointer.Captured;
        string heldOnScreen = pointer.HeldVirtual;
        List<InputBinding> rows = _bindings.Buttons;
        for (int i = 0; i < rows.Count; i++)
        {
            InputBinding row = rows[i];
            if (row.Target.Length == 0)
            {
                continue;
            }

            bool held = AnyKey(input, row.Keys) || AnyPad(row.Pad)
                || (captured && row.Mouse is { } m && (input.IsMouseHeld(m) || input.WasMousePressed(m)))
                || (row.Target == InputNames.SwitchWeapon && (_wheelTap || _wheelTapHeld));

            // Only edges of the desktop's own sources press or release, so a button the game let
            // go of in code stays up until the key is pressed again.
            if (held != _sourceHeld[i])
            {
                _sourceHeld[i] = held;
                if (held)
                {
                    input.PressButton(row.Target);
                }
                else if (!string.Equals(row.Target, heldOnScreen, StringComparison.Ordinal))
                {
                    input.ReleaseButton(row.Target);
                }
            }
        }

        _wheelTapHeld = _wheelTap;
    }

    private bool HeldByDevice(string name)
    {
        List<InputBinding> rows = _bindings.Buttons;
        for (int i = 0; i < rows.Count; i++)
        {
            if (_sourceHeld[i] && string.Equals(rows[i].Target, name, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private void WriteAxes(InputState input)
    {
        float x = 0f;
        float y = 0f;
        if (AnyKey(input, _bindings.MoveRight))
        {
            x += 1f;
        }

        if (AnyKey(input, _bindings.MoveLeft))
        {
            x -= 1f;
        }

        if (AnyKey(input, _bindings.MoveForward))
        {
            y += 1f;
        }

        if (AnyKey(input, _bindings.MoveBack))
        {
            y -= 1f;
        }

        if (input.GamepadConnected)
        {
            x += DeadZone(input.GetGamepadAxis(0));
            y -= DeadZone(input.GetGamepadAxis(1));
        }

        // Keys push the stick all the way (a run); holding the walk key eases it to a walk.
        float scale = AnyKey(input, _bindings.WalkModifier) ? _bindings.WalkDeflection : 1f;
        input.SetAxis(InputBindings.MoveX, Math.Clamp(x, -1f, 1f) * scale);
        input.SetAxis(InputBindings.MoveY, Math.Clamp(y, -1f, 1f) * scale);
        DrivingAxes(input);

        float lookX = 0f;
        float lookY = 0f;
        if (PointerCaptured)
        {
            Vector2 d = input.MouseDelta;
            lookX = d.X * _bindings.MouseLookScale * MouseSensitivity;
            lookY = -d.Y * _bindings.MouseLookScale * MouseSensitivity;
        }

        if (input.GamepadConnected)
        {
            // The mouse gives a distance; the stick a speed, so it turns by the frame's length.
            float dt = GameTime.UnscaledDeltaTime > 0f ? MathF.Min(GameTime.UnscaledDeltaTime, 0.1f) : 1f / 60f;
            float k = _bindings.StickLookScale * MouseSensitivity * dt;
            lookX += DeadZone(input.GetGamepadAxis(2)) * k;
            lookY -= DeadZone(input.GetGamepadAxis(3)) * k;
        }

        input.SetAxis(InputBindings.LookX, lookX);
        input.SetAxis(InputBindings.LookY, InvertY ? -lookY : lookY);
    }

    private bool AnyKey(InputState input, Key[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (input.IsKeyHeld(keys[i]))
            {
                return true;
            }
        }

        return false;
    }

    private bool AnyPad(GamepadButton[] pad)
    {
        if (!_raw.GamepadAvailable)
        {
            return false;
        }

        for (int i = 0; i < pad.Length; i++)
        {
            if (_raw.IsGamepadDown(pad[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The pad's triggers (resting at -1) as throttle and brake, and the left stick as steering, for the control bridge.</summary>
    private static void DrivingAxes(InputState input)
    {
        bool pad = input.GamepadConnected;
        input.SetAxis(InputNames.VehicleThrottle, pad ? Trigger(input.GetGamepadAxis(5)) : 0f);
        input.SetAxis(InputNames.VehicleBrake, pad ? Trigger(input.GetGamepadAxis(4)) : 0f);
        input.SetAxis(InputNames.VehicleSteer, pad ? DeadZone(input.GetGamepadAxis(0)) : 0f);
    }

    private static float Trigger(float v)
    {
        float t = Math.Clamp((v + 1f) * 0.5f, 0f, 1f);
        return t < 0.08f ? 0f : t;
    }

    private static float DeadZone(float v) => MathF.Abs(v) < 0.15f ? 0f : (v - (MathF.Sign(v) * 0.15f)) / 0.85f;
}
