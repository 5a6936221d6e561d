namespace Duskport.Platform.Physics;

/// <summary>A sphere shape; the radius may change at run time.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
}
