using Duskport.Platform.UI;

namespace Duskport.Game.Actors;

/// <summary>The step the enemies' damage entries share: health goes down by the hit and the enemy's bar, if it has one, shows the new value.</summary>
internal static class EnemyHealth
{
    /// <summary>The health left after the hit, already shown on the bar.</summary>
    public static float Lower(float health, float damage, UISlider? bar)
    {
        health -= damage;
        if (bar != null)
        {
            bar.Value = health;
        }

        return health;
    }
}
