using System.Numerics;
using Duskport.Desktop.UI;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.UI;

namespace Duskport.Desktop.Input;

/// <summary>
/// Writes the keyboard, mouse and gamepad into the engine's input state at the start of every
/// frame: raw keys and buttons, the bound virtual buttons and axes, the pointer on the
/// interface (hover, press, click, on-screen buttons held) and button hotkeys.
/// </summary>
internal sealed class DesktopInput : IInputBackend
{
    private const int KeyCount = (int)Key.Count;

    private readonly IRawInput _raw;
    private readonly InputBindings _bindings;
    private readonly bool[] _padKeys = new bool[KeyCount];
    private readonly bool[] _sourceHeld;
    private readonly List<UIButton> _buttons = [];
    private readonly List<UISlider> _sliders = [];
    private UISlider? _dragged;
    private UIButton? _hovered;
    private UIButton? _pressed;
    private string _heldVirtual = string.Empty;
    private bool _wheelTap;
    private bool _wheelTapHeld;

    public DesktopInput(IRawInput raw, InputBindings bindings)
    {
        _raw = raw;
        _bindings = bindings;
        _sourceHeld = new bool[bindings.Buttons.Count];
    }

    /// <summary>Mouse look speed multiplier (settings).</summary>
    public float MouseSensitivity { get; set; } = 1f;

    public bool InvertY { get; set; }

    /// <summary>
    /// True while the pointer is captured for looking around: the cursor is hidden, mouse
    /// movement turns the camera and the mouse buttons fire and aim.
    /// </summary>
    public bool PointerCaptured { get; set; }

    /// <summary>Set when a click landed on the game world during play, so the window can capture the pointer.</summary>
    public bool CaptureRequested { get; set; }

    /// <summary>True when the last frame showed a modal panel (menus take the pointer back).</summary>
    public bool ModalVisible { get; set; }

