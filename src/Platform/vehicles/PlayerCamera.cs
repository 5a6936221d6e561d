using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;

namespace Duskport.Platform.Vehicles;

/// <summary>
/// The orbiting third-person camera that follows the character on foot: yaw and pitch from the
/// camera drag axes, a view offset over the right shoulder (closer while the character aims, so
/// the crosshair clears the body), a pull-in when a wall stands between it and the character that
/// never puts it inside the body, and the aiming rules: with touch controls fire only while
/// standing; with mouse and keyboard the character faces the view and strafes while aiming.
/// </summary>
public sealed class PlayerCamera : Behaviour
{
    /// <summary>The input axes that turn the camera (left-right, up-down); the game names them.</summary>
    public string YawAxis = string.Empty;

    public string PitchAxis = string.Empty;

    /// <summary>The movement axes; moving while aiming on touch controls stops the shooting.</summary>
    public string MoveXAxis = string.Empty;

    public string MoveYAxis = string.Empty;

    /// <summary>The transform the camera orbits.</summary>
    public Transform? Target;

    /// <summary>The rigid body of the character followed.</summary>
    public RigidBody? TargetBody;

    /// <summary>The game's answers on control scheme and shooter; without them, mouse-and-keyboard rules.</summary>
    public IPlayerCameraRules? Rules;

    /// <summary>Distance behind the pivot on foot and while aiming, metres.</summary>
    public float Distance = 4.5f;

    public float ShootingDistance = 2.4f;

    /// <summary>Height of the pivot above the target's origin (about the head).</summary>
    public float PivotHeight = 1.6f;

    /// <summary>Sideways shift to the right while aiming, so the view line clears the character.</summary>
    public float ShoulderOffset = 0.7f;

    /// <summary>Sideways shift on foot, so the character does not hide the street ahead.</summary>
    public float FootShoulderOffset = 0.9f;

    /// <summary>Room kept between the camera and the character's capsule, metres.</summary>
    public float BodyClearance = 0.15f;

    /// <summary>Degrees per unit of drag on the camera axes.</summary>
    public float YawSensitivity = 3f;

    public float PitchSensitivity = 2f;

    public bool InvertY;

    /// <summary>Pitch limits in degrees (positive looks down), and the tighter ones while aiming on touch controls.</summary>
    public float MinPitch = -40f;

    public float MaxPitch = 60f;

    public float ShootingMinPitch = -20f;

    public float ShootingMaxPitch = 20f;

    /// <summary>Seconds the pivot takes to catch up with the character.</summary>
    public float FollowSmoothTime = 0.06f;

    /// <summary>Seconds for the change between the on-foot and the aiming view.</summary>
    public float AimBlendTime = 0.2f;

    /// <summary>Metres per second the camera moves back out after a wall pulled it in.</summary>
    public float ReturnSpeed = 6f;

    /// <summary>Radius of the space kept clear around the camera, so its near plane never cuts into a wall.</summary>
    public float ClipRadius = 0.25f;

    public float MinDistance = 0.3f;

    /// <summary>A target this far from the pivot (a new character, a teleport) is jumped to, not followed.</summary>
    public float SnapDistance = 15f;

    /// <summary>Degrees per second the character turns to the camera's heading while aiming; 0 turns it at once.</summary>
    public float AimTurnSpeed;

    /// <summary>Layers that block the view line.</summary>
    public int CollisionMask = Physics.Physics.DefaultRaycastLayers;

    private bool _started;

    private bool _placed;

    private Vector3 _pivot;

    private Vector3 _pivotVelocity;

    private float _aimBlend;

    private float _distance;

    /// <summary>The camera component on the same object.</summary>
    public Camera? Camera => GetComponent<Camera>();

    /// <summary>Heading in degrees.</summary>
    public float Yaw { get; set; }

    /// <summary>Pitch in degrees; positive looks down on the character.</summary>
    public float Pitch { get; set; } = 12f;

    /// <summary>Distance from the pivot after the last pull-in.</summary>
    public float CurrentDistance => _distance;

