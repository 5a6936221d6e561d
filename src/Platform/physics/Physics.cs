using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Platform.Physics;

/// <summary>
/// Queries against the running world's physics: rays, swept spheres and overlaps, filtered by
/// layer. Rays never hit triggers, and pass through colliders they start inside.
/// </summary>
public static class Physics
{
    /// <summary>The layer default rays do not see.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but 2, the layer rays ignore.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = ~0;

    public static Vector3 Gravity
    {
        get => World.Current.Physics.Gravity;
        set => World.Current.Physics.Gravity = value;
    }

    /// <summary>
    /// Colliders on these two layers pass through each other and make no trigger pair, in the running
    /// world from now on (rays still see both). A fresh world starts with every pair of layers meeting.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
        => World.Current.Physics.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
        => !World.Current.Physics.LayersCollide(layer1, layer2);

    /// <summary>The first solid collider along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.Current.Physics.Raycast(origin, direction, out hit, maxDistance, layerMask);

    /// <summary>Like the other overloads, but colliders on <paramref name="ignore"/> or below it are not seen (the caster's own).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, SceneObject? ignore)
        => World.Current.Physics.Raycast(origin, direction, out hit, maxDistance, layerMask, ignore);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.Current.Physics.Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Sweeps a sphere from <paramref name="origin"/>; the first solid collider it would touch.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, SceneObject? ignore = null)
        => World.Current.Physics.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, ignore);

    /// <summary>Colliders touching a sphere, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = false)
        => World.Current.Physics.OverlapSphere(center, radius, results, layerMask, includeTriggers);

    /// <summary>Colliders touching a capsule between two cap centres.</summary>
    public static int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = false)
        => World.Current.Physics.OverlapCapsule(point0, point1, radius, results, layerMask, includeTriggers);

    /// <summary>Colliders touching a turned box.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = false)
        => World.Current.Physics.OverlapBox(center, halfExtents, rotation, results, layerMask, includeTriggers);

    /// <summary>Copies transforms moved since the last step into the simulation now (queries otherwise see the last step).</summary>
    public static void SyncTransforms() => World.Current.Physics.SyncTransforms();
}
