using System.Numerics;

namespace Duskport.Game.Scenes.City;

/// <summary>An axis-aligned box of the world: the playable area of the district.</summary>
public readonly record struct AreaBounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Centre => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    /// <summary>True when the point lies inside on the ground plane (X and Z); height is not tested.</summary>
    public bool Contains(Vector3 point)
        => point.X >= Min.X && point.X <= Max.X && point.Z >= Min.Z && point.Z <= Max.Z;
}
