using System.Numerics;

namespace Duskport.Game.Scenes.City;

/// <summary>A rectangle on the ground plane, X from <see cref="X0"/> to <see cref="X1"/>, Z from <see cref="Z0"/> to <see cref="Z1"/>.</summary>
internal readonly record struct Rect2(float X0, float Z0, float X1, float Z1)
{
    public float Width => X1 - X0;

    public float Depth => Z1 - Z0;

    public float CentreX => (X0 + X1) * 0.5f;

    public float CentreZ => (Z0 + Z1) * 0.5f;

    public Rect2 Inset(float d) => new(X0 + d, Z0 + d, X1 - d, Z1 - d);

    public Vector3 Point(float y, float u, float v) => new(X0 + (Width * u), y, Z0 + (Depth * v));
}
