/*
 * Works in steps within a frame. PrepareMinimap stores where the minimap lies, what it is centred
 * on, its range and its heading, and queues a view into _picture when the cache asks for a new
 * one. DrawMaps reads those fields, so it must come after PrepareMinimap and after the queued view
 * has been rendered. DrawFader covers the whole screen, so what is drawn after it is not darkened.
 * Release gives the picture back and makes the cache ask for a new one.
 */
using System.Numerics;
using Duskport.Desktop.Render;
using Duskport.Desktop.UI;
using Duskport.Platform.Core;
using Duskport.Platform.Overlay;
using Duskport.Platform.UI;

namespace Duskport.Desktop.Overlay;

/// <summary>
/// The overlays above the 3D view: the minimap (a top-down view around the player in a corner,
/// drawn now and then into a picture that turns and slides with the player every frame
/// (<see cref="MinimapCache"/>), with its markers), markers on a big map drawn by an orthographic
/// map camera, and the screen fader over everything.
/// </summary>
internal sealed class OverlayRenderer
{
    private static readonly Rgba MapGround = new(52, 60, 66, 255);
    private static readonly Rgba Frame = new(14, 18, 24, 220);
    private static readonly Rgba PlayerArrow = new(255, 255, 255, 255);

    private readonly MinimapCache _cache = new();
    private readonly RenderTarget _picture = new();
    /// <summary>
    /// PrepareMinimap writes this and the fields below; they describe the current frame while
    /// _mapShown is true.
    /// </summary>
    private RectF _mapRect;
    private bool _mapShown;
    /// <summary>
    /// Radians, 0 along +Z. Zero also serves as the sign of a north-up map when DrawMaps picks the
    /// arrow's turn and the N.
    /// </summary>
    private float _mapHeading;
    private Vector3 _mapCentre;
    private float _mapRange;
    /// <summary>
    /// Runs on even when no minimap is shown, because it also drives the pulse of objectives on big
    /// maps.
    /// </summary>
    private float _time;

    /// <summary>
    /// Plans the minimap before the frame's views are drawn: when its picture is due to be drawn
    /// again, a top-down view into it joins the frame (it shares the views' geometry).
    /// </summary>
    public void PrepareMinimap(SceneRenderer scene, IRenderDevice d, float deltaTime)
    {
        _time += deltaTime;
        // Cleared first, so each early return below leaves the minimap hidden.
        _mapShown = false;
        Minimap? map = Minimap.Instance;
        if (map is null || map.IsDestroyed || !map.IsLive || map.PlayerTransform is null || map.PlayerTransform.IsDestroyed)
        {
            return;
        }

        CanvasMapping m = CanvasMapping.For(d.ScreenWidth, d.ScreenHeight);
        UIRect? rect = map.GetComponent<UIRect>();
        // Without a UIRect the map is a 220 unit square in the top right corner: 236 is its width
        // plus a margin of 16.
        RectF r = rect is not null ? rect.ComputeRect() : new RectF(Canvas.ReferenceWidth - 236f, 16f, 220f, 220f);
        _mapRect = m.ToScreen(r);
        Transform player = map.PlayerTransform;
        _mapCentre = player.Position;
        // The floor of 5 keeps the division by range in DrawMaps away from zero.
        _mapRange = MathF.Max(5f, map.Range);
        Vector3 f = player.Forward;
        // Facing +Z gives 0 and facing +X gives a quarter turn, π/2.
        _mapHeading = map.RotateWithPlayer ? MathF.Atan2(f.X, f.Z) : 0f;
        _mapShown = true;
        float width = MathF.Max(1f, _mapRect.Width);
        // NeedsRefresh also adds deltaTime to the picture's age, so a second call in a frame would
        // age it twice.
        if (!_cache.NeedsRefresh(map, _mapCentre, _mapRange, width, deltaTime))
        {
            return;
        }

        int side = MinimapCache.SideFor(width);
        // With no target there is nothing to show: the map is hidden and the cache invalidated, so
        // the next frame tries again.
        if (!d.EnsureTarget(_picture, side, side))
        {
            _cache.Invalidate();
            _mapShown = false;
            return;
        }

        // North up; the picture is turned to the player's heading when it is shown.
        var view = new ViewSetup
        {
            Width = side,
            Height = side,
            Position = _mapCentre + new Vector3(0f, 300f, 0f),
            Forward = -Vector3.UnitY,
            Up = Vector3.UnitZ,
            Orthographic = true,
            OrthographicSize = _mapRange * MinimapCache.Cover,
            Near = 1f,
            Far = 600f,
            Clear = ClearMode.SolidColor,
            Background = MapGround,
            Lighting = scene.Lighting,
            Target = _picture,
        };
        // The camera hangs 300 units above the player, far enough for distance fog to tint the
        // ground.
        view.Lighting.FogDensity = 0f;
        scene.AddExtraView(view);
        // Records the values the view was set up with; Place later needs this centre and range to
        // slide and scale the picture.
        _cache.Refreshed(map, _mapCentre, _mapRange, width);
    }

