using Duskport.Platform.Core;

namespace Duskport.Game.Actors;

/// <summary>The fleeing runner enemy of two chapters.</summary>
public sealed class SpookyRunner : Behaviour, IDamageable
{
    public float enemyHealth = 100f;

    DamageClass IDamageable.DamageClass => DamageClass.Runner;

    public void ReduceEnemyHealth(float damage) => enemyHealth -= damage;

    void IDamageable.TakeDamage(float amount) => ReduceEnemyHealth(amount);
}
