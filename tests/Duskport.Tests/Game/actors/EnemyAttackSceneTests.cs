/*
 * Plays a whole fight until the player dies and checks that both kinds of enemy fire took part.
 * Build lays out the arena, with Robot making each of the two robots, and hands the pieces back in
 * an Arena. While the simulation runs, the stop condition also does the bookkeeping: it splits
 * each loss of health into gunman rays, counted from log lines, and robot bullets. The end
 * positions and flags are checked afterwards.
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

namespace Duskport.Tests.Game.Actors;

/// <summary>A player standing in the open against two robots and a gunman, with real physics and navigation.</summary>
public class EnemyAttackSceneTests
{
    private sealed class Arena
    {
        public GameManager Manager = null!;
        public SceneObject Player = null!;
        public EnemyRobotShooter Chaser = null!;
        public EnemyRobotShooter Guard = null!;
        public EnemyFireGrounded1 Gunman = null!;
    }

    private static Arena Build(Simulation sim)
    {
        var arena = new Arena();
        // The bullet and tracer templates are made ahead of the fixture, because the enemies built
        // inside it take references to them.
        SceneObject bullet = SceneObject.CreateTemplate("RobotBullet");
        RigidBody bulletBody = bullet.AddComponent<RigidBody>();
        bulletBody.UseGravity = false;
        bullet.AddComponent<SphereCollider>().Radius = 0.05f;
        bullet.AddComponent<EnemyBulletMover>().Lifetime = 3;
        SceneObject tracer = SceneObject.CreateTemplate("GunmanTracer");
        tracer.AddComponent<CopyMark>();

        sim.LoadFixture(_ =>
        {
            FlatFloor.Add("Ground", 120f, GameTags.Ground);

            var points = new SceneObject("EnemyWayPoints");
            new SceneObject("Point", points.Transform).Transform.Position = new Vector3(10f, 0f, 20f);
            new SceneObject("Point", points.Transform).Transform.Position = new Vector3(-10f, 0f, 20f);

            arena.Manager = new SceneObject("GameManager").AddComponent<GameManager>();
            arena.Manager.enemyWayPoints = points.Transform;

            SceneObject player = arena.Player = new SceneObject("Player") { Tag = GameTags.Player };
            player.AddComponent<AnimationController>();
            RigidBody playerBody = player.AddComponent<RigidBody>();
            playerBody.Mass = 70f;
            // Keeps the capsule upright when bullets, which have bodies of their own, strike it.
            playerBody.FreezeRotation = true;
            CapsuleCollider playerShape = player.AddComponent<CapsuleCollider>();
            playerShape.Radius = 0.4f;
            playerShape.Height = 1.8f;
            // Half the height of 1.8, so the capsule's foot rests at the player's origin on the
            // floor.
            playerShape.Center = new Vector3(0f, 0.9f, 0f);
            PlayerController controller = player.AddComponent<PlayerController>();
            // One point at chest height serves both as the controller's targetHitPoint and as the
            // gunman's target.
            var aim = new SceneObject("TargetHitPoint", player.Transform);
            aim.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
            controller.targetHitPoint = aim.Transform;
            arena.Manager.activePlayer = player;

            // The chaser starts 12 from the player and the guard about 5.8 (5 across, 3 ahead), so
            // both have the player inside their sense radius of 15 from the start.
            arena.Chaser = Robot("Chaser", new Vector3(0f, 0f, 12f), walker: true, bullet);
            arena.Guard = Robot("Guard", new Vector3(-5f, 0f, 3f), walker: false, bullet);

            var gunman = new SceneObject("Gunman");
            // Stands on the far side of the player from the chaser. Unrotated, it faces +Z, so its
            // muzzle at local z 0.8 points towards the player.
            gunman.Transform.Position = new Vector3(0f, 0f, -15f);
            gunman.AddComponent<AnimationController>();
            gunman.AddComponent<AudioSource>();
            CapsuleCollider gunmanShape = gunman.AddComponent<CapsuleCollider>();
            gunmanShape.Center = new Vector3(0f, 1f, 0f);
            new SceneObject("Body", gunman.Transform);
            var muzzle = new SceneObject("Muzzle", gunman.Transform);
            muzzle.Transform.LocalPosition = new Vector3(0f, 1.5f, 0.8f);
            EnemyFireGrounded1 g = arena.Gunman = gunman.AddComponent<EnemyFireGrounded1>();
            g.bullet = tracer;
            g.bulletSpawnLocation = muzzle.Transform;
            g.fireRate = 0.5f;
            g.fireRateSound = 0.5f;
            g.maxRange = 400f;
            // The test subtracts this same 5 for each ray when it sorts the losses, so the two
            // must change together.
            g.damageValue = 5;
            g.target = aim.Transform;
            g.enemyHealth = 100f;
            g.animLength = 4;
        });
        return arena;
    }

    /// <summary>
    /// Builds both robots alike except for name, place and walker, so any difference in how far
    /// they move comes from isWalker.
    /// </summary>
    private static EnemyRobotShooter Robot(string name, Vector3 at, bool walker, SceneObject bullet)
    {
        var robot = new SceneObject(name) { Layer = GameLayers.Robots, Tag = GameTags.Flesh };
        robot.Transform.Position = at;
        robot.AddComponent<AnimationController>();
        robot.AddComponent<AudioSource>();
        RigidBody body = robot.AddComponent<RigidBody>();
        // Kinematic, so bullet impacts and forces do not push the robot; the guard's exact end
        // position relies on that.
        body.IsKinematic = true;
        CapsuleCollider shape = robot.AddComponent<CapsuleCollider>();
        shape.Center = new Vector3(0f, 1f, 0f);
        SphereCollider sense = robot.AddComponent<SphereCollider>();
        // A trigger reports overlaps but blocks nothing, so the wide sense sphere does not stop
        // the player or the bullets.
        sense.IsTrigger = true;
        sense.Radius = 15f;
        robot.AddComponent<NavigationAgent>().StoppingDistance = 2f;
        robot.AddComponent<EnemyRobotMover>().maxIdleAnim = 2;
        robot.AddComponent<EnemyFireGroundedRobot>().enemyHealth = 100f;
        var muzzle = new SceneObject("Muzzle", robot.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 1.4f, 0.8f);
        EnemyRobotShooter shooter = robot.AddComponent<EnemyRobotShooter>();
        shooter.bulletParticle = bullet;
        shooter.bulletSpawnPoint = muzzle.Transform;
        shooter.isWalker = walker;
        shooter.isOnGround = true;
        shooter.bulletRate = 0.5f;
        return shooter;
    }

    [Fact]
    public void Player_LosesHealthToBulletsAndRays_AndDies()
    {
        using var sim = new Simulation(frameTime: 1f / 60f);
        Arena arena = Build(sim);
        var rays = 0;
        var bulletHits = 0;
        float last = arena.Manager.playerHealth;
        int lastLines = 0;
        bool died = sim.RunUntil(() =>
        {
            int lines = CountLines(sim, "ShootingNow");
            float lost = last - arena.Manager.playerHealth;
            // Each new "ShootingNow" line stands for one ray worth 5, and what is left of the loss
            // is divided by 10 per bullet. A loss of 25 with one new line gives (25 - 5) / 10 = 2
            // bullets. The last hit can be cut short at zero health and round away, so the totals
            // are only tested for being above zero.
            int newRays = lines - lastLines;
            rays += newRays;
            bulletHits += (int)MathF.Round((lost - (5f * newRays)) / 10f);
            last = arena.Manager.playerHealth;
            lastLines = lines;
            // Ends the run at game over; if that does not come within 40 s, RunUntil gives false
            // and the first assertion fails.
            return arena.Manager.gameOver;
        }, 40f);

        Assert.True(died);
        Assert.True(arena.Manager.dead);
        Assert.Equal(0f, arena.Manager.playerHealth);
        Assert.True(rays > 0, "the gunman's rays hurt the player");
        Assert.True(bulletHits > 0, "robot bullets hurt the player");
        Assert.True(arena.Chaser.isTarget && arena.Guard.isTarget);
        // The walker has closed in from 12 to under 7, while the guard must not have moved at all,
        // hence the exact comparison.
        Assert.True(Vector3.Distance(arena.Chaser.Transform.Position, arena.Player.Transform.Position) < 7f);
        Assert.Equal(new Vector3(-5f, 0f, 3f), arena.Guard.Transform.Position);
        Assert.False(arena.Gunman.startFire);
    }

    /// <summary>
    /// Counts through the whole log on each call, so the caller subtracts the previous total to get
    /// the new lines. A line counts once however often it holds the text.
    /// </summary>
    private static int CountLines(Simulation sim, string text)
    {
        int n = 0;
        foreach (string line in sim.LogRecorder.Lines)
        {
            if (line.Contains(text, StringComparison.Ordinal))
            {
                n++;
            }
        }

        return n;
    }
}