    /// <summary>The followed character is aiming.</summary>
    public bool Aiming
    {
        get
        {
            IShootingTarget? followed = FollowedShooter();
            return followed is not null && followed.InShootingMode;
        }
    }

    /// <summary>Jumps to the character at the next placement instead of gliding there.</summary>
    public void Snap() => _placed = false;

    /// <summary>
    /// Waits, before it has a character, exactly where it will first sit behind one standing at
    /// <paramref name="position"/> and facing <paramref name="yaw"/> degrees: the view the player sees
    /// while the character is brought in is the one they keep, with no jump or turn at the hand-over.
    /// </summary>
    public void WaitBehind(Vector3 position, float yaw)
    {
        Yaw = Mathx.Repeat(yaw, 360f);
        _started = true;
        _placed = false;
        Vector3 pivot = position + new Vector3(0f, PivotHeight, 0f);
        Vector3 dir = ViewLine(0f, out Quaternion rotation, out float full);
        float allowed = ClearDistance(pivot, dir, full, null);
        Transform.SetPositionAndRotation(pivot + (dir * allowed), rotation);
    }

    protected override void OnUpdate()
    {
        IShootingTarget? followed = FollowedShooter();
        bool strafe = Rules is null || Rules.StrafeWhileAiming;
        bool aiming = followed is not null && followed.InShootingMode;
        CharacterMotor? motor = FollowedTransform() is { } followedTransform ? followedTransform.Owner.GetComponent<CharacterMotor>() : null;
        if (motor != null)
        {
            motor.Strafe = aiming && strafe;
        }

        if (!aiming || (!strafe && Moving()))
        {
            return;
        }

        // Standing while aiming: firing is allowed and the character faces where the camera looks.
        IShootingTarget? shooter = ActiveShooter(followed);
        shooter?.SetShootingEnabled(true);
        Transform? character = FollowedTransform();
        if (character != null)
        {
            float yaw = character.EulerAngles.Y;
            float goal = Mathx.Repeat(Yaw, 360f);
            if (MathF.Abs(Mathx.DeltaAngle(yaw, goal)) > 0.01f)
            {
                // Only a real turn touches the transform, so a standing body is not woken every frame.
                float next = AimTurnSpeed <= 0f ? goal : Mathx.MoveTowardsAngle(yaw, goal, AimTurnSpeed * GameTime.DeltaTime);
                character.Rotation = Rotations.Euler(0f, next, 0f);
            }
        }
    }

    protected override void OnLateUpdate()
    {
        if (Target == null)
        {
            return;
        }

        IShootingTarget? followed = FollowedShooter();
        bool aiming = followed is not null && followed.InShootingMode;
        bool touch = Rules is not null && Rules.TouchControls && !Rules.StrafeWhileAiming;

        Yaw = Mathx.Repeat(Yaw + (InputLayer.GetAxis(YawAxis) * YawSensitivity), 360f);
        float dy = InputLayer.GetAxis(PitchAxis) * PitchSensitivity;
        Pitch -= InvertY ? -dy : dy;
        ClampPitch(touch && aiming);
        if (touch && aiming && Moving())
        {
            ActiveShooter(followed)?.SetShootingEnabled(false);
        }

        Place(aiming);
    }

    /// <summary>Holds the pitch within the limits for the current mode.</summary>
    private void ClampPitch(bool touchAiming)
    {
        Pitch = touchAiming
            ? Mathx.Clamp(Pitch, ShootingMinPitch, ShootingMaxPitch)
            : Mathx.Clamp(Pitch, MinPitch, MaxPitch);
    }

    private bool Moving() => InputLayer.GetAxis(MoveXAxis) != 0f || InputLayer.GetAxis(MoveYAxis) != 0f;

    private Transform? FollowedTransform()
    {
        if (TargetBody != null)
        {
            return TargetBody.Transform;
        }

        return Target != null ? Target : null;
    }

    private IShootingTarget? FollowedShooter()
    {
        Transform? t = FollowedTransform();
        return t != null ? t.Owner.GetComponent<IShootingTarget>() : null;
    }

    private IShootingTarget? ActiveShooter(IShootingTarget? followed) => Rules is not null ? Rules.ActiveShooter : followed;

