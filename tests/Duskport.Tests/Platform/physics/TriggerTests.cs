/*
 * Checks when triggers report that something has entered or left them, to which side, how often
 * and in what order. The tests place trigger boxes and spheres with the PhysicsKit helpers, attach
 * contact logs, step the simulation and compare the logged "enter:name" and "exit:name" strings.
 * Changes such as a move, a new radius or a destroyed object are made between steps and show in
 * the log only after the next ones. Some tests also read the world's count of live trigger pairs,
 * to see that ended pairs are dropped.
 */
using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using static Duskport.Tests.Platform.Physics.PhysicsKit;
using PhysicsApi = Duskport.Platform.Physics.Physics;

namespace Duskport.Tests.Platform.Physics;

public class TriggerTests
{
    [Fact]
    public void FallingBall_PassesThroughTriggerUnslowed_EnterAndExitOnceEach()
    {
        using Simulation sim = NewSimulation();
        // The zone spans y = 4 to 6, so the ball of radius 0.25 enters with its centre at 6.25 and
        // is out again below 3.75, well within the fall.
        SceneObject zone = Box("zone", new Vector3(0, 5, 0), new Vector3(2, 2, 2), trigger: true);
        SceneObject ball = Ball("ball", new Vector3(0, 9, 0), radius: 0.25f);
        ContactLog zoneLog = Log(zone);
        ContactLog ballLog = Log(ball);

        // Free fall of 2 s with and without the trigger in the way must end at the same height.
        sim.Step(100);
        float withTrigger = ball.Transform.Position.Y;

        using Simulation free = NewSimulation();
        // The same ball from the same height with no zone; its end height is the reference, so no
        // gravity formula is needed.
        SceneObject ball2 = Ball("ball", new Vector3(0, 9, 0), radius: 0.25f);
        free.Step(100);

        Assert.Equal(ball2.Transform.Position.Y, withTrigger, 4);
        // Both sides are told, each with the other's name, and the many steps spent inside add no
        // further enters.
        Assert.Equal(["enter:ball", "exit:ball"], zoneLog.Events);
        Assert.Equal(["enter:zone", "exit:zone"], ballLog.Events);
    }

    [Fact]
    public void KinematicBodyMovedIntoStaticTrigger_IsSeen()
    {
        using Simulation sim = NewSimulation();
        SceneObject zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        SceneObject mover = Box("mover", new Vector3(10, 0, 0), Vector3.One);
        mover.AddComponent<RigidBody>().IsKinematic = true;
        ContactLog log = Log(zone);
        sim.Step(3);
        Assert.Empty(log.Events);

        // The zone reaches x = 1 and the box is half a unit to each side, so it was clear at x =
        // 10 and overlaps now. The move is a plain position change, with no velocity for the
        // physics to follow.
        mover.Transform.Position = new Vector3(0.5f, 0, 0);
        sim.Step(3);
        Assert.Equal(["enter:mover"], log.Events);
    }

    [Fact]
    public void StaticTriggerMovedAmongBodies_SeesTheOneItLandsIn_AndLetsItGo()
    {
        using Simulation sim = NewSimulation();
        for (int i = 0; i < 6; i++)
        {
            Box("short " + i, new Vector3(i * 10f, 0, 0), Vector3.One).AddComponent<RigidBody>().IsKinematic = true;
        }

        // A long body whose box starts far before the trigger's end.
        Box("long", new Vector3(65f, 0, 0), new Vector3(12f, 1f, 1f)).AddComponent<RigidBody>().IsKinematic = true;
        SceneObject zone = Box("zone", new Vector3(200f, 0, 0), new Vector3(1f, 1f, 1f), trigger: true);
        ContactLog log = Log(zone);
        sim.Step(3);
        Assert.Empty(log.Events);

        // The zone now covers x = 70 to 71, within the long body's 59 to 71, while the nearest
        // short one ends at 50.5. A search along X that looked only at bodies starting near the
        // zone would miss the long one, which starts 11 units before it.
        zone.Transform.Position = new Vector3(70.5f, 0, 0);
        sim.Step(3);
        zone.Transform.Position = new Vector3(200f, 0, 0);
        sim.Step(3);
        Assert.Equal(["enter:long", "exit:long"], log.Events);
    }

    [Fact]
    public void StaticColliderInsideStaticTrigger_ReportsNothing()
    {
        using Simulation sim = NewSimulation();
        SceneObject zone = Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        Box("wall", Vector3.Zero, Vector3.One);
        Box("zone2", Vector3.Zero, Vector3.One, trigger: true);
        sim.Step(3);
        Assert.Empty(Log(zone).Events);
    }

