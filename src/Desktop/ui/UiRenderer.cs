/*
 * Walks the UI object tree and turns it into draw calls on the render device. Draw stores the
 * device and a fresh canvas mapping in fields that the helpers read, so it must run before any of
 * them. Node recurses depth first, placing rectangles in canvas units, and hands each to
 * DrawElement in screen pixels. DrawElement picks the live UI components of one object and paints
 * them in a fixed order, so later parts cover earlier ones. Text goes through two line buffers
 * that BreakLines fills and TextBlock reads straight after.
 */
using System.Numerics;
using Duskport.Desktop.Render;
using Duskport.Platform.Core;
using Duskport.Platform.UI;

namespace Duskport.Desktop.UI;

/// <summary>
/// Draws the live canvases over the 3D view, laid out on the reference canvas and scaled to
/// the window: panels and icons, bars, buttons with hover and pressed looks and their hotkey
/// hints, and text wrapped and aligned in its rectangle.
/// </summary>
internal sealed class UiRenderer
{
    /// <summary>
    /// Its alpha of 150 is the shadow under fully opaque text; TextBlock lowers it in step with the
    /// text's own alpha.
    /// </summary>
    private static readonly Rgba ShadowTint = new(0, 0, 0, 150);

    /// <summary>
    /// Replaced at the start of each Draw, so a change of window size takes effect on the next
    /// frame. Its Scale turns canvas lengths into pixels.
    /// </summary>
    private CanvasMapping _map;
    private IRenderDevice _d = null!;

    // Where each line of the text being drawn starts and ends; they grow for long texts and stay.
    private int[] _lineStarts = new int[16];
    /// <summary>
    /// Exclusive end index, parallel to _lineStarts: the two arrays must keep the same length. Only
    /// the entries counted by the latest BreakLines call are valid; later ones are left over from
    /// longer texts.
    /// </summary>
    private int[] _lineEnds = new int[16];

    /// <summary>True when the last frame showed a live modal panel.</summary>
    public bool ModalVisible { get; private set; }

    /// <summary>Subtitle size multiplier from the settings.</summary>
    public float SubtitleScale { get; set; } = 1f;

    /// <summary>
    /// Counts placed elements, including those whose components ended up painting nothing.
    /// </summary>
    public int ElementsLastFrame { get; private set; }

