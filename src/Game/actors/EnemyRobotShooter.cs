/*
 * Runs a robot on two clocks: a half-second tick that decides between patrolling and attacking,
 * and the physics step that turns the robot and fires. The two are linked by the animator's flags:
 * the tick raises or clears Shoot and StartWalk, and the physics step acts on what it reads there.
 * A target arrives through the trigger or, when the robot is hit, from EnemyFireGroundedRobot,
 * which also decides whether the robot is dead. A separate timer interrupts firing with reloads.
 * OnStart gathers the components and waypoints before it schedules the timers that use them.
 */
using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;

namespace Duskport.Game.Actors;

/// <summary>
/// A robot soldier: patrols the level's enemy waypoints, notices the player through its trigger,
/// chases, stops within range, faces the player and fires bullet copies, reloading now and then.
/// A robot dropped by parachute patrols only once it has landed.
/// </summary>
public sealed class EnemyRobotShooter : Behaviour
{
    public WayPoints wayPoint = new();
    public SceneObject? bulletParticle;
    public Transform? bulletSpawnPoint;
    public float bulletSpeed;
    public Transform? targetOther;
    public Transform? playerTarget;
    public bool isShoot;
    /// <summary>
    /// When false the robot holds its place: it neither patrols nor chases, but still turns to its
    /// target and shoots within range.
    /// </summary>
    public bool isWalker;
    public NavigationAgent? agent;
    public EnemyRobotMover? eRM;
    /// <summary>
    /// Index into wayPoint.wP of the point the robot is heading for.
    /// </summary>
    public int random;
    /// <summary>
    /// Switches the tick from patrol to attack. It can be true while playerTarget is still null,
    /// and AttackPlayer then does nothing.
    /// </summary>
    public bool isTarget;
    public bool once;
    public EnemyFireGroundedRobot? eFG;
    public float bulletRate;
    public float nextFireTime;
    public float fireRateSound;
    public AudioClip? gunSound;
    public AudioSource? _audioSource;
    public bool sphereOnce = true;
    public SphereCollider? sphereColl;
    public Transform? spine;
    public Transform? leftLeg;
    public Transform? rightLeg;
    public Transform? hips;
    /// <summary>
    /// Permission to raise Shoot, withdrawn during a reload. If it is false at the start, no reload
    /// timer is set up.
    /// </summary>
    public bool shooting = true;
    public bool hide;
    public Vector3 normalTargetPos;
    public Vector3 heightTargetPos;
    public ParticleEffect? bulletEmmiter;
    public bool callInvokeOnce = true;
    public bool isOnGround;

    protected override void OnStart()
    {
        agent = GetComponent<NavigationAgent>();
        eRM = GetComponent<EnemyRobotMover>();
        eFG = GetComponent<EnemyFireGroundedRobot>();
        _audioSource = GetComponent<AudioSource>();
        sphereColl = GetComponent<SphereCollider>();

        GameManager? manager = GameManager.instance;
        Transform? points = manager != null ? manager.enemyWayPoints : null;
        if (points != null)
        {
            wayPoint.wP = new Transform[points.ChildCount];
            for (int i = 0; i < points.ChildCount; i++)
            {
                wayPoint.wP[i] = points.GetChild(i);
            }
        }
        else
        {
            wayPoint.wP = [];
        }

        // Guards against a second set of repeating timers, which would double the tick rate and
        // the reloads.
        if (callInvokeOnce)
        {
            callInvokeOnce = false;
            Invoke(nameof(WalkingWayPoints), 2f);
            InvokeRepeating(nameof(WalkingWayPoints), 3f, 0.5f);
            if (shooting)
            {
                InvokeRepeating(nameof(DelayForReload), 7f, 6f);
            }
        }
    }

