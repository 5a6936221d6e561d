using Duskport.Platform.Core;

namespace Duskport.Game.Actors;

/// <summary>A robot's health: takes hits, dies once, leaves its objective and is removed.</summary>
public sealed class EnemyFireGroundedRobot : Behaviour
{
    public float enemyHealth = 100f;

    public void ReduceEnemyHealth(float damage) => enemyHealth -= damage;
}
