using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Game.Flow;

/// <summary>
/// What the HUD needs to make a fight readable, reported where it happens: when the player's shot
/// or blow last landed on someone (the hit marker), and when and from where the player was last
/// hurt (the damage indicator). Times are game time.
/// </summary>
public static class HitFeedback
{
    static HitFeedback() => ProgramRun.Register(Reset);

    /// <summary>Game time of the player's last hit on an enemy or bystander; negative before the first.</summary>
    public static float LastHitTime { get; private set; } = -100f;

    /// <summary>Game time the player was last hurt; negative before the first.</summary>
    public static float LastDamageTime { get; private set; } = -100f;

    /// <summary>Where the last hurt came from (the shooter, or where the bullet flew from).</summary>
    public static Vector3 LastDamageFrom { get; private set; }

    public static void Landed() => LastHitTime = GameTime.Time;

    public static void Hurt(Vector3 from)
    {
        LastDamageTime = GameTime.Time;
        LastDamageFrom = from;
    }

    private static void Reset()
    {
        LastHitTime = -100f;
        LastDamageTime = -100f;
        LastDamageFrom = Vector3.Zero;
    }
}
