using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Platform.UI;

/// <summary>
/// The live canvases of a world and pointer hit testing: the topmost interactable button or
/// draggable slider under a point, with modal panels taking every click beneath them.
/// </summary>
public sealed class UISystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<UIButton> _buttons = [];
    private readonly List<Hit> _hits = [];

    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Add(Canvas canvas)
    {
        _canvases.Add(canvas);
        _canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>The button a pointer at this reference-canvas point would press, or null.</summary>
    public UIButton? HitTest(Vector2 point, int display = 0) => HitTest(point, display, out _);

    /// <summary>
    /// The button a pointer at this point would press, or null; <paramref name="taken"/> tells
    /// whether the interface took the point at all (a button, a panel that takes clicks, a modal),
    /// so a click there must not reach the game world.
    /// </summary>
    public UIButton? HitTest(Vector2 point, int display, out bool taken) => HitTest(point, display, out taken, out _);

    /// <summary>
    /// As <see cref="HitTest(Vector2, int, out bool)"/>, and the draggable slider the point grabs when
    /// it is the topmost thing there (nothing drawn over it, no modal panel above it).
    /// </summary>
    public UIButton? HitTest(Vector2 point, int display, out bool taken, out UISlider? slider)
    {
        taken = false;
        slider = null;
        // Walk canvases from the top down; within a canvas, later siblings draw over earlier ones.
        for (int c = _canvases.Count - 1; c >= 0; c--)
        {
            Canvas canvas = _canvases[c];
            if (canvas.TargetDisplay != display || !canvas.IsLive)
            {
                continue;
            }

            _hits.Clear();
            Collect(canvas.Transform, point, null);
            for (int i = _hits.Count - 1; i >= 0; i--)
            {
                Hit h = _hits[i];
                if (h.Slider is not null)
                {
                    taken = true;
                    slider = h.Slider;
                    return null;
                }

                if (h.Button is not null)
                {
                    taken = true;
                    return h.Button.Interactable ? h.Button : null;
                }

                if (h.Blocks)
                {
                    taken = true;
                    return null;
                }
            }
        }

        return null;
    }

    /// <summary>Clicks the button under the point; true when one took the click.</summary>
    public bool Click(Vector2 point, int display = 0)
    {
        UIButton? b = HitTest(point, display);
        return b is not null && b.Click();
    }

    private void Collect(Transform t, Vector2 point, RectF? parentRect)
    {
        SceneObject o = t.Owner;
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        UIRect? rect = UIRect.Place(o, parentRect, out RectF own, out RectF childParentRect);
        if (rect is not null)
        {
            bool inside = own.Contains(point);
            UIButton? button = o.GetComponent<UIButton>();
            if (button is not null && button.IsLive && inside)
            {
                _hits.Add(new Hit(button, null, false));
            }
            else if (o.GetComponent<UISlider>() is { Interactable: true, IsLive: true } slider && Grab(own).Contains(point))
            {
                _hits.Add(new Hit(null, slider, false));
            }
            else if (rect.Modal || (inside && o.GetComponent<UIImage>() is { RaycastTarget: true, IsLive: true }))
            {
                _hits.Add(new Hit(null, null, true));
            }
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), point, childParentRect);
        }
    }

    /// <summary>Every live button under the canvases (for hotkeys and the renderer).</summary>
    public void CollectButtons(List<UIButton> into)
    {
        into.Clear();
        for (int c = 0; c < _canvases.Count; c++)
        {
            _canvases[c].Owner.GetComponentsInChildren(_buttons);
            for (int i = 0; i < _buttons.Count; i++)
            {
                if (_buttons[i].IsLive)
                {
                    into.Add(_buttons[i]);
                }
            }
        }
    }

    /// <summary>
    /// Whether an active panel needs the pointer free: a modal screen or a rect marked to free it,
    /// on a live canvas of the main display.
    /// </summary>
    public bool PointerPanelOpen()
    {
        for (int c = 0; c < _canvases.Count; c++)
        {
            Canvas canvas = _canvases[c];
            if (canvas.TargetDisplay == 0 && canvas.IsLive && NeedsPointer(canvas.Transform))
            {
                return true;
            }
        }

        return false;
    }

    private static bool NeedsPointer(Transform t)
    {
        if (!t.Owner.ActiveInHierarchy)
        {
            return false;
        }

        if (t.Owner.GetComponent<UIRect>() is { } r && (r.Modal || r.FreesPointer))
        {
            return true;
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            if (NeedsPointer(t.GetChild(i)))
            {
                return true;
            }
        }

        return false;
    }

    // A slider is easier to catch than its thin bar: a little room around it grabs it too.
    private static RectF Grab(RectF r) => new(r.X - 8f, r.Y - 10f, r.Width + 16f, r.Height + 20f);

    private readonly record struct Hit(UIButton? Button, UISlider? Slider, bool Blocks);
}