    /// <summary>Frees the minimap's picture (before the device goes away).</summary>
    public void Release(IRenderDevice d)
    {
        d.ReleaseTarget(_picture);
        _cache.Invalidate();
    }

    /// <summary>Draws the minimap's frame and markers, and markers over big-map cameras.</summary>
    public void DrawMaps(SceneRenderer scene, IRenderDevice d)
    {
        CanvasMapping m = CanvasMapping.For(d.ScreenWidth, d.ScreenHeight);
        for (int i = 0; i < scene.CameraViewCount; i++)
        {
            ref readonly ViewSetup v = ref scene.CameraView(i);
            // Picks cameras that look down by more than about 44 degrees, as the sine of that
            // angle is 0.7.
            if (v.Orthographic && v.Forward.Y < -0.7f)
            {
                BigMapMarkers(d, v, m.Scale);
            }
        }

        if (!_mapShown)
        {
            return;
        }

        RectF r = _mapRect;
        float scale = m.Scale;
        // The picture is 1.6 times as wide as the map and turns, so the clip cuts it, and markers
        // out of range, to the map's rectangle.
        d.PushClip(r.X, r.Y, r.Width, r.Height);
        // Half the width spans the range: 220 pixels and a range of 50 give 2.2 pixels per metre.
        float pixelsPerMetre = r.Width * 0.5f / _mapRange;
        float cx = r.X + (r.Width * 0.5f);
        float cy = r.Y + (r.Height * 0.5f);
        _cache.Place(_mapCentre, _mapHeading, cx, cy, pixelsPerMetre, out float px, out float py, out float side, out float turn);
        d.DrawTarget(_picture, px, py, side, turn);
        float cos = MathF.Cos(_mapHeading);
        float sin = MathF.Sin(_mapHeading);
        IReadOnlyList<MinimapMarker> markers = MinimapMarker.AllLive;
        for (int i = 0; i < markers.Count; i++)
        {
            MinimapMarker mk = markers[i];
            // The player is drawn as the arrow at the centre further down, so its marker would
            // double it.
            if (!mk.IsLive || mk.Kind == MinimapMarkerKind.Player)
            {
                continue;
            }

            Vector3 d3 = mk.Transform.Position - _mapCentre;

            // Turn the offset into the map's frame: up on the map is the player's heading.
            float mx = (d3.X * cos) - (d3.Z * sin);
            // Facing +X, cos is 0 and sin is 1, so a marker 10 metres along +X gets mx 0 and mz
            // 10: straight up. The turn must match the one in MinimapCache.Place, or markers drift
            // off the picture.
            float mz = (d3.X * sin) + (d3.Z * cos);
            float x = r.X + (r.Width * 0.5f) + (mx * pixelsPerMetre);
            float y = r.Y + (r.Height * 0.5f) - (mz * pixelsPerMetre);
            float size = mk.Size * scale;
            if (mk.Kind == MinimapMarkerKind.Objective)
            {
                // Objectives off the map stay pinned to its edge so the player knows the way.
                float inset = size * 0.7f;
                x = Math.Clamp(x, r.X + inset, r.X + r.Width - inset);
                y = Math.Clamp(y, r.Y + inset, r.Y + r.Height - inset);
            }

            Marker(d, mk, x, y, size, 0f);
        }

        // On a turned map the player's heading is already up, so the arrow stays upright; on a
        // north-up map the arrow turns instead.
        float arrowTurn = _mapHeading != 0f ? 0f : HeadingOfPlayer();
        Arrow(d, cx, cy, 9f * scale, arrowTurn, PlayerArrow);
        d.PopClip();
        // The frame lies partly outside the map's rectangle, so it has to wait until the clip is
        // popped.
        d.OutlineRect(r.X - (2f * scale), r.Y - (2f * scale), r.Width + (4f * scale), r.Height + (4f * scale), 3f * scale, Frame);
        if (_mapHeading == 0f)
        {
            d.DrawText("N", 0, 1, cx - (5f * scale), r.Y + (3f * scale), 14f * scale, new Rgba(255, 255, 255, 200), true);
        }
    }

