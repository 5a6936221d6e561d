using Duskport.Platform.Core;

namespace Duskport.Game.Actors;

/// <summary>The fleeing runner enemy of two chapters.</summary>
public sealed class SpookyRunner : Behaviour
{
    public float enemyHealth = 100f;

    public void ReduceEnemyHealth(float damage) => enemyHealth -= damage;
}
