using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;

namespace Duskport.Platform.Vehicles;

/// <summary>
/// Rays cast from inside a character: the character's own colliders are stepped past, so a probe
/// that starts in its capsule reports the first thing outside it.
/// </summary>
internal static class SelfRay
{
    /// <summary>How far past one of its own colliders a ray starts again.</summary>
    private const float SkipStep = 0.1f;

    private const int MaxSkips = 32;

    public static bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Transform? self, out RaycastHit hit)
    {
        float travelled = 0f;
        for (int i = 0; i < MaxSkips; i++)
        {
            Vector3 from = origin + (direction * travelled);
            if (!Physics.Physics.Raycast(from, direction, out hit, maxDistance - travelled, layerMask))
            {
                return false;
            }

            if (!BelongsTo(hit.Collider, self))
            {
                hit.Distance += travelled;
                return true;
            }

            // A ray that starts inside a shape meets it at once; step on until it is outside.
            travelled += MathF.Max(hit.Distance, 0f) + SkipStep;
            if (travelled >= maxDistance)
            {
                break;
            }
        }

        hit = default;
        return false;
    }

    /// <summary>True when the collider sits on the object or one of its children.</summary>
    public static bool BelongsTo(Collider? collider, Transform? self)
    {
        if (collider is null || self is null)
        {
            return false;
        }

        for (Transform? t = collider.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, self))
            {
                return true;
            }
        }

        return false;
    }
}
