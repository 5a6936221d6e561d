using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Input;

namespace Duskport.Platform.UI;

/// <summary>
/// The one pointer path of the interface, fed each frame by whatever host writes the input (the
/// desktop window or the headless simulation) after the mouse and keys are in: capture for mouse
/// look, hover, press, a click on release over the same button, slider drags, the virtual button
/// an on-screen control holds, and button hotkeys. A test clicks exactly as the window does.
/// </summary>
public sealed class UIPointer
{
    private readonly List<UIButton> _buttons = [];
    private UIButton? _hovered;
    private UIButton? _pressed;
    private UISlider? _dragged;
    private string _heldVirtual = string.Empty;

    /// <summary>Live <see cref="PointerCapture"/> components asking for mouse look.</summary>
    internal int CaptureRequests { get; set; }

    /// <summary>
    /// The pointer is captured for looking around: no cursor, mouse movement turns the camera and
    /// the mouse buttons fire and aim; no click reaches a button.
    /// </summary>
    public bool Captured { get; private set; }

    /// <summary>The on-screen control's virtual button the pointer holds down, or empty.</summary>
    public string HeldVirtual => _heldVirtual;

    /// <summary>
    /// Asked before the pointer lets go of a virtual button: true when a key or pad button of the
    /// host still holds it, so it stays down.
    /// </summary>
    public Func<string, bool>? HeldElsewhere { get; set; }

    /// <summary>
    /// Runs the pointer for this frame. <paramref name="freeHeld"/> is the free-pointer key (held to
    /// click HUD buttons during play); <paramref name="focused"/> is false while the window is in
    /// the background, which always frees the pointer.
    /// </summary>
    public void Update(InputState input, bool freeHeld, bool focused = true)
    {
        UISystem ui = World.Current.GetService<UISystem>();
        Captured = CaptureRequests > 0 && focused && !freeHeld && !ui.PointerPanelOpen();
        if (Captured)
        {
            SetHovered(null);
            SetPressed(null);
            _dragged = null;
            HoldVirtual(input, string.Empty);
        }
        else
        {
            Buttons(input, ui, input.MouseCanvasPosition);
        }

        Hotkeys(input, ui);
    }

    private void Buttons(InputState input, UISystem ui, Vector2 point)
    {
        UIButton? target = ui.HitTest(point, 0, out _, out UISlider? slider);
        SetHovered(target);
        bool down = input.WasMousePressed(MouseButton.Left);
        if (down)
        {
            _dragged = slider;
            SetPressed(target);
        }

        Drag(input, point);
        if (_pressed is not null)
        {
            _pressed.IsPressed = input.IsMouseHeld(MouseButton.Left) && ReferenceEquals(_pressed, target);
            if (!input.IsMouseHeld(MouseButton.Left))
            {
                UIButton released = _pressed;
                SetPressed(null);
                if (ReferenceEquals(released, target))
                {
                    released.Click();
                }
            }
        }

        HoldVirtual(input, _pressed is { IsPressed: true, IsLive: true } p ? p.VirtualButton : string.Empty);
    }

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
        float k = rect.Width > 0f ? Mathx.Clamp01((point.X - rect.X) / rect.Width) : 0f;
        float value = Mathx.Lerp(_dragged.MinValue, _dragged.MaxValue, k);
        if (value != _dragged.Value)
        {
            _dragged.Value = value;
            _dragged.OnValueChanged?.Invoke(_dragged.Value);
        }
    }

    // Presses the named virtual button while the pointer holds its control, and lets the old one go.
    private void HoldVirtual(InputState input, string name)
    {
        if (string.Equals(_heldVirtual, name, StringComparison.Ordinal))
        {
            return;
        }

        if (_heldVirtual.Length > 0 && !(HeldElsewhere?.Invoke(_heldVirtual) ?? false))
        {
            input.ReleaseButton(_heldVirtual);
        }

        _heldVirtual = name;
        if (name.Length > 0)
        {
            input.PressButton(name);
        }
    }

    private void Hotkeys(InputState input, UISystem ui)
    {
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
}
