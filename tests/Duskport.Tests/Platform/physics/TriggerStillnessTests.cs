using System.Numerics;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using static Duskport.Tests.Platform.Physics.PhysicsKit;
using PhysicsApi = Duskport.Platform.Physics.Physics;

namespace Duskport.Tests.Platform.Physics;

/// <summary>
/// The trigger pass keeps a pair's answer while neither side moves, and keeps a trigger's static
/// neighbours between steps: every change that can turn the answer still has to be seen.
/// </summary>
public class TriggerStillnessTests
{
    public static TheoryData<string> Changes =>
    [
        "layers met again",
        "object layer changed",
        "static collider moved in",
        "static collider added",
        "trigger carried far",
        "child trigger moved on its still body",
        "trigger grown",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void StillTrigger_SeesWhatAChangeBringsIn_AndLetsItGo(string change)
    {
        using Simulation sim = NewSimulation();

        // A kinematic sensor that never moves unless the case moves it, a still crate on a body and a
        // static post, both outside it or on a layer it ignores at first.
        SceneObject sensor = Box("sensor", Vector3.Zero, new Vector3(2, 2, 2), trigger: true, layer: GameLayers.Robots);
        sensor.AddComponent<RigidBody>().IsKinematic = true;
        SceneObject crate = Box("crate", new Vector3(0.5f, 0, 0), Vector3.One, layer: GameLayers.Cash);
        crate.AddComponent<RigidBody>().IsKinematic = true;
        Vector3 postAt = change switch
        {
            "trigger grown" => new Vector3(0, 0, 6f),
            "child trigger moved on its still body" => new Vector3(0, 2.5f, 0),
            _ => new Vector3(40f, 0, 0),
        };
        SceneObject post = Box("post", postAt, Vector3.One);
        PhysicsApi.IgnoreLayerCollision(GameLayers.Robots, GameLayers.Cash);
        ContactLog log = Log(sensor);
        SceneObject? eye = null;
        if (change == "child trigger moved on its still body")
        {
            sensor.GetComponent<BoxCollider>()!.IsTrigger = false;
            sensor.Layer = GameLayers.Default;
            eye = Box("eye", new Vector3(0, 1.1f, 0), Vector3.One, trigger: true);
            eye.Transform.SetParent(sensor.Transform, worldPositionStays: true);
            log = Log(eye);
        }

        sim.Step(5);
        Assert.Empty(log.Events);

        string expected = Act(change, sensor, crate, post, eye, bringIn: true);
        sim.Step(5);
        Assert.Equal(["enter:" + expected], log.Events);

        Act(change, sensor, crate, post, eye, bringIn: false);
        sim.Step(5);
        Assert.Equal(["enter:" + expected, "exit:" + expected], log.Events);
    }

    [Fact]
    public void StillStaticTrigger_MeetsAStillBody_OnceItsLayerNoLongerIgnoresIt()
    {
        using Simulation sim = NewSimulation();
        PhysicsApi.IgnoreLayerCollision(GameLayers.Robots, GameLayers.Cash);
        SceneObject gate = Box("gate", Vector3.Zero, new Vector3(2, 2, 2), trigger: true, layer: GameLayers.Robots);
        SceneObject crate = Box("crate", new Vector3(0.5f, 0, 0), Vector3.One, layer: GameLayers.Cash);
        crate.AddComponent<RigidBody>().IsKinematic = true;
        ContactLog log = Log(gate);
        sim.Step(5);
        Assert.Empty(log.Events);

        gate.Layer = GameLayers.Default;
        sim.Step(5);
        gate.Layer = GameLayers.Robots;
        sim.Step(5);
        Assert.Equal(["enter:crate", "exit:crate"], log.Events);
    }

    [Fact]
    public void TriggerThatMovedWhileAStaticsLayerWasIgnored_TestsItAgain_WhenTheLayerIsMetOnceMore()
    {
        using Simulation sim = NewSimulation();
        PhysicsApi.IgnoreLayerCollision(GameLayers.Robots, GameLayers.Cash);

        // The post sits off the sphere's corner: their boxes overlap from both places the sphere takes.
        SceneObject post = Box("post", new Vector3(1.25f, 1.25f, 0), Vector3.One);
        SceneObject sensor = Ball("sensor", new Vector3(0.3f, 0.3f, 0), radius: 1f, trigger: true);
        sensor.Layer = GameLayers.Robots;
        sensor.GetComponent<RigidBody>()!.IsKinematic = true;
        ContactLog log = Log(sensor);
        sim.Step(3);
        post.Layer = GameLayers.Cash;
        sim.Step(3);
        sensor.Transform.Position = Vector3.Zero; // now clear of the post, while its layer is ignored
        sim.Step(3);
        post.Layer = GameLayers.Default;
        sim.Step(3);

        Assert.Equal(["enter:post", "exit:post"], log.Events);
    }

    [Fact]
    public void Gate_SeesBodiesThatOvertakeEachOther_AndBodiesAndTriggersThatComeAndGo()
    {
        using Simulation sim = NewSimulation();

        // A static gate, and a kinematic sensor beside it; two crates drive through the gate, the
        // faster one passing the slower before the gate, so their order along the road changes.
        SceneObject gate = Box("gate", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        ContactLog gateLog = Log(gate);
        SceneObject slow = Box("slow", new Vector3(-6f, 0, 0.5f), new Vector3(0.5f, 0.5f, 0.5f));
        slow.AddComponent<RigidBody>().IsKinematic = true;
        SceneObject fast = Box("fast", new Vector3(-10f, 0, -0.5f), new Vector3(0.5f, 0.5f, 0.5f));
        fast.AddComponent<RigidBody>().IsKinematic = true;
        sim.Step(2);

        var order = new List<string>();
        for (int i = 0; i < 120; i++)
        {
            slow.Transform.Position += new Vector3(0.08f, 0, 0);
            fast.Transform.Position += new Vector3(0.2f, 0, 0);
            sim.Step();
        }

        foreach (string e in gateLog.Events)
        {
            order.Add(e);
        }

        Assert.Equal(["enter:fast", "exit:fast", "enter:slow", "exit:slow"], order);

        // A shape joining a body already in the world: a static box in the gate hung on the slow crate.
        SceneObject arm = Box("arm", new Vector3(0f, -0.5f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        sim.Step(3);
        arm.Transform.SetParent(slow.Transform, worldPositionStays: true);
        sim.Step(3);
        Assert.Equal("enter:arm", gateLog.Events[^1]);

        // A crate that gets its body inside the gate, and a sensor made and removed on a body there.
        SceneObject late = Box("late", new Vector3(0.2f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        late.AddComponent<RigidBody>().IsKinematic = true;
        SceneObject sensor = Box("sensor", new Vector3(3f, 0, 0), Vector3.One, trigger: true);
        sensor.AddComponent<RigidBody>().IsKinematic = true;
        ContactLog sensorLog = Log(sensor);
        sim.Step(3);
        sensor.Transform.Position = new Vector3(0.2f, 0.3f, 0);
        sim.Step(3);
        Assert.Contains("enter:late", gateLog.Events);
        Assert.Contains("enter:late", sensorLog.Events);

        EngineObject.Destroy(late.GetComponent<RigidBody>()!);
        sim.Step(3);
        Assert.Contains("exit:late", gateLog.Events);
        EngineObject.Destroy(sensor);
        late.AddComponent<RigidBody>().IsKinematic = true;
        sim.Step(3);
        Assert.Equal(2, CountOf(gateLog.Events, "enter:late"));
    }

    private static int CountOf(IEnumerable<string> events, string wanted)
    {
        int n = 0;
        foreach (string e in events)
        {
            if (e == wanted)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Makes the change (or undoes it); returns the name of the collider it brings into the trigger.</summary>
    /// <summary>
    /// A sensor sphere walked to and fro past posts near its way, in strides from a hair to half a
    /// metre, shrinking now and then: after every step the posts it has entered and not left are exactly
    /// those its sphere overlaps (asked of the world's own overlap query). Far posts, and posts deep
    /// inside it, are passed over while the sensor has not moved far enough to change their answer, so
    /// this checks that no enter or exit is missed when it does. The mixed posts (turned boxes,
    /// upright and tilted capsules, balls, and turned trigger boxes) are also passed over by how far
    /// they were from the sphere's surface, or how deep inside it, when last tested.
    /// </summary>
    [Theory]
    [InlineData(0.002f, false)]
    [InlineData(0.05f, false)]
    [InlineData(0.5f, false)]
    [InlineData(0.002f, true)]
    [InlineData(0.05f, true)]
    [InlineData(0.5f, true)]
    public void WalkingTrigger_IsInsideExactlyThePostsItsShapeOverlaps_AfterEveryStep(float stride, bool mixedPosts)
    {
        using Simulation sim = NewSimulation();
        if (mixedPosts)
        {
            // Turned trigger boxes made before the sensor, so each is its pairs' side A.
            var gates = new Random(5);
            for (int i = 0; i < 12; i++)
            {
                var at = new Vector3((float)(gates.NextDouble() * 16.0) - 4f, 0f, (float)(gates.NextDouble() * 10.0) - 5f);
                Box("gate " + i, at, new Vector3(0.4f, 2f, 0.8f + (float)gates.NextDouble()), trigger: true).Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.9f, 0f, 0f);
            }
        }

        SceneObject sensor = Ball("sensor", Vector3.Zero, radius: 3f, trigger: true);
        sensor.GetComponent<RigidBody>()!.IsKinematic = true;
        SphereCollider sphere = sensor.GetComponent<SphereCollider>()!;
        var random = new Random(11);
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector3((float)(random.NextDouble() * 16.0) - 4f, (float)(random.NextDouble() * 2.0) - 1f, (float)(random.NextDouble() * 10.0) - 5f);
            var size = new Vector3(0.3f + (float)random.NextDouble(), 0.3f + (float)random.NextDouble(), 0.3f + (float)random.NextDouble());
            if (!mixedPosts)
            {
                Box("post " + i, at, size);
                continue;
            }

            var post = new SceneObject("post " + i);
            post.Transform.Position = at;
            post.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.7f, (i % 3) * 0.4f, 0f);
            switch (i % 3)
            {
                case 0:
                    post.AddComponent<BoxCollider>().Size = size * 2f;
                    break;
                case 1:
                    CapsuleCollider capsule = post.AddComponent<CapsuleCollider>();
                    capsule.Radius = size.X * 0.5f;
                    capsule.Height = (size.Y * 2f) + size.X;
                    break;
                default:
                    post.AddComponent<SphereCollider>().Radius = size.Z;
                    break;
            }
        }

        var inside = new HashSet<string>();
        var overlapping = new List<Collider>();
        var expected = new HashSet<string>();
        ContactLog log = Log(sensor);
        int seen = 0;
        int steps = (int)(12f / stride);
        for (int i = 0; i < 2 * steps; i++)
        {
            // Out along X, with a sway in Z, then back the same way.
            float s = (i < steps ? i : (2 * steps) - i) * stride;
            sensor.Transform.Position = new Vector3(s, 0f, MathF.Sin(s * 0.7f) * 1.5f);
            float radius = i % 50 < 40 ? 3f : 2f; // now and then it shrinks for a while, letting go of posts it held
            sphere.Radius = radius;
            sim.Step();
            for (; seen < log.Events.Count; seen++)
            {
                string e = log.Events[seen];
                Assert.True(e.StartsWith("enter:", StringComparison.Ordinal) ? inside.Add(e[6..]) : inside.Remove(e[5..]), e);
            }

            PhysicsApi.OverlapSphere(sensor.Transform.Position, radius, overlapping, includeTriggers: mixedPosts);
            expected.Clear();
            foreach (Collider c in overlapping)
            {
                if (c.Owner != sensor)
                {
                    expected.Add(c.Owner.Name);
                }
            }

            Assert.True(expected.SetEquals(inside), $"step {i}: inside [{string.Join(", ", inside)}], overlapping [{string.Join(", ", expected)}]");
        }

        Assert.Contains(log.Events, e => e.StartsWith("exit:", StringComparison.Ordinal));
        if (mixedPosts)
        {
            Assert.Contains(log.Events, e => e.StartsWith("exit:gate", StringComparison.Ordinal));
        }
    }

    private static string Act(string change, SceneObject sensor, SceneObject crate, SceneObject post, SceneObject? eye, bool bringIn)
    {
        switch (change)
        {
            case "layers met again":
                PhysicsApi.IgnoreLayerCollision(GameLayers.Robots, GameLayers.Cash, ignore: !bringIn);
                return crate.Name;
            case "object layer changed":
                crate.Layer = bringIn ? GameLayers.Default : GameLayers.Cash;
                return crate.Name;
            case "static collider moved in":
                post.Transform.Position = bringIn ? new Vector3(1.2f, 0, 0) : new Vector3(40f, 0, 0);
                return post.Name;
            case "static collider added":
                if (bringIn)
                {
                    Box("newcomer", new Vector3(0, 1.2f, 0), Vector3.One);
                }
                else
                {
                    SceneObject.Find("newcomer")!.SetActive(false);
                }

                return "newcomer";
            case "trigger carried far":
                sensor.Transform.Position = bringIn ? new Vector3(40.5f, 0, 0) : Vector3.Zero;
                return post.Name;
            case "child trigger moved on its still body":
                eye!.Transform.LocalPosition = bringIn ? new Vector3(0, 2.1f, 0) : new Vector3(0, 1.1f, 0); // a short way: no new neighbour search
                return post.Name;
            case "trigger grown":
                sensor.GetComponent<BoxCollider>()!.Size = bringIn ? new Vector3(12, 2, 12) : new Vector3(2, 2, 2);
                return post.Name;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }
}
