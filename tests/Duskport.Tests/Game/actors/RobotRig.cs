/*
 * Sets up one robot with its mover, health and shooter, plus a floor, a manager and a player for
 * it to react to. Build makes the bullet template first and everything else inside the fixture
 * callback, storing each piece on the rig as it goes. The configure callback receives the whole
 * rig at the end, when every object exists, so a test can change any of them before the scene
 * starts. Afterwards Notice passes the player's collider to the robot's trigger handling, and Bool
 * reads the animator flags.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;
using Duskport.Platform.Physics;
using Duskport.Platform.UI;

namespace Duskport.Tests.Game.Actors;

/// <summary>
/// A robot soldier on a flat "Ground" floor with a game manager, the level's enemy waypoints and a
/// player whose aim point sits at the player's feet (so distances are plain floor distances).
/// </summary>
internal sealed class RobotRig
{
    /// <summary>
    /// These fields are null until Build fills them, so a rig made with plain new is not usable.
    /// </summary>
    public GameManager Manager = null!;
    public SceneObject Ground = null!;
    public SceneObject Player = null!;
    public PlayerController PlayerControl = null!;
    public Transform Aim = null!;
    public SceneObject Robot = null!;
    public EnemyRobotShooter Shooter = null!;
    public EnemyRobotMover Mover = null!;
    public EnemyFireGroundedRobot Health = null!;
    public NavigationAgent Agent = null!;
    public AnimationController Anim = null!;
    public RigidBody Body = null!;
    public SphereCollider Sphere = null!;
    public UISlider Slider = null!;
    public SceneObject Canvas = null!;
    public SceneObject Parachute = null!;
    public SceneObject BulletTemplate = null!;
    public Transform WayPoints = null!;

    public static RobotRig Build(
        Simulation sim,
        Vector3 robotAt,
        Vector3 playerAt,
        Action<RobotRig>? configure = null,
        Vector3[]? wayPoints = null)
    {
        var rig = new RobotRig();
        rig.BulletTemplate = SceneObject.CreateTemplate("RobotBullet");
        // The mark lets GunmanRig.Copies("RobotBullet") count the shots fired from this template.
        rig.BulletTemplate.AddComponent<CopyMark>();
        sim.LoadFixture(_ =>
        {
            rig.Ground = FlatFloor.Add("Ground", 200f, GameTags.Ground);

            var points = new SceneObject("EnemyWayPoints");
            rig.WayPoints = points.Transform;
            // With no way points given the parent object is still made and handed to the manager,
            // only without children.
            foreach (Vector3 p in wayPoints ?? [])
            {
                new SceneObject("Point", points.Transform).Transform.Position = p;
            }

            rig.Manager = new SceneObject("GameManager").AddComponent<GameManager>();
            rig.Manager.enemyWayPoints = points.Transform;

            rig.Player = new SceneObject("Player") { Tag = GameTags.Player };
            rig.Player.Transform.Position = playerAt;
            rig.Player.AddComponent<CapsuleCollider>();
            rig.PlayerControl = rig.Player.AddComponent<PlayerController>();
            // Left at local zero, so a robot at the origin and a player at Z 12 are exactly 12
            // apart; an aim point 1.5 up would make it about 12.09.
            rig.Aim = new SceneObject("TargetHitPoint", rig.Player.Transform).Transform;
            rig.PlayerControl.targetHitPoint = rig.Aim;
            // The rig gives the manager no characters to choose from, so the active player is
            // assigned directly.
            rig.Manager.activePlayer = rig.Player;

            rig.Canvas = new SceneObject("RobotCanvas");
            rig.Slider = rig.Canvas.AddComponent<UISlider>();
            // Wide enough on both sides that health below zero can still be shown and compared.
            rig.Slider.MinValue = -1000f;
            rig.Slider.MaxValue = 1000f;

            SceneObject robot = rig.Robot = new SceneObject("Robot") { Layer = GameLayers.Robots, Tag = GameTags.Flesh };
            robot.Transform.Position = robotAt;
            rig.Anim = robot.AddComponent<AnimationController>();
            robot.AddComponent<AudioSource>();
            rig.Body = robot.AddComponent<RigidBody>();
            // A kinematic body is not moved by gravity or contacts, which leaves the robot's
            // position to the agent and the scripts. Frozen rotation begins to matter if a test or
            // the robot's code turns this off.
            rig.Body.IsKinematic = true;
            rig.Body.FreezeRotation = true;
            robot.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
            rig.Sphere = robot.AddComponent<SphereCollider>();
            // As a trigger the sphere detects without blocking. A player placed well beyond its
            // radius of 10 starts unnoticed, and Notice can then deliver the contact without
            // moving anyone.
            rig.Sphere.IsTrigger = true;
            rig.Sphere.Radius = 10f;
            rig.Agent = robot.AddComponent<NavigationAgent>();
            rig.Agent.StoppingDistance = 2f;
            rig.Mover = robot.AddComponent<EnemyRobotMover>();
            rig.Mover.maxIdleAnim = 3;
            rig.Health = robot.AddComponent<EnemyFireGroundedRobot>();
            rig.Health.enemyHealth = 100f;
            rig.Health.healthSlider = rig.Slider;
            rig.Health.mainCanvas = rig.Canvas;
            rig.Parachute = new SceneObject("Parachute", robot.Transform);
            // Hidden to agree with isOnGround, which is set to true on the shooter below.
            rig.Parachute.SetActive(false);
            rig.Health.parachute = rig.Parachute;
            var muzzle = new SceneObject("Muzzle", robot.Transform);
            muzzle.Transform.LocalPosition = new Vector3(0f, 1.4f, 0.5f);
            rig.Shooter = robot.AddComponent<EnemyRobotShooter>();
            rig.Shooter.bulletParticle = rig.BulletTemplate;
            rig.Shooter.bulletSpawnPoint = muzzle.Transform;
            rig.Shooter.isWalker = true;
            rig.Shooter.isOnGround = true;
            rig.Shooter.bulletRate = 0.5f;
            rig.Shooter.gunSound = AudioClip.Silent("robotgun", 0.1f);
            // Runs last, so its changes override every default above, and it can still reach the
            // manager, player and way points through the rig.
            configure?.Invoke(rig);
        });
        return rig;
    }

    /// <summary>Gives the robot the player as its target, as its trigger would.</summary>
    public void Notice() => Robot.SendTriggerEnter(Player.GetComponent<Collider>()!);

    /// <summary>
    /// Needs no null check, unlike the gunman's version, because Build adds the animator in every
    /// case.
    /// </summary>
    public bool Bool(string name) => Anim.GetBool(name);
}
