namespace Duskport.Game.Actors;

/// <summary>An actor the player's shots, blows and vehicles can hurt, behind its own damage operation.</summary>
public interface IDamageable
{
    DamageClass DamageClass { get; }

    void TakeDamage(float amount);
}
