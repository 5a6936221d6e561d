using Duskport.Platform.Core;

namespace Duskport.Game.Actors;

/// <summary>A civilian's health, a stub for now: it takes damage; walking, fleeing and paying cash are not built yet.</summary>
public sealed class CiviliansAI : Behaviour, IDamageable
{
    public float health = 100f;

    DamageClass IDamageable.DamageClass => DamageClass.Civilian;

    public void GetDamage(float damageAmt) => health -= damageAmt;

    void IDamageable.TakeDamage(float amount) => GetDamage(amount);
}
