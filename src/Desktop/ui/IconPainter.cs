/*
 * Turns an icon name into a few filled shapes on an IRenderDevice. Draw picks the shapes through
 * one switch, in which some names share a drawing, and reports whether it knew the name; Bar
 * supplies the diagonal strokes of the cross. Shapes are painted in call order, so details in a
 * darker shade must come after the body they lie on. Nothing is stored between calls.
 */
using Duskport.Desktop.Render;

namespace Duskport.Desktop.UI;

/// <summary>Draws the interface's named icons ("phone", "map", "pause"…) from simple shapes, centred in a square.</summary>
internal static class IconPainter
{
    /// <summary>Draws the icon; false when the name is not one of ours.</summary>
    public static bool Draw(IRenderDevice d, string name, float cx, float cy, float size, Rgba c)
    {
        // Half the square's side, so offsets are fractions from the centre: -1 is the left or top
        // edge and 1 the right or bottom, with Y running down. A size of 96 gives s = 48, and 0.5
        // then means 24.
        float s = size * 0.5f;
        switch (name)
        {
            case "phone":
                d.FillRoundedRect(cx - (s * 0.42f), cy - (s * 0.8f), s * 0.84f, s * 1.6f, s * 0.16f, c);
                d.FillRect(cx - (s * 0.32f), cy - (s * 0.6f), s * 0.64f, s * 1.05f, c.Shade(0.35f));
                d.FillCircle(cx, cy + (s * 0.62f), s * 0.08f, c.Shade(0.35f));
                return true;
            // Each outer fold is a slanted four-sided panel made of two triangles that share a
            // diagonal. The darker middle strip ends at 0.22 and the folds begin at 0.25, which
            // leaves a thin gap as the crease.
            case "map":
                d.FillTriangle(cx - (s * 0.8f), cy - (s * 0.55f), cx - (s * 0.25f), cy - (s * 0.75f), cx - (s * 0.25f), cy + (s * 0.75f), c);
                d.FillTriangle(cx - (s * 0.8f), cy - (s * 0.55f), cx - (s * 0.25f), cy + (s * 0.75f), cx - (s * 0.8f), cy + (s * 0.55f), c);
                d.FillRect(cx - (s * 0.22f), cy - (s * 0.55f), s * 0.44f, s * 1.3f, c.Shade(0.8f));
                d.FillTriangle(cx + (s * 0.25f), cy - (s * 0.75f), cx + (s * 0.8f), cy - (s * 0.55f), cx + (s * 0.8f), cy + (s * 0.55f), c);
                d.FillTriangle(cx + (s * 0.25f), cy - (s * 0.75f), cx + (s * 0.8f), cy + (s * 0.55f), cx + (s * 0.25f), cy + (s * 0.75f), c);
                return true;
            case "pause":
                d.FillRect(cx - (s * 0.5f), cy - (s * 0.6f), s * 0.35f, s * 1.2f, c);
                d.FillRect(cx + (s * 0.15f), cy - (s * 0.6f), s * 0.35f, s * 1.2f, c);
                return true;
            case "play":
            case "next":
                d.FillTriangle(cx - (s * 0.45f), cy - (s * 0.6f), cx + (s * 0.6f), cy, cx - (s * 0.45f), cy + (s * 0.6f), c);
                return true;
            // The play triangle mirrored left to right; keep the two in step when changing either.
            case "back":
                d.FillTriangle(cx + (s * 0.45f), cy - (s * 0.6f), cx - (s * 0.6f), cy, cx + (s * 0.45f), cy + (s * 0.6f), c);
                return true;
            case "close":
                Bar(d, cx, cy, s, c, 1f);
                Bar(d, cx, cy, s, c, -1f);
                return true;
            case "punch":
                d.FillRoundedRect(cx - (s * 0.55f), cy - (s * 0.45f), s * 1.1f, s * 0.9f, s * 0.3f, c);
                d.FillRect(cx - (s * 0.5f), cy - (s * 0.1f), s * 1.0f, s * 0.06f, c.Shade(0.4f));
                d.FillRect(cx - (s * 0.2f), cy - (s * 0.45f), s * 0.05f, s * 0.35f, c.Shade(0.4f));
                d.FillRect(cx + (s * 0.15f), cy - (s * 0.45f), s * 0.05f, s * 0.35f, c.Shade(0.4f));
                return true;
            // Leg and foot share their left edge at -0.2 and overlap between 0.1 and 0.3, so they
            // read as one shape.
            case "kick":
                d.FillRoundedRect(cx - (s * 0.2f), cy - (s * 0.8f), s * 0.4f, s * 1.1f, s * 0.15f, c);
                d.FillRoundedRect(cx - (s * 0.2f), cy + (s * 0.1f), s * 0.85f, s * 0.4f, s * 0.15f, c);
                return true;
            case "jump":
            case "arrow_up":
                d.FillTriangle(cx, cy - (s * 0.75f), cx + (s * 0.6f), cy, cx - (s * 0.6f), cy, c);
                d.FillRect(cx - (s * 0.2f), cy, s * 0.4f, s * 0.7f, c);
                return true;
            case "arrow_down":
                d.FillTriangle(cx, cy + (s * 0.75f), cx + (s * 0.6f), cy, cx - (s * 0.6f), cy, c);
                d.FillRect(cx - (s * 0.2f), cy - (s * 0.7f), s * 0.4f, s * 0.7f, c);
                return true;
            case "roll":
                d.FillCircle(cx, cy, s * 0.7f, c);
                // The smaller disc turns the larger one into a ring 0.28 wide. Its alpha is forced
                // to 255, so it covers the disc beneath fully even when c is translucent.
                d.FillCircle(cx, cy, s * 0.42f, c.Shade(0.3f).WithAlpha(255));
                d.FillTriangle(cx + (s * 0.3f), cy - (s * 0.95f), cx + (s * 0.85f), cy - (s * 0.45f), cx + (s * 0.2f), cy - (s * 0.3f), c);
                return true;
            case "gun":
            case "fire":
                d.FillRect(cx - (s * 0.75f), cy - (s * 0.4f), s * 1.45f, s * 0.35f, c);
                d.FillRect(cx - (s * 0.75f), cy - (s * 0.1f), s * 0.45f, s * 0.75f, c);
                // Both names draw the gun, and "fire" adds a flash. It starts at 0.65, just inside
                // the barrel's end at 0.70, so the two touch. The flash keeps its own colour but
                // takes the alpha of c, so it fades together with the icon.
                if (name == "fire")
                {
                    d.FillCircle(cx + (s * 0.85f), cy - (s * 0.22f), s * 0.2f, new Rgba(255, 200, 60, c.A));
                }

                return true;
            // Two arrows pointing opposite ways. The second is the first turned half round the
            // centre, so each offset has its sign reversed: the tip at (-0.8, -0.25) becomes (0.8,
            // 0.25).
            case "switch":
                d.FillTriangle(cx - (s * 0.8f), cy - (s * 0.25f), cx - (s * 0.3f), cy - (s * 0.7f), cx - (s * 0.3f), cy + (s * 0.2f), c);
                d.FillRect(cx - (s * 0.3f), cy - (s * 0.4f), s * 1.0f, s * 0.3f, c);
                d.FillTriangle(cx + (s * 0.8f), cy + (s * 0.25f), cx + (s * 0.3f), cy - (s * 0.2f), cx + (s * 0.3f), cy + (s * 0.7f), c);
                d.FillRect(cx - (s * 0.7f), cy + (s * 0.1f), s * 1.0f, s * 0.3f, c);
                return true;
            case "car":
                d.FillRoundedRect(cx - (s * 0.85f), cy - (s * 0.15f), s * 1.7f, s * 0.5f, s * 0.15f, c);
                d.FillRoundedRect(cx - (s * 0.5f), cy - (s * 0.55f), s * 1.0f, s * 0.5f, s * 0.15f, c);
                d.FillCircle(cx - (s * 0.5f), cy + (s * 0.38f), s * 0.2f, c.Shade(0.35f));
                d.FillCircle(cx + (s * 0.5f), cy + (s * 0.38f), s * 0.2f, c.Shade(0.35f));
                return true;
            // The roof's base and the top of the walls are both at -0.05, so they meet without a
            // gap.
            case "home":
                d.FillTriangle(cx, cy - (s * 0.8f), cx + (s * 0.8f), cy - (s * 0.05f), cx - (s * 0.8f), cy - (s * 0.05f), c);
                d.FillRect(cx - (s * 0.55f), cy - (s * 0.05f), s * 1.1f, s * 0.75f, c);
                return true;
            case "restart":
                d.FillCircle(cx, cy, s * 0.7f, c);
                d.FillCircle(cx, cy, s * 0.45f, c.Shade(0.3f));
                d.FillTriangle(cx - (s * 0.1f), cy - (s * 0.95f), cx + (s * 0.4f), cy - (s * 0.6f), cx - (s * 0.1f), cy - (s * 0.3f), c);
                return true;
            // Two crossed triangles give five points: one at the top, two at the sides and two at
            // the bottom. The second triangle's lower tip, at 0.35, falls inside the first and
            // does not show as a sixth.
            case "star":
                d.FillTriangle(cx, cy - (s * 0.85f), cx + (s * 0.5f), cy + (s * 0.65f), cx - (s * 0.5f), cy + (s * 0.65f), c);
                d.FillTriangle(cx - (s * 0.8f), cy - (s * 0.2f), cx + (s * 0.8f), cy - (s * 0.2f), cx, cy + (s * 0.35f), c);
                return true;
            case "coin":
            case "cash":
                d.FillCircle(cx, cy, s * 0.75f, c);
                d.FillCircle(cx, cy, s * 0.55f, c.Shade(0.8f));
                return true;
            // The circles reach out to 0.3 + 0.38 = 0.68, the same as the triangle's upper
            // corners, so the sides run on smoothly. Changing a radius means changing those
            // corners too.
            case "heart":
                d.FillCircle(cx - (s * 0.3f), cy - (s * 0.2f), s * 0.38f, c);
                d.FillCircle(cx + (s * 0.3f), cy - (s * 0.2f), s * 0.38f, c);
                d.FillTriangle(cx - (s * 0.68f), cy - (s * 0.05f), cx + (s * 0.68f), cy - (s * 0.05f), cx, cy + (s * 0.75f), c);
                return true;
            // The hole in the shackle is a dark shape and not a real opening. The body comes last
            // because it has to cover the lower ends of both shapes, which reach 0.1 while the
            // body starts at -0.15.
            case "lock":
                d.FillRoundedRect(cx - (s * 0.35f), cy - (s * 0.8f), s * 0.7f, s * 0.9f, s * 0.3f, c);
                d.FillRoundedRect(cx - (s * 0.2f), cy - (s * 0.6f), s * 0.4f, s * 0.7f, s * 0.2f, c.Shade(0.2f));
                d.FillRoundedRect(cx - (s * 0.6f), cy - (s * 0.15f), s * 1.2f, s * 0.9f, s * 0.12f, c);
                return true;
            // The bars start 0.49 apart and are 0.22 high, which leaves equal gaps of 0.27 with
            // the middle bar centred.
            case "settings":
            case "menu":
                d.FillRect(cx - (s * 0.7f), cy - (s * 0.6f), s * 1.4f, s * 0.22f, c);
                d.FillRect(cx - (s * 0.7f), cy - (s * 0.11f), s * 1.4f, s * 0.22f, c);
                d.FillRect(cx - (s * 0.7f), cy + (s * 0.38f), s * 1.4f, s * 0.22f, c);
                return true;
            case "sound":
            case "music":
                d.FillRect(cx - (s * 0.7f), cy - (s * 0.25f), s * 0.35f, s * 0.5f, c);
                // These two triangles form the speaker's cone, widening from 0.25 either side of
                // the centre line to 0.7. The bars after it grow in height to suggest sound
                // spreading.
                d.FillTriangle(cx - (s * 0.35f), cy - (s * 0.25f), cx + (s * 0.2f), cy - (s * 0.7f), cx + (s * 0.2f), cy + (s * 0.7f), c);
                d.FillTriangle(cx - (s * 0.35f), cy - (s * 0.25f), cx + (s * 0.2f), cy + (s * 0.7f), cx - (s * 0.35f), cy + (s * 0.25f), c);
                d.FillRect(cx + (s * 0.38f), cy - (s * 0.3f), s * 0.1f, s * 0.6f, c);
                d.FillRect(cx + (s * 0.58f), cy - (s * 0.5f), s * 0.1f, s * 1.0f, c);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Draws one stroke of the cross through the centre. A dir of 1 runs from top left to bottom
    /// right, and -1 from bottom left to top right.
    /// </summary>
    private static void Bar(IRenderDevice d, float cx, float cy, float s, Rgba c, float dir)
    {
        // A diagonal stroke as two triangles.
        float w = s * 0.16f;
        float e = s * 0.65f;
        float ax = cx - e;
        float ay = cy - (e * dir);
        float bx = cx + e;
        float by = cy + (e * dir);
        // The offset (w × dir, -w) is at right angles to the stroke, whose direction is (e, e ×
        // dir), since the products cancel. Added and subtracted at both ends it gives the four
        // corners. For s = 48, e is 31.2 and w is 7.68, so the stroke is about 21.7 thick.
        float nx = w * dir;
        float ny = -w;
        d.FillTriangle(ax + nx, ay + ny, bx + nx, by + ny, bx - nx, by - ny, c);
        d.FillTriangle(ax + nx, ay + ny, bx - nx, by - ny, ax - nx, ay - ny, c);
    }
}
