/*
 * Builds interface elements in code, each call creating a new SceneObject under the given parent
 * and adding its components. Rect and Stretch are the two bases: one places an element of fixed
 * size at an anchor point, the other covers the parent. The panel, icon, label, button and modal
 * makers put images, texts or buttons on top of these and take their default looks from
 * HudPalette. For a dialog, Modal comes first and its result goes to Dialog, which fills it with a
 * titled box. The class keeps no state beyond its constant anchor points.
 */
using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.UI;

namespace Duskport.Game.Scenes.Hud;

/// <summary>Small makers for interface elements on the 1280×720 reference canvas, in the game's look.</summary>
internal static class UiKit
{
    /// <summary>
    /// Anchors are fractions of the parent's size, with y growing downwards: (0, 0) is the top left
    /// corner and (1, 1) the bottom right.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopCentre = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomCentre = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>An element placed by one anchor point; the pivot defaults to its centre.</summary>
    public static SceneObject Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        UIRect r = o.AddComponent<UIRect>();
        // Equal minimum and maximum anchors make a single point, so Size alone sets the extent and
        // the element does not stretch with its parent.
        r.AnchorMin = anchor;
        r.AnchorMax = anchor;
        // Position places the pivot relative to the anchor. With the default centre pivot, an
        // element 100 wide anchored at TopLeft needs x = 50 for its left edge to touch the
        // parent's.
        r.Pivot = pivot ?? Centre;
        r.Position = position;
        r.Size = size;
        return o;
    }

    /// <summary>An element covering its parent.</summary>
    public static SceneObject Stretch(string name, Transform parent)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UIRect>().Stretch();
        return o;
    }

    /// <summary>
    /// Adds a new image component on every call, so use it once per object; the returned image lets
    /// a caller set more, as Icon does with IconColor.
    /// </summary>
    public static UIImage Image(SceneObject o, Color color, float roundness = 0f, string icon = "")
    {
        UIImage im = o.AddComponent<UIImage>();
        im.Color = color;
        im.Roundness = roundness;
        im.Icon = icon;
        return im;
    }

    public static SceneObject Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float roundness = 0.25f, Vector2? pivot = null)
    {
        SceneObject o = Rect(name, parent, anchor, position, size, pivot);
        Image(o, color, roundness);
        return o;
    }

    public static SceneObject Icon(string name, Transform parent, Vector2 anchor, Vector2 position, float size, string icon, Color color)
    {
        SceneObject o = Rect(name, parent, anchor, position, new Vector2(size, size));
        // The fill is clear so that only the icon is drawn, tinted through IconColor rather than
        // Color.
        UIImage im = Image(o, Color.Clear, 0f, icon);
        im.IconColor = color;
        return o;
    }

    public static UIText Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color,
        TextAlignment alignment = TextAlignment.Center, bool bold = false, Vector2? pivot = null)
    {
        UIText t = Rect(name, parent, anchor, position, size, pivot).AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = alignment;
        t.Bold = bold;
        return t;
    }

    /// <summary>A text filling its parent (a button's caption, a panel's line).</summary>
    public static UIText Fill(string name, Transform parent, string text, float fontSize, Color color, bool bold = false)
    {
        UIText t = Stretch(name, parent).AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Bold = bold;
        return t;
    }

    /// <summary>A rounded text button: the accent look for the main choice, the dark look for the others.</summary>
    public static UIButton TextButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, bool primary, Action onClick, Key hotkey = Key.None)
    {
        SceneObject o = Rect(name, parent, anchor, position, size);
        UIButton b = o.AddComponent<UIButton>();
        b.NormalColor = primary ? HudPalette.Accent : HudPalette.Secondary;
        b.HoverColor = primary ? HudPalette.AccentHover : HudPalette.SecondaryHover;
        b.PressedColor = primary ? HudPalette.AccentPressed : HudPalette.SecondaryPressed;
        b.Hotkey = hotkey;
        b.AddListener(onClick);
        // The caption stretches over the button, so it follows the button's size. Only the light
        // text of the dark look gets a shadow; the dark text on the accent fill goes without.
        Fill("Caption", o.Transform, caption, 22f, primary ? HudPalette.OnAccent : HudPalette.Text, bold: true).Shadow = !primary;
        return b;
    }

    /// <summary>A round icon button; a virtual button name makes it an on-screen control held while pressed.</summary>
    public static UIButton RoundButton(string name, Transform parent, Vector2 anchor, Vector2 position, float diameter, string icon, Color color,
        string virtualButton = "", Key hotkey = Key.None)
    {
        SceneObject o = Rect(name, parent, anchor, position, new Vector2(diameter, diameter));
        // Full roundness on a square of side diameter gives the circle. No click listener is
        // attached here, so a caller wanting one adds it to the returned button.
        Image(o, color, 1f, icon);
        UIButton b = o.AddComponent<UIButton>();
        b.VirtualButton = virtualButton;
        b.Hotkey = hotkey;
        return b;
    }

    /// <summary>A full-screen panel that dims the game and takes every click; inactive until opened.</summary>
    public static SceneObject Modal(string name, Transform parent, Color dim)
    {
        SceneObject o = Stretch(name, parent);
        // Stretch has just added the UIRect, so the lookup cannot return null.
        o.GetComponent<UIRect>()!.Modal = true;
        Image(o, dim);
        // The panel starts hidden; children can still be added to it, and they appear once the
        // caller activates it.
        o.SetActive(false);
        return o;
    }

    /// <summary>The box in the middle of a modal panel, with a title across its top.</summary>
    public static SceneObject Dialog(SceneObject modal, Vector2 size, string title, Color titleColor)
    {
        SceneObject box = Panel("Box", modal.Transform, Centre, Vector2.Zero, size, HudPalette.PanelSolid, 0.12f);
        // The bar hangs from the box's top edge because its pivot is at its own top. Taking 60 off
        // the width leaves 30 free on each side: a box 600 wide gets a bar of 540, so size.X must
        // exceed 60.
        Panel("Accent", box.Transform, TopCentre, new Vector2(0f, 0f), new Vector2(size.X - 60f, 4f), titleColor, 1f, new Vector2(0.5f, 0f));
        // The pivot here is the centre, so the title, 50 high at y = 48, spans 23 to 73 below the
        // box's top; content placed above 73 would overlap it.
        Label("Title", box.Transform, TopCentre, new Vector2(0f, 48f), new Vector2(size.X - 40f, 50f), title, 38f, titleColor, bold: true);
        // Returns the box, not the modal, so callers add content here but open and close the
        // dialog through the modal they passed in.
        return box;
    }
}
