using System.Numerics;

namespace Duskport.Platform.Physics;

/// <summary>A box shape; <see cref="Size"/> is its full size in local units.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
}
