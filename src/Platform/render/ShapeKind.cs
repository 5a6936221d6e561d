namespace Duskport.Platform.Render;

/// <summary>Primitive shapes the renderer draws.</summary>
public enum ShapeKind
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
}
