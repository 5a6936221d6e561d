using Duskport.Game.Flow;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;
using Duskport.Platform.Vehicles;

namespace Duskport.Game.Player;

/// <summary>
/// The bridge between the on-screen controls and the vehicle package: the static request values the
/// package's controllers read, the get-in and get-out requests with their shared 3-second cooldown,
/// handing the taken vehicle the active-player role, and cycling the vehicle camera's views.
/// </summary>
public sealed class GameControl : Behaviour, ICharacterRequests, IPlayerCameraRules, IDriveRequests, IDriveVehicleHooks
{
    /// <summary>Seconds between accepted get-in and get-out presses.</summary>
    private const float Cooldown = 3f;

    /// <summary>Seconds from the get-in press to handing the vehicle the active-player role.</summary>
    private const float TakeOverDelay = 2f;

    public static GameControl? manager;
    public static float accelFwd;
    public static float accelBack;
    public static float steerAmount;
    public static bool shift;
    public static bool brake;
    public static bool driving;
    public static bool jump;

    public ControlMode controlMode = ControlMode.simple;

    /// <summary>The get-in button; the drive-vehicle component shows and hides it.</summary>
    public SceneObject? getInVehicle;

    public VehicleCamera? vehicleCamera;

    public float drivingTimer;

    // The gamepad's driving axes as last seen: a change is a request, as a key press is.
    private float _padThrottle;

    private float _padBrake;

    private float _padSteer;

    static GameControl() => ProgramRun.Register(ResetStatics);

    bool IPlayerCameraRules.TouchControls => controlMode == ControlMode.touch;

    // The on-screen path serves the mouse too; only with the touch controls showing is it played by thumb.
    bool IPlayerCameraRules.StrafeWhileAiming => controlMode != ControlMode.touch || Scenes.Hud.HudSettings.StrafeAiming;

    bool IDriveRequests.TouchControls => controlMode == ControlMode.touch;

    float IDriveRequests.AccelForward => accelFwd;

    float IDriveRequests.AccelBack => accelBack;

    float IDriveRequests.SteerAmount => steerAmount;

    bool IDriveRequests.HandBrake => brake;

    bool IDriveRequests.Shift => shift;

    bool IDriveRequests.Driving => driving;

    /// <summary>The active player's controller; none while the active player is a vehicle.</summary>
    IShootingTarget? IPlayerCameraRules.ActiveShooter => ActivePlayerController();

    /// <summary>Back to the values of a fresh program start.</summary>
    public static void ResetStatics()
    {
        manager = null;
        accelFwd = 0f;
        accelBack = 0f;
        steerAmount = 0f;
        shift = false;
        brake = false;
        driving = false;
        jump = false;
    }

    public void VehicleAccelForward(float amount) => accelFwd = amount;

    public void VehicleAccelBack(float amount) => accelBack = amount;

    public void VehicleSteer(float amount) => steerAmount = amount;

    public void VehicleHandBrake(bool HBrakeing) => brake = HBrakeing;

    public void VehicleShift(bool Shifting) => shift = Shifting;

    /// <summary>The on-screen jump button.</summary>
    public void Jumping() => jump = true;

    /// <summary>On-screen melee buttons do nothing: melee on foot comes from the input layer.</summary>
    public void Kick()
    {
    }

    public void Punch()
    {
    }

    /// <summary>The get-in request: leaves shooting mode, asks to drive if the cooldown is over, and hands over the vehicle 2 s later.</summary>
    public void GetInVehicle()
    {
        PlayerController? controller = ActivePlayerController();
        if (controller != null && controller.shootModeStatus)
        {
            controller.ShowShootingMode();
        }

        if (drivingTimer == 0f)
        {
            driving = true;
            drivingTimer = Cooldown;
        }

        // Scheduled even for a refused press; the hand-over itself checks that the entry really happens.
        Invoke(nameof(GetPlayerVehicle), TakeOverDelay);
    }

    /// <summary>The get-out request, if the cooldown is over.</summary>
    public void GetOutVehicle()
    {
        // A passenger climbing in or out holds the driver in the car until the door has shut.
        GameManager? game = GameManager.instance;
        if (game != null && game.activePlayer != null && !MayGetOut(game.activePlayer))
        {
            return;
        }

        if (drivingTimer == 0f)
        {
            driving = false;
            drivingTimer = Cooldown;
        }
    }

    /// <summary>The vehicle camera's next fixed view, back to the chase view after the last.</summary>
    public void CameraSwitch()
    {
        if (vehicleCamera != null)
        {
            vehicleCamera.AdvanceView();
        }
    }

    /// <summary>
    /// The character motor takes the jump request here. Keyboard and on-screen jumps press the same
    /// "Jump" button, which the player controller turns into this request, so both modes read it.
    /// </summary>
    bool ICharacterRequests.ConsumeJump()
    {
        if (!jump)
        {
            return false;
        }

        jump = false;
        return true;
    }

