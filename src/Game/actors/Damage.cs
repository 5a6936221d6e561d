using Duskport.Platform.Core;
using Duskport.Platform.Physics;

namespace Duskport.Game.Actors;

/// <summary>The one way the player's shots, melee blows and vehicle impacts reach the actor they struck.</summary>
public static class Damage
{
    /// <summary>The actor of <paramref name="kind"/> on the collider's object, if there is one.</summary>
    public static IDamageable? Find(Collider collider, DamageClass kind)
    {
        IReadOnlyList<Component> components = collider.Owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IDamageable d && d.DamageClass == kind && !components[i].IsDestroyed)
            {
                return d;
            }
        }

        return null;
    }

    /// <summary>Hurts the actor of <paramref name="kind"/> the collider belongs to; false when there is none.</summary>
    public static bool Deal(Collider collider, DamageClass kind, float amount)
    {
        IDamageable? target = Find(collider, kind);
        if (target is null)
        {
            return false;
        }

        target.TakeDamage(amount);
        return true;
    }
}
