using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;
using Duskport.Platform.Services;
using Duskport.Platform.UI;

namespace Duskport.Game.Actors;

/// <summary>
/// A robot's health: takes hits, turns an unaware robot on the player, dies once, leaves its
/// objective and is removed 3 s later. Also holds the parachute of robots dropped into the level.
/// </summary>
public sealed class EnemyFireGroundedRobot : Behaviour, IDamageable
{
    public float enemyHealth = 100f;
    public AnimationController? anim;
    public SceneObject? mainCanvas;
    public UISlider? healthSlider;
    public SceneObject? blast;
    public AudioSource? audioSource;
    public bool dead;
    public bool lockToY = true;
    public bool triggerAnime = true;
    public int destroyPoints;
    public RigidBody? rb;
    public EnemyRobotShooter? eRS;
    public Transform? ragdollDummy;
    public ShapeRenderer[] meshToDisable = [];
    public SceneObject? parachute;
    public bool parachuteDrop;

    protected override void OnEnable()
    {
        eRS = GetComponent<EnemyRobotShooter>();
        audioSource = GetComponent<AudioSource>();
        rb = GetComponent<RigidBody>();
    }

    DamageClass IDamageable.DamageClass => DamageClass.Robot;

    protected override void OnStart() => anim = GetComponent<AnimationController>();

    void IDamageable.TakeDamage(float amount) => ReduceEnemyHealth(amount);

    /// <summary>The robot's damage entry: the player's shots, melee hits, vehicles and knock-back.</summary>
    public void ReduceEnemyHealth(float damage)
    {
        if (dead)
        {
            return;
        }

        EnemyRobotShooter? shooter = eRS;
        if (shooter != null)
        {
            if (shooter.playerTarget == null)
            {
                Log.Info("A");
                shooter.isTarget = true;
                shooter.playerTarget = PlayerAimPoint();
            }
            else
            {
                SphereCollider? sphere = GetComponent<SphereCollider>();
                if (sphere != null)
                {
                    sphere.Radius = 100f;
                }
            }
        }

        enemyHealth = EnemyHealth.Lower(enemyHealth, damage, healthSlider);

        if (enemyHealth <= 0f)
        {
            Die(shooter);
        }
    }

    private void Die(EnemyRobotShooter? shooter)
    {
        dead = true;
        if (mainCanvas != null)
        {
            mainCanvas.SetActive(false);
        }

        if (shooter != null)
        {
            EnemyRobotMover? mover = shooter.eRM;
            if (mover != null)
            {
                if (mover.animator != null)
                {
                    mover.animator.SetBool(AnimationNames.Shoot, false);
                    mover.animator.SetTrigger(AnimationNames.Dead);
                }

                mover.Enabled = false;
            }

            if (shooter.agent != null)
            {
                shooter.agent.Enabled = false;
            }
        }

        Enabled = false;
        GameManager? manager = GameManager.instance;
        if (manager != null)
        {
            manager.UpdateSubObjective();
        }

        // A root object is no longer a target of its objective.
        Transform.SetParent(null);
        if (rb != null)
        {
            rb.IsKinematic = false;
        }

        if (anim != null)
        {
            Invoke(nameof(DisableComplete), 3f);
        }
    }

    private static Transform? PlayerAimPoint()
    {
        GameManager? manager = GameManager.instance;
        SceneObject? player = manager != null ? manager.activePlayer : null;
        if (player == null)
        {
            return null;
        }

        // While the player drives, the active player is the vehicle, which has no controller: the
        // robot still takes aim at the character, the one chosen under the players' parent.
        PlayerController? controller = player.GetComponent<PlayerController>();
        if (controller == null && manager!.mainPlayers != null && manager.mainPlayers.ChildCount > 0)
        {
            int index = Math.Clamp(manager.playerNum, 0, manager.mainPlayers.ChildCount - 1);
            controller = manager.mainPlayers.GetChild(index).Owner.GetComponent<PlayerController>();
        }

        return controller != null ? controller.targetHitPoint : null;
    }

    public void DisableComplete() => Destroy(Owner);

    /// <summary>Drops the robot's trigger and removes it a second later; its animations call it by name.</summary>
    public void Disable()
    {
        SphereCollider? sphere = GetComponent<SphereCollider>();
        if (sphere != null)
        {
            sphere.Enabled = false;
        }

        Destroy(Owner, 1f);
    }
}
