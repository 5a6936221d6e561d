/*
 * Exercises contacts and body motion by building small scenes with PhysicsKit, stepping the
 * simulation and reading back transforms, velocities and contact logs. A frame lasts 0.02 s, so a
 * step count translates directly into the distances and times expected here. Logs are attached
 * before the steps whose contacts they must record. The cases run from impulses and thin walls
 * through resting and compound bodies to bodies that are frozen, teleported, moved by hand or
 * removed inside a contact call.
 */
using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using static Duskport.Tests.Platform.Physics.PhysicsKit;

namespace Duskport.Tests.Platform.Physics;

public class CollisionTests
{
    /// <summary>A bullet launches itself before its first frame, the way enemy bullets do.</summary>
    private sealed class Launcher : Behaviour
    {
        public float Speed = 80f;

        /// <summary>
        /// An impulse changes velocity by impulse / mass, so Speed is the resulting speed just for
        /// a mass of 1; a mass of 0.5 doubles it to 160.
        /// </summary>
        protected override void OnStart() => GetComponent<RigidBody>()!.AddImpulse(Transform.Forward * Speed);
    }

    /// <summary>
    /// The components are configured on a template and the bullet is a copy of it placed at its
    /// pose, so Launcher's start code finds mass, flags and rotation already set.
    /// </summary>
    private static SceneObject Bullet(Vector3 position, Quaternion rotation, float mass, bool ccd)
    {
        SceneObject template = SceneObject.CreateTemplate("bullet");
        template.AddComponent<SphereCollider>().Radius = 0.05f;
        var rb = template.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.UseGravity = false;
        rb.ContinuousCollision = ccd;
        template.AddComponent<Launcher>();
        return EngineObject.Instantiate(template, position, rotation);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(4f)]
    public void ImpulseAlongForward_GivesSpeedOfImpulseOverMass(float mass)
    {
        using Simulation sim = NewSimulation();
        // The turn keeps Forward off the world axes, so a launch along a fixed axis would fail the
        // direction check.
        Quaternion yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        SceneObject bullet = Bullet(Vector3.Zero, yaw, mass, ccd: false);
        sim.Step(3);

        Vector3 v = bullet.GetComponent<RigidBody>()!.Velocity;
        Assert.Equal(80f / mass, v.Length(), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(v), bullet.Transform.Forward) > 0.9999f);
        // Three steps of 0.02 s make 0.06 s of flight: with mass 4 the speed is 20 and the
        // distance 1.2.
        Assert.Equal(80f / mass * 0.06f, bullet.Transform.Position.Length(), 2);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void FastBulletAndThinWall_StopsAndReportsOnceOnlyWithContinuousCollision(bool ccd, bool stops)
    {
        using Simulation sim = NewSimulation();
        // At 160 units per second the bullet covers 3.2 per step. Without continuous collision it
        // stands at 9.6 and then at 12.8, on either side of a wall 0.1 thick, and no step sees the
        // two overlap.
        SceneObject wall = Box("wall", new Vector3(0, 0, 10), new Vector3(10, 10, 0.1f));
        ContactLog wallLog = Log(wall);
        SceneObject bullet = Bullet(Vector3.Zero, Quaternion.Identity, 0.5f, ccd);
        ContactLog bulletLog = Log(bullet);
        sim.Step(30);

        if (stops)
        {
            Assert.True(bullet.Transform.Position.Z < 10f);
            Assert.Equal(["hit:bullet"], wallLog.Events);
            Assert.Equal(["hit:wall"], bulletLog.Events);
            Assert.Equal(160f, -bulletLog.LastRelativeVelocity.Z, 1); // the wall seen from the bullet comes at it
            Assert.True(bulletLog.LastNormal.Z < -0.99f); // from the wall toward the bullet
            // The wall has a collider but no RigidBody component, so the contact carries no body.
            Assert.Null(bulletLog.LastBody);
        }
        else
        {
            Assert.True(bullet.Transform.Position.Z > 20f);
            Assert.Empty(wallLog.Events);
        }
    }

