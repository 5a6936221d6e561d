/*
 * Tests how a civilian walks its path, takes fright, dies and is struck by vehicles. Each test
 * builds a CivilianRig in its own Simulation, steps it so that the scene starts, then either calls
 * the civilian directly or lets physics bring a vehicle to it. The strike tests come in two kinds:
 * a plain body whose controller speed is set by hand, and built vehicles kept at speed by
 * PedalDriver. Simulated time matters throughout, since scares, the throw and the removal of a
 * body run on timers.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Scenes.Cast;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;
using Duskport.Platform.Services;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.Game.Actors;

public class CiviliansAITests
{
    /// <summary>
    /// Starts at index 2 of 4, so two arrivals finish the walk. At the last point the counter wraps
    /// to 0 but the target stays on point 3, which is why the civilian remains there instead of
    /// walking back to the start.
    /// </summary>
    [Fact]
    public void Walk_GoesFromTheStartingPointToTheLast_ThenStaysThere()
    {
        using var sim = new Simulation();
        CivilianRig rig = CivilianRig.Build(sim, 4, 2, new Vector3(3f, 0f, 0f));
        sim.Step();
        Assert.Same(rig.Point(2), rig.Civilian.target);
        Assert.Equal(2, rig.Civilian.counter);

        Assert.True(sim.RunUntil(() => rig.Civilian.target == rig.Point(3), 15f), "never reached point 2");
        Assert.True(sim.RunUntil(() => rig.Civilian.counter == 0, 15f), "never reached point 3");
        sim.RunFor(5f);

        Assert.Same(rig.Point(3), rig.Civilian.target);
        Assert.True(rig.FlatDistanceTo(3) < 0.6f, $"{rig.FlatDistanceTo(3)} m from point 3");
        Assert.True(sim.Audio.CountOf("Footstep left") > 0 && sim.Audio.CountOf("Footstep right") > 0, "walked without a sound");
    }

    // Entries are "own k" (the path's point k) or "foreign" (another path's waypoint); the civilian starts at point 1 of 3.
    [Theory]
    [InlineData("own 1", 2, 2)]
    [InlineData("foreign", 2, 1)]
    [InlineData("foreign,own 2", 0, 1)]
    [InlineData("foreign,foreign,own 2", 0, 1)]
    [InlineData("foreign,foreign,foreign,foreign,own 0", 0, 1)]
    [InlineData("own 1,own 2,own 0", 1, 1)]
    public void WaypointEntry_CountsEveryWaypoint_AndWrapsAtOrPastTheEnd(string entries, int counter, int target)
    {
        using var sim = new Simulation();
        // Standing at (20, 20), the civilian is over 20 m from its path, so the entries sent below
        // are the ones that count.
        CivilianRig rig = CivilianRig.Build(sim, 3, 1, new Vector3(20f, 0f, 20f));
        Collider foreign = null!;
        sim.Step();
        foreign = rig.Foreign("Other path");
        foreach (string entry in entries.Split(','))
        {
            // Cutting the first four characters drops "own " and leaves the index, so "own 2"
            // gives 2.
            Collider other = entry == "foreign" ? foreign : rig.TriggerOf(int.Parse(entry[4..], System.Globalization.CultureInfo.InvariantCulture));
            rig.Person.SendTriggerEnter(other);
        }

        Assert.Equal(counter, rig.Civilian.counter);
        Assert.Same(rig.Point(target), rig.Civilian.target);
        Assert.Equal(0, sim.World.ErrorCount);
    }

    [Fact]
    public void WaypointEntry_IgnoresOtherTags()
    {
        using var sim = new Simulation();
        CivilianRig rig = CivilianRig.Build(sim, 3, 0, new Vector3(20f, 0f, 20f));
        sim.Step();
        // The point keeps its name and place and loses only its tag, so the tag alone decides that
        // the entry is ignored.
        rig.Point(1).Owner.Tag = GameTags.Untagged;
        rig.Person.SendTriggerEnter(rig.TriggerOf(1));
        Assert.Equal(0, rig.Civilian.counter);
        Assert.Same(rig.Point(0), rig.Civilian.target);
    }

    /// <summary>
    /// Covers an index below the path, one just past its end (valid ones are 0 to 2), and a path
    /// without points.
    /// </summary>
    [Theory]
    [InlineData(3, -1)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void BadStartingPointOrEmptyPath_Stands_AndLogsAnError(int points, int startingPoint)
    {
        using var sim = new Simulation();
        CivilianRig rig = CivilianRig.Build(sim, points, startingPoint, new Vector3(5f, 0f, 5f));
        sim.RunFor(3f);
        Assert.Null(rig.Civilian.target);
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 5f), rig.Person.Transform.Position with { Y = 0f }) < 0.05f);
        // The problem must be logged as an error while the world's own error count stays at 0: it
        // is reported, and the civilian goes on existing.
        Assert.True(sim.LogRecorder.Contains(LogLevel.Error, "Civilian"));
        Assert.Equal(0, sim.World.ErrorCount);

        // Still hurt and killed like anyone else.
        rig.Civilian.GetDamage(100f);
        Assert.True(rig.Civilian.isDead);
    }

    /// <summary>
    /// Health starts at 100, so nine hits of 10 leave 10 and the tenth brings it to exactly 0,
    /// which already counts as dead.
    /// </summary>
    [Fact]
    public void TenShots_ScareNineTimes_ThenKill_PayingOnce()
    {
        using var sim = new Simulation();
        CivilianRig rig = CivilianRig.Build(sim, 3, 0, new Vector3(0f, 0f, -4f));
        sim.Step();
        int cashBefore = rig.Ui.inGameCashCount;
        for (int i = 0; i < 9; i++)
        {
            rig.Civilian.GetDamage(10f);
            Assert.False(rig.Civilian.isDead);
        }

        Assert.Equal(9, sim.Audio.CountOf("Scream"));
        Assert.True(rig.Anim.GetBool(AnimationNames.IsRun));
        rig.Civilian.GetDamage(10f);
        Assert.True(rig.Civilian.isDead);
        Assert.Equal(cashBefore + 50, rig.Ui.inGameCashCount);
        Assert.Equal(1, sim.Audio.CountOf("Death cry"));
        // Death clears the target, disables the agent and ends the run, so nothing goes on
        // steering the body.
        Assert.Null(rig.Civilian.target);
        Assert.False(rig.Agent.Enabled);
        Assert.False(rig.Anim.GetBool(AnimationNames.IsRun));
        Assert.Equal(AnimationNames.Dead, rig.Anim.LastTrigger);
        sim.Step();
        Assert.Equal(FigureStance.Dead, rig.Person.GetComponent<FigureMarker>()!.Stance);

        // Later hits before the body goes still count and log, but pay nothing more.
        sim.LogRecorder.Clear();
        // The log was cleared just before, so the message found below must come from this hit.
        // Health goes on to -10 and is not held at 0.
        rig.Civilian.GetDamage(10f);
        Assert.Equal(-10f, rig.Civilian.health);
        Assert.True(sim.LogRecorder.Contains(LogLevel.Info, "Coming here to give damage "));
        Assert.Equal(cashBefore + 50, rig.Ui.inGameCashCount);

        // The body must still exist after 2.3 s and be gone after 2.7 s. Tests that watch a body
        // after death have to finish before that.
        sim.RunFor(2.3f);
        Assert.False(rig.Person.IsDestroyed);
        sim.RunFor(0.4f);
        Assert.True(rig.Person.IsDestroyed);
    }

    /// <summary>
    /// Times count from the first scare. Checks fall at 0.7 s (standing), 0.9 s (running), 6.05 s
    /// (first run over), 6.35 s (running again), 11.35 s (still running) and 11.65 s (shuffling).
    /// </summary>
    [Fact]
    public void Scare_StandsFor0_8s_RunsUntil6s_ThenShuffles_AndOverlappingScaresActWhenDue()
    {
        using var sim = new Simulation();
        // The civilian starts 30 m short of the path's first point, which leaves it a long way to
        // run during the timed checks.
        CivilianRig rig = CivilianRig.Build(sim, 2, 1, new Vector3(0f, 0f, -30f));
        sim.Step();
        float walk = rig.Agent.Speed;
        rig.Civilian.GetDamage(10f);
        Assert.True(rig.Agent.IsStopped);
        Assert.True(rig.Anim.GetBool(AnimationNames.IsRun));
        sim.RunFor(0.7f);
        Assert.True(rig.Agent.IsStopped);
        Assert.Equal(walk, rig.Agent.Speed);
        sim.RunFor(0.2f);
        Assert.False(rig.Agent.IsStopped);
        Assert.Equal(0.8f * CiviliansAI.AgentSpeedUnit, rig.Agent.Speed);

        // A second scare 5.5 s in: the first run's end still clears "isRun" at 6 s...
        sim.RunFor(4.6f);
        // The second scare does not cancel the first one's timers. Its own steps fall at 5.5 + 0.8
        // = 6.3 s and 5.5 + 6 = 11.5 s.
        rig.Civilian.GetDamage(10f);
        sim.RunFor(0.55f);
        Assert.False(rig.Anim.GetBool(AnimationNames.IsRun));
        Assert.Equal(0.1f * CiviliansAI.AgentSpeedUnit, rig.Agent.Speed);

        // ...the second one's own steps come at 6.3 s and 11.5 s.
        sim.RunFor(0.3f);
        Assert.Equal(0.8f * CiviliansAI.AgentSpeedUnit, rig.Agent.Speed);
        sim.RunFor(5f);
        Assert.Equal(0.8f * CiviliansAI.AgentSpeedUnit, rig.Agent.Speed);
        sim.RunFor(0.3f);
        Assert.Equal(0.1f * CiviliansAI.AgentSpeedUnit, rig.Agent.Speed);
        Assert.Equal(80f, rig.Civilian.health);
    }

    /// <summary>
    /// A disabled agent must not be stopped, restarted or enabled by a scare, while the scream
    /// still sounds. The wait of 1 s goes past the 0.8 s at which a scared civilian would start to
    /// run.
    /// </summary>
    [Fact]
    public void Scare_LeavesAnAgentThatIsNotWokenAlone()
    {
        using var sim = new Simulation();
        CivilianRig rig = CivilianRig.Build(sim, 3, 0, new Vector3(0f, 0f, -4f), r => r.Agent.Enabled = false);
        sim.Step();
        rig.Civilian.GetDamage(10f);
        Assert.False(rig.Agent.IsStopped);
        Assert.Equal(1, sim.Audio.CountOf("Scream"));
        sim.RunFor(1f);
        Assert.False(rig.Agent.IsStopped);
        Assert.False(rig.Agent.Enabled);
        Assert.Equal(0, sim.World.ErrorCount);
    }

    /// <summary>
    /// Death leaves no target, so an agent switched on again afterwards has nowhere to go: it must
    /// raise no error, get no path and stay within 5 cm.
    /// </summary>
    [Fact]
    public void Steering_SkipsWithoutATarget_WhenTheAgentIsWokenAfterDeath()
    {
        using var sim = new Simulation();
        CivilianRig rig = CivilianRig.Build(sim, 3, 0, new Vector3(0f, 0f, -4f));
        sim.Step();
        rig.Civilian.GetDamage(100f);
        Vector3 at = rig.Person.Transform.Position;

        // The player's detector may wake a civilian that has just died.
        rig.Agent.Enabled = true;
        rig.Agent.IsStopped = false;
        rig.Agent.Speed = 3f;
        sim.RunFor(1f);
        Assert.Equal(0, sim.World.ErrorCount);
        Assert.False(rig.Agent.HasPath);
        Assert.True(Vector3.Distance(at, rig.Person.Transform.Position) < 0.05f);
    }

    /// <summary>
    /// What hits the civilian. Box gets neither controller, so its row's speed is never applied and
    /// the strike must be harmless.
    /// </summary>
    public enum Striker
    {
        Car,
        Bike,
        Box,
    }

    /// <summary>
    /// The limit is strict: 11 kills and 10 does not. Layers 0, 10 and 11 can kill, while on layer
    /// 5 even 60 is harmless.
    /// </summary>
    [Theory]
    [InlineData(Striker.Car, 0, 11f, true)]
    [InlineData(Striker.Car, 0, 10f, false)]
    [InlineData(Striker.Car, 10, 40f, true)]
    [InlineData(Striker.Bike, 11, 11f, true)]
    [InlineData(Striker.Bike, 0, 10f, false)]
    [InlineData(Striker.Car, 5, 60f, false)]
    [InlineData(Striker.Box, 0, 60f, false)]
    public void VehicleStrike_KillsAboveSpeed10_OnlyFromVehicleLayers(Striker striker, int layer, float speed, bool dies)
    {
        using var sim = new Simulation();
        RigidBody body = null!;
        CivilianRig rig = CivilianRig.Build(sim, 3, 0, new Vector3(0f, 0f, 10f), r =>
        {
            var vehicle = new SceneObject("Striker") { Layer = layer };
            vehicle.Transform.Position = new Vector3(0f, 0.8f, 4f);
            // Kept in an outer variable so that the body can be set moving after the first step.
            body = vehicle.AddComponent<RigidBody>();
            body.Mass = 1200f;
            body.UseGravity = false;
            vehicle.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4f);
            switch (striker)
            {
                case Striker.Car:
                    vehicle.AddComponent<CarController>().CurrentSpeed = speed;
                    break;
                case Striker.Bike:
                    vehicle.AddComponent<MotorbikeController>().CurrentSpeed = speed;
                    break;
            }

            // The civilian stands still, waiting for no one.
            r.Agent.Enabled = false;
        });
        sim.Step();
        // All strikers move at 8 m/s, or 28.8 km/h, whatever their row's speed, so it is the
        // controller's CurrentSpeed and not the motion that decides. The front has about 4 m to
        // cover, half a second of the 1.5 s run.
        body.Velocity = new Vector3(0f, 0f, 8f);
        sim.RunFor(1.5f);

        Assert.Equal(dies, rig.Civilian.isDead);
        Assert.Equal(dies ? 0f : 100f, rig.Civilian.health);
        // The layer number is logged for survivors too, which shows that contact took place and
        // the civilian was not simply missed.
        Assert.True(sim.LogRecorder.Contains(LogLevel.Info, layer.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    // Holds the car near a speed, km/h, straight ahead.
    private sealed class PedalDriver(float speed) : IVehicleDriver
    {
        /// <summary>
        /// Full throttle below the wanted speed and none at or above it, with no braking or
        /// steering, so the real speed wavers a little around the target. Tests therefore choose
        /// speeds well away from the limit of 10.
        /// </summary>
        public void Drive(AIVehicle vehicle, ref VehicleInput input) => input.Throttle = vehicle.Speed < speed ? 1f : 0f;
    }

    /// <summary>
    /// Here the speed comes from driving, not from a value set by hand. At 6 km/h, or 1.67 m/s, the
    /// 18 m between the two take about 11 s.
    /// </summary>
    [Theory]
    [InlineData(25f, true)]
    [InlineData(6f, false)]
    public void DrivenCar_RunsACivilianDownAbove10_PayingThePlayer(float speed, bool dies)
    {
        using var sim = new Simulation(1f / 60f);
        CivilianRig rig = CivilianRig.Build(sim, 3, 0, new Vector3(0f, 0f, 30f), r => r.Agent.Enabled = false);
        SceneObject car = VehicleBuilder.Build(VehicleKind.Car, "Car", new Vector3(0f, 0f, 12f), Quaternion.Identity, Color.White, Color.Black);
        car.GetComponent<AIVehicle>()!.Driver = new PedalDriver(speed);
        sim.Step();
        int cash = rig.Ui.inGameCashCount;
        float slowest = float.MaxValue;
        // At most 960 steps of 1/60 s, which is 16 s; the loop ends early on a death.
        for (int i = 0; i < 60 * 16 && !rig.Civilian.isDead; i++)
        {
            sim.Step();
            float gap = 30f - car.Transform.Position.Z;
            if (gap < 4f)
            {
                // Keeps the lowest speed seen with the car's centre less than 4 m short of the
                // civilian. If the car never gets that close, the starting value remains and the
                // check below fails.
                slowest = MathF.Min(slowest, car.GetComponent<CarController>()!.CurrentSpeed);
            }
        }

        Assert.Equal(dies, rig.Civilian.isDead);
        Assert.Equal(dies ? cash + 50 : cash, rig.Ui.inGameCashCount);
        if (!dies)
        {
            Assert.True(slowest <= 10f, $"the crawl reached {slowest:F1} km/h");
            Assert.True(car.Transform.Position.Z > 26f, "the car never reached the civilian");
        }
    }

    /// <summary>
    /// The car speeds lie on both sides of the motorbike's, so the throw has to clear the vehicle
    /// for a slow hit and for a fast one.
    /// </summary>
    [Theory]
    [InlineData(VehicleKind.Car, 15f)]
    [InlineData(VehicleKind.Car, 45f)]
    [InlineData(VehicleKind.Motorbike, 30f)]
    public void VehicleKill_ThrowsTheBodyClear_AndTheVehicleDrivesOn(VehicleKind kind, float speed)
    {
        using var sim = new Simulation(1f / 60f);
        CivilianRig rig = CivilianRig.Build(sim, 3, 0, new Vector3(0f, 0f, 30f), r => r.Agent.Enabled = false);
        SceneObject vehicle = VehicleBuilder.Build(kind, "Striker", new Vector3(0f, 0f, 12f), Quaternion.Identity, Color.White, Color.Black);
        vehicle.GetComponent<AIVehicle>()!.Driver = new PedalDriver(speed);
        sim.Step();
        Assert.True(sim.RunUntil(() => rig.Civilian.isDead, 16f), "never struck");
        Vector3 struckAt = rig.Person.Transform.Position;
        // Read right after the fatal step, as the reference for the later check that the vehicle
        // has kept its pace.
        float before = vehicle.GetComponent<RigidBody>()!.Velocity.Z;

        // From a moment after the blow on, no part of the fallen body (feet to head along the throw) is
        // inside the vehicle, and the vehicle has not been stopped as if by a post.
        var hits = new List<Collider>();
        // Two seconds of steps, which ends before the body is removed, so its transform can still
        // be read after the loop.
        for (int frame = 0; frame < 120; frame++)
        {
            sim.Step();
            Transform body = rig.Person.Transform;
            Vector3 headward = -body.Forward;
            // The first 12 frames, 0.2 s, are left out to let the body get clear. After that,
            // spheres 0.4 m wide are set every 0.4 m, so they touch and leave no gap between feet
            // and 1.6 m.
            for (float along = 0f; along <= 1.6f && frame >= 12; along += 0.4f)
            {
                Physics.OverlapSphere(body.Position + (headward * along) + new Vector3(0f, 0.3f, 0f), 0.2f, hits, GameLayers.Mask(GameLayers.Vehicles));
                Assert.True(hits.Count == 0, $"frame {frame}: the body is inside the {kind} {along:F1} m from its feet");
            }
        }

        // At least 80 per cent of the speed must remain: a vehicle doing 12.5 m/s at the blow has
        // to be above 10 m/s two seconds later.
        Assert.True(vehicle.GetComponent<RigidBody>()!.Velocity.Z > before * 0.8f, $"the {kind} went from {before:F1} to {vehicle.GetComponent<RigidBody>()!.Velocity.Z:F1} m/s");
        Assert.True(vehicle.Transform.Position.Z > struckAt.Z + 3f, $"the {kind} is still at {vehicle.Transform.Position.Z:F1}");
        Vector3 landed = rig.Person.Transform.Position;
        // The body must land over 1 m away and at its old height within 5 cm, neither sunk into
        // the floor nor left in the air.
        Assert.True(Vector3.Distance(landed, struckAt) > 1f && MathF.Abs(landed.Y - struckAt.Y) < 0.05f, $"thrown from {struckAt} to {landed}");
        // By now the throw has run out, and its velocity must be exactly zero, not merely small.
        Assert.Equal(Vector3.Zero, rig.Person.GetComponent<ThrownBody>()!.Velocity);
    }

    /// <summary>
    /// The civilian stands 0.4 m right of the car's centre line, which sends the body towards the
    /// wall. The wall runs from Z = 26 to 38, so it covers the stretch beyond the point of impact.
    /// </summary>
    [Fact]
    public void VehicleKill_BodyThrownAtAWall_StopsAgainstIt()
    {
        using var sim = new Simulation(1f / 60f);
        CivilianRig rig = CivilianRig.Build(sim, 3, 0, new Vector3(0.4f, 0f, 30f), r =>
        {
            r.Agent.Enabled = false;
            var wall = new SceneObject("Wall");
            wall.Transform.Position = new Vector3(3f, 1.5f, 32f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 3f, 12f);
        });
        SceneObject car = VehicleBuilder.Build(VehicleKind.Car, "Car", new Vector3(0f, 0f, 12f), Quaternion.Identity, Color.White, Color.Black);
        car.GetComponent<AIVehicle>()!.Driver = new PedalDriver(40f);
        sim.Step();
        Assert.True(sim.RunUntil(() => rig.Civilian.isDead, 16f), "never struck");
        // Long enough for the throw to end, and short enough that the body has not yet been
        // removed.
        sim.RunFor(1.5f);

        // Thrown to the right, into the wall's face at x = 2.5: it ends against it, not inside or beyond.
        float x = rig.Person.Transform.Position.X;
        // The upper limit of 2.25 keeps the body's position 0.25 m off the wall's face; the lower
        // one of 1.5 shows that it really was thrown over to the wall.
        Assert.InRange(x, 1.5f, 2.5f - 0.25f);
    }
}
