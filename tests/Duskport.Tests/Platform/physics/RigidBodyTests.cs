/*
 * Runs small physics scenes and checks how mass, forces, drag, changes of shape and drawn position
 * come out. Each scene gets its own simulation, disposed at the end: objects are built with the
 * PhysicsKit helpers, their bodies are set up, the simulation is stepped, and the transform, the
 * body or a raycast is read back. The expected numbers rest on a physics step of 0.02 s, so 50
 * steps make one second.
 */
using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using static Duskport.Tests.Platform.Physics.PhysicsKit;

namespace Duskport.Tests.Platform.Physics;

public class RigidBodyTests
{
    /// <summary>Fifty bodies of mixed shapes dropped in a heap on a floor with a few posts.</summary>
    private static string RunHeap(int steps)
    {
        using Simulation sim = NewSimulation();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        // The posts stand at x = -3, -1, 1 and 3; centred at y = 1 and 2 high, they rest on the
        // floor's top at y = 0.
        for (int i = 0; i < 4; i++)
        {
            Box("post" + i, new Vector3((i * 2) - 3, 1, 0), new Vector3(0.5f, 2, 0.5f));
        }

        var bodies = new List<SceneObject>();
        for (int i = 0; i < 50; i++)
        {
            var obj = new SceneObject("b" + i);
            // Integer division makes ten layers of five, 1.1 apart, from y = 3 up to 12.9. The
            // 0.013 shift keeps columns from lining up: body 49 starts at x = 2.637. Nothing here
            // is random, so each run starts from the same numbers.
            obj.Transform.Position = new Vector3((i % 5) - 2 + (i * 0.013f), 3 + (i / 5 * 1.1f), (i % 3) - 1);
            obj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.2f, 0);
            // The same i % 3 sets z, so the boxes start at z = -1, the spheres at 0 and the
            // capsules at 1.
            switch (i % 3)
            {
                case 0:
                    obj.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.5f, 0.6f);
                    break;
                case 1:
                    obj.AddComponent<SphereCollider>().Radius = 0.4f;
                    break;
                default:
                    obj.AddComponent<CapsuleCollider>().Height = 1.2f;
                    break;
            }

