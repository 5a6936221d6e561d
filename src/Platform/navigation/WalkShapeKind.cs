namespace Duskport.Platform.Navigation;

/// <summary>The solid shapes a walk grid is rasterised from.</summary>
public enum WalkShapeKind
{
    Box,
    Sphere,
    Capsule,
}
