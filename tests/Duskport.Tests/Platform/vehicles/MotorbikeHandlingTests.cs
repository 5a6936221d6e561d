/*
 * Checks that the motorbike balances: it leans into turns during a slalom, straightens afterwards
 * and stays upright when nobody drives it. Both tests load a DriveRig with the motorbike kind, set
 * requests on it and read lean, wheel contact and speed as the simulation advances. Lean is signed
 * like the steering request.
 */
using Duskport.Game.Scenes.Cast;
using Duskport.Platform.Core;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.Platform.Vehicles;

public class MotorbikeHandlingTests
{
    [Fact]
    public void Motorbike_StaysUpAndLeansIntoEachTurn_ThroughASlalom()
    {
        using var sim = new Simulation();
        DriveRig rig = DriveRig.Load(sim, VehicleKind.Motorbike);
        var bike = (MotorbikeController)rig.Drive;
        rig.Input.AccelForward = 1f;
        Assert.True(sim.RunUntil(() => bike.CurrentSpeed > 40f, 15f));
        float deepest = 0f;
        for (int gate = 0; gate < 8; gate++)
        {
            // Even gates steer right and odd ones left, so the bike has to swing through upright
            // at each change.
            float steer = gate % 2 == 0 ? 1f : -1f;
            rig.Input.SteerAmount = steer;
            for (int i = 0; i < 60; i++)
            {
                // Holding about 40 km/h through the gates, as a rider would.
                rig.Input.AccelForward = bike.CurrentSpeed < 40f ? 1f : 0f;
                sim.Step();
                deepest = MathF.Max(deepest, MathF.Abs(bike.Lean));
                Assert.True(bike.GroundedWheels >= 1, $"both wheels off the road at gate {gate}");
                // Leaves 8 degrees beyond MaxLean for overshoot as the lean swings across.
                Assert.InRange(bike.Lean, -bike.MaxLean - 8f, bike.MaxLean + 8f);
            }

            // The product is positive only when the bike leans the way it is steered: -12 with
            // steer -1 gives 12.
            Assert.True(bike.Lean * steer > 5f, $"gate {gate}: leaning {bike.Lean:0} while steering {steer}");
        }

        // Straight again: it stands up and rolls on.
        rig.Input.SteerAmount = 0f;
        sim.RunFor(2f);
        Assert.InRange(bike.Lean, -3f, 3f);
        Assert.Equal(2, bike.GroundedWheels);
        Assert.True(bike.CurrentSpeed > 20f);
        // Each gate only demands 5 degrees at its end; this asks for a deeper lean at least once.
        Assert.True(deepest > 10f);
    }

    [Fact]
    public void Motorbike_StandsUpright_WhenParked()
    {
        using var sim = new Simulation();
        DriveRig rig = DriveRig.Load(sim, VehicleKind.Motorbike);
        rig.Ai.PlayerDriven = false;
        sim.RunFor(5f);
        var bike = (MotorbikeController)rig.Drive;
        Assert.InRange(bike.Lean, -2f, 2f);
        Assert.InRange(rig.Position.Y, -0.05f, 0.05f);
    }
}
