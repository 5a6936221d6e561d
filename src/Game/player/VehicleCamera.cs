using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;
using Duskport.Platform.Vehicles;

namespace Duskport.Game.Player;

/// <summary>
/// The camera that shows the driven vehicle, stepped with the physics: a chase view behind and above
/// it with damped pitch and yaw that pulls in when a wall blocks the line of sight, and the vehicle's
/// fixed views (bonnet, interior), cycled with C or the camera button.
/// </summary>
public sealed class VehicleCamera : Behaviour, IVehicleCameraRig
{
    /// <summary>Smallest smoothing time used by the damping, seconds.</summary>
    private const float MinSmooth = 0.01f;

    public Transform? target;
    public float smooth = 0.3f;
    public float distance = 5f;
    public float height = 1f;
    public float Angle = 20f;
    public int lineOfSightMask;
    public Transform[] cameraSwitchView = [];
    public int Switch;
    public float yVelocity;
    public float xVelocity;

    private int _keyFrame = -1;

    private Camera? _camera;

    /// <summary>Number of fixed views the current vehicle offers.</summary>
    public int ViewCount => cameraSwitchView != null ? cameraSwitchView.Length : 0;

    /// <summary>The next fixed view; after the last one, the chase view (0).</summary>
    public void AdvanceView()
    {
        Switch++;
        if (ViewCount < Switch)
        {
            Switch = 0;
        }
    }

    void IVehicleCameraRig.Follow(Transform followed, Transform[]? fixedViews, float followDistance, float followHeight, float angle)
    {
        target = followed;
        cameraSwitchView = fixedViews ?? [];
        distance = followDistance;
        height = followHeight;
        Angle = angle;
    }

    protected override void OnStart() => _camera = GetComponent<Camera>();

    protected override void OnFixedUpdate()
    {
        if (_camera != null && !_camera.Enabled)
        {
            return;
        }

        // One C press is one switch, however many physics steps the frame runs.
        if (_keyFrame != GameTime.FrameCount)
        {
            _keyFrame = GameTime.FrameCount;
            if (Keyboard.GetKeyDown(Key.C))
            {
                AdvanceView();
            }
        }

        Transform? followed = target;
        if (followed == null || followed.IsDestroyed || followed.Owner.IsDestroyed)
        {
            return;
        }

        float dt = GameTime.DeltaTime;
        if (Switch != 0 && Switch <= ViewCount && cameraSwitchView[Switch - 1] is { } view && !view.IsDestroyed)
        {
            Transform.Position = view.Position;
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, view.Rotation, Mathx.Clamp01(5f * dt));
            return;
        }

        // The chase view; also for a view number the current vehicle does not have.
        float time = MathF.Max(smooth, MinSmooth);
        Vector3 own = Transform.EulerAngles;
        Vector3 theirs = followed.EulerAngles;
        float xAngle = Mathx.SmoothDampAngle(own.X, theirs.X + Angle, ref xVelocity, time, dt);
        float yAngle = Mathx.SmoothDampAngle(own.Y, theirs.Y, ref yVelocity, time, dt);
        Quaternion rotation = Rotations.Euler(xAngle, yAngle, 0f);
        Vector3 direction = Vector3.Transform(-Vector3.UnitZ, rotation);
        Vector3 pivot = followed.Position + new Vector3(0f, height, 0f);
        float d = AdjustLineOfSight(pivot, direction);
        Transform.SetPositionAndRotation(pivot + (direction * d), rotation);
    }

    private float AdjustLineOfSight(Vector3 from, Vector3 direction)
    {
        if (Physics.Raycast(from, direction, out RaycastHit hit, distance, lineOfSightMask))
        {
            return hit.Distance;
        }

        return distance;
    }
}
