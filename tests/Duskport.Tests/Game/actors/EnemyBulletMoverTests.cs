/*
 * Tests the life of an enemy bullet: its launch, what it does on contact, and how it is removed.
 * Scene prepares a bullet template and a GameManager, whose playerHealth shows the damage, and
 * each test makes its own copy of the template. Some tests send contact messages by hand to
 * isolate the rule, while the last lets a bullet really fly through the physics.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Flow;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Services;

namespace Duskport.Tests.Game.Actors;

public class EnemyBulletMoverTests
{
    /// <summary>
    /// The optional scenery callback runs inside the fixture, after the manager exists, so a test
    /// can add its own objects to the same scene.
    /// </summary>
    private static (GameManager Manager, SceneObject Template) Scene(Simulation sim, int lifetime, Action? scenery = null)
    {
        SceneObject template = SceneObject.CreateTemplate("EnemyBullet");
        RigidBody body = template.AddComponent<RigidBody>();
        body.Mass = 2f;
        body.UseGravity = false;
        template.AddComponent<SphereCollider>().Radius = 0.05f;
        template.AddComponent<EnemyBulletMover>().Lifetime = lifetime;
        GameManager? manager = null;
        sim.LoadFixture(_ =>
        {
            manager = new SceneObject("GameManager").AddComponent<GameManager>();
            scenery?.Invoke();
        });
        return (manager!, template);
    }

    /// <summary>
    /// Fills in the collider only; a test that depends on the struck body sets RigidBody itself.
    /// The object must already have a collider.
    /// </summary>
    private static Collision Touch(SceneObject other) => new() { Collider = other.GetComponent<Collider>()! };

    private static SceneObject Solid(string name, string tag)
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.AddComponent<BoxCollider>();
        return obj;
    }

    [Fact]
    public void Launch_GivesSpeedOverMassAlongForward_Once()
    {
        using var sim = new Simulation();
        (_, SceneObject template) = Scene(sim, 10);
        // A yaw of 90 degrees turns forward from +Z to +X, so the speed must show up in X and
        // leave Z at zero.
        SceneObject bullet = EngineObject.Instantiate(template, Vector3.Zero, Rotations.Euler(0f, 90f, 0f));
        RigidBody body = bullet.GetComponent<RigidBody>()!;
        sim.Step();

        Assert.True(body.ContinuousCollision);
        Assert.Equal(40f, body.Velocity.X, 2);
        Assert.Equal(0f, body.Velocity.Z, 2);
        // Without gravity nothing else changes the speed, so 40 after ten more steps shows that
        // the launch push is not repeated.
        sim.Step(10);
        Assert.Equal(40f, body.Velocity.Length(), 1);
    }

    [Theory]
    [InlineData(GameTags.Player, 90f)]
    [InlineData(GameTags.Untagged, 100f)]
    [InlineData("Car", 100f)]
    public void Contact_HurtsOnlyThePlayer_AndRemovesTheBulletEitherWay(string tag, float healthAfter)
    {
        using var sim = new Simulation();
        SceneObject? other = null;
        (GameManager manager, SceneObject template) = Scene(sim, 10, () => other = Solid("Other", tag));
        SceneObject bullet = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        sim.Step();

        // Both contacts arrive before the next step, while the bullet still exists. The player
        // must end at 90, not 80, so only the first one may hurt.
        bullet.SendCollisionEnter(Touch(other!));
        bullet.SendCollisionEnter(Touch(other!));
        Assert.Equal(healthAfter, manager.playerHealth);
        sim.Step();
        Assert.True(bullet == null);
        Assert.True(other != null);
    }

    [Fact]
    public void Contact_WithAChildColliderOfThePlayersBody_HurtsThePlayer()
    {
        using var sim = new Simulation();
        SceneObject? limb = null;
        (GameManager manager, SceneObject template) = Scene(sim, 10, () =>
        {
            var player = new SceneObject("Player") { Tag = GameTags.Player };
            player.AddComponent<RigidBody>();
            // The arm has neither the Player tag nor a body of its own. The hit can count only
            // through the attached body, which belongs to the tagged parent.
            limb = new SceneObject("Arm", player.Transform);
            limb.AddComponent<BoxCollider>();
        });
        SceneObject bullet = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        sim.Step();

        var touch = Touch(limb!);
        touch.RigidBody = limb!.GetComponent<Collider>()!.AttachedRigidBody;
        bullet.SendCollisionEnter(touch);
        Assert.Equal(90f, manager.playerHealth);
    }

    [Fact]
    public void Lifetime_RemovesTheBullet_WhenItRunsOut()
    {
        using var sim = new Simulation();
        (_, SceneObject template) = Scene(sim, 2);
        // The scene settles first, so the lifetime of 2 s is measured from the copy's creation:
        // present at 1.9 s, gone by 2.05 s.
        sim.Step();
        SceneObject bullet = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        sim.RunFor(1.9f);
        Assert.True(bullet != null);
        sim.RunFor(0.15f);
        Assert.True(bullet == null);
    }

    [Fact]
    public void LifetimeZero_RemovesTheBullet_InTheFrameItWasMade()
    {
        using var sim = new Simulation();
        Spawner? spawner = null;
        (_, SceneObject template) = Scene(sim, 0, () => spawner = new SceneObject("Spawner").AddComponent<Spawner>());
        template.GetComponent<EnemyBulletMover>()!.Lifetime = 0;
        spawner!.Template = template;
        sim.Step(); // the spawner's first update makes the copy

        // The reference is still held, yet == null is true: the engine's comparison reports a
        // destroyed object as null. That is why removal is tested with == and not with
        // Assert.Null.
        Assert.NotNull(spawner.Made);
        Assert.True(spawner.Made == null);
    }

    [Fact]
    public void ParticleHit_LogsAndRemovesTheOtherParty()
    {
        using var sim = new Simulation();
        SceneObject? source = null;
        (_, SceneObject template) = Scene(sim, 10, () => source = new SceneObject("Sparks"));
        SceneObject bullet = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        sim.Step();

        // Here the roles are reversed: the object passed in is destroyed and the bullet survives.
        bullet.SendParticleHit(source!);
        sim.Step();
        Assert.True(sim.LogRecorder.Contains(LogLevel.Info, "Particle"));
        Assert.True(source == null);
        Assert.True(bullet != null);
    }

    /// <summary>
    /// Zero means no wall. At 40 units a second the bullet crosses the 0.02 wall in half a
    /// millisecond, far less than a frame, so that row fails if collisions are tested only at the
    /// position reached in each step.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f)]
    [InlineData(0.3f, 100f)]
    [InlineData(0.02f, 100f)]
    public void FlyingBullet_HurtsThePlayerItReaches_AndIsStoppedByAWallInFront(float wallThickness, float healthAfter)
    {
        using var sim = new Simulation();
        SceneObject? player = null;
        (GameManager manager, SceneObject template) = Scene(sim, 5, () =>
        {
            player = new SceneObject("Player") { Tag = GameTags.Player };
            player.Transform.Position = new Vector3(0f, 1f, 12f);
            player.AddComponent<CapsuleCollider>();
            if (wallThickness > 0f)
            {
                var wall = new SceneObject("Wall");
                wall.Transform.Position = new Vector3(0f, 1f, 6f);
                wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, wallThickness);
            }
        });
        sim.Step();
        SceneObject bullet = EngineObject.Instantiate(template, new Vector3(0f, 1f, 0f), Quaternion.Identity);

        Assert.True(sim.RunUntil(() => bullet == null, 1f));
        // The player is 12 away, about 0.3 s of flight, and the lifetime is 5 s, so an end before
        // 0.5 s means the bullet struck something and did not just expire.
        Assert.True(sim.Time < 0.5f);
        Assert.Equal(healthAfter, manager.playerHealth);
        // Another second shows that no late or second hit follows once the bullet is gone.
        sim.RunFor(1f);
        Assert.Equal(healthAfter, manager.playerHealth);
    }

    private sealed class Spawner : Behaviour
    {
        public SceneObject? Template;
        public SceneObject? Made;

        protected override void OnUpdate()
        {
            // Creating the copy during an update puts its birth and its removal in the same step.
            // The "is null" test looks at the bare reference, so a destroyed copy still counts as
            // made and no second one follows.
            if (Made is null && Template is not null)
            {
                Made = Instantiate(Template, Vector3.Zero, Quaternion.Identity);
            }
        }
    }
}
