/*
 * Exercises GameControl in simulated scenes: the get-in and get-out requests with their 3-second
 * cooldown, the hand-over of the active player to a vehicle, keyboard and gamepad input, and the
 * camera view cycle. Each test builds a VehicleScene and disposes it at the end. Requests go in as
 * method calls, HUD clicks or scripted input, the simulation then runs, and the result is read
 * from the control, the drive state and the vehicle. The driving flag and the throttle, brake and
 * steering requests are static on GameControl, while drivingTimer belongs to the instance.
 */
using Duskport.Game.Player;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.Game.Player;

public class GameControlTests
{
    private const string Saloon = "Parked saloon";

    // The showroom vehicle selected by default, parked beside the start with the road clear ahead.
    private const string StartCar = "Harbour Hatch";

    [Fact]
    public void GetIn_SetsDrivingOnceAndRunsTheCooldownFromTheFirst_WhenPressedTwiceASecondApart()
    {
        using var scene = new VehicleScene();
        GameControl control = VehicleScene.Control;
        control.GetInVehicle();
        Assert.True(GameControl.driving);
        Assert.Equal(3f, control.drivingTimer);
        scene.Sim.RunFor(1f);
        // Clearing the flag by hand makes the second press visible: had it been accepted, driving
        // would be true again.
        GameControl.driving = false;
        control.GetInVehicle();
        Assert.False(GameControl.driving);
        // The timer still counts from the first press, 3 - 1 = 2 s; a restarted cooldown would
        // read 3.
        Assert.InRange(control.drivingTimer, 1.9f, 2.1f);

        // The timer lands on exactly 0 after 3 s, so the next press is taken.
        scene.Sim.RunFor(2.1f);
        Assert.Equal(0f, control.drivingTimer);
        // Getting out shares the same timer, which jumps from 0 back to 3.
        control.GetOutVehicle();
        Assert.Equal(3f, control.drivingTimer);
    }

    [Fact]
    public void GetOut_IsIgnored_TwoSecondsAfterAnAcceptedGetIn()
    {
        using var scene = new VehicleScene();
        SceneObject car = VehicleScene.Vehicle(Saloon);
        scene.GetIn(car);
        // At most 1 s of the cooldown is left here, so the click that follows still falls inside
        // it.
        Assert.True(scene.Sim.RunUntil(() => VehicleScene.Control.drivingTimer <= 1f, 3f));
        scene.Click(VehicleScene.Hud.getOutBtn!);
        Assert.True(GameControl.driving);
        // Outlasts the remaining second, so the next click can be taken, and shows that the
        // refused one had no delayed effect.
        scene.Sim.RunFor(1.5f);
        Assert.Same(car, VehicleScene.Game.activePlayer);
        Assert.Equal(DriveStage.Seated, scene.Drive.Progress);

        scene.Click(VehicleScene.Hud.getOutBtn!);
        Assert.False(GameControl.driving);
        // The flag drops at the click, but the character becomes the active player only after some
        // simulated time.
        Assert.True(scene.Sim.RunUntil(() => VehicleScene.Game.activePlayer == scene.Character, 6f));

        // Getting out forgets the vehicle and takes its detector away.
        Assert.Null(scene.Drive.Vehicle);
        Assert.Null(car.GetComponent<TagDetector>());
    }

    [Fact]
    public void GetPlayerVehicle_LeavesTheCharacterActive_WhenNoVehicleIsInReach()
    {
        using var scene = new VehicleScene();
        VehicleScene.Control.GetInVehicle();
        scene.Sim.RunFor(2.5f);
        // The press is accepted even with no vehicle near, so driving alone does not prove a
        // hand-over; activePlayer does.
        Assert.True(GameControl.driving);
        Assert.Same(scene.Character, VehicleScene.Game.activePlayer);
        Assert.Equal(DriveStage.OnFoot, scene.Drive.Progress);
    }

    [Fact]
    public void GetPlayerVehicle_DoesNothing_ForAPressThatCameTooLate()
    {
        // The character walks up after a refused press: nothing is handed over until a press is taken.
        using var scene = new VehicleScene();
        SceneObject car = VehicleScene.Vehicle(Saloon);
        GameControl.driving = false;
        // A running cooldown of 2 s makes the press below a refused one.
        VehicleScene.Control.drivingTimer = 2f;
        VehicleScene.Control.GetInVehicle();
        Assert.False(GameControl.driving);
        scene.StandAtDoor(car);
        // Runs past the 2 s, so a refused press that had merely been queued would show up in the
        // checks below.
        scene.Sim.RunFor(2.5f);
        Assert.Same(scene.Character, VehicleScene.Game.activePlayer);
        Assert.Null(car.GetComponent<TagDetector>());
        Assert.False(car.GetComponent<AIVehicle>()!.PlayerDriven);
    }