    private void Place(bool aiming)
    {
        Transform target = Target!;
        float dt = GameTime.DeltaTime;
        Vector3 goal = target.Position + new Vector3(0f, PivotHeight, 0f);
        if (_placed && Vector3.DistanceSquared(goal, _pivot) > SnapDistance * SnapDistance)
        {
            _placed = false;
        }

        if (!_placed)
        {
            _pivot = goal;
            _pivotVelocity = Vector3.Zero;
            _aimBlend = aiming ? 1f : 0f;
            _distance = aiming ? ShootingDistance : Distance;
            if (!_started)
            {
                Yaw = target.EulerAngles.Y;
                _started = true;
            }
        }
        else
        {
            _pivot = Vectors.SmoothDamp(_pivot, goal, ref _pivotVelocity, FollowSmoothTime, dt);
            _aimBlend = Mathx.MoveTowards(_aimBlend, aiming ? 1f : 0f, AimBlendTime <= 0f ? 1f : dt / AimBlendTime);
        }

        Vector3 dir = ViewLine(_aimBlend, out Quaternion rotation, out float full);
        Transform self = FollowedTransform() ?? target;
        float allowed = ClearDistance(_pivot, dir, full, self.Owner);
        _distance = !_placed || allowed < _distance ? allowed : Mathx.MoveTowards(_distance, allowed, ReturnSpeed * dt);
        _placed = true;
        Transform.SetPositionAndRotation(OutsideBody(_pivot + (dir * _distance), self), rotation);
    }

    /// <summary>The direction from the pivot to the camera for the current heading, and its unblocked length.</summary>
    private Vector3 ViewLine(float aimBlend, out Quaternion rotation, out float full)
    {
        rotation = Rotations.Euler(Pitch, Yaw, 0f);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        float wanted = Mathx.Lerp(Distance, ShootingDistance, aimBlend);
        Vector3 line = (right * Mathx.Lerp(FootShoulderOffset, ShoulderOffset, aimBlend)) - (forward * wanted);
        full = line.Length();
        return full > 1e-4f ? line / full : -forward;
    }

    /// <summary>How far out along the view line the camera may sit: never through a building.</summary>
    private float ClearDistance(Vector3 pivot, Vector3 dir, float full, SceneObject? self)
    {
        float allowed = full;
        if (Physics.Physics.SphereCast(pivot, ClipRadius, dir, out RaycastHit hit, full, CollisionMask, self))
        {
            allowed = MathF.Min(allowed, hit.Distance);
        }

        return MathF.Max(allowed, MathF.Min(MinDistance, full));
    }

    /// <summary>
    /// A camera pulled in close by a wall could end up in the character's head: it rises over the
    /// top of the capsule instead (as far as a ceiling allows), so the view never shows the inside.
    /// </summary>
    private Vector3 OutsideBody(Vector3 camera, Transform character)
    {
        CapsuleCollider? capsule = character.Owner.GetComponent<CapsuleCollider>();
        if (capsule == null)
        {
            return camera;
        }

        Vector3 scale = character.LossyScale;
        float radius = capsule.Radius * MathF.Max(scale.X, scale.Z);
        float half = MathF.Max(capsule.Height * scale.Y * 0.5f, radius);
        Vector3 centre = character.TransformPoint(capsule.Center);
        float top = centre.Y + half;
        float bottom = centre.Y - half;
        float clear = radius + ClipRadius + BodyClearance;
        float dx = camera.X - centre.X;
        float dz = camera.Z - centre.Z;
        if ((dx * dx) + (dz * dz) >= clear * clear || camera.Y > top + ClipRadius + BodyClearance || camera.Y < bottom - ClipRadius)
        {
            return camera;
        }

        // Straight up from where it is, to just over the head, unless something is in the way.
        float rise = top + ClipRadius + BodyClearance - camera.Y;
        if (Physics.Physics.SphereCast(camera, ClipRadius, Vector3.UnitY, out RaycastHit hit, rise, CollisionMask, character.Owner))
        {
            rise = MathF.Max(0f, hit.Distance);
        }

        return camera + new Vector3(0f, rise, 0f);
    }
}