            obj.AddComponent<RigidBody>().Mass = 1 + (i % 4);
            bodies.Add(obj);
        }

        sim.Step(steps);
        return Fingerprint(bodies);
    }

    [Fact]
    public void FiftyFallingBodies_EndBitIdentical_InTwoRuns()
    {
        // Each call builds and disposes a whole simulation, so anything carried over from the
        // first run that affects motion can show up as a different string.
        string first = RunHeap(250);
        string second = RunHeap(250);
        Assert.Equal(first, second);
        Assert.NotEqual(RunHeap(0), first); // they did move
    }

    [Fact]
    public void UprightCapsule_StaysUprightWhenPushedHigh_ButTurnsAboutY()
    {
        using Simulation sim = NewSimulation();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        var character = new SceneObject("character");
        character.Transform.Position = new Vector3(0, 1, 0);
        var capsule = character.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        var rb = character.AddComponent<RigidBody>();
        rb.Mass = 70f;
        rb.FreezeRotationXZ = true;
        for (int i = 0; i < 60; i++)
        {
            // The offset is in world axes and does not turn with the body. Its moment is (0, 0.8,
            // 0.3) x (20, 0, 10) = (8, 6, -16): the X and Z parts would tip the capsule over and
            // have to be held back, while the 6 about Y has to get through. Each push also adds 20
            // / 70, about 0.29 m/s, along X.
            Vector3 top = character.Transform.Position + new Vector3(0, 0.8f, 0.3f);
            rb.AddImpulse(new Vector3(20, 0, 10), top);
            sim.Step();
        }

        Assert.True(Vector3.Dot(character.Transform.Up, Vector3.UnitY) > 0.9999f);
        Assert.True(character.Transform.Position.X > 5f);
        Assert.True(MathF.Abs(rb.AngularVelocity.Y) > 0.01f);

        // The body is still turning here, as the assert above shows, so the freeze has to clear
        // existing spin within one step, to exactly zero.
        rb.FreezeRotation = true;
        sim.Step();
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    [Fact]
    public void ForceAppliedEveryStep_AcceleratesAtForceOverMass()
    {
        using Simulation sim = NewSimulation();
        SceneObject ball = Ball("ball", Vector3.Zero, mass: 2f);
        var rb = ball.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        for (int i = 0; i < 50; i++)
        {
            // The force is given anew before each step because it acts for one step only; if
            // earlier forces lingered, the speed would end well above 2 m/s.
            rb.AddForce(new Vector3(4, 0, 0));
            sim.Step();
        }

        Assert.Equal(2f, rb.Velocity.X, 3); // 4 N on 2 kg for 1 s
    }

    [Fact]
    public void Drag_SlowsAndZeroDragKeepsSpeed()
    {
        using Simulation sim = NewSimulation();
        SceneObject a = Ball("a", Vector3.Zero);
        // Ten metres above the other ball, so the two fly side by side without touching.
        SceneObject b = Ball("b", new Vector3(0, 10, 0));
        foreach (SceneObject o in new[] { a, b })
        {
            var rb = o.GetComponent<RigidBody>()!;
            rb.UseGravity = false;
            rb.Velocity = new Vector3(10, 0, 0);
        }

        b.GetComponent<RigidBody>()!.Drag = 1f;
        // One second at drag 1. Taking off 2% per step gives 3.64 and exact decay gives 3.68, so
        // the range accepts either way of applying drag.
        sim.Step(50);
        Assert.Equal(10f, a.GetComponent<RigidBody>()!.Velocity.X, 4);
        Assert.InRange(b.GetComponent<RigidBody>()!.Velocity.X, 3f, 4f); // about e^-1 of 10
    }

    [Fact]
    public void TriggerVolumeOnABody_AddsNoWeightToItsTurning()
    {
        using Simulation sim = NewSimulation();
        SceneObject car = Box("car", Vector3.Zero, new Vector3(2, 1, 4));
        var rb = car.AddComponent<RigidBody>();
        rb.Mass = 1000f;
        rb.UseGravity = false;
        // The body has to be in the world with its box before its inertia can be read as the
        // baseline.
        sim.Step();
        var before = rb._jbody!.InverseInertia;

        var detector = new SceneObject("detector", car.Transform);
        var volume = detector.AddComponent<SphereCollider>();
        // Far larger than the 2 x 1 x 4 box, so if the sphere counted towards the inertia at all,
        // the exact comparison would show it.
        volume.Radius = 6f;
        volume.IsTrigger = true;
        sim.Step();
        Assert.Equal(before, rb._jbody!.InverseInertia);
        Assert.Equal(1000f, rb._jbody.Mass, 2);
    }

    [Fact]
    public void BodyAddedAfterItsCollider_AndRemovedLater_TakesAndGivesBackTheShape()
    {
        using Simulation sim = NewSimulation();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        SceneObject crate = Box("crate", new Vector3(0, 3, 0), Vector3.One);
        sim.Step(10);
        Assert.Equal(3f, crate.Transform.Position.Y);

        // Until now the crate was a static collider hanging at y = 3. The body has to take over
        // that existing shape: it then falls and rests with its centre half a metre above the
        // floor.
        var rb = crate.AddComponent<RigidBody>();
        sim.Step(100);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);

        // Only the body component goes; the crate and its collider stay. The raycast below has to
        // find the collider again at its new place, with no body attached.
        EngineObject.Destroy(rb);
        sim.Step(2);
        crate.Transform.Position = new Vector3(0, 5, 0);
        sim.Step(10);
        Assert.Equal(5f, crate.Transform.Position.Y);
        Assert.True(Duskport.Platform.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal("crate", hit.Owner.Name);
        Assert.Null(hit.RigidBody);
    }

    [Fact]
    public void StaticColliderParentedUnderABody_MovesWithIt()
    {
        using Simulation sim = NewSimulation();
        sim.World.Physics.Gravity = Vector3.Zero;
        SceneObject car = Ball("car", Vector3.Zero);
        var rb = car.GetComponent<RigidBody>()!;
        SceneObject passenger = Box("passenger", new Vector3(5, 0, 0), Vector3.One);
        passenger.Transform.SetParent(car.Transform);
        rb.Velocity = new Vector3(0, 0, 10);
        sim.Step(50);

        Assert.Equal(10f, passenger.Transform.Position.Z, 2);
        Assert.Same(rb, passenger.GetComponent<BoxCollider>()!.AttachedRigidBody);
        // Looks for the box where the physics world has it, since a correct transform alone would
        // not prove that the collider moved too.
        Assert.True(Duskport.Platform.Physics.Physics.Raycast(new Vector3(5, 10, 10), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal("passenger", hit.Owner.Name);
    }

    [Fact]
    public void InterpolatedBody_IsDrawnBetweenItsLastTwoSteps_AndATeleportWins()
    {
        // Frames of 1/60 s are shorter than the 0.02 s physics step, so some frames run no step
        // and an unsmoothed position would stand still in them.
        using var sim = new Simulation(frameTime: 1f / 60f);
        sim.LoadFixture(_ => { });
        SceneObject ball = Ball("ball", new Vector3(0, 100, 0));
        var rb = ball.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Interpolate = true;
        rb.Velocity = new Vector3(10, 0, 0);

        float last = 0f;
        for (int frame = 1; frame <= 30; frame++)
        {
            sim.Step();
            float x = ball.Transform.Position.X;
            float simulated = rb.Position.X;
            Assert.InRange(x, simulated - 0.2f - 1e-4f, simulated + 1e-4f); // within one step (0.2 m) behind
            Assert.True(x >= last); // never jumps back
            last = x;
        }

        Assert.InRange(last, 4.8f, 5f); // 0.5 s at 10 m/s, trailing by up to a step

        // A teleport by game code is not undone by the smoothing, in that frame or later.
        ball.Transform.Position = new Vector3(-50, 100, 0);
        sim.Step();
        Assert.InRange(ball.Transform.Position.X, -50f, -49.8f);
        // Six frames after the teleport are 0.1 s, or 1 m at 10 m/s: about x = -49, less up to 0.2
        // m of trailing.
        sim.Step(5);
        Assert.InRange(ball.Transform.Position.X, -49.6f, -48f);
    }
}