    [Fact]
    public void DynamicBodyOnStaticFloor_ComesToRestOnIt()
    {
        using Simulation sim = NewSimulation();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        SceneObject crate = Box("crate", new Vector3(0, 3, 0), Vector3.One);
        var rb = crate.AddComponent<RigidBody>();
        ContactLog log = Log(crate);

        Assert.True(sim.RunUntil(() => rb.IsSleeping, 10f));
        // The floor is 1 high and centred at -0.5, so its top is at 0 and the resting crate's
        // centre is half its height above.
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        Assert.True(rb.Velocity.Length() < 0.05f);
        // Resting contact lasts for many steps but is reported when it begins, so the log holds a
        // single entry.
        Assert.Equal(["hit:floor"], log.Events);
    }

    [Fact]
    public void ColliderOnChildObject_ReportsToItsObjectAndToTheBodyObject()
    {
        using Simulation sim = NewSimulation();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var car = new SceneObject("car");
        car.Transform.Position = new Vector3(0, 2, 0);
        // The body sits on the parent and the collider on the child, so a contact has two objects
        // to name: the collider's and the body's.
        var rb = car.AddComponent<RigidBody>();
        var chassis = new SceneObject("chassis", car.Transform);
        chassis.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        chassis.AddComponent<BoxCollider>().Size = new Vector3(2, 0.5f, 4);
        ContactLog carLog = Log(car);
        ContactLog chassisLog = Log(chassis);
        SceneObject floor = SceneObject.Find("floor")!;
        var seenByFloor = new List<SceneObject>();
        // Log returns the log already on an object, so the later Log(floor) call reads the same
        // one that this handler is attached to.
        Log(floor).OnHit = c => seenByFloor.Add(c.BodyOwner);

        Assert.True(sim.RunUntil(() => rb.IsSleeping, 10f));
        // The floor's log names the collider's object, the chassis, while BodyOwner in the same
        // contact is the car.
        Assert.Equal(["hit:chassis"], Log(floor).Events);
        Assert.Equal([car], seenByFloor);
        Assert.Equal(["hit:floor"], carLog.Events);
        Assert.Equal(["hit:floor"], chassisLog.Events);
        Assert.InRange(car.Transform.Position.Y, 0.7f, 0.76f); // the box hangs 0.5 below the body, half height 0.25
    }

    [Fact]
    public void DestroyingAndDisablingOthersInsideContactCalls_IsSafe()
    {
        using Simulation sim = NewSimulation();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var balls = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            // Heights rise by 1 per ball, so ball0 lands first while the other five are still in
            // the air.
            balls.Add(Ball("ball" + i, new Vector3(i * 0.3f, 1f + i, 0), radius: 0.4f));
        }

        // The zone spans y from -4 to 6, so even ball5, centred at 6, overlaps it from the start
        // and each ball has an enter to be matched.
        SceneObject zone = Box("zone", new Vector3(0, 1, 0), new Vector3(10, 10, 10), trigger: true);
        ContactLog zoneLog = Log(zone);

        // The first ball to land removes every other ball in various ways, from inside its call.
        ContactLog first = Log(balls[0]);
        first.OnHit = _ =>
        {
            EngineObject.Destroy(balls[1]);
            balls[2].SetActive(false);
            balls[3].GetComponent<SphereCollider>()!.Enabled = false;
            sim.World.DestroyNow(balls[4]);
            balls[5].GetComponent<RigidBody>()!.IsKinematic = true;
            // The handler clears itself so that a later contact of ball0 does not repeat the
            // removals.
            first.OnHit = null;
        };
        sim.Step(120);

        Assert.True(balls[1].IsDestroyed && balls[4].IsDestroyed);
        // Balls 1 to 4 leave the zone by being destroyed, deactivated, stripped of their collider
        // or destroyed at once. Whichever way it is, the zone must report one exit and no second
        // enter.
        for (int i = 1; i <= 4; i++)
        {
            Assert.Equal(1, zoneLog.Count("enter:ball" + i));
            Assert.Equal(1, zoneLog.Count("exit:ball" + i));
        }

