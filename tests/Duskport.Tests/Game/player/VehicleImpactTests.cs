/*
 * Drives a car or motorbike into an enemy and compares the health lost with the speed at impact.
 * Rig loads the vehicle and a game manager, makes the vehicle the active player and then calls
 * back to place the enemy; RamAt works the throttle until the test's condition says the enemy was
 * struck. Robots lose a fixed amount above a speed limit, whereas the runner loses twice the
 * speed.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Game.Scenes.Cast;
using Duskport.Platform.Core;
using Duskport.Platform.Vehicles;
using Duskport.Tests.Platform.Vehicles;

namespace Duskport.Tests.Game.Player;

/// <summary>The game's real car and motorbike, driven by their throttle, running into a robot or a runner.</summary>
public sealed class VehicleImpactTests
{
    /// <summary>Throttle until the vehicle reaches the speed, then hold it there (off the throttle) into what stands ahead.</summary>
    private static float RamAt(Simulation sim, DriveRig rig, float kmh, Func<bool> struck)
    {
        float atImpact = 0f;
        // The cap of 1200 steps ends the run when nothing is ever struck, leaving the caller's
        // asserts to report it.
        for (int i = 0; i < 60 * 20 && !struck(); i++)
        {
            rig.Input.AccelForward = rig.Drive.CurrentSpeed < kmh ? 1f : 0f;
            // Taken before the step, so the speed returned is the one carried into the collision
            // and not what the collision left.
            atImpact = rig.Drive.CurrentSpeed;
            sim.Step();
        }

        rig.Input.AccelForward = 0f;
        return atImpact;
    }

    /// <summary>The vehicle's detector, as the control bridge gives it when the player takes it, with a game manager in chapter <paramref name="chapter"/>.</summary>
    private static DriveRig Rig(Simulation sim, VehicleKind kind, int chapter, Action<DriveRig> place)
    {
        DriveRig rig = null!;
        rig = DriveRig.Load(sim, kind, extra: _ =>
        {
            GameManager game = new SceneObject("GameManager").AddComponent<GameManager>();
            game.levelNum = chapter;
        });
        sim.Step();
        rig.Vehicle.AddComponent<TagDetector>();
        GameManager.instance!.activePlayer = rig.Vehicle;
        place(rig);
        sim.Step(2);
        return rig;
    }

    /// <summary>
    /// Each vehicle has a run below and a run above its limit, which the asserts put at 50 km/h for
    /// the car and 30 for the motorbike.
    /// </summary>
    [Theory]
    [InlineData(VehicleKind.Car, 35f, 0f)]
    [InlineData(VehicleKind.Car, 62f, 50f)]
    [InlineData(VehicleKind.Motorbike, 22f, 0f)]
    [InlineData(VehicleKind.Motorbike, 45f, 40f)]
    public void RealVehicle_HurtsARobot_OnlyFastEnough(VehicleKind kind, float kmh, float damage)
    {
        using var sim = new Simulation();
        var templates = EnemyTemplates.Build();
        EnemyFireGroundedRobot robot = null!;
        DriveRig rig = Rig(sim, kind, 0, r =>
        {
            SceneObject copy = EngineObject.Instantiate(templates.Robot, new Vector3(0f, 0f, 80f), Rotations.LookRotation(-Vector3.UnitZ));
            // Health of 200 outlasts either hit, so the full loss can be read: a fast car leaves
            // 150 and a fast motorbike 160.
            EnemyTemplates.SetRobotHealth(copy, 200f);
            robot = copy.GetComponent<EnemyFireGroundedRobot>()!;
        });

        // A slow hit costs no health, so reaching z = 79 has to end those runs.
        float speed = RamAt(sim, rig, kmh, () => robot.enemyHealth < 200f || rig.Position.Z > 79f);
        sim.Step(3);
        // Without this a vehicle that stopped short would pass the cases that expect no damage.
        Assert.True(rig.Position.Z > 70f, $"never got to the robot: {rig.Position}");
        Assert.True(damage == 0f ? speed < (kind == VehicleKind.Car ? 50f : 30f) : speed > (kind == VehicleKind.Car ? 50f : 30f), $"struck at {speed:0.0} km/h");
        Assert.Equal(200f - damage, robot.enemyHealth);
    }

    [Fact]
    public void RealCar_StrikingARunner_InTheLastChapter_DealsTwiceItsSpeed()
    {
        using var sim = new Simulation();
        SpookyRunner runner = null!;
        DriveRig rig = Rig(sim, VehicleKind.Car, SpookyRunner.HurtRunsChapter, r => runner = RunnerRig.Runner(new Vector3(0f, 0f, 80f), 300f));

        float speed = 0f;
        float before = runner.enemyHealth;
        // Stopping at the first drop in health keeps a second contact out of the sum.
        speed = RamAt(sim, rig, 45f, () => runner.enemyHealth < before);
        Assert.True(speed > 25f);
        // At 45 km/h the runner would lose 90 and keep 210; precision 0 compares whole numbers.
        Assert.Equal(300f - (2f * speed), runner.enemyHealth, 0);
    }
}
