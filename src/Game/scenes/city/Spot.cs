using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Game.Scenes.City;

/// <summary>A named place in the district where something stands, with the way it faces (horizontal, unit length).</summary>
public readonly record struct Spot(string Name, Vector3 Position, Vector3 Facing)
{
    /// <summary>The rotation that looks along <see cref="Facing"/>.</summary>
    public Quaternion Rotation => Rotations.LookRotation(Facing);
}