    /// <summary>Seated, the hidden character takes no action input: no blows or shots from inside the vehicle.</summary>
    void IDriveVehicleHooks.OnSeated(SceneObject character, SceneObject vehicle)
    {
        PlayerController? controller = character.GetComponent<PlayerController>();
        if (controller == null)
        {
            return;
        }

        if (controller.shootModeStatus)
        {
            controller.ShowShootingMode();
        }

        controller.Enabled = false;
    }

    /// <summary>Getting out is over: the vehicle loses its detector and the character is the player again.</summary>
    void IDriveVehicleHooks.OnGotOut(SceneObject character, SceneObject vehicle)
    {
        PlayerController? controller = character.GetComponent<PlayerController>();
        if (controller != null)
        {
            controller.Enabled = true;
        }

        TagDetector? detector = vehicle.GetComponent<TagDetector>();
        if (detector != null)
        {
            Destroy(detector);
        }

        // A jump pressed while seated is not carried out onto the street.
        jump = false;
        GameManager? game = GameManager.instance;
        if (game != null)
        {
            game.activePlayer = character;
        }
    }

    /// <summary>False while the vehicle's detector runs a passenger sequence.</summary>
    public bool MayGetOut(SceneObject vehicle)
    {
        TagDetector? detector = vehicle.GetComponent<TagDetector>();
        return detector == null || !detector.PassengerSequenceRunning;
    }

    protected override void OnCreate()
    {
        manager = this;
        driving = false;
    }

    protected override void OnStart()
    {
        TrafficManager? traffic = TrafficManager.Instance;
        if (vehicleCamera == null && traffic != null && traffic.VehicleCamera != null)
        {
            vehicleCamera = traffic.VehicleCamera.GetComponent<VehicleCamera>();
        }
    }

    protected override void OnUpdate()
    {
        drivingTimer = Mathx.MoveTowards(drivingTimer, 0f, GameTime.DeltaTime);
        KeyboardPath();
        GamepadPath();
    }

    /// <summary>Triggers and stick: each axis writes its request when it moves, so an idle pad leaves the keys in charge.</summary>
    private void GamepadPath()
    {
        float throttle = InputLayer.GetAxis(InputNames.VehicleThrottle);
        if (throttle != _padThrottle)
        {
            _padThrottle = throttle;
            accelFwd = throttle;
        }

        float back = InputLayer.GetAxis(InputNames.VehicleBrake);
        if (back != _padBrake)
        {
            _padBrake = back;
            accelBack = -back;
        }

        float steer = InputLayer.GetAxis(InputNames.VehicleSteer);
        if (steer != _padSteer)
        {
            _padSteer = steer;
            steerAmount = steer;
        }
    }

    /// <summary>W and S throttle, D then A steering (A's change wins), Space the hand brake, Shift the power shift.</summary>
    private static void KeyboardPath()
    {
        if (Keyboard.GetKeyDown(Key.W))
        {
            accelFwd = 1f;
        }
        else if (Keyboard.GetKeyUp(Key.W))
        {
            accelFwd = 0f;
        }

        if (Keyboard.GetKeyDown(Key.S))
        {
            accelBack = -1f;
        }
        else if (Keyboard.GetKeyUp(Key.S))
        {
            accelBack = 0f;
        }

        if (Keyboard.GetKeyDown(Key.D))
        {
            steerAmount = 1f;
        }
        else if (Keyboard.GetKeyUp(Key.D))
        {
            steerAmount = 0f;
        }

        if (Keyboard.GetKeyDown(Key.A))
        {
            steerAmount = -1f;
        }
        else if (Keyboard.GetKeyUp(Key.A))
        {
            steerAmount = 0f;
        }

        if (Keyboard.GetKeyDown(Key.Space))
        {
            brake = true;
        }
        else if (Keyboard.GetKeyUp(Key.Space))
        {
            brake = false;
        }

        if (Keyboard.GetKeyDown(Key.LeftShift))
        {
            shift = true;
        }
        else if (Keyboard.GetKeyUp(Key.LeftShift))
        {
            shift = false;
        }
    }

    /// <summary>
    /// Two seconds after a get-in press: the vehicle the character is really entering becomes the
    /// active player object, with its own trigger detector. A refused or late press, or a character
    /// still on foot, changes nothing.
    /// </summary>
    private void GetPlayerVehicle()
    {
        GameManager? game = GameManager.instance;
        if (!driving || game == null || game.activePlayer == null)
        {
            return;
        }

        DriveVehicle? drive = game.activePlayer.GetComponent<DriveVehicle>();
        AIVehicle? vehicle = drive != null ? drive.Vehicle : null;
        if (drive == null || vehicle == null || !drive.IsInOrEntering(vehicle))
        {
            return;
        }

        SceneObject taken = vehicle.Owner;
        if (taken.GetComponent<TagDetector>() == null)
        {
            taken.AddComponent<TagDetector>();
        }

        game.activePlayer = taken;
        RigidBody? body = taken.GetComponent<RigidBody>();
        if (body != null)
        {
            body.Interpolate = false;
        }
    }

    private static PlayerController? ActivePlayerController()
    {
        GameManager? game = GameManager.instance;
        if (game == null || game.activePlayer == null)
        {
            return null;
        }

        return game.activePlayer.GetComponent<PlayerController>();
    }
}