    /// <summary>Window size in pixels, for mapping the pointer onto the canvas.</summary>
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public void WriteFrame(InputState input)
    {
        WriteGamepad(input);
        WriteKeys(input);
        WriteMouse(input, out Vector2 canvasPoint);
        UIButton? onScreen = Pointer(input, canvasPoint);
        WriteButtons(input, onScreen);
        WriteAxes(input);
        Hotkeys(input);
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
            input.SetKey((Key)k, _raw.IsKeyDown((Key)k) || _padKeys[k]);
        }
    }

    private void WriteMouse(InputState input, out Vector2 canvasPoint)
    {
        Vector2 pos = _raw.MousePosition;
        input.SetMouse(pos, _raw.MouseDelta, _raw.MouseWheel);
        CanvasMapping map = CanvasMapping.For(ScreenWidth, ScreenHeight);
        canvasPoint = map.ToCanvas(pos);
        input.MouseCanvasPosition = canvasPoint;
        for (int b = 0; b < 3; b++)
        {
            input.SetMouseButton((MouseButton)b, _raw.IsMouseDown((MouseButton)b));
        }

        // The wheel taps the weapon switch: pressed for one frame, released the next.
        _wheelTap = MathF.Abs(_raw.MouseWheel) > 0.01f && !_wheelTapHeld;
    }

    /// <summary>Hover, press and click on the interface; returns the on-screen button held down, if any.</summary>
    private UIButton? Pointer(InputState input, Vector2 point)
    {
        UISystem ui = World.Current.GetService<UISystem>();
        if (PointerCaptured)
        {
            SetHovered(null);
            SetPressed(null);
            return null;
        }

        UIButton? target = ui.HitTest(point, 0, out bool taken);
        SetHovered(target);
        if (input.WasMousePressed(MouseButton.Left) && target is null)
        {
            _dragged = SliderAt(ui, point);
            taken |= _dragged is not null;
        }

        Drag(input, point);
        if (input.WasMousePressed(MouseButton.Left))
        {
            SetPressed(target);
            if (!taken && !ModalVisible && HasOnScreenControls(ui))
            {
                CaptureRequested = true;
            }
        }

        if (_pressed is not null)
        {
            _pressed.IsPressed = input.IsMouseHeld(MouseButton.Left) && ReferenceEquals(_pressed, target);
            if (input.WasMouseReleased(MouseButton.Left))
            {
                UIButton released = _pressed;
                SetPressed(null);
                if (ReferenceEquals(released, target))
                {
                    released.Click();
                }
            }
        }

        return _pressed is { IsPressed: true, VirtualButton.Length: > 0 } ? _pressed : null;
    }

    /// <summary>The topmost interactable slider under the point that nothing above it blocks.</summary>
    private UISlider? SliderAt(UISystem ui, Vector2 point)
    {
        IReadOnlyList<Canvas> canvases = ui.Canvases;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            if (!canvases[c].IsLive || canvases[c].TargetDisplay != 0)
            {
                continue;
            }

            canvases[c].Owner.GetComponentsInChildren(_sliders);
            for (int i = _sliders.Count - 1; i >= 0; i--)
            {
                UISlider s = _sliders[i];
                UIRect? r = s.GetComponent<UIRect>();
                if (s.IsLive && s.Interactable && r is not null && Grab(r.ComputeRect()).Contains(point))
                {
                    return s;
                }
            }
        }

        return null;
    }

    private static RectF Grab(RectF r) => new(r.X - 8f, r.Y - 10f, r.Width + 16f, r.Height + 20f);

    private void Drag(InputState input, Vector2 point)
    {
        if (_dragged is null)
        {
            return;
        }

        if (_dragged.IsDestroyed || !_dragged.IsLive || !input.IsMouseHeld(MouseButton.Left))
        {
            _dragged = null;
            return;
        }

        UIRect? r = _dragged.GetComponent<UIRect>();
        if (r is null)
        {
            return;
        }

        RectF rect = r.ComputeRect();
        float k = rect.Width > 0f ? Math.Clamp((point.X - rect.X) / rect.Width, 0f, 1f) : 0f;
        float value = _dragged.MinValue + ((_dragged.MaxValue - _dragged.MinValue) * k);
        if (value != _dragged.Value)
        {
            _dragged.Value = value;
            _dragged.OnValueChanged?.Invoke(_dragged.Value);
        }
    }

    private void WriteButtons(InputState input, UIButton? onScreen)
    {
        string screenName = onScreen?.VirtualButton ?? string.Empty;
        if (_heldVirtual.Length > 0 && !string.Equals(_heldVirtual, screenName, StringComparison.Ordinal))
        {
            if (!HeldByDevice(_heldVirtual))
            {
                input.ReleaseButton(_heldVirtual);
            }

            _heldVirtual = string.Empty;
        }

        if (screenName.Length > 0 && _heldVirtual.Length == 0)
        {
            input.PressButton(screenName);
            _heldVirtual = screenName;
        }

        List<InputBinding> rows = _bindings.Buttons;
        for (int i = 0; i < rows.Count; i++)
        {
            InputBinding row = rows[i];
            if (row.Target.Length == 0)
            {
                continue;
            }

            bool held = AnyKey(input, row.Keys) || AnyPad(row.Pad)
                || (PointerCaptured && row.Mouse is { } m && input.IsMouseHeld(m))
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
                else if (!string.Equals(row.Target, _heldVirtual, StringComparison.Ordinal))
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
            lookX += DeadZone(input.GetGamepadAxis(2)) * _bindings.StickLookScale * MouseSensitivity;
            lookY -= DeadZone(input.GetGamepadAxis(3)) * _bindings.StickLookScale * MouseSensitivity;
        }

        input.SetAxis(InputBindings.LookX, lookX);
        input.SetAxis(InputBindings.LookY, InvertY ? -lookY : lookY);
    }

    private void Hotkeys(InputState input)
    {
        UISystem ui = World.Current.GetService<UISystem>();
        ui.CollectButtons(_buttons);
        for (int i = 0; i < _buttons.Count; i++)
        {
            UIButton b = _buttons[i];
            if (b.Hotkey == Key.None || !input.WasKeyPressed(b.Hotkey))
            {
                continue;
            }

            // A hotkey clicks only what the pointer could click: nothing under a modal panel.
            UIRect? rect = b.GetComponent<UIRect>();
            if (rect is null || ReferenceEquals(ui.HitTest(rect.ComputeRect().Center), b))
            {
                b.Click();
            }
        }
    }

    private bool HasOnScreenControls(UISystem ui)
    {
        ui.CollectButtons(_buttons);
        for (int i = 0; i < _buttons.Count; i++)
        {
            if (_buttons[i].VirtualButton.Length > 0)
            {
                return true;
            }
        }

        return false;
    }

    private void SetHovered(UIButton? b)
    {
        if (ReferenceEquals(_hovered, b))
        {
            return;
        }

        if (_hovered is not null && !_hovered.IsDestroyed)
        {
            _hovered.IsHovered = false;
        }

        _hovered = b;
        if (b is not null)
        {
            b.IsHovered = true;
        }
    }

    private void SetPressed(UIButton? b)
    {
        if (_pressed is not null && !_pressed.IsDestroyed && !ReferenceEquals(_pressed, b))
        {
            _pressed.IsPressed = false;
        }

        _pressed = b;
        if (b is not null)
        {
            b.IsPressed = true;
        }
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
