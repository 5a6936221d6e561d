using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;

namespace Duskport.Platform.Vehicles;

/// <summary>
/// Takes the character into and out of vehicles. Inside a vehicle's entry trigger, close enough to
/// it, the get-in button shows; on the request the character walks to the door, is hidden with its
/// colliders off and sits on the seat anchor (child 0 of the vehicle) while the vehicle camera
/// follows the vehicle. On the get-out request the vehicle stops, the character steps out beside
/// it onto free ground (never into a wall), the player camera comes back and the game is told.
/// </summary>
public sealed class DriveVehicle : Behaviour
{
    /// <summary>Tag of a vehicle's entry trigger.</summary>
    public string HandleTag = "HandleTrigger";

    /// <summary>Squared distance to the entry trigger below which the character can get in.</summary>
    public float EntryDistanceSquared = 7f;

    /// <summary>The get-in button, shown while a vehicle can be taken.</summary>
    public SceneObject? GetInButton;

    /// <summary>The game's side of getting out.</summary>
    public IDriveVehicleHooks? Events;

    /// <summary>Walking speed to the door and out of it, m/s; the longest the walk may take, seconds.</summary>
    public float WalkSpeed = 3f;

    public float MaxWalkTime = 1.6f;

    /// <summary>The vehicle must be slower than this (km/h) before the character steps out.</summary>
    public float ExitSpeed = 3f;

    /// <summary>Room the character needs to stand: capsule radius and height, metres.</summary>
    public float StandRadius = 0.35f;

    public float StandHeight = 1.8f;

    /// <summary>Layers that count as ground and as obstacles when stepping out.</summary>
    public int ExitMask = Physics.Physics.DefaultRaycastLayers;

    private Collider? _handle;

    private Transform? _door;

    private float _stageTime;

    private Vector3 _walkFrom;

    private Vector3 _walkTo;

    private bool _keyArmed = true;

    private bool _stepping;

    private readonly List<Collider> _colliders = [];

    private readonly List<bool> _colliderStates = [];

    private readonly List<Collider> _overlaps = [];

    /// <summary>The vehicle being entered, sat in or left; null on foot.</summary>
    public AIVehicle? Vehicle { get; private set; }

    public DriveStage Progress { get; private set; } = DriveStage.OnFoot;

    /// <summary>True while the character is getting into or sits in <paramref name="vehicle"/>.</summary>
    public bool IsInOrEntering(AIVehicle? vehicle) =>
        vehicle != null && ReferenceEquals(Vehicle, vehicle) && (Progress == DriveStage.GettingIn || Progress == DriveStage.Seated);

    protected override void OnTriggerEnter(Collider other)
    {
        if (Progress == DriveStage.OnFoot && other.Owner.Tag == HandleTag)
        {
            _handle = other;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!ReferenceEquals(other, _handle))
        {
            return;
        }

        _handle = null;
        if (Progress == DriveStage.OnFoot)
        {
            ShowButton(false);
        }
    }

    protected override void OnDisable()
    {
        _handle = null;
    }

    protected override void OnUpdate()
    {
        bool keyHeld = Keyboard.GetKey(Key.F);
        bool keyPress = keyHeld && _keyArmed;
        if (!keyHeld)
        {
            _keyArmed = true;
        }

        _stageTime += GameTime.DeltaTime;
        switch (Progress)
        {
            case DriveStage.OnFoot:
                UpdateOnFoot(keyPress);
                break;
            case DriveStage.GettingIn:
                UpdateGettingIn();
                break;
            case DriveStage.Seated:
                UpdateSeated(keyPress);
                break;
            case DriveStage.GettingOut:
                UpdateGettingOut();
                break;
        }
    }

    private static IDriveRequests? Requests => TrafficManager.Instance is { } t ? t.Requests : null;

    private static bool TouchControls => Requests is { TouchControls: true };

