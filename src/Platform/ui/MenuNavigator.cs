using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Input;

namespace Duskport.Platform.UI;

/// <summary>
/// Keyboard and gamepad control of the buttons under its object: arrows, the d-pad or the left
/// stick move the focus to the nearest button that way, Tab and Shift+Tab step through them in
/// reading order, Enter or the pad's A presses the focused one, and Esc or B presses the screen's
/// <see cref="UICancel"/> button. Only buttons the pointer could click now take part, so a modal
/// panel keeps the focus to itself. The focused button carries <see cref="UIButton.IsFocused"/>.
/// </summary>
public sealed class MenuNavigator : Behaviour
{
    /// <summary>When set, the navigator acts only while a modal panel under it is open (the in-game HUD).</summary>
    public bool OnlyWithModal;

    /// <summary>When set, the navigator reads no input (a screen waiting for a key to bind).</summary>
    public bool Suspended;

    private readonly List<UIButton> _all = [];
    private readonly List<UIButton> _reachable = [];
    private readonly List<UIRect> _rects = [];
    private UIButton? _focus;

    // The button that lost the focus to a dialog opened over it; it gets it back when the dialog closes.
    private UIButton? _covered;
    private bool _stickHeld;

    /// <summary>The button with the focus, or null.</summary>
    public UIButton? Focused => _focus;

    protected override void OnDisable() => SetFocus(null);

    protected override void OnUpdate()
    {
        if (_focus is not null && !Reachable(_focus))
        {
            _covered = _focus.IsLive ? _focus : null;
            SetFocus(null);
        }
        else if (_focus is null && _covered is not null && Reachable(_covered))
        {
            SetFocus(_covered);
            _covered = null;
        }

        if (Suspended || (OnlyWithModal && !ModalOpen()))
        {
            SetFocus(null);
            _covered = null;
            return;
        }

        InputState input = World.Current.Input;
        Vector2 direction = Direction(input);
        bool tab = input.WasKeyPressed(Key.Tab);
        bool choose = input.WasKeyPressed(Key.Enter) || input.WasGamepadPressed(GamepadButton.South);
        bool back = input.WasKeyPressed(Key.Escape) || input.WasGamepadPressed(GamepadButton.East);
        if (direction == Vector2.Zero && !tab && !choose && !back)
        {
            return;
        }

        if (back)
        {
            UIButton? cancel = FindCancel();
            cancel?.Click();
            return;
        }

        Collect();
        if (_reachable.Count == 0)
        {
            return;
        }

        if (_focus is null)
        {
            // The first key shows where the focus is; it does not move or press yet.
            SetFocus(_reachable[0]);
            return;
        }

        if (choose)
        {
            _focus.Click();
            return;
        }

        if (tab)
        {
            bool backwards = input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift);
            int at = _reachable.IndexOf(_focus);
            int next = backwards ? (at <= 0 ? _reachable.Count - 1 : at - 1) : (at + 1) % _reachable.Count;
            SetFocus(_reachable[next]);
            return;
        }

        UIButton? best = Nearest(direction);
        if (best is not null)
        {
            SetFocus(best);
        }
    }

    /// <summary>Moves the focus to a button (null clears it).</summary>
    public void SetFocus(UIButton? button)
    {
        if (_focus is not null && !_focus.IsDestroyed)
        {
            _focus.IsFocused = false;
        }

        _focus = button;
        if (button is not null)
        {
            button.IsFocused = true;
        }
    }

    private Vector2 Direction(InputState input)
    {
        float x = 0f;
        float y = 0f;
        if (input.WasKeyPressed(Key.Left) || input.WasGamepadPressed(GamepadButton.DpadLeft))
        {
            x = -1f;
        }
        else if (input.WasKeyPressed(Key.Right) || input.WasGamepadPressed(GamepadButton.DpadRight))
        {
            x = 1f;
        }
        else if (input.WasKeyPressed(Key.Up) || input.WasGamepadPressed(GamepadButton.DpadUp))
        {
            y = -1f;
        }
        else if (input.WasKeyPressed(Key.Down) || input.WasGamepadPressed(GamepadButton.DpadDown))
        {
            y = 1f;
        }

        // The stick moves once per push past half way, like a d-pad press.
        float sx = input.GamepadConnected ? input.GetGamepadAxis(0) : 0f;
        float sy = input.GamepadConnected ? input.GetGamepadAxis(1) : 0f;
        bool pushed = MathF.Abs(sx) > 0.5f || MathF.Abs(sy) > 0.5f;
        if (pushed && !_stickHeld && x == 0f && y == 0f)
        {
            if (MathF.Abs(sx) >= MathF.Abs(sy))
            {
                x = MathF.Sign(sx);
            }
            else
            {
                y = MathF.Sign(sy);
            }
        }

        _stickHeld = pushed;
        return new Vector2(x, y);
    }

    private void Collect()
    {
        Owner.GetComponentsInChildren(_all);
        _reachable.Clear();
        for (int i = 0; i < _all.Count; i++)
        {
            if (_all[i].VirtualButton.Length == 0 && Reachable(_all[i]))
            {
                _reachable.Add(_all[i]);
            }
        }

        // Reading order: rows top to bottom, then left to right.
        _reachable.Sort(static (a, b) =>
        {
            Vector2 ca = Centre(a);
            Vector2 cb = Centre(b);
            if (MathF.Abs(ca.Y - cb.Y) > 12f)
            {
                return ca.Y.CompareTo(cb.Y);
            }

            return ca.X.CompareTo(cb.X);
        });
    }

    private UIButton? Nearest(Vector2 direction)
    {
        // Buttons within about 60 degrees of the direction first; only when there are none, anything that way.
        return Nearest(direction, cone: true) ?? Nearest(direction, cone: false);
    }

    private UIButton? Nearest(Vector2 direction, bool cone)
    {
        Vector2 from = Centre(_focus!);
        UIButton? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _reachable.Count; i++)
        {
            UIButton b = _reachable[i];
            if (ReferenceEquals(b, _focus))
            {
                continue;
            }

            Vector2 d = Centre(b) - from;
            float along = Vector2.Dot(d, direction);
            float across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            if (along <= 1f || (cone && across > 2f * along))
            {
                continue;
            }

            // Straight ahead beats off to the side.
            float score = along + (across * 3f);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }

        return best;
    }

    private UIButton? FindCancel()
    {
        Owner.GetComponentsInChildren(_all);
        UIButton? found = null;
        for (int i = 0; i < _all.Count; i++)
        {
            // The last one in the tree is the one drawn on top (the open dialog's).
            if (_all[i].GetComponent<UICancel>() is not null && Reachable(_all[i]))
            {
                found = _all[i];
            }
        }

        return found;
    }

    private bool ModalOpen()
    {
        Owner.GetComponentsInChildren(_rects);
        for (int i = 0; i < _rects.Count; i++)
        {
            if (_rects[i].Modal && _rects[i].Owner.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    // Only what a click at its centre would press: live, clickable and not under a modal panel.
    private static bool Reachable(UIButton b)
    {
        if (b.IsDestroyed || !b.IsLive || !b.Interactable)
        {
            return false;
        }

        UIRect? rect = b.GetComponent<UIRect>();
        return rect is not null && ReferenceEquals(World.Current.GetService<UISystem>().HitTest(rect.ComputeRect().Center), b);
    }

    private static Vector2 Centre(UIButton b) => b.GetComponent<UIRect>()?.ComputeRect().Center ?? Vector2.Zero;
}