    /// <summary>The patrol tick: patrols, or attacks once the robot has a target.</summary>
    public void WalkingWayPoints()
    {
        GameManager? manager = GameManager.instance;
        if (IsDead || (manager != null && manager.gameOver))
        {
            return;
        }

        if (manager != null && manager.gamePaused)
        {
            SetBool(AnimationNames.Shoot, false);
            return;
        }

        NavigationAgent? nav = agent;
        if (nav == null)
        {
            return;
        }

        // Comes before the landing test, so a robot that has a target attacks even while it is
        // still in the air.
        if (isTarget)
        {
            AttackPlayer();
            return;
        }

        if (!isOnGround)
        {
            return;
        }

        SetBool(AnimationNames.Shoot, false);
        SetBool(AnimationNames.StartWalk, false);
        Transform[] points = wayPoint.wP;
        if (points.Length == 0 || !isWalker)
        {
            return;
        }

        SetBool(AnimationNames.StartWalk, true);
        // The cast turns a negative index into a huge one, so a single comparison catches both
        // ends: with 4 points, -1 and 4 both fall back to 0.
        if ((uint)random >= (uint)points.Length)
        {
            random = 0;
        }

        Transform current = points[random];
        if (current == null)
        {
            return;
        }

        if (nav.IsOnNavMesh)
        {
            nav.SetDestination(current.Position);
        }

        // A point counts as reached within 25 units, and the robot turns to the next one without
        // standing on it.
        if (Vector3.Distance(Transform.Position, current.Position) < 25f)
        {
            // With fewer than two points no other index exists: the robot keeps its point.
            if (points.Length >= 2)
            {
                int previous = random;
                do
                {
                    random = GameRandom.Range(0, points.Length);
                }
                while (random == previous);
            }

            Transform next = points[random];
            if (next != null)
            {
                nav.SetDestination(next.Position);
            }
        }
        else if (nav.IsOnNavMesh)
        {
            nav.SetDestination(current.Position);
        }
    }

    /// <summary>The attack step: chase a far target, stop and shoot a near one.</summary>
    public void AttackPlayer()
    {
        GameManager? manager = GameManager.instance;
        if ((manager != null && manager.gameOver) || GetBool(AnimationNames.Electricuted))
        {
            return;
        }

        // Clearing Shoot is what halts the bullets, because the physics step fires for as long as
        // that flag is set.
        if ((manager != null && manager.gamePaused) || GetBool(AnimationNames.Reload))
        {
            SetBool(AnimationNames.Shoot, false);
            return;
        }

        Transform? aim = playerTarget;
        if (aim == null)
        {
            return; // nothing to chase or shoot at yet
        }

        Vector3 targetPosition = aim.Position;
        // A target higher than 50 is shot at from where the robot stands, whatever the distance.
        if (targetPosition.Y > 50f)
        {
            StopAndShoot();
        }
        else
        {
            float d = Vector3.Distance(Transform.Position, targetPosition);
            float s = agent != null ? agent.StoppingDistance : 0f;
            // The half-unit gap between the two limits stops the robot from flickering between
            // chasing and shooting. With a stopping distance of 10 it chases beyond 15 and shoots
            // below 14.5; from 14.5 to 15 it carries on with what it was doing.
            if (d > s + 5f)
            {
                Chase(targetPosition);
            }
            else if (d < s + 4.5f)
            {
                StopAndShoot();
            }
        }

        if (manager != null && manager.gameOver)
        {
            SetBool(AnimationNames.Shoot, false);
        }
    }

    /// <summary>
    /// Switches the trigger sphere back on and ceases fire; a robot that is no walker stops there
    /// and waits for the target to come closer.
    /// </summary>
    private void Chase(Vector3 targetPosition)
    {
        SetSphereEnabled(true);
        SetBool(AnimationNames.Shoot, false);
        if (!isWalker)
        {
            return;
        }

        NavigationAgent? nav = agent;
        if (nav != null && nav.IsOnNavMesh)
        {
            nav.SetDestination(targetPosition);
            nav.IsStopped = false;
        }

        SetBool(AnimationNames.StartWalk, true);
        SetFloat(AnimationNames.Move, 1f);
    }

    private void StopAndShoot()
    {
        if (isWalker)
        {
            SetSphereEnabled(false);
            NavigationAgent? nav = agent;
            if (nav != null && nav.IsOnNavMesh)
            {
                nav.IsStopped = true;
                nav.Acceleration = 50f;
            }
        }

        // ResetReloading gets here without a death check, so the health test keeps a dead robot
        // from raising Shoot again. A robot with no health component does not shoot either.
        if (eFG != null && eFG.enemyHealth > 0f)
        {
            SetBool(AnimationNames.StartWalk, false);
            SetFloat(AnimationNames.Move, 0f);
            if (shooting)
            {
                SetBool(AnimationNames.Shoot, true);
            }
        }
    }