    private void UpdateOnFoot(bool keyPress)
    {
        Collider? handle = _handle;
        if (handle == null || handle.IsDestroyed || !handle.IsLive)
        {
            if (_handle is not null)
            {
                _handle = null;
                ShowButton(false);
            }

            return;
        }

        bool inReach = Vector3.DistanceSquared(handle.Transform.Position, Transform.Position) < EntryDistanceSquared;
        AIVehicle? vehicle = handle.Owner.GetComponentInParent<AIVehicle>();
        ShowButton(inReach && vehicle != null);
        if (!inReach || vehicle == null)
        {
            return;
        }

        bool wants = TouchControls ? Requests!.Driving : keyPress;
        if (wants)
        {
            BeginGettingIn(vehicle, handle.Transform);
        }
    }

    private void BeginGettingIn(AIVehicle vehicle, Transform door)
    {
        _keyArmed = false;
        Vehicle = vehicle;
        _door = door;
        ShowButton(false);
        SetMotor(false);
        _walkFrom = Transform.Position;
        _walkTo = new Vector3(door.Position.X, Transform.Position.Y, door.Position.Z);
        Enter(DriveStage.GettingIn);
    }

    private void UpdateGettingIn()
    {
        AIVehicle? vehicle = Vehicle;
        if (vehicle == null || vehicle.IsDestroyed)
        {
            Abandon();
            return;
        }

        if (!Walk())
        {
            return;
        }

        // At the door: into the seat, out of sight and out of the physics.
        SetHidden(true);
        FollowSeat(vehicle);
        vehicle.PlayerDriven = true;
        vehicle.GetComponent<RigidBody>()?.WakeUp();
        TrafficManager? traffic = TrafficManager.Instance;
        if (traffic != null)
        {
            traffic.PlayerObject = vehicle.Owner;
        }

        AimCameras(vehicle);
        Enter(DriveStage.Seated);
        Events?.OnSeated(Owner, vehicle.Owner);
    }

    private void UpdateSeated(bool keyPress)
    {
        AIVehicle? vehicle = Vehicle;
        if (vehicle == null || vehicle.IsDestroyed)
        {
            Abandon();
            return;
        }

        FollowSeat(vehicle);
        vehicle.PlayerDriven = true;
        KeepCameras(driving: true);
        bool wantsOut = TouchControls ? !Requests!.Driving : keyPress;
        if (wantsOut && (Events is null || Events.MayGetOut(vehicle.Owner)))
        {
            _keyArmed = false;
            vehicle.PlayerDriven = false;
            Enter(DriveStage.GettingOut);
        }
    }

    private void UpdateGettingOut()
    {
        AIVehicle? vehicle = Vehicle;
        if (vehicle == null || vehicle.IsDestroyed)
        {
            Abandon();
            return;
        }

        if (!_stepping)
        {
            // Still seated: wait for the vehicle to stop, then find somewhere to stand.
            FollowSeat(vehicle);
            WheeledVehicle? drive = vehicle.GetComponent<WheeledVehicle>();
            bool slow = drive == null || MathF.Abs(drive.CurrentSpeed) < ExitSpeed || _stageTime > 4f;
            if (!slow || !FindExit(vehicle, out Vector3 spot))
            {
                return;
            }

            _walkFrom = Transform.Position;
            _walkTo = spot;
            _stepping = true;
            _stageTime = 0f;
            return;
        }

        if (!Walk())
        {
            return;
        }

        CompleteGettingOut(vehicle);
    }

    private void CompleteGettingOut(AIVehicle vehicle)
    {
        _stepping = false;
        SetHidden(false);
        SetMotor(true);
        Transform.Rotation = Rotations.Euler(0f, vehicle.Transform.EulerAngles.Y, 0f);
        KeepCameras(driving: false);
        TrafficManager? traffic = TrafficManager.Instance;
        if (traffic != null)
        {
            traffic.PlayerObject = Owner;
            if (traffic.PlayerCamera != null && traffic.PlayerCamera.GetComponent<PlayerCamera>() is { } follow)
            {
                follow.Yaw = vehicle.Transform.EulerAngles.Y;
                follow.Snap();
            }
        }

        Vehicle = null;
        _door = null;
        _handle = null;
        Enter(DriveStage.OnFoot);
        Events?.OnGotOut(Owner, vehicle.Owner);
    }

