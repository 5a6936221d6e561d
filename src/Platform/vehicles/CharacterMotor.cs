using System.Numerics;
using Duskport.Platform.Animation;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;

namespace Duskport.Platform.Vehicles;

/// <summary>
/// Walks, runs and jumps an upright character from the movement joystick, relative to the camera's
/// heading. The character is a dynamic capsule that may only turn about Y; every physics step the
/// motor sets its velocity, probes the ground, climbs kerbs and slides along walls it pushes into.
/// </summary>
public sealed class CharacterMotor : Behaviour
{
    /// <summary>Margin kept in front of the capsule when probing for walls and kerbs.</summary>
    private const float Skin = 0.05f;

    /// <summary>Extra length of the wall and kerb probes, so a face met at a slant is still seen.</summary>
    private const float FaceProbeExtra = 0.6f;

    /// <summary>How long after a jump the ground probe is ignored, so the take-off is not undone.</summary>
    private const float JumpGroundGrace = 0.2f;

    /// <summary>How long after a step-up the motor does not pull the feet down to the ground it left.</summary>
    private const float StepGroundGrace = 0.1f;

    /// <summary>Faces steeper than this (normal y below it) count as walls.</summary>
    private const float WallNormalY = 0.7f;

    /// <summary>The movement joystick's input axes (left-right, forward-back); the game names them.</summary>
    public string HorizontalAxis = string.Empty;

    public string VerticalAxis = string.Empty;

    public float WalkSpeed = 2.2f;
    public float RunSpeed = 5.5f;

    /// <summary>Stick deflection from which the character runs (and reaches full walking speed below it).</summary>
    public float RunThreshold = 0.8f;

    /// <summary>Stick deflection below which the stick counts as centred.</summary>
    public float DeadZone = 0.1f;

    /// <summary>An input-layer button that makes any deflection a run (empty for none).</summary>
    public string RunButton = string.Empty;

    /// <summary>Metres per second gained per second on the ground.</summary>
    public float Acceleration = 30f;

    /// <summary>Metres per second lost per second on the ground when the stick is released.</summary>
    public float Deceleration = 40f;

    public float AirAcceleration = 8f;

    /// <summary>Degrees per second the character turns toward its movement.</summary>
    public float TurnSpeed = 720f;

    /// <summary>Upward speed of a jump, m/s.</summary>
    public float JumpSpeed = 5f;

    /// <summary>Animation trigger set on take-off (empty for none).</summary>
    public string JumpTrigger = string.Empty;

    /// <summary>Highest kerb or step climbed without a jump, metres.</summary>
    public float StepHeight = 0.35f;

    /// <summary>Steepest ground, in degrees, that still counts as standing.</summary>
    public float MaxSlope = 50f;

    /// <summary>Layers the ground, wall and kerb probes see.</summary>
    public int LayerMask = Physics.Physics.DefaultRaycastLayers;

    /// <summary>Whose heading is "forward" for the stick; the main camera when unset.</summary>
    public Transform? View;

    /// <summary>
    /// Aiming on the move: the character faces the view's heading and the stick moves it sideways
    /// and back without turning it (the player camera sets this while the character aims).
    /// </summary>
    public bool Strafe { get; set; }

    /// <summary>Where jump requests come from (the game's control bridge).</summary>
    public ICharacterRequests? Requests;

    /// <summary>The character's body and shape; taken from the object before the first frame when unset.</summary>
    public RigidBody? Body;

    public CapsuleCollider? Capsule;

    public AnimationController? Animator;

    private float _jumpGrace;

    private bool _jumpQueued;

    private float _stepGrace;

    private int _restingSteps;

    private float _groundGap;

    public bool IsGrounded { get; private set; }

