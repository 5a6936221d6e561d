/*
 * Tests the world's queries: rays, sphere casts and overlaps. Many cases share Corridor, a row of
 * thin walls on different layers, and expect distances to the near faces. The rest build their own
 * scene, move or change something, and then require the next query to find the collider at its
 * present place. Some query with no step at all after creating or changing objects, while those
 * that move static trees or children of a body step once first.
 */
using System.Numerics;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using static Duskport.Tests.Platform.Physics.PhysicsKit;
using PhysicsApi = Duskport.Platform.Physics.Physics;

namespace Duskport.Tests.Platform.Physics;

public class QueryTests
{
    /// <summary>Along +Z: a layer-2 wall at 2, a trigger at 4, a layer-9 wall at 6, a solid wall at 8, another at 10.</summary>
    private static Simulation Corridor()
    {
        // Walls are 0.2 thick, so near faces lie 0.1 before the centres, at 1.9, 3.9, 5.9, 7.9 and
        // 9.9. The world is handed over without a step, and the caller disposes it.
        Simulation sim = NewSimulation();
        Box("ignored", new Vector3(0, 0, 2), new Vector3(4, 4, 0.2f), layer: PhysicsApi.IgnoreRaycastLayer);
        Box("trigger", new Vector3(0, 0, 4), new Vector3(4, 4, 0.2f), trigger: true);
        Box("glass", new Vector3(0, 0, 6), new Vector3(4, 4, 0.2f), layer: GameLayers.SeeThrough);
        Box("wall", new Vector3(0, 0, 8), new Vector3(4, 4, 0.2f), layer: GameLayers.Concrete);
        Box("back", new Vector3(0, 0, 10), new Vector3(4, 4, 0.2f));
        return sim;
    }