        // Turning kinematic does not take ball5 out of the zone, so it gets no exit.
        Assert.Equal(0, zoneLog.Count("exit:ball5"));
        Assert.Equal(3, sim.World.Physics.BodyCount); // ball0, ball3 without its collider, the now kinematic ball5
    }

    [Fact]
    public void BodyTurnedKinematicAndBack_FreezesThenFallsAgain()
    {
        using Simulation sim = NewSimulation();
        SceneObject robot = Ball("robot", new Vector3(0, 10, 0));
        var rb = robot.GetComponent<RigidBody>()!;
        rb.IsKinematic = true;
        sim.Step(20);
        Assert.Equal(10f, robot.Transform.Position.Y, 4);

        rb.IsKinematic = false;
        rb.AddImpulse(Vector3.UnitY * 5f);
        // Read before any step: the impulse shows in the velocity at once, and with mass 1 it adds
        // exactly 5.
        Assert.Equal(5f, rb.Velocity.Y, 3);
        sim.Step(100);
        Assert.True(robot.Transform.Position.Y < 10f);

        // Frozen in the air: placed by its transform, it stays there.
        rb.IsKinematic = true;
        robot.Transform.Position = new Vector3(3, 4, 5);
        sim.Step(20);
        Assert.Equal(new Vector3(3, 4, 5), robot.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void KinematicMovePosition_PushesDynamicBody()
    {
        using Simulation sim = NewSimulation();
        // There is no floor here, so gravity would drop the ball out of the pusher's path.
        sim.World.Physics.Gravity = Vector3.Zero;
        SceneObject pusher = Box("pusher", Vector3.Zero, Vector3.One);
        var rb = pusher.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        SceneObject ball = Ball("ball", new Vector3(2, 0, 0));
        for (int i = 0; i < 50; i++)
        {
            // The last target is 49 * 0.1 = 4.9. The pusher's front face is then at 5.4, so a ball
            // of radius 0.5 still ahead of it is past 5.
            rb.MovePosition(new Vector3(i * 0.1f, 0, 0));
            sim.Step();
        }

        Assert.Equal(4.9f, pusher.Transform.Position.X, 2);
        Assert.True(ball.Transform.Position.X > 5f);
    }

    [Fact]
    public void TeleportedDynamicBody_ContinuesFromTheNewPlace()
    {
        using Simulation sim = NewSimulation();
        SceneObject ball = Ball("ball", new Vector3(0, 50, 0));
        sim.Step(10);
        ball.Transform.Position = new Vector3(100, 200, 0);
        sim.Step(1);
        Assert.Equal(100f, ball.Transform.Position.X, 3);
        // One step of falling loses less than 1 from 200; a body still simulated from its old
        // place would be near 50.
        Assert.InRange(ball.Transform.Position.Y, 199f, 200f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BodyMovedByItsTransformEveryFrame_ReportsATouchingContactOnce(bool kinematic)
    {
        using Simulation sim = NewSimulation();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        SceneObject walker = Box("walker", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = walker.AddComponent<RigidBody>();
        rb.IsKinematic = kinematic;
        // The ball's left edge is at 0.45 and the walker's face at 0.5, so the two touch from the
        // first step.
        SceneObject player = Ball("player", new Vector3(0.9f, 0.5f, 0), radius: 0.45f);
        player.GetComponent<RigidBody>()!.Mass = 70f;
        ContactLog log = Log(walker);
        sim.Step(10);

        // Walks slowly into the player, the way a navigation agent moves its object.
        for (int i = 0; i < 100; i++)
        {
            // A hundred moves of 0.004 carry the walker 0.4 while it stays in contact. Placing it
            // by its transform must not end the contact and begin it anew.
            walker.Transform.Position += new Vector3(0.004f, 0, 0);
            sim.Step();
        }

        Assert.Equal(1, log.Count("hit:player"));
        if (kinematic)
        {
            Assert.True(player.Transform.Position.X > 1.1f); // pushed along
        }
    }
}