    /// <summary>Darkens the whole screen by the fader's alpha.</summary>
    public void DrawFader(IRenderDevice d)
    {
        ScreenFader? fader = ScreenFader.Instance;
        if (fader is null || fader.IsDestroyed || !fader.IsLive || fader.Alpha <= 0.001f)
        {
            return;
        }

        Rgba c = fader.Color.ToRgba();
        // Clamped before the cast, as an alpha above 1 would not fit a byte; 0.5 gives 127.
        d.FillRect(0f, 0f, d.ScreenWidth, d.ScreenHeight, c.WithAlpha((byte)(Math.Clamp(fader.Alpha, 0f, 1f) * 255f)));
    }

    /// <summary>
    /// Projects markers onto the camera's own right and up axes, so a tilted or turned map camera
    /// works too. Its Up must not be parallel to Forward, or the cross product has no direction to
    /// normalize.
    /// </summary>
    private void BigMapMarkers(IRenderDevice d, in ViewSetup v, float uiScale)
    {
        Vector3 forward = Vector3.Normalize(v.Forward);
        // For a camera looking straight down with Up along +Z this gives right = +X and up = +Z,
        // the layout of the north-up minimap.
        Vector3 right = Vector3.Normalize(Vector3.Cross(v.Up, forward));
        Vector3 up = Vector3.Cross(forward, right);
        // OrthographicSize counts as half the view's height: 720 pixels and a size of 100 give 3.6
        // pixels per unit.
        float pixelsPerMetre = v.Height * 0.5f / v.OrthographicSize;
        float cx = v.X + (v.Width * 0.5f);
        float cy = v.Y + (v.Height * 0.5f);
        d.PushClip(v.X, v.Y, v.Width, v.Height);
        IReadOnlyList<MinimapMarker> markers = MinimapMarker.AllLive;
        for (int i = 0; i < markers.Count; i++)
        {
            MinimapMarker mk = markers[i];
            if (!mk.IsLive)
            {
                continue;
            }

            Vector3 rel = mk.Transform.Position - v.Position;
            float x = cx + (Vector3.Dot(rel, right) * pixelsPerMetre);
            float y = cy - (Vector3.Dot(rel, up) * pixelsPerMetre);
            Vector3 f = mk.Transform.Forward;
            // Measured in the camera's plane, clockwise from screen up, which is the turn Arrow
            // expects.
            float heading = MathF.Atan2(Vector3.Dot(f, right), Vector3.Dot(f, up));
            Marker(d, mk, x, y, mk.Size * uiScale * 1.4f, heading);
        }

        d.PopClip();
    }

