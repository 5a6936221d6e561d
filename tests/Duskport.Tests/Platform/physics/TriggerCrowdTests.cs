/*
 * Checks two shortcuts that spare the physics work when many triggers and bodies crowd together: a
 * quick sphere-against-shape test and pairs of layers told to ignore each other. The first test
 * calls the collision functions directly, without a simulation, and holds the quick answer against
 * Jitter's exact one. The second builds a scene, steps it and reads the trigger events and a
 * ball's height.
 */
using System.Numerics;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Duskport.Tests.Platform.Physics.PhysicsKit;
using PhysicsApi = Duskport.Platform.Physics.Physics;

namespace Duskport.Tests.Platform.Physics;

public class TriggerCrowdTests
{
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("offset box")]
    public void QuickOverlap_AgreesWithTheNarrowPhase_WheneverItDecides(string kind)
    {
        // The fixed seed gives the same 4000 pairs on every run, so a failure can be repeated.
        var random = new Random(3);
        // The radius has to match the 1.5 passed to the quick test below, or the two tests would
        // judge different spheres.
        var sphere = new SphereShape(1.5f);
        int decided = 0;
        for (int i = 0; i < 4000; i++)
        {
            RigidBodyShape other = kind switch
            {
                "box" => new BoxShape(new JVector(0.5f + random.NextSingle() * 3f, 0.5f + random.NextSingle() * 3f, 0.5f + random.NextSingle())),
                "sphere" => new SphereShape(0.2f + random.NextSingle() * 2f),
                "capsule" => new CapsuleShape(0.2f + random.NextSingle(), random.NextSingle() * 3f),
                _ => new TransformedShape(new BoxShape(new JVector(1f, 2f, 3f)), new JVector(0f, 1f, 0.5f), JMatrix.Identity),
            };
            Quaternion turn = Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            JQuaternion q = turn;
            // Centres fall within 4 units of the sphere on each axis, which gives a mix of
            // overlapping and separate pairs.
            JVector p = new Vector3(random.NextSingle() * 8f - 4f, random.NextSingle() * 8f - 4f, random.NextSingle() * 8f - 4f);
            JQuaternion identity = JQuaternion.Identity;
            JVector origin = JVector.Zero;

            int quick = QuickOverlap.Test(Vector3.Zero, 1.5f, other, in q, in p);
            // Undecided is an allowed answer, not a wrong one, so the pair is left out of the
            // comparison and of the count.
            if (quick == QuickOverlap.Undecided)
            {
                continue;
            }

            decided++;
            bool exact = NarrowPhase.Overlap(in sphere, in other, in identity, in q, in origin, in p);
            // Works both ways: Touching requires an exact overlap, and any other decided answer
            // requires none.
            Assert.Equal(exact, quick == QuickOverlap.Touching);
        }

        // Without this floor, a quick test that answered Undecided every time would pass.
        Assert.True(decided > 3500, "the quick test should settle nearly every pair");
    }

    [Fact]
    public void IgnoredLayers_MakeNoTriggerPairAndNoContact_OtherLayersStillMeet()
    {
        using Simulation sim = NewSimulation();
        PhysicsApi.IgnoreLayerCollision(GameLayers.Robots, GameLayers.Robots);
        SceneObject zone = Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true, layer: GameLayers.Robots);
        // Being kinematic, the zone is not pulled down by gravity and stays around the two boxes.
        zone.AddComponent<RigidBody>().IsKinematic = true;
        SceneObject sameLayer = Box("robot", new Vector3(0.5f, 0, 0), Vector3.One, layer: GameLayers.Robots);
        SceneObject player = Box("player", new Vector3(-0.5f, 0, 0), Vector3.One);
        SceneObject floor = Box("floor", new Vector3(0, -3f, 0), new Vector3(20, 1, 20), layer: GameLayers.Robots);
        SceneObject ball = Ball("ball", new Vector3(0, 0, 6f), radius: 0.3f);
        ball.Layer = GameLayers.Robots;
        ContactLog log = Log(zone);
        sim.Step(60);

        // The robot box overlaps the zone as much as the player does, so only the layer rule keeps
        // it out of the log.
        Assert.Equal(["enter:player"], log.Events);
        Assert.True(PhysicsApi.GetIgnoreLayerCollision(GameLayers.Robots, GameLayers.Robots));
        Assert.False(PhysicsApi.GetIgnoreLayerCollision(GameLayers.Robots, GameLayers.Default));
        // The floor's top is at -2.5, where the ball would come to rest at about -2.2; passing
        // means its centre got below -4, under the floor's bottom at -3.5.
        Assert.True(ball.Transform.Position.Y < floor.Transform.Position.Y - 1f, "a ball on the ignored layer falls through the floor on it");
        _ = sameLayer;
        _ = player;
    }
}