    /// <summary>
    /// The last row's mask sees one layer, which the trigger at 4 shares with the back wall, so
    /// passing the trigger there is due to its being a trigger and not to its layer.
    /// </summary>
    [Theory]
    [InlineData(PhysicsApi.DefaultRaycastLayers, "glass", 5.9f)]
    [InlineData(~((1 << GameLayers.SeeThrough) | (1 << GameLayers.IgnoreRaycast)), "wall", 7.9f)]
    [InlineData(~(1 << GameLayers.SeeThrough), "ignored", 1.9f)] // an explicit mask sees layer 2 too
    [InlineData(PhysicsApi.AllLayers, "ignored", 1.9f)]
    [InlineData(1 << GameLayers.Default, "back", 9.9f)]
    public void Ray_StopsAtTheFirstSolidColliderItsMaskSees_NeverAtTriggers(int mask, string expected, float distance)
    {
        using Simulation sim = Corridor();
        // The direction has length 3, yet the expected distances are in world units, so the length
        // must not scale the result.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, out RaycastHit hit, float.PositiveInfinity, mask));
        Assert.Equal(expected, hit.Owner.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.Null(hit.RigidBody);
    }

    [Theory]
    [InlineData("box", false)]
    [InlineData("box", true)]
    [InlineData("offset box", false)]
    [InlineData("offset box", true)]
    [InlineData("sphere", false)]
    [InlineData("sphere", true)]
    [InlineData("capsule", false)]
    [InlineData("capsule", true)]
    public void Ray_StopsAtEveryKindOfSolidCollider_AndPassesEveryKindOfTrigger(string kind, bool trigger)
    {
        using Simulation sim = NewSimulation();
        Box("back", new Vector3(0, 0, 10), new Vector3(4, 4, 0.2f));
        var target = new SceneObject(kind);
        target.Transform.Position = new Vector3(0, 0, 5);
        Collider c = kind switch
        {
            "box" => target.AddComponent<BoxCollider>(),
            "offset box" => target.AddComponent<BoxCollider>(),
            "sphere" => target.AddComponent<SphereCollider>(),
            _ => target.AddComponent<CapsuleCollider>(),
        };
        // Moving the centre by -1 and keeping the object at 5 tells a ray test against the
        // collider's real place from one against the object's position.
        if (c is BoxCollider box && kind == "offset box")
        {
            box.Center = new Vector3(0, 0, -1); // its near face at 3.5
        }

        c.IsTrigger = trigger;
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 20f));
        Assert.Equal(trigger ? "back" : kind, hit.Owner.Name);
        // Default shapes reach 0.5 from their centre, giving 4.5 for three kinds and 3.5 for the
        // offset box. A trigger lets the ray through to the back wall at 9.9.
        Assert.Equal(trigger ? 9.9f : kind == "offset box" ? 3.5f : 4.5f, hit.Distance, 3);
    }

    [Fact]
    public void Ray_ShorterThanTheGap_OrWithNothingAhead_HitsNothing()
    {
        using Simulation sim = Corridor();
        // The first wall the default mask sees has its face at 5.9, just beyond this reach.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 5.8f));
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, -Vector3.UnitZ));
        // A zero direction counts as a miss.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.Zero));
    }

    [Fact]
    public void Ray_PassesTheCollidersItStartsInsideAndTheOnesItIgnores()
    {
        using Simulation sim = NewSimulation();
        SceneObject shooter = Box("shooter", Vector3.Zero, new Vector3(1, 2, 1));
        var muzzle = new SceneObject("muzzle", shooter.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 0.8f);
        // The sphere's near edge is at 0.6, just outside the shooter's face at 0.5, so a ray from
        // the centre starts inside the box but not inside the sphere.
        muzzle.AddComponent<SphereCollider>().Radius = 0.2f;
        Box("player", new Vector3(0, 0, 5), Vector3.One);

        // From inside the shooter's body: its own box is passed, the muzzle sphere is not.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("muzzle", hit.Owner.Name);

        // Ignoring the shooter covers its child objects too, so the muzzle is passed as well.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, PhysicsApi.DefaultRaycastLayers, shooter));
        Assert.Equal("player", hit.Owner.Name);
    }

    [Fact]
    public void Ray_HitsMovingBodyWhereItIs_AndReportsTheBody()
    {
        using Simulation sim = NewSimulation();
        SceneObject ball = Ball("ball", new Vector3(0, 20, 0));
        sim.Step(25);
        float y = ball.Transform.Position.Y;
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 40, 0), -Vector3.UnitY, out RaycastHit hit));
        // The ball's top is its centre plus 0.5. It has been falling for 25 steps, so a collider
        // left at the start height would give a different distance.
        Assert.Equal(40f - (y + 0.5f), hit.Distance, 3);
        Assert.Same(ball.GetComponent<RigidBody>(), hit.RigidBody);
    }

    [Theory]
    [InlineData(0.004f)] // stays in its box in the tree for many steps
    [InlineData(0.064f)] // a robot's walking pace
    [InlineData(1.5f)] // out of its box on every step
    public void KinematicBodyPlacedByItsTransform_IsMetWhereItIs_OnTheStepItGetsThere(float stride)
    {
        using Simulation sim = NewSimulation();
        // Keeps the ball hanging in the walker's path, since there is no floor.
        sim.World.Physics.Gravity = Vector3.Zero;
        SceneObject walker = Box("walker", Vector3.Zero, new Vector3(0.8f, 2f, 0.8f));
        walker.AddComponent<RigidBody>().IsKinematic = true;
        ContactLog log = Log(walker);
        SceneObject ball = Ball("ball", new Vector3(4f, 0f, 2.5f), radius: 0.3f);
        sim.Step();

        // Along the street, then round the corner into the ball, a stride a step, the way an agent moves its object.
        Vector3[] corners = [new Vector3(4f, 0f, 0f), new Vector3(4f, 0f, 4f)];
        int step = 0;
        foreach (Vector3 corner in corners)
        {
            Vector3 heading = Vector3.Normalize(corner - walker.Transform.Position);
            walker.Transform.Rotation = Rotations.LookRotation(heading);
            // The exact comparison ends the loop because the last stride is replaced by the corner
            // itself.
            while (walker.Transform.Position != corner)
            {
                Vector3 at = walker.Transform.Position;
                // Without this snap a stride could pass the corner and the loop would go on. With
                // stride 1.5 the second leg visits z = 1.5, 3 and then 4.
                at = Vector3.Distance(at, corner) <= stride ? corner : at + (heading * stride);
                walker.Transform.Position = at;
                Vector3 gap = Vector3.Abs(ball.Transform.Position - at);
                // Half the walker's width plus the ball's radius is 0.4 + 0.3 = 0.7. This is
                // worked out before the step, from the place where the walker has just been put.
                bool touching = gap.X < 0.7f && gap.Z < 0.7f;
                sim.Step();
                step++;
                // The ball is ignored because it may lie under the ray as well.
                Assert.True(PhysicsApi.Raycast(at + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out RaycastHit hit, 10f, PhysicsApi.DefaultRaycastLayers, ball), $"step {step}");
                Assert.Equal("walker", hit.Owner.Name);
                // The ray starts 5 above the walker's centre and the box's top is 1 above it.
                Assert.Equal(4f, hit.Distance, 3);
                // The hit must be logged by the very step that follows the move into the ball; one
                // step later is a failure. With stride 1.5 that is the step at z = 3, where the
                // gap is 0.5.
                Assert.False(touching && log.Count("hit:ball") == 0, $"step {step}: placed into the ball and not told");
            }
        }

        // Walking on through the contact must not report it again.
        Assert.Equal(1, log.Count("hit:ball"));
    }

    [Fact]
    public void LayerChangedAtRunTime_TakesEffectForTheNextRay()
    {
        using Simulation sim = Corridor();
        SceneObject.Find("glass")!.Layer = GameLayers.Default;
        // This mask leaves out the glass's former layer, so without the change the ray would stop
        // at the wall. No step runs in between.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 100f, ~((1 << GameLayers.SeeThrough) | (1 << GameLayers.IgnoreRaycast))));
        Assert.Equal("glass", hit.Owner.Name);
    }

    [Fact]
    public void RotatedChildCollider_IsHitWhereItIsDrawn()
    {
        using Simulation sim = NewSimulation();
        var car = new SceneObject("car");
        car.Transform.Position = new Vector3(10, 0, 0);
        // A quarter turn about Y carries the car's +Z onto world +X, which puts the door at x = 10
        // + 3 = 13.
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var rb = car.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        var door = new SceneObject("door", car.Transform);
        door.Transform.LocalPosition = new Vector3(0, 0, 3); // 3 ahead of the car, which faces +X
        door.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 0.2f);
        // The scale is set after the collider exists and doubles its depth from 0.2 to 0.4, so the
        // near face is 0.2 before the centre, at 12.8.
        door.Transform.LocalScale = new Vector3(1, 1, 2);

        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0, 0), Vector3.UnitX, out RaycastHit hit));
        Assert.Equal("door", hit.Owner.Name);
        Assert.Equal(12.8f, hit.Point.X, 3); // 13 minus half the scaled depth
    }

    /// <summary>
    /// A boom on an arm on a kinematic crane: steps with the crane moving and the arm still, then the
    /// arm or the boom moves on the crane; the rays find the boom where it now is.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ChildColliderMovedOnItsMovingBody_IsHitWhereItNowIs(bool moveTheArm)
    {
        using Simulation sim = NewSimulation();
        var crane = new SceneObject("crane");
        // The crane has a body but no collider of its own; the boom two levels below is its one
        // shape.
        var rb = crane.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        var arm = new SceneObject("arm", crane.Transform);
        var boom = new SceneObject("boom", arm.Transform);
        boom.Transform.LocalPosition = new Vector3(0, 0, 5);
        boom.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.2f);
        for (int i = 0; i < 3; i++)
        {
            // These steps move the body while the boom keeps its place relative to it, so the
            // later shift is a change within a body already under way.
            rb.MovePosition(new Vector3(0, 0, i + 1));
            sim.Step(1);
        }

        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal(7.9f, hit.Point.Z, 3); // the crane at 3, the boom 5 ahead

        (moveTheArm ? arm : boom).Transform.LocalPosition += new Vector3(4, 0, 0);
        // Shifting the arm or the boom by 4 in x gives the boom the same world place, so both
        // cases share the checks below.
        sim.Step(1);

        // The old lane must be empty: the boom now spans x from 3.5 to 4.5.
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 30f));
        Assert.True(PhysicsApi.Raycast(new Vector3(4, 0, -5), Vector3.UnitZ, out hit));
        Assert.Equal("boom", hit.Owner.Name);
    }

    [Fact]
    public void Overlaps_FindTheSolidCollidersTouchingTheShape()
    {
        using Simulation sim = Corridor();
        var found = new List<Collider>();
        // The sphere covers z from 3.8 to 6.2, which takes in the trigger and the glass but
        // neither the layer-2 wall, ending at 2.1, nor the wall starting at 7.9.
        Assert.Equal(2, PhysicsApi.OverlapSphere(new Vector3(0, 0, 5), 1.2f, found, includeTriggers: true));
        Assert.Equal(["glass", "trigger"], Names(found));
        Assert.Equal(1, PhysicsApi.OverlapSphere(new Vector3(0, 0, 5), 1.2f, found));
        // The trigger is on this layer, but triggers were not asked for, so nothing is left.
        Assert.Equal(0, PhysicsApi.OverlapSphere(new Vector3(0, 0, 5), 1.2f, found, layerMask: 1 << GameLayers.Default));

        // With its round ends the capsule covers z from 4.5 to 11.5. The list is reused, and the
        // names checked next show that earlier finds do not stay in it.
        Assert.Equal(3, PhysicsApi.OverlapCapsule(new Vector3(0, 0, 5), new Vector3(0, 0, 11), 0.5f, found));
        Assert.Equal(["back", "glass", "wall"], Names(found));

        // The second argument is half extents: the box spans x from 1.5 to 4.5 and reaches the
        // wall's edge at x = 2. Turned a quarter about Y it spans x from 2.9 to 3.1 and clears it.
        Assert.Equal(1, PhysicsApi.OverlapBox(new Vector3(3, 0, 8), new Vector3(1.5f, 0.1f, 0.1f), Quaternion.Identity, found));
        Assert.Equal(0, PhysicsApi.OverlapBox(new Vector3(3, 0, 8), new Vector3(1.5f, 0.1f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), found));
    }

    [Fact]
    public void SphereCast_StopsWhereTheSphereFirstTouches()
    {
        using Simulation sim = Corridor();
        Assert.True(PhysicsApi.SphereCast(new Vector3(0, 0, -5), 0.5f, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("glass", hit.Owner.Name);
        // Distance is the travel of the sphere's centre: from -5 to 5.4, which is 0.5 short of the
        // face at 5.9. The point is on the face itself.
        Assert.Equal(10.4f, hit.Distance, 2);
        Assert.Equal(5.9f, hit.Point.Z, 2);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
    }

    /// <summary>
    /// A static wall three objects deep in a city tree, and a kerb in a tree of its own: after the
    /// world has stepped with nothing moving, moving the wall's root, its block, or the wall itself
    /// carries the wall along for the rays, and the kerb, whose tree nothing moved, stays found.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void StaticColliderDeepInATree_FollowsAMoveAtAnyLevel_AfterStepsWithNothingMoving(int moved)
    {
        using Simulation sim = NewSimulation();
        var city = new SceneObject("city");
        var block = new SceneObject("block", city.Transform);
        SceneObject wall = Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.2f));
        wall.Transform.SetParent(block.Transform);
        Box("kerb", new Vector3(20, 0, 5), new Vector3(4, 4, 0.2f));
        // Idle steps come first, so the move below has to be noticed by a world that had nothing
        // to update.
        sim.Step(3);

        Transform[] levels = [city.Transform, block.Transform, wall.Transform];
        // Whichever level moves, the wall ends at x = 10, spanning 8 to 12, and so leaves the
        // first ray's line.
        levels[moved].Position += new Vector3(10, 0, 0);
        sim.Step(1);

        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        Assert.True(PhysicsApi.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, out RaycastHit hit, 20f));
        Assert.Equal("wall", hit.Owner.Name);
        // The kerb belongs to no moved tree; updating the wall's tree must not lose it.
        Assert.True(PhysicsApi.Raycast(new Vector3(20, 0, 0), Vector3.UnitZ, out hit, 20f));
        Assert.Equal("kerb", hit.Owner.Name);
    }

    [Fact]
    public void StaticTreeEmptiedAndFilledAgain_ItsNewColliderStillFollowsMoves()
    {
        using Simulation sim = NewSimulation();
        var yard = new SceneObject("yard");
        SceneObject crate = Box("crate", new Vector3(0, 0, 5), Vector3.One);
        crate.Transform.SetParent(yard.Transform);
        sim.Step(1);
        EngineObject.Destroy(crate);
        // The step lets the yard go through a state with no colliders before the gate is added.
        sim.Step(1);
        SceneObject gate = Box("gate", new Vector3(0, 0, 5), Vector3.One);
        gate.Transform.SetParent(yard.Transform);
        sim.Step(1);

        // The root is moved, not the gate, so the gate is found at the new place just if the
        // refilled tree is followed again.
        yard.Transform.Position = new Vector3(-10, 0, 0);
        sim.Step(1);

        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        Assert.True(PhysicsApi.Raycast(new Vector3(-10, 0, 0), Vector3.UnitZ, out RaycastHit hit, 20f));
        Assert.Equal("gate", hit.Owner.Name);
    }

    private static List<string> Names(List<Collider> colliders)
    {
        var names = new List<string>();
        foreach (Collider c in colliders)
        {
            names.Add(c.Owner.Name);
        }

        // Sorted so that the expected lists do not depend on the order in which a query finds
        // colliders.
        names.Sort(StringComparer.Ordinal);
        return names;
    }
}