    /// <summary>
    /// Each shape is laid over a slightly larger dark one, so the edge must be drawn first. The
    /// arrow has no edge, and it alone uses the heading.
    /// </summary>
    private void Marker(IRenderDevice d, MinimapMarker mk, float x, float y, float size, float heading)
    {
        Rgba c = mk.Color.ToRgba();
        Rgba edge = new(0, 0, 0, 200);
        float h = size * 0.5f;
        switch (mk.Kind)
        {
            case MinimapMarkerKind.Player:
                Arrow(d, x, y, size, heading, c);
                break;
            case MinimapMarkerKind.Objective:
                // Swings between 0.85 and 1.15, about once every 1.26 seconds (2π / 5).
                float pulse = 1f + (0.15f * MathF.Sin(_time * 5f));
                float s = h * pulse * 1.2f;
                // An upper and a lower triangle on the same middle line make the diamond.
                d.FillTriangle(x, y - s - 1.5f, x + s + 1.5f, y, x - s - 1.5f, y, edge);
                d.FillTriangle(x, y + s + 1.5f, x + s + 1.5f, y, x - s - 1.5f, y, edge);
                d.FillTriangle(x, y - s, x + s, y, x - s, y, c);
                d.FillTriangle(x, y + s, x + s, y, x - s, y, c);
                break;
            case MinimapMarkerKind.Vehicle:
                d.FillRoundedRect(x - h - 1f, y - (h * 0.7f) - 1f, size + 2f, (size * 0.7f) + 2f, h * 0.3f, edge);
                d.FillRoundedRect(x - h, y - (h * 0.7f), size, size * 0.7f, h * 0.3f, c);
                break;
            case MinimapMarkerKind.Cash:
                d.FillRect(x - h - 1f, y - h - 1f, size + 2f, size + 2f, edge);
                d.FillRect(x - h, y - h, size, size, c);
                break;
            case MinimapMarkerKind.Civilian:
                d.FillCircle(x, y, h * 0.8f + 1f, edge);
                d.FillCircle(x, y, h * 0.8f, c);
                break;
            default:
                d.FillCircle(x, y, h + 1.5f, edge);
                d.FillCircle(x, y, h, c);
                break;
        }
    }

    /// <summary>
    /// The notch makes the outline concave, so it is filled as two triangles that share the line
    /// from tip to notch. Size is the distance from centre to tip, not the full length.
    /// </summary>
    private static void Arrow(IRenderDevice d, float x, float y, float size, float turn, Rgba c)
    {
        float cos = MathF.Cos(turn);
        float sin = MathF.Sin(turn);
        Vector2 tip = Turn(x, y, cos, sin, 0f, -size);
        Vector2 left = Turn(x, y, cos, sin, -size * 0.7f, size * 0.7f);
        Vector2 notch = Turn(x, y, cos, sin, 0f, size * 0.3f);
        Vector2 right = Turn(x, y, cos, sin, size * 0.7f, size * 0.7f);
        d.FillTriangle(tip.X, tip.Y, left.X, left.Y, notch.X, notch.Y, c);
        d.FillTriangle(tip.X, tip.Y, notch.X, notch.Y, right.X, right.Y, c);
    }

    /// <summary>
    /// Screen y grows downward, so a positive turn is clockwise: a quarter turn takes the tip from
    /// (0, -9) to (9, 0), pointing right.
    /// </summary>
    private static Vector2 Turn(float x, float y, float cos, float sin, float px, float py) =>
        new(x + (px * cos) - (py * sin), y + (px * sin) + (py * cos));

    /// <summary>
    /// Reads the player's transform afresh, as _mapHeading holds 0 on a north-up map.
    /// </summary>
    private float HeadingOfPlayer()
    {
        Minimap? map = Minimap.Instance;
        if (map?.PlayerTransform is not { } t || t.IsDestroyed)
        {
            return 0f;
        }

        Vector3 f = t.Forward;
        return MathF.Atan2(f.X, f.Z);
    }
}