    /// <summary>The vehicle went away under the character: put it back on its feet where it is.</summary>
    private void Abandon()
    {
        bool wasHidden = Progress != DriveStage.GettingIn;
        _stepping = false;
        if (wasHidden)
        {
            SetHidden(false);
        }

        SetMotor(true);
        KeepCameras(driving: false);
        AIVehicle? lost = Vehicle;
        Vehicle = null;
        _door = null;
        Enter(DriveStage.OnFoot);
        if (wasHidden && lost is not null)
        {
            Events?.OnGotOut(Owner, lost.Owner);
        }
    }

    private void Enter(DriveStage stage)
    {
        Progress = stage;
        _stageTime = 0f;
        _walkFrom = Transform.Position;
    }

    /// <summary>Moves toward the walk's end; true once there.</summary>
    private bool Walk()
    {
        Vector3 at = Transform.Position;
        Vector3 to = _walkTo;
        float step = WalkSpeed * GameTime.DeltaTime;
        Vector3 d = to - at;
        if (d.Length() <= step || _stageTime >= MaxWalkTime)
        {
            Transform.Position = to;
            return true;
        }

        Vector3 flat = Vectors.Flat(d);
        if (flat.LengthSquared() > 1e-4f)
        {
            Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(flat));
        }

        Transform.Position = at + (Vector3.Normalize(d) * step);
        return false;
    }

    private void FollowSeat(AIVehicle vehicle)
    {
        Transform root = vehicle.Transform;
        Transform seat = root.ChildCount > 0 ? root.GetChild(0) : root;
        Transform.SetPositionAndRotation(seat.Position, seat.Rotation);
    }

    private void AimCameras(AIVehicle vehicle)
    {
        KeepCameras(driving: true);
        TrafficManager? traffic = TrafficManager.Instance;
        if (traffic != null && traffic.VehicleCamera != null && traffic.VehicleCamera.GetComponent<IVehicleCameraRig>() is { } rig)
        {
            rig.Follow(vehicle.Transform, vehicle.CameraViews, vehicle.CameraDistance, vehicle.CameraHeight, vehicle.CameraAngle);
        }
    }

    private static void KeepCameras(bool driving)
    {
        TrafficManager? traffic = TrafficManager.Instance;
        if (traffic == null)
        {
            return;
        }

        if (traffic.PlayerCamera != null && traffic.PlayerCamera.Enabled == driving)
        {
            traffic.PlayerCamera.Enabled = !driving;
        }

        if (traffic.VehicleCamera != null && traffic.VehicleCamera.Enabled != driving)
        {
            traffic.VehicleCamera.Enabled = driving;
        }
    }

    /// <summary>
    /// A place to stand beside the vehicle: ground under it, room for the character, and no wall
    /// between the seat and it. The door side first, then the other side, behind, in front, the roof.
    /// </summary>
    private bool FindExit(AIVehicle vehicle, out Vector3 spot)
    {
        Transform root = vehicle.Transform;
        float side = _door != null ? MathF.Sign(root.InverseTransformPoint(_door.Position).X) : -1f;
        if (side == 0f)
        {
            side = -1f;
        }

        Vector3 size = VehicleHalfSize(vehicle.Owner);
        float doorZ = _door != null ? root.InverseTransformPoint(_door.Position).Z : 0f;
        float outSide = size.X + StandRadius + 0.35f;
        float outEnd = size.Z + StandRadius + 0.4f;
        Span<Vector3> local =
        [
            new Vector3(side * outSide, 0f, doorZ),
            new Vector3(side * outSide, 0f, doorZ - 1f),
            new Vector3(side * outSide, 0f, doorZ + 1f),
            new Vector3(-side * outSide, 0f, doorZ),
            new Vector3(-side * outSide, 0f, doorZ - 1f),
            new Vector3(0f, 0f, -outEnd),
            new Vector3(0f, 0f, outEnd),
            new Vector3(side * (outSide + 1f), 0f, doorZ),
            new Vector3(-side * (outSide + 1f), 0f, doorZ),
        ];

        Vector3 centre = root.Position + new Vector3(0f, 1f, 0f);
        for (int i = 0; i < local.Length; i++)
        {
            Vector3 p = root.TransformPoint(local[i]);
            if (StandsFree(p, vehicle.Owner, centre, out spot))
            {
                return true;
            }
        }

        // Boxed in on every side: the roof.
        Vector3 above = root.Position + new Vector3(0f, (size.Y * 2f) + 2f, 0f);
        if (Physics.Physics.Raycast(above, -Vector3.UnitY, out RaycastHit roof, (size.Y * 2f) + 2.5f, ExitMask, Owner)
            && Room(roof.Point))
        {
            spot = roof.Point;
            return true;
        }

        spot = default;
        return false;
    }

    private bool StandsFree(Vector3 p, SceneObject vehicle, Vector3 centre, out Vector3 spot)
    {
        spot = default;
        if (!Physics.Physics.Raycast(p + new Vector3(0f, 1.6f, 0f), -Vector3.UnitY, out RaycastHit ground, 3.5f, ExitMask, vehicle)
            || ground.Normal.Y < 0.7f * ground.Normal.Length())
        {
            return false;
        }

        Vector3 feet = ground.Point;
        Vector3 chest = feet + new Vector3(0f, 1f, 0f);
        Vector3 line = chest - centre;
        float length = line.Length();
        if (length > 1e-3f && Physics.Physics.Raycast(centre, line / length, out _, length, ExitMask, vehicle))
        {
            return false; // a wall between the seat and the spot
        }

        if (!Room(feet))
        {
            return false;
        }

        spot = feet;
        return true;
    }

    /// <summary>Nothing solid where a standing character would be.</summary>
    private bool Room(Vector3 feet)
    {
        float r = StandRadius;
        Vector3 low = feet + new Vector3(0f, r + 0.08f, 0f);
        Vector3 high = feet + new Vector3(0f, MathF.Max(StandHeight - r, r + 0.1f), 0f);
        return Physics.Physics.OverlapCapsule(low, high, r, _overlaps, ExitMask, includeTriggers: false) == 0;
    }

    private static Vector3 VehicleHalfSize(SceneObject vehicle)
    {
        BoxCollider? box = vehicle.GetComponent<BoxCollider>();
        if (box == null)
        {
            return new Vector3(0.9f, 0.75f, 2.2f);
        }

        Vector3 s = box.Size * 0.5f;
        Vector3 scale = vehicle.Transform.LossyScale;
        return new Vector3(s.X * scale.X, s.Y * scale.Y, s.Z * scale.Z);
    }

    private void ShowButton(bool show)
    {
        SceneObject? button = GetInButton;
        if (button != null && button.ActiveSelf != show)
        {
            button.SetActive(show);
        }
    }

    private void SetMotor(bool on)
    {
        if (GetComponent<CharacterMotor>() is { } motor)
        {
            motor.Enabled = on;
        }

        if (GetComponent<RigidBody>() is { } body)
        {
            body.IsKinematic = !on;
            if (on)
            {
                body.Velocity = Vector3.Zero;
            }
        }
    }

    private void SetHidden(bool hidden)
    {
        if (GetComponent<FigureMarker>() is { } figure)
        {
            figure.Visible = !hidden;
        }

        if (hidden)
        {
            // Remember which colliders were on, so the ones that were off stay off afterwards.
            Owner.GetComponentsInChildren(_colliders, includeInactive: true);
            _colliderStates.Clear();
            for (int i = 0; i < _colliders.Count; i++)
            {
                _colliderStates.Add(_colliders[i].Enabled);
                _colliders[i].Enabled = false;
            }

            return;
        }

        for (int i = 0; i < _colliders.Count; i++)
        {
            if (!_colliders[i].IsDestroyed)
            {
                _colliders[i].Enabled = _colliderStates[i];
            }
        }

        _colliders.Clear();
        _colliderStates.Clear();
    }
}