    public void Draw(IRenderDevice device, UISystem ui)
    {
        _d = device;
        _map = CanvasMapping.For(device.ScreenWidth, device.ScreenHeight);
        // Both results are cleared here and built up during the walk, so they are complete only
        // once Draw returns.
        ModalVisible = false;
        ElementsLastFrame = 0;
        IReadOnlyList<Canvas> canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (c.IsLive && c.TargetDisplay == 0)
            {
                Node(c.Transform, null);
            }
        }
    }

    /// <summary>
    /// A parent is drawn before its children and siblings go in child order, so children and later
    /// siblings land on top. A null parentRect marks the root of a canvas.
    /// </summary>
    private void Node(Transform t, RectF? parentRect)
    {
        SceneObject o = t.Owner;
        // Returning here drops the whole subtree, so a modal panel below an inactive object does
        // not set ModalVisible.
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        UIRect? rect = UIRect.Place(o, parentRect, out RectF r, out RectF childParent);
        if (rect is not null)
        {
            Vector3 scale = t.LocalScale;
            // Scales about the pivot, which stays put: X 100, width 200, pivot 0.5 and scale 2
            // give px 200, then X 0 and width 400. Children still get childParent as Place
            // returned it.
            if (scale.X != 1f || scale.Y != 1f)
            {
                float px = r.X + (r.Width * rect.Pivot.X);
                float py = r.Y + (r.Height * rect.Pivot.Y);
                r = new RectF(px - ((px - r.X) * scale.X), py - ((py - r.Y) * scale.Y), r.Width * scale.X, r.Height * scale.Y);
            }

            if (rect.Modal)
            {
                ModalVisible = true;
            }

            // The mapping comes last because the placing and scaling above work in canvas units,
            // while everything from DrawElement down works in pixels.
            DrawElement(o, _map.ToScreen(r), rect.Pivot);
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            Node(t.GetChild(i), childParent);
        }
    }

    private void DrawElement(SceneObject o, RectF r, Vector2 pivot)
    {
        UIImage? image = null;
        UIButton? button = null;
        UISlider? slider = null;
        UIText? text = null;
        IReadOnlyList<Component> cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            // If an object has several live components of one kind, the last in the list wins;
            // those not live are ignored.
            switch (cs[i])
            {
                case UIImage im when im.IsLive:
                    image = im;
                    break;
                case UIButton b when b.IsLive:
                    button = b;
                    break;
                case UISlider s when s.IsLive:
                    slider = s;
                    break;
                case UIText tx when tx.IsLive:
                    text = tx;
                    break;
            }
        }

        float tint = 1f;
        float alpha = 1f;
        if (button is not null)
        {
            // Disabled beats pressed and pressed beats hovered. The tint only affects an image; a
            // button without one takes its state from its own colours below.
            tint = !button.Interactable ? 0.75f : button.IsPressed ? 0.78f : button.IsHovered ? 1.18f : 1f;
            alpha = button.Interactable ? 1f : 0.55f;
            if (image is null)
            {
                Color bg = !button.Interactable ? button.NormalColor : button.IsPressed ? button.PressedColor : button.IsHovered ? button.HoverColor : button.NormalColor;
                ButtonFace(r, bg.ToRgba(), button, alpha);
            }
        }

        if (image is not null)
        {
            Image(image, r, pivot, tint, alpha);
            if (button is not null && (button.IsHovered || button.IsPressed) && button.Interactable)
            {
                // Same formula as in Image, so the highlight follows the shape just drawn.
                float radius = image.Roundness * MathF.Min(r.Width, r.Height) * 0.5f;
                Outline(r, radius, new Rgba(255, 255, 255, 140), 2f * _map.Scale);
            }
        }

        if (button is { IsFocused: true, Interactable: true })
        {
            FocusRing(r, image);
        }

        if (slider is not null)
        {
            Slider(slider, r);
        }

        if (text is not null)
        {
            TextBlock(text, r, button is { IsPressed: true } ? 1.5f * _map.Scale : 0f);
        }

        // Painted last so that the hint stays readable over image and text. It is right-aligned 5
        // canvas units from the edge, and its plate reaches 3 units past the label on both sides.
        // On a disabled button the label's alpha falls from 200 to 110.
        if (button is not null && button.Hotkey != Platform.Input.Key.None)
        {
            string label = KeyLabels.Of(button.Hotkey);
            float size = MathF.Max(9f, 12f * _map.Scale);
            float w = _d.MeasureText(label, 0, label.Length, size, true);
            float x = r.X + r.Width - w - (5f * _map.Scale);
            float y = r.Y + (3f * _map.Scale);
            _d.FillRoundedRect(x - (3f * _map.Scale), y, w + (6f * _map.Scale), size * 1.15f, 3f * _map.Scale, new Rgba(0, 0, 0, (byte)(110 * alpha)));
            _d.DrawText(label, 0, label.Length, x, y, size, new Rgba(255, 255, 255, (byte)(200 * alpha)), true);
        }

        ElementsLastFrame++;
    }

    // The keyboard and gamepad focus: a bright ring just outside the button.
    private void FocusRing(RectF r, UIImage? image)
    {
        float grow = 4f * _map.Scale;
        // Moving the corner out by grow needs twice that in width and height to keep the ring
        // centred on the button.
        var ring = new RectF(r.X - grow, r.Y - grow, r.Width + (2f * grow), r.Height + (2f * grow));
        float radius = image is not null
            ? (image.Roundness * MathF.Min(ring.Width, ring.Height) * 0.5f)
            : MathF.Min(14f * _map.Scale, MathF.Min(ring.Width, ring.Height) * 0.5f);
        Outline(ring, radius, new Rgba(255, 214, 102, 255), 3f * _map.Scale);
    }

    private void ButtonFace(RectF r, Rgba bg, UIButton b, float alpha)
    {
        float radius = MathF.Min(10f * _map.Scale, MathF.Min(r.Width, r.Height) * 0.5f);
        byte a = (byte)(bg.A * alpha);
        // At scale 1 a raised button shows 3 pixels of lip below its face. When pressed, the lip
        // moves up to 0 and the face down by 2, so the dark edge shows at the top instead.
        float lift = b.IsPressed ? 0f : 3f * _map.Scale;

        // A darker lip under the face reads as a raised key; pressing sinks the face onto it.
        _d.FillRoundedRect(r.X, r.Y + lift, r.Width, r.Height, radius, bg.Shade(0.55f).WithAlpha(a));
        _d.FillRoundedRect(r.X, r.Y + (b.IsPressed ? 2f * _map.Scale : 0f), r.Width, r.Height, radius, bg.WithAlpha(a));
        if (b.IsHovered && b.Interactable)
        {
            Outline(r, radius, new Rgba(255, 255, 255, 120), 2f * _map.Scale);
        }
    }

    private void Turned(RectF r, Vector2 pivot, float angle, Rgba c)
    {
        float px = r.X + (r.Width * pivot.X);
        float py = r.Y + (r.Height * pivot.Y);
        float cos = MathF.Cos(angle);
        float sin = MathF.Sin(angle);
        Vector2 Corner(float x, float y)
        {
            float dx = x - px;
            float dy = y - py;
            // Screen Y grows downwards, hence the signs: at 90 degrees a point 10 right of the
            // pivot ends up 10 above it, which is an anticlockwise turn.
            return new Vector2(px + (dx * cos) + (dy * sin), py - (dx * sin) + (dy * cos));
        }

        Vector2 a = Corner(r.X, r.Y);
        Vector2 b = Corner(r.X + r.Width, r.Y);
        Vector2 d = Corner(r.X, r.Y + r.Height);
        Vector2 e = Corner(r.X + r.Width, r.Y + r.Height);

        // Raylib fills triangles wound anticlockwise on screen.
        _d.FillTriangle(a.X, a.Y, d.X, d.Y, e.X, e.Y, c);
        _d.FillTriangle(a.X, a.Y, e.X, e.Y, b.X, b.Y, c);
    }

    private void Image(UIImage im, RectF r, Vector2 pivot, float tint, float alpha)
    {
        Rgba c = im.Color.ToRgba();
        if (tint != 1f)
        {
            c = c.Shade(tint);
        }

        c = c.WithAlpha((byte)(c.A * alpha));
        float radius = im.Roundness * MathF.Min(r.Width, r.Height) * 0.5f;
        Quaternion turn = im.Transform.LocalRotation;
        // This path returns early, so a turned image is a plain quad without rounding, partial
        // fill or icon.
        if (c.A > 0 && turn != Quaternion.Identity && !im.Outline)
        {
            // A turned image (a gauge needle) is drawn as a quad turned about its pivot, anticlockwise for a positive angle.
            Turned(r, pivot, 2f * MathF.Atan2(turn.Z, turn.W), c);
            return;
        }

        // A fully transparent background is skipped, yet the icon below is still drawn, which
        // allows images that are only an icon.
        if (c.A > 0)
        {
            float fill = Math.Clamp(im.FillAmount, 0f, 1f);
            if (im.Outline)
            {
                Outline(r, radius, c, MathF.Max(1f, 3f * _map.Scale));
            }
            else if (fill > 0f)
            {
                // Fills from the left: a 200 pixel width at 0.25 paints 50. The radius still comes
                // from the full rectangle.
                Fill(new RectF(r.X, r.Y, r.Width * fill, r.Height), radius, c);
            }
        }

        if (im.Icon.Length > 0)
        {
            Rgba ic = im.IconColor.ToRgba();
            ic = ic.WithAlpha((byte)(ic.A * alpha));
            float size = MathF.Min(r.Width, r.Height) * 0.62f;
            IconPainter.Draw(_d, im.Icon, r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f), size, ic);
        }
    }

    private void Slider(UISlider s, RectF r)
    {
        float radius = MathF.Min(r.Height * 0.5f, 6f * _map.Scale);
        Fill(r, radius, s.BackgroundColor.ToRgba());
        float k = Math.Clamp(s.Normalized, 0f, 1f);
        if (k > 0f)
        {
            // The fill sits 2 pixels inside the track, so a width of 104 at half value gives 50.
            // The clamps keep a tiny track from producing negative sizes.
            var inner = new RectF(r.X + 2f, r.Y + 2f, MathF.Max(0f, (r.Width - 4f) * k), MathF.Max(0f, r.Height - 4f));
            Fill(inner, MathF.Max(0f, radius - 2f), s.FillColor.ToRgba());
        }

        // Without interaction there is no knob, and the slider reads as a plain progress bar.
        if (s.Interactable)
        {
            float kx = r.X + (r.Width * k);
            float ky = r.Y + (r.Height * 0.5f);
            float kr = MathF.Max(r.Height * 0.8f, 8f * _map.Scale);
            _d.FillCircle(kx, ky + (1.5f * _map.Scale), kr, new Rgba(0, 0, 0, 90));
            _d.FillCircle(kx, ky, kr, new Rgba(236, 240, 244, 255));
            _d.FillCircle(kx, ky, kr * 0.45f, s.FillColor.ToRgba());
        }
    }

    private void TextBlock(UIText t, RectF r, float sink)
    {
        string s = t.Text;
        if (s.Length == 0 || t.Color.A <= 0f)
        {
            return;
        }

        float size = MathF.Max(6f, t.FontSize * _map.Scale * (t.IsSubtitle ? SubtitleScale : 1f));
        float lineHeight = size * 1.18f;
        // Without wrapping no width is ever exceeded, so only newlines break the text.
        float maxWidth = t.Wrap ? r.Width : float.MaxValue;
        // Must run before the loop below, which reads the line buffers it fills.
        int lines = BreakLines(s, size, maxWidth, t.Bold);
        float blockHeight = lines * lineHeight;
        // Text that fits is centred vertically: a block of 40 in a height of 60 starts 10 down.
        // Taller text starts at the top edge and runs over the bottom, keeping its first line in
        // place.
        float top = (blockHeight > r.Height ? r.Y : r.Y + ((r.Height - blockHeight) * 0.5f)) + sink;
        Rgba color = t.Color.ToRgba();
        var shadow = ShadowTint.WithAlpha((byte)(ShadowTint.A * (color.A / 255f)));
        float offset = MathF.Max(1f, size * 0.06f);
        for (int line = 0; line < lines; line++)
        {
            int pos = _lineStarts[line];
            int count = _lineEnds[line] - pos;
            // Alignment needs the width of the finished line, without the space or newline it was
            // broken at.
            float w = _d.MeasureText(s, pos, count, size, t.Bold);
            float x = t.Alignment switch
            {
                TextAlignment.Left => r.X,
                TextAlignment.Right => r.X + r.Width - w,
                _ => r.X + ((r.Width - w) * 0.5f),
            };
            float y = top + (line * lineHeight);
            if (t.Shadow)
            {
                _d.DrawText(s, pos, count, x + offset, y + offset, size, shadow, t.Bold);
            }

            _d.DrawText(s, pos, count, x, y, size, color, t.Bold);
        }
    }

    /// <summary>
    /// Breaks the text into lines that fit, kept in the line buffers so drawing them does not
    /// measure the text a second time; returns the number of lines.
    /// </summary>
    private int BreakLines(string s, float size, float maxWidth, bool bold)
    {
        int lines = 0;
        int pos = 0;
        while (pos <= s.Length)
        {
            int end = LineEnd(s, pos, size, maxWidth, bold, out int next);
            if (lines == _lineStarts.Length)
            {
                Array.Resize(ref _lineStarts, lines * 2);
                Array.Resize(ref _lineEnds, lines * 2);
            }

            _lineStarts[lines] = pos;
            _lineEnds[lines] = end;
            lines++;
            // Text ending in a newline stops here without an extra empty line: "a\n" gives next 2,
            // equal to its length, and counts as one line. Blank lines in the middle are kept.
            if (next >= s.Length)
            {
                break;
            }

            pos = next;
        }

        return lines;
    }

    /// <summary>End of the line starting at <paramref name="start"/> and where the next one starts.</summary>
    private int LineEnd(string s, int start, float size, float maxWidth, bool bold, out int next)
    {
        float width = 0f;
        int lastSpace = -1;
        for (int i = start; i < s.Length; i++)
        {
            char ch = s[i];
            if (ch == '\n')
            {
                next = i + 1;
                return i;
            }

            if (ch == ' ')
            {
                lastSpace = i;
            }

            width += _d.MeasureText(s, i, 1, size, bold);
            // The check i > start leaves at least one character on each line. Without it, a
            // rectangle narrower than a character would return next equal to start and BreakLines
            // would never finish.
            if (width > maxWidth && i > start)
            {
                // Breaks at the last space and drops it. With characters 1 wide and room for 4,
                // "ab cd" overflows at the d, ends the line at index 2 and resumes at 3. A word
                // with no space before it is cut at the character that overflowed.
                if (lastSpace > start)
                {
                    next = lastSpace + 1;
                    return lastSpace;
                }

                next = i;
                return i;
            }
        }

        next = s.Length;
        return s.Length;
    }

    private void Fill(RectF r, float radius, Rgba c)
    {
        // Corners of half a pixel or less would not show, so they take the plain rectangle call.
        if (radius > 0.5f)
        {
            _d.FillRoundedRect(r.X, r.Y, r.Width, r.Height, radius, c);
        }
        else
        {
            _d.FillRect(r.X, r.Y, r.Width, r.Height, c);
        }
    }

    private void Outline(RectF r, float radius, Rgba c, float thickness)
    {
        // Nearly square with a radius close to half its side counts as round: 40 by 40 with radius
        // 20 passes the limit of 18 and becomes a circle of radius 20. Other shapes get a
        // rectangular outline.
        if (radius >= MathF.Min(r.Width, r.Height) * 0.45f && MathF.Abs(r.Width - r.Height) < 1f)
        {
            // A round image drawn as a ring.
            float cx = r.X + (r.Width * 0.5f);
            float cy = r.Y + (r.Height * 0.5f);
            _d.OutlineCircle(cx, cy, r.Width * 0.5f, thickness, c);
            return;
        }

        _d.OutlineRect(r.X, r.Y, r.Width, r.Height, thickness, c);
    }
}
