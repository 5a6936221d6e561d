namespace Duskport.Platform.Navigation;

/// <summary>A box on the ground plane (X and Z), edges included; <see cref="Empty"/> holds nothing.</summary>
internal readonly struct FlatBox(float minX, float minZ, float maxX, float maxZ)
{
    public static readonly FlatBox Empty = new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public readonly float MinX = minX;
    public readonly float MinZ = minZ;
    public readonly float MaxX = maxX;
    public readonly float MaxZ = maxZ;

    /// <summary>A square of the given half size round a point.</summary>
    public static FlatBox Around(float x, float z, float half) => new(x - half, z - half, x + half, z + half);

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    public bool Overlaps(float minX, float minZ, float maxX, float maxZ) =>
        minX <= MaxX && maxX >= MinX && minZ <= MaxZ && maxZ >= MinZ;
}
