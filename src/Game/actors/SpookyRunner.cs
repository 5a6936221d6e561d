using Duskport.Platform.Core;

namespace Duskport.Game.Actors;

/// <summary>The runner enemy of two chapters, a stub for now: it only takes damage; it neither runs nor dies yet.</summary>
public sealed class SpookyRunner : Behaviour, IDamageable
{
    public float enemyHealth = 100f;

    DamageClass IDamageable.DamageClass => DamageClass.Runner;

    public void ReduceEnemyHealth(float damage) => enemyHealth -= damage;

    void IDamageable.TakeDamage(float amount) => ReduceEnemyHealth(amount);
}