    protected override void OnFixedUpdate()
    {
        Transform? aim = playerTarget;
        // A walking robot is left to face its path; only a standing one is turned to the target.
        // Using the robot's own height in the look point keeps it upright when the target is above
        // or below.
        if (!GetBool(AnimationNames.StartWalk) && aim != null)
        {
            Vector3 p = aim.Position;
            Transform.LookAt(new Vector3(p.X, Transform.Position.Y, p.Z));
        }

        float now = GameTime.Time;
        // The rate is added once after a shot and once more in this test, so shots are more than
        // twice bulletRate apart: at 0.5, a shot at 10 s stores 10.5 and the next comes after 11
        // s.
        if (GetBool(AnimationNames.Shoot) && now > nextFireTime + bulletRate)
        {
            nextFireTime = now;
            EnemyShoot();
            nextFireTime += bulletRate;
        }
    }

    /// <summary>One shot: a bullet copy from the muzzle towards the target, and the gun sound.</summary>
    public void EnemyShoot()
    {
        if (IsDead)
        {
            return;
        }

        Transform? muzzle = bulletSpawnPoint;
        if (bulletParticle != null && muzzle != null)
        {
            SceneObject shot = Instantiate(bulletParticle, muzzle.Position, muzzle.Rotation);
            Transform? aim = playerTarget;
            // With no target the copy keeps the muzzle's rotation and flies where the gun points.
            if (aim != null)
            {
                shot.Transform.LookAt(aim.Position);
            }
        }

        if (_audioSource != null)
        {
            _audioSource.PlayOneShot(gunSound);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        PlayerController? player = other.CompareTag(GameTags.Player) ? other.GetComponent<PlayerController>() : null;
        if (player != null)
        {
            isTarget = true;
            playerTarget = player.targetHitPoint;
            GameManager? manager = GameManager.instance;
            if (manager != null && manager.levelNum == 6)
            {
                manager.CheckObjDetail();
            }
        }
        else if (targetOther != null)
        {
            playerTarget = targetOther;
            isTarget = true;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.Owner.CompareTag(GameTags.Ground))
        {
            return;
        }

        isOnGround = true;
        EnemyFireGroundedRobot? health = eFG;
        if (health != null && health.parachute != null && health.parachute.ActiveSelf)
        {
            if (health.anim != null)
            {
                health.anim.Enabled = true;
            }

            health.parachute.SetActive(false);
        }
    }

    public void DelayForReload() => Invoke(nameof(Reload), GameRandom.Range(1f, 4f));

    /// <summary>Breaks off firing for 3 s; only a robot that is firing reloads.</summary>
    public void Reload()
    {
        if (!GetBool(AnimationNames.Shoot))
        {
            return;
        }

        shooting = false;
        SetBool(AnimationNames.Shoot, false);
        SetBool(AnimationNames.Reload, true);
        Invoke(nameof(ResetReloading), 3f);
    }

    public void ResetReloading()
    {
        shooting = true;
        SetBool(AnimationNames.Reload, false);
        AttackPlayer();
    }

    /// <summary>Knock-back and kill; the robot's animations call it by name.</summary>
    public void DisableThings()
    {
        if (agent != null)
        {
            agent.Enabled = false;
        }

        RigidBody? body = GetComponent<RigidBody>();
        if (body != null)
        {
            body.IsKinematic = false;
            body.AddImpulse(-Transform.Forward * 5f);
            body.AddImpulse(Transform.Up * 5f);
        }

        if (eFG != null)
        {
            eFG.ReduceEnemyHealth(500f);
        }
    }

    private bool IsDead => eFG != null && eFG.dead;

    private AnimationController? Animator => eRM != null ? eRM.animator : null;

    private bool GetBool(string name)
    {
        AnimationController? a = Animator;
        return a != null && a.GetBool(name);
    }

    private void SetBool(string name, bool value)
    {
        AnimationController? a = Animator;
        if (a != null)
        {
            a.SetBool(name, value);
        }
    }

    private void SetFloat(string name, float value)
    {
        AnimationController? a = Animator;
        if (a != null)
        {
            a.SetFloat(name, value);
        }
    }

    private void SetSphereEnabled(bool enabled)
    {
        if (sphereColl != null)
        {
            sphereColl.Enabled = enabled;
        }
    }
}
