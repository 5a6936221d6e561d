/*
 * Tests boxes and points against a view volume held as six planes, each packed as a normal in XYZ
 * and an offset in W. The two factories turn a camera pose into planes through Axes and Plane, and
 * Intersects then runs Inside on each plane until one rejects the box. The test is conservative: a
 * box near an edge or corner can lie outside the volume and still pass, because no single plane
 * has it wholly outside.
 */
using System.Numerics;

namespace Duskport.Platform.Physics;

/// <summary>The six planes of a camera's view volume, normals pointing inward.</summary>
public readonly struct Frustum
{
    private readonly Vector4 _near;
    private readonly Vector4 _far;
    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;

    private Frustum(Vector4 near, Vector4 far, Vector4 left, Vector4 right, Vector4 bottom, Vector4 top)
    {
        _near = near;
        _far = far;
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
    }

    /// <summary>A perspective view looking along the rotation's forward (+Z) axis; the field of view is vertical, in degrees.</summary>
    public static Frustum Perspective(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float near, float far)
    {
        Axes(rotation, out Vector3 forward, out Vector3 up, out Vector3 right);
        // Dividing by 360 rather than 180 converts to radians and halves the angle at once: 60
        // degrees gives tan 30, about 0.577. The clamp keeps the half angle below 90 degrees,
        // where the tangent has no finite value.
        float tanY = MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179.9f) * MathF.PI / 360f);
        float tanX = tanY * MathF.Max(aspect, 1e-4f);
        // The four side planes meet at the camera position. The left edge of the view runs along
        // forward - right * tanX, and its dot product with right + forward * tanX is tanX - tanX =
        // 0, so that normal is square to the edge and points inward.
        return new Frustum(
            Plane(forward, position + (forward * near)),
            Plane(-forward, position + (forward * far)),
            Plane(Vector3.Normalize(right + (forward * tanX)), position),
            Plane(Vector3.Normalize(-right + (forward * tanX)), position),
            Plane(Vector3.Normalize(up + (forward * tanY)), position),
            Plane(Vector3.Normalize(-up + (forward * tanY)), position));
    }

    /// <summary>An orthographic view; <paramref name="halfHeight"/> is half the vertical extent.</summary>
    public static Frustum Orthographic(Vector3 position, Quaternion rotation, float halfHeight, float aspect, float near, float far)
    {
        Axes(rotation, out Vector3 forward, out Vector3 up, out Vector3 right);
        float halfWidth = halfHeight * MathF.Max(aspect, 1e-4f);
        return new Frustum(
            Plane(forward, position + (forward * near)),
            Plane(-forward, position + (forward * far)),
            Plane(right, position - (right * halfWidth)),
            Plane(-right, position + (right * halfWidth)),
            Plane(up, position - (up * halfHeight)),
            Plane(-up, position + (up * halfHeight)));
    }

    /// <summary>True unless the box lies wholly outside one of the planes.</summary>
    public bool Intersects(in Bounds bounds)
    {
        Vector3 c = bounds.Center;
        Vector3 e = bounds.Extents;
        return Inside(_near, c, e) && Inside(_far, c, e) && Inside(_left, c, e)
            && Inside(_right, c, e) && Inside(_bottom, c, e) && Inside(_top, c, e);
    }

    /// <summary>
    /// Zero extents make the reach zero, so a point on a plane still counts as inside.
    /// </summary>
    public bool Contains(Vector3 point) => Intersects(new Bounds(point, Vector3.Zero));

    private static bool Inside(Vector4 plane, Vector3 center, Vector3 extents)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        float distance = Vector3.Dot(n, center) + plane.W;
        // The reach is how far the box extends from its centre along the normal. With normal +Z
        // and W = -1, a box centred at z 0.5 with extent 0.6 has distance -0.5 and reach 0.6, so
        // it passes.
        float reach = Vector3.Dot(Vector3.Abs(n), extents);
        return distance + reach >= 0f;
    }

    /// <summary>
    /// W is chosen so that dot(normal, p) + W is zero on the plane and positive on the inward side.
    /// </summary>
    private static Vector4 Plane(Vector3 inwardNormal, Vector3 point) => new(inwardNormal, -Vector3.Dot(inwardNormal, point));

    private static void Axes(Quaternion rotation, out Vector3 forward, out Vector3 up, out Vector3 right)
    {
        forward = Vector3.Transform(Vector3.UnitZ, rotation);
        up = Vector3.Transform(Vector3.UnitY, rotation);
        right = Vector3.Transform(Vector3.UnitX, rotation);
    }
}