    [Fact]
    public void SleepingBodyInsideTrigger_StaysInside()
    {
        using Simulation sim = NewSimulation();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        SceneObject zone = Box("zone", new Vector3(0, 0.5f, 0), new Vector3(3, 3, 3), trigger: true);
        SceneObject ball = Ball("ball", new Vector3(0, 0.5f, 0));
        ContactLog log = Log(zone);

        // The ball has to be asleep before the extra steps mean anything: they check that a body
        // which no longer moves is not taken for one that left.
        Assert.True(sim.RunUntil(() => ball.GetComponent<RigidBody>()!.IsSleeping, 10f));
        sim.Step(20);
        Assert.Equal(["enter:ball"], log.Events);
    }

    public static TheoryData<string> Endings => ["collider disabled", "object deactivated", "object destroyed"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void ColliderLeavingTheWorldInsideTrigger_SendsExitToTheSideThatRemains(string ending)
    {
        using Simulation sim = NewSimulation();
        SceneObject zone = Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        SceneObject visitor = Box("visitor", Vector3.Zero, Vector3.One);
        visitor.AddComponent<RigidBody>().IsKinematic = true;
        ContactLog zoneLog = Log(zone);
        ContactLog visitorLog = Log(visitor);
        sim.Step(2);
        Assert.Equal(["enter:visitor"], zoneLog.Events);

        // An ending added to the list needs its own case here, because whatever is not named falls
        // into the branch that destroys the object.
        switch (ending)
        {
            case "collider disabled":
                visitor.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            case "object deactivated":
                visitor.SetActive(false);
                break;
            default:
                EngineObject.Destroy(visitor);
                break;
        }

        sim.Step(3);
        Assert.Equal(["enter:visitor", "exit:visitor"], zoneLog.Events);
        // The side that leaves gets no exit of its own; its log stays at the one enter.
        Assert.Equal(["enter:zone"], visitorLog.Events);
        // The pair itself has to be gone as well, not merely reported as ended.
        Assert.Equal(0, sim.World.Physics.TriggerPairCount);
    }

    /// <summary>
    /// A sensor on a body, inside two zones and touching two bodies (one there before it, one after),
    /// leaves the world: each of its pairs ends once at once, whichever side it was, and the pairs of
    /// the others hold until they go in turn.
    /// </summary>
    [Fact]
    public void SensorLeavingTheWorld_EndsEachOfItsPairsOnceAtOnce_AndKeepsTheOthers()
    {
        using Simulation sim = NewSimulation();
        var zones = new List<ContactLog>();
        for (int i = 0; i < 2; i++)
        {
            zones.Add(Log(Box("zone " + i, new Vector3(i, 0, 0), new Vector3(4, 4, 4), trigger: true)));
        }

        SceneObject early = Box("early", new Vector3(1, 0.8f, 0), Vector3.One);
        early.AddComponent<RigidBody>().IsKinematic = true;
        sim.Step(2);
        // Made after one body and before the other, so that the sensor's pairs cover both orders
        // of creation.
        SceneObject sensor = Ball("sensor", new Vector3(1, 0, 0), radius: 1f, trigger: true);
        sensor.GetComponent<RigidBody>()!.IsKinematic = true;
        sim.Step(2);
        SceneObject late = Box("late", new Vector3(1, -0.8f, 0), Vector3.One);
        late.AddComponent<RigidBody>().IsKinematic = true;
        // Attached after the early body met the zones and the sensor, so this log holds no enters.
        // The late body's log is attached before its first step and does get them, which is why
        // only its exits are compared below.
        ContactLog earlyLog = Log(early);
        ContactLog lateLog = Log(late);
        sim.Step(2);
        // Two zones times three visitors make 6 pairs, and the sensor touching each body adds 2.
        // The zones overlap each other but add no pair, and the two bodies are 0.6 apart.
        Assert.Equal(8, sim.World.Physics.TriggerPairCount);

        EngineObject.Destroy(sensor);
        sim.Step(1);
        // The sensor was in 4 of the 8 pairs; what remains is two zones times two bodies. A single
        // step has to be enough for this.
        Assert.Equal(4, sim.World.Physics.TriggerPairCount);
        EngineObject.Destroy(early);
        sim.Step(2);
        EngineObject.Destroy(late);
        sim.Step(2);
        foreach (ContactLog zone in zones)
        {
            // The first three events are the enters of early, sensor and late; the rest has to
            // follow the order of removal.
            Assert.Equal(["exit:sensor", "exit:early", "exit:late"], zone.Events.Skip(3));
        }

        // The body's own removal later on adds no exits from the zones to its log.
        Assert.Equal(["exit:sensor"], earlyLog.Events);
        Assert.Equal(["exit:sensor"], lateLog.Events.Where(e => e.StartsWith("exit:", StringComparison.Ordinal)));
        Assert.Equal(0, sim.World.Physics.TriggerPairCount);
    }

    /// <summary>
    /// Posts made in an order that has nothing to do with where they stand (nor with where Jitter's
    /// tree, reshaped by tumbling balls, keeps them): a sensor that lands on all of them at once
    /// reports them in the order they were made, as does an overlap query, so the same scene gives the
    /// same events in the same order on every run.
    /// </summary>
    [Fact]
    public void SensorLandingOnManyPosts_ReportsThemInTheOrderTheyWereMade_AsDoesAnOverlapQuery()
    {
        using Simulation sim = NewSimulation();
        Box("floor", new Vector3(0, -1, 0), new Vector3(80, 1, 80));
        var random = new Random(3);
        var made = new List<string>();
        // Shuffles the 30 grid places with a seeded generator, so the order is scrambled but the
        // same on each run.
        int[] spots = [.. Enumerable.Range(0, 30).OrderBy(_ => random.Next())];
        foreach (int spot in spots)
        {
            // The number is the order of making, not the place, so the list serves as the expected
            // order for both checks below.
            string name = "post " + made.Count;
            Box(name, new Vector3((spot % 10) - 4.5f, 0.5f, (spot / 10) - 1f), new Vector3(0.3f, 1f, 0.3f));
            made.Add(name);
        }

        for (int i = 0; i < 40; i++)
        {
            Ball("ball " + i, new Vector3((i % 10) - 4.5f, 2f + (i * 0.3f), ((i / 10) * 0.6f) - 1.5f), radius: 0.2f)
                .GetComponent<RigidBody>()!.AddImpulse(new Vector3((i % 3) - 1f, 0, (i % 4) - 1.5f));
        }

        // Starts reaching no nearer than x = 32, far from the posts, which end before x = 5. The
        // steps before its move give the balls time to fall and tumble.
        SceneObject sensor = Ball("sensor", new Vector3(40, 0.5f, 0), radius: 8f, trigger: true);
        sensor.GetComponent<RigidBody>()!.IsKinematic = true;
        ContactLog log = Log(sensor);
        sim.Step(60);
        // From here a radius of 8 covers every post, the farthest being under 5 away, so they all
        // enter together and only the reporting order is in question.
        sensor.Transform.Position = new Vector3(0, 0.5f, 0);
        sim.Step(2);

        // Balls and the floor may be met too and are filtered out; the posts are compared as a
        // sequence, so order counts as well as presence.
        Assert.Equal(made.Select(n => "enter:" + n), log.Events.Where(e => e.Contains("post", StringComparison.Ordinal)));
        var found = new List<Collider>();
        PhysicsApi.OverlapSphere(new Vector3(0, 0.5f, 0), 8f, found);
        Assert.Equal(made, found.Select(c => c.Owner.Name).Where(n => n.StartsWith("post", StringComparison.Ordinal)));
    }

    [Fact]
    public void TriggerOnChildOfBody_ReportsToChildAndBodyObject_AndIgnoresItsOwnBody()
    {
        using Simulation sim = NewSimulation();
        SceneObject car = Box("car", new Vector3(0, 0, 0), new Vector3(2, 1, 4));
        var rb = car.AddComponent<RigidBody>();
        rb.UseGravity = false;
        var sensorObj = new SceneObject("sensor", car.Transform);
        var sensor = sensorObj.AddComponent<SphereCollider>();
        sensor.Radius = 3f;
        sensor.IsTrigger = true;
        ContactLog carLog = Log(car);
        ContactLog sensorLog = Log(sensorObj);
        // Its near face is at z = 2.25, beyond the car's own box, which ends at z = 2, but within
        // the sensor's radius of 3. The car's enter can therefore come only through its child.
        Box("cash", new Vector3(0, 0, 2.5f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        sim.Step(2);

        // The car's box lies inside the sensor too, yet gives no event, because both belong to the
        // same body.
        Assert.Equal(["enter:cash"], sensorLog.Events);
        Assert.Equal(["enter:cash"], carLog.Events);
        Assert.Same(rb, sensor.AttachedRigidBody);
    }

    [Fact]
    public void SphereRadiusGrownAtRunTime_ReachesFartherColliders()
    {
        using Simulation sim = NewSimulation();
        SceneObject robot = Ball("robot", Vector3.Zero, radius: 1f, trigger: true);
        robot.GetComponent<RigidBody>()!.IsKinematic = true;
        Box("player", new Vector3(4, 0, 0), Vector3.One);
        ContactLog log = Log(robot);
        sim.Step(2);
        Assert.Empty(log.Events);

        // Neither object moves: the player's near face is at x = 3.5, out of reach of radius 1 and
        // within radius 5, so the new size alone has to bring about a fresh test.
        robot.GetComponent<SphereCollider>()!.Radius = 5f;
        sim.Step(2);
        Assert.Equal(["enter:player"], log.Events);
    }
}
