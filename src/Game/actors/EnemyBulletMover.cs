using Duskport.Game.Flow;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Services;

namespace Duskport.Game.Actors;

/// <summary>
/// A physical enemy bullet: launched forward by one impulse, hurts the player it touches and is
/// gone at its first contact or when its lifetime runs out.
/// </summary>
public sealed class EnemyBulletMover : Behaviour
{
    public int Lifetime;
    public float Speed = 80f;
    public float damage = 10f;

    // Set at the first contact: the removal waits for the end of the frame, and later physics steps
    // of the same frame must not hurt the player again.
    private bool _spent;

    protected override void OnCreate()
    {
        // The lifetime counts from the moment the copy exists, so a lifetime of 0 removes it in the
        // frame it was made.
        Destroy(Owner, Lifetime);
    }

    protected override void OnStart()
    {
        RigidBody? body = GetComponent<RigidBody>();
        if (body == null)
        {
            return;
        }

        // Fast and small: sweep it so it cannot step through the player or a thin wall.
        body.ContinuousCollision = true;
        body.AddImpulse(Transform.Forward * Speed);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_spent)
        {
            return;
        }

        _spent = true;
        if (IsPlayer(collision))
        {
            GameManager? manager = GameManager.instance;
            if (manager != null)
            {
                // The HUD points back along the bullet's flight to where it came from.
                HitFeedback.Hurt(Transform.Position - (Transform.Forward * 20f));
                manager.ReducePlayerHealth(damage);
            }
        }

        Destroy(Owner);
    }

    protected override void OnParticleHit(SceneObject source)
    {
        Log.Info("Particle");
        Destroy(source);
    }

    /// <summary>The player's object, or a collider on a child of the player's body.</summary>
    private static bool IsPlayer(Collision collision)
        => collision.Owner.CompareTag(GameTags.Player) || collision.BodyOwner.CompareTag(GameTags.Player);
}
