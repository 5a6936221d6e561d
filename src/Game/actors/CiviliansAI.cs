using Duskport.Platform.Core;

namespace Duskport.Game.Actors;

/// <summary>A civilian walking a waypoint path; flees when hurt and pays cash when killed.</summary>
public sealed class CiviliansAI : Behaviour, IDamageable
{
    public float health = 100f;

    DamageClass IDamageable.DamageClass => DamageClass.Civilian;

    public void GetDamage(float damageAmt) => health -= damageAmt;

    void IDamageable.TakeDamage(float amount) => GetDamage(amount);
}
