using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Render;

namespace Duskport.Platform.Physics;

/// <summary>
/// Whether something could be on screen: its world bounds tested against the view volume of every
/// camera the desktop draws (enabled, on an active object, on display 0).
/// </summary>
public static class Visibility
{
    /// <summary>Width over height of the screen; the desktop sets it from its window.</summary>
    public static float ScreenAspect { get; set; } = 16f / 9f;

    public static bool IsVisibleToAnyCamera(in Bounds bounds) => IsVisibleToAnyCamera(bounds, -1);

    /// <summary>Like the other overload; with a layer from 0 to 31 only cameras that draw that layer count.</summary>
    public static bool IsVisibleToAnyCamera(in Bounds bounds, int layer) => SeenByAny(bounds, layer, worldViewsOnly: false);

    /// <summary>A shape renderer that is drawn (live and visible) and inside some camera's view.</summary>
    public static bool IsVisibleToAnyCamera(ShapeRenderer renderer)
        => renderer is not null && !renderer.IsDestroyed && renderer.IsLive && renderer.Visible
            && IsVisibleToAnyCamera(BoundsOf(renderer), renderer.Owner.Layer);

    /// <summary>The view volume of a camera, with the screen's aspect and the camera's viewport.</summary>
    public static Frustum FrustumOf(Camera camera)
    {
        Transform t = camera.Transform;
        float aspect = ScreenAspect * (camera.ViewportWidth > 0f && camera.ViewportHeight > 0f ? camera.ViewportWidth / camera.ViewportHeight : 1f);
        return camera.Orthographic
            ? Frustum.Orthographic(t.Position, t.Rotation, camera.OrthographicSize, aspect, camera.NearClip, camera.FarClip)
            : Frustum.Perspective(t.Position, t.Rotation, camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);
    }

    /// <summary>World bounds of what a shape renderer draws (its sized, offset shape, turned with the object).</summary>
    public static Bounds BoundsOf(ShapeRenderer renderer)
    {
        Transform t = renderer.Transform;
        return Bounds.AroundTurnedBox(t.TransformPoint(renderer.Offset), renderer.Size * t.LossyScale * 0.5f, t.Rotation);
    }

    /// <summary>
    /// Like <see cref="IsVisibleToAnyCamera(in Bounds, int)"/>, counting only the cameras that show the
    /// world around the player (perspective views on display 0): a map or minimap looking straight
    /// down from above sees the whole district and never counts.
    /// </summary>
    public static bool IsSeenByWorldCamera(in Bounds bounds, int layer) => SeenByAny(bounds, layer, worldViewsOnly: true);

    /// <summary>A drawn body (a shape renderer or a figure) on screen in a world view; false for anything else or nothing drawn.</summary>
    public static bool IsSeenByWorldCamera(Behaviour? body) => body switch
    {
        ShapeRenderer shape => !shape.IsDestroyed && shape.IsLive && shape.Visible && IsSeenByWorldCamera(BoundsOf(shape), shape.Owner.Layer),
        FigureMarker figure => !figure.IsDestroyed && figure.IsLive && figure.Visible && IsSeenByWorldCamera(BoundsOf(figure), figure.Owner.Layer),
        _ => false,
    };

    /// <summary>World bounds of a procedural figure: a person of its height, or a vehicle of its kind.</summary>
    public static Bounds BoundsOf(FigureMarker figure)
    {
        Transform t = figure.Transform;
        Vector3 size = figure.Kind switch
        {
            FigureKind.Car or FigureKind.Jeep => new Vector3(2.1f, 1.9f, 4.8f),
            FigureKind.Motorbike => new Vector3(0.9f, 1.5f, 2.2f),
            _ => new Vector3(0.8f, figure.Height, 0.8f),
        };
        Vector3 feet = t.TransformPoint(figure.Offset);
        return Bounds.AroundTurnedBox(feet + (t.Up * (size.Y * 0.5f)), size * 0.5f, t.Rotation);
    }

    /// <summary>Whether the bounds meet the view of a camera on display 0 that draws the layer (any layer when negative); orthographic views left out when asked.</summary>
    private static bool SeenByAny(in Bounds bounds, int layer, bool worldViewsOnly)
    {
        IReadOnlyList<Camera> cameras = Camera.AllLive;
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera camera = cameras[i];
            if ((worldViewsOnly && camera.Orthographic) || camera.TargetDisplay != 0
                || (layer >= 0 && !LayerMask.Contains(camera.CullingMask, layer)))
            {
                continue;
            }

            if (FrustumOf(camera).Intersects(bounds))
            {
                return true;
            }
        }

        return false;
    }
}