    [Fact]
    public void GetPlayerVehicle_KeepsOneDetector_WhenTheVehicleAlreadyHasOne()
    {
        using var scene = new VehicleScene();
        SceneObject car = VehicleScene.Vehicle(Saloon);
        car.AddComponent<TagDetector>();
        scene.GetIn(car);
        var detectors = new List<TagDetector>();
        car.GetComponentsInChildren(detectors);
        Assert.Single(detectors);
    }

    [Fact]
    public void GetIn_LeavesShootingMode_BeforeTheRequest()
    {
        using var scene = new VehicleScene();
        PlayerController player = scene.Character.GetComponent<PlayerController>()!;
        player.ShowShootingMode();
        Assert.True(player.shootModeStatus);
        VehicleScene.Control.GetInVehicle();
        Assert.False(player.shootModeStatus);
        Assert.False(player.shootingControls!.ActiveSelf);
        Assert.True(GameControl.driving);
    }

    [Fact]
    public void KeyboardPath_SetsThrottleAndSteering_AsTheKeysGoDownAndUp()
    {
        using var scene = new VehicleScene();
        Simulation sim = scene.Sim;
        sim.KeyDown(Key.W);
        sim.Step();
        Assert.Equal(1f, GameControl.accelFwd);
        // No key event happens in these frames, so the request has to hold its value while the key
        // stays down.
        sim.Step(5);
        Assert.Equal(1f, GameControl.accelFwd);
        sim.KeyDown(Key.S);
        sim.Step();
        Assert.Equal(-1f, GameControl.accelBack);
        sim.KeyUp(Key.W);
        sim.KeyUp(Key.S);
        sim.Step();
        Assert.Equal(0f, GameControl.accelFwd);
        Assert.Equal(0f, GameControl.accelBack);

        // D and A in one frame: A's test runs last and stands.
        sim.KeyDown(Key.D);
        sim.KeyDown(Key.A);
        sim.Step();
        Assert.Equal(-1f, GameControl.steerAmount);

        // Letting go of A while D is still held centres the wheel: the keys are edges, not states.
        sim.KeyUp(Key.A);
        sim.Step();
        Assert.Equal(0f, GameControl.steerAmount);
    }

    [Fact]
    public void GamepadPath_WritesTheRequestsAsTheAxesMove_AndLeavesTheKeysInChargeWhenIdle()
    {
        using var scene = new VehicleScene();
        Simulation sim = scene.Sim;
        sim.SetAxis(InputNames.VehicleThrottle, 0.6f);
        sim.SetAxis(InputNames.VehicleBrake, 0.3f);
        sim.SetAxis(InputNames.VehicleSteer, -0.5f);
        sim.Step();
        Assert.Equal(0.6f, GameControl.accelFwd);
        // A positive brake axis is stored negated, 0.3 as -0.3, which matches the -1 that the S
        // key writes.
        Assert.Equal(-0.3f, GameControl.accelBack);
        Assert.Equal(-0.5f, GameControl.steerAmount);

        sim.SetAxis(InputNames.VehicleThrottle, 0f);
        sim.SetAxis(InputNames.VehicleBrake, 0f);
        sim.SetAxis(InputNames.VehicleSteer, 0f);
        sim.Step();
        Assert.Equal(0f, GameControl.accelFwd);

        // The pad at rest does not hold the keys back.
        sim.KeyDown(Key.W);
        sim.KeyDown(Key.D);
        // The keys write only in the frame they go down, so a resting pad that kept writing its
        // zeros would have wiped the 1 by the third step.
        sim.Step(3);
        Assert.Equal(1f, GameControl.accelFwd);
        Assert.Equal(1f, GameControl.steerAmount);
    }

    [Fact]
    public void Car_DrivesForward_WhenWAndSAreHeldTogether()
    {
        using var scene = new VehicleScene();
        SceneObject car = VehicleScene.Vehicle(StartCar);
        scene.GetIn(car);
        // Both requests are set at once, accelFwd to 1 and accelBack to -1, and the car still has
        // to gain speed forwards.
        scene.Sim.KeyDown(Key.W);
        scene.Sim.KeyDown(Key.S);
        scene.Sim.RunFor(1.5f);
        Assert.True(car.GetComponent<CarController>()!.CurrentSpeed > 5f);
    }

    /// <summary>
    /// The expected values are the view index after each press, starting from 0, the chase view.
    /// Three fixed views give 1, 2, 3 and then 0 again; with none, the index stays at 0.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2, 3, 0, 1 })]
    [InlineData(0, new[] { 0, 0 })]
    public void CameraSwitch_CyclesThroughTheFixedViewsAndBackToTheChase(int views, int[] expected)
    {
        using var scene = new VehicleScene();
        VehicleCamera camera = VehicleScene.Control.vehicleCamera!;
        camera.cameraSwitchView = new Transform[views];
        for (int i = 0; i < views; i++)
        {
            camera.cameraSwitchView[i] = new SceneObject("View " + i).Transform;
        }

        for (int i = 0; i < expected.Length; i++)
        {
            VehicleScene.Control.CameraSwitch();
            Assert.Equal(expected[i], camera.Switch);
        }
    }
}
