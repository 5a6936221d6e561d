using Duskport.Game.Actors;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;

namespace Duskport.Game.Scenes.Cast;

/// <summary>
/// A dropped robot's descent: the canopy shows while it floats down on its drag, and once the robot
/// has touched the ground the canopy is packed away and its body is handed back to its legs.
/// </summary>
public sealed class ParachuteLanding : Behaviour
{
    public EnemyRobotShooter? Shooter;

    public EnemyFireGroundedRobot? Health;

    public RigidBody? Body;

    public AnimationController? Animator;

    protected override void OnCreate()
    {
        if (Animator != null)
        {
            Animator.SetBool(AnimationNames.Parachute, true);
        }
    }

    protected override void OnFixedUpdate()
    {
        bool landed = Shooter != null && Shooter.isOnGround;
        bool dead = Health != null && Health.dead;
        if (!landed && !dead)
        {
            return;
        }

        if (Animator != null)
        {
            Animator.SetBool(AnimationNames.Parachute, false);
        }

        // A landed robot walks by its navigation agent, which wants a kinematic body; a dead one falls.
        if (landed && !dead && Body != null)
        {
            Body.Velocity = System.Numerics.Vector3.Zero;
            Body.IsKinematic = true;
        }

        Enabled = false;
    }
}