    public bool IsRunning { get; private set; }

    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    /// <summary>The horizontal velocity the motor asked for in the last step, after sliding along walls.</summary>
    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>Horizontal speed of the body, m/s.</summary>
    public float HorizontalSpeed
    {
        get
        {
            if (Body == null)
            {
                return 0f;
            }

            Vector3 v = Body.Velocity;
            return MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));
        }
    }

    /// <summary>Asks for one jump at the next physics step (taken only while standing).</summary>
    public void RequestJump() => _jumpQueued = true;

    /// <summary>The stick as a direction on the ground, relative to the view's heading, and how far it is pushed (0–1).</summary>
    public Vector3 StickDirection(out float amount)
    {
        float h = InputLayer.GetAxis(HorizontalAxis);
        float v = InputLayer.GetAxis(VerticalAxis);
        amount = MathF.Min(1f, MathF.Sqrt((h * h) + (v * v)));
        if (amount < DeadZone)
        {
            amount = 0f;
            return Vector3.Zero;
        }

        Vector3 forward = ViewHeading();
        var right = new Vector3(forward.Z, 0f, -forward.X);
        return Vectors.NormalizedOrZero((right * h) + (forward * v));
    }

    protected override void OnStart()
    {
        if (Body == null)
        {
            Body = GetComponent<RigidBody>();
        }

        if (Capsule == null)
        {
            Capsule = GetComponent<CapsuleCollider>();
        }

        if (Animator == null)
        {
            Animator = GetComponent<AnimationController>();
        }

        if (Body != null)
        {
            Body.FreezeRotationXZ = true;
        }
    }

    protected override void OnFixedUpdate()
    {
        if (Body == null)
        {
            return;
        }

        float dt = GameTime.DeltaTime;
        Vector3 velocity = Body.Velocity;
        _jumpGrace = MathF.Max(0f, _jumpGrace - dt);
        _stepGrace = MathF.Max(0f, _stepGrace - dt);
        Vector3 dir = StickDirection(out float amount);
        ProbeGround(velocity, dir);

        IsRunning = amount > 0f && (amount >= RunThreshold || (RunButton.Length > 0 && InputLayer.GetButton(RunButton)));
        float speed = amount <= 0f ? 0f : (IsRunning ? RunSpeed : WalkSpeed) * Mathx.Clamp01(amount / RunThreshold);
        Vector3 wish = dir * speed;
        if (speed > 0f)
        {
            if (IsGrounded && TryStepUp(dir, speed * dt))
            {
                _stepGrace = StepGroundGrace;
            }

            wish = SlideAlongWalls(wish, dt);
        }

        DesiredVelocity = wish;

        var planar = new Vector3(velocity.X, 0f, velocity.Z);
        float rate = !IsGrounded ? AirAcceleration : wish.LengthSquared() > 0f ? Acceleration : Deceleration;
        planar = Vectors.MoveTowards(planar, wish, rate * dt);

        float vy = velocity.Y;
        bool jump = _jumpQueued | (Requests is not null && Requests.ConsumeJump());
        _jumpQueued = false;
        if (jump && IsGrounded)
        {
            vy = JumpSpeed;
            IsGrounded = false;
            _jumpGrace = JumpGroundGrace;
            _restingSteps = 0;
            if (Animator != null && JumpTrigger.Length > 0)
            {
                Animator.SetTrigger(JumpTrigger);
            }
        }
        else if (IsGrounded)
        {
            // Follow the ground plane up and down slopes, and close a small gap after stepping off a kerb.
            Vector3 n = GroundNormal;
            vy = -((n.X * planar.X) + (n.Z * planar.Z)) / MathF.Max(n.Y, 0.1f);
            if (_stepGrace > 0f)
            {
                vy = MathF.Max(vy, 0f);
            }
            else if (_groundGap > 0.02f)
            {
                vy -= MathF.Min(_groundGap / dt * 0.5f, 4f);
            }
        }

        Body.Velocity = new Vector3(planar.X, vy, planar.Z);
        Body.AngularVelocity = Vector3.Zero;
    }

    protected override void OnUpdate()
    {
        // Turning and the animation follow the frame, so they look smooth between physics steps.
        Vector3 dir = StickDirection(out float amount);
        if (amount > 0f && !Strafe)
        {
            float targetYaw = MathF.Atan2(dir.X, dir.Z) * Mathx.Rad2Deg;
            float yaw = Transform.EulerAngles.Y;
            float next = Mathx.MoveTowardsAngle(yaw, targetYaw, TurnSpeed * GameTime.DeltaTime);
            Transform.Rotation = Rotations.Euler(0f, next, 0f);
        }

        if (Animator == null)
        {
            return;
        }

        float speed = HorizontalSpeed;
        Animator.SetFloat("Speed", speed);
        if (IsGrounded)
        {
            Animator.Loop = speed < 0.15f ? "Idle" : speed > (WalkSpeed + RunSpeed) * 0.5f ? "Run" : "Walk";
        }
    }

    /// <summary>A probe that does not see the character's own colliders.</summary>
    private bool Cast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        if (!Physics.Physics.Raycast(origin, direction, out hit, maxDistance, LayerMask, Owner))
        {
            return false;
        }

        hit.Normal = Vectors.NormalizedOrZero(hit.Normal);
        return true;
    }

    private Vector3 ViewHeading()
    {
        Transform? view = View;
        if (view == null)
        {
            Camera? main = Camera.Main;
            view = main != null ? main.Transform : null;
        }

        if (view == null)
        {
            return Vector3.UnitZ;
        }

        Vector3 f = Vectors.Flat(view.Forward);
        if (f.LengthSquared() < 1e-6f)
        {
            f = Vectors.Flat(view.Up); // looking straight down: the top of the view is ahead
        }

        f = Vectors.NormalizedOrZero(f);
        return f == Vector3.Zero ? Vector3.UnitZ : f;
    }

    private float Radius => Capsule != null ? Capsule.Radius * MaxHorizontalScale() : 0.3f;

    private float Height => Capsule != null ? MathF.Max(Capsule.Height, 2f * Capsule.Radius) * Transform.LossyScale.Y : 1.8f;

    /// <summary>Ground whose normal points up at least this much is not too steep to stand on.</summary>
    private float MinGroundNormalY => MathF.Cos(MaxSlope * Mathx.Deg2Rad);

    private float MaxHorizontalScale()
    {
        Vector3 s = Transform.LossyScale;
        return MathF.Max(s.X, s.Z);
    }

    /// <summary>The bottom of the capsule in world space.</summary>
    private Vector3 Feet()
    {
        var half = new Vector3(0f, Height * 0.5f, 0f);
        Vector3 center = Capsule != null ? Transform.TransformPoint(Capsule.Center) : Transform.Position + half;
        return center - half;
    }

    /// <summary>
    /// Looks for ground under the capsule's centre and under its front in the direction of travel;
    /// the higher one counts, so a capsule whose front is already on a kerb is not pulled off it.
    /// </summary>
    private void ProbeGround(Vector3 velocity, Vector3 dir)
    {
        bool wasGrounded = IsGrounded;
        IsGrounded = false;
        _groundGap = 0f;
        if (_jumpGrace > 0f)
        {
            return;
        }

        float r = Radius;
        Vector3 origin = Feet() + new Vector3(0f, r, 0f);

        // Stepping down a kerb keeps the feet on the ground; in the air only a near ground counts.
        float reach = r + (wasGrounded ? StepHeight + 0.05f : 0.08f);
        float minNormalY = MinGroundNormalY;
        bool found = Cast(origin, -Vector3.UnitY, reach, out RaycastHit hit) && hit.Normal.Y >= minNormalY;
        if (dir != Vector3.Zero
            && Cast(origin + (dir * (0.7f * r)), -Vector3.UnitY, reach, out RaycastHit front)
            && front.Normal.Y >= minNormalY
            && (!found || front.Distance < hit.Distance))
        {
            hit = front;
            found = true;
        }

        if (found)
        {
            IsGrounded = true;
            GroundNormal = hit.Normal;
            _groundGap = MathF.Max(0f, hit.Distance - r);
            _restingSteps = 0;
            return;
        }

        // Resting on an edge the probes miss: the body has stopped falling.
        _restingSteps = MathF.Abs(velocity.Y) < 0.05f ? _restingSteps + 1 : 0;
        if (_restingSteps >= 2)
        {
            IsGrounded = true;
            GroundNormal = Vector3.UnitY;
        }
    }

    /// <summary>Lifts the character onto a kerb in front of it that is no higher than <see cref="StepHeight"/>.</summary>
    private bool TryStepUp(Vector3 dir, float lookAhead)
    {
        Vector3 feet = Feet();
        float probeY = StepHeight + 0.05f;
        Vector3 high = feet + new Vector3(0f, probeY, 0f);
        float ahead = Radius + lookAhead + Skin;

        // Something at the height of the step's top: a wall, not a kerb.
        if (Cast(high, dir, ahead + 0.1f, out _))
        {
            return false;
        }

        // The ground just past the front of the capsule, looked for from above.
        if (!Cast(high + (dir * ahead), -Vector3.UnitY, probeY + 0.02f, out RaycastHit top)
            || top.Normal.Y < MinGroundNormalY)
        {
            return false;
        }

        float rise = probeY - top.Distance;
        if (rise < 0.005f || rise > StepHeight)
        {
            return false;
        }

        // A slope rises as its plane says; a kerb rises above it. (The capsule's round bottom may
        // already sit on the kerb's edge, which leaves the feet above the ground under them.)
        Vector3 n = GroundNormal;
        float slopeRise = -Vector3.Dot(dir, n) / MathF.Max(n.Y, 0.1f) * ahead;
        if (rise + _groundGap - slopeRise < 0.03f)
        {
            return false;
        }

        Transform.Position += new Vector3(0f, rise + 0.01f, 0f);
        return true;
    }

    /// <summary>Removes the part of the wished velocity that pushes into walls, so the character slides along them.</summary>
    private Vector3 SlideAlongWalls(Vector3 wish, float dt)
    {
        float h = Height;
        Vector3 feet = Feet();
        for (int pass = 0; pass < 2; pass++)
        {
            float speed = wish.Length();
            if (speed < 1e-4f)
            {
                return Vector3.Zero;
            }

            Vector3 dir = wish / speed;
            bool changed = false;
            for (int k = 0; k < 3; k++)
            {
                // Above the kerbs, at the waist and near the top of the head.
                float y = k == 0 ? MathF.Min(StepHeight + 0.1f, h * 0.5f) : k == 1 ? h * 0.5f : MathF.Max(h - 0.1f, h * 0.5f);
                if (!FaceAhead(feet + new Vector3(0f, y, 0f), dir, speed * dt, out _, out Vector3 n))
                {
                    continue;
                }

                float into = Vector3.Dot(wish, n);
                if (into < 0f)
                {
                    wish -= n * into;
                    changed = true;
                }
            }

            if (!changed)
            {
                break;
            }
        }

        return wish;
    }

    /// <summary>
    /// A steep face ahead that the capsule touches now or would touch within this step's travel.
    /// The gap is measured along the face's normal, so walls met at a slant are found as early as
    /// walls met head-on.
    /// </summary>
    private bool FaceAhead(Vector3 origin, Vector3 dir, float travel, out RaycastHit hit, out Vector3 normal)
    {
        normal = Vector3.Zero;
        float r = Radius;
        if (!Cast(origin, dir, r + travel + Skin + FaceProbeExtra, out hit) || MathF.Abs(hit.Normal.Y) >= WallNormalY)
        {
            return false;
        }

        normal = Vectors.NormalizedOrZero(Vectors.Flat(hit.Normal));
        float facing = -Vector3.Dot(dir, normal);
        if (facing <= 0.05f)
        {
            return false; // running alongside it
        }

        float gap = (hit.Distance * facing) - r;
        return gap <= (travel * facing) + Skin;
    }
}
