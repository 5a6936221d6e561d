/*
 * Turns a camera's settings into axes and slopes, then tests bounding spheres against them. From
 * does the trigonometry and square roots once per view, so Sees needs only dot products and
 * comparisons for each sphere. Sees is conservative: a sphere near a corner can pass while lying
 * wholly outside.
 */
using System.Numerics;

namespace Duskport.Desktop.Render;

/// <summary>The space a view sees, for skipping what no view can show.</summary>
internal struct ViewVolume
{
    private Vector3 _eye;
    private Vector3 _forward;
    private Vector3 _right;
    private Vector3 _up;
    private float _near;
    private float _far;
    private float _tanX;
    private float _tanY;
    private float _secX;
    private float _secY;
    private bool _orthographic;
    private float _halfWidth;
    private float _halfHeight;

    public static ViewVolume From(in ViewSetup view)
    {
        Vector3 f = Vector3.Normalize(view.Forward);
        // Up must not be parallel to Forward, or this cross product is zero and has no direction.
        Vector3 r = Vector3.Normalize(Vector3.Cross(view.Up, f));
        var v = new ViewVolume
        {
            _eye = view.Position,
            _forward = f,
            _right = r,
            _up = Vector3.Cross(f, r),
            _near = view.Near,
            _far = view.Far,
            _orthographic = view.Orthographic,
        };
        if (view.Orthographic)
        {
            v._halfHeight = view.OrthographicSize;
            v._halfWidth = view.OrthographicSize * view.Aspect;
        }
        else
        {
            v._tanY = MathF.Tan(view.FieldOfView * 0.5f * MathF.PI / 180f);
            v._tanX = v._tanY * view.Aspect;
            v._secX = MathF.Sqrt(1f + (v._tanX * v._tanX));
            v._secY = MathF.Sqrt(1f + (v._tanY * v._tanY));
        }

        return v;
    }

    /// <summary>True when a sphere may be seen.</summary>
    public readonly bool Sees(Vector3 centre, float radius)
    {
        Vector3 d = centre - _eye;
        float z = Vector3.Dot(d, _forward);
        if (z < _near - radius || z > _far + radius)
        {
            return false;
        }

        float x = MathF.Abs(Vector3.Dot(d, _right));
        float y = MathF.Abs(Vector3.Dot(d, _up));
        if (_orthographic)
        {
            return x <= _halfWidth + radius && y <= _halfHeight + radius;
        }

        // A slanted side plane lets the centre stray by radius / cos(half angle), and sec = sqrt(1
        // + tan²) is that factor. With a 90 degree field, z = 10 and radius 1, y may reach 11.41.
        return x <= (z * _tanX) + (radius * _secX) && y <= (z * _tanY) + (radius * _secY);
    }
}
