using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Physics;

namespace Duskport.Platform.Vehicles;

/// <summary>
/// The drive shared by cars and motorbikes: a dynamic body held up by raycast wheels. Every physics
/// step each wheel casts down for the road, its spring and damper push the body up, and its tyre
/// pushes along and across the road within a friction circle whose sideways grip follows a slip
/// curve, so a car grips at small slip angles and slides past them. The engine turns a torque
/// curve through a gearbox (automatic or manual, with reverse) into drive at the driven wheels.
/// Input comes from the player's requests, from a traffic driver, or the vehicle stands parked.
/// </summary>
public abstract class WheeledVehicle : Behaviour
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>Closing speed (m/s) from which a contact counts as a knock.</summary>
    private const float KnockSpeed = 3f;
    private const float RpmPerRadPerSecond = 60f / Tau;

    /// <summary>The wheels, laid out by the builder.</summary>
    public VehicleWheel[] Wheels = [];

    /// <summary>Suspension travel, metres, and the spring and damper of each wheel.</summary>
    public float SuspensionTravel = 0.22f;

    public float SpringRate = 38000f;

    public float Damper = 4200f;

    /// <summary>Peak tyre friction (force over load), the slip angle where it peaks, and the share left when fully sliding.</summary>
    public float Grip = 1.3f;

    public float PeakSlipAngle = 7f;

    public float SlideGrip = 0.72f;

    /// <summary>Share of the sideways grip a hand-braked wheel keeps: the tail steps out.</summary>
    public float HandBrakeGrip = 0.35f;

    /// <summary>Engine: peak torque (N·m), idle, peak-torque and limiter revolutions.</summary>
    public float MaxTorque = 340f;

    public float IdleRpm = 900f;

    public float PeakTorqueRpm = 4200f;

    public float RedlineRpm = 6200f;

    /// <summary>Forward gear ratios, first gear first; reverse; the final drive.</summary>
    public float[] GearRatios = [3.3f, 2.2f, 1.6f, 1.22f, 0.98f];

    public float ReverseRatio = 3.3f;

    public float FinalDrive = 3.7f;

    /// <summary>The automatic gearbox changes up and down at these revolutions; a change cuts drive for ShiftTime seconds.</summary>
    public float ShiftUpRpm = 5600f;

    public float ShiftDownRpm = 2400f;

    public float ShiftTime = 0.2f;

    public bool AutomaticGearbox = true;

    /// <summary>Speeds the engine drives no further, km/h.</summary>
    public float TopSpeed = 150f;

    public float ReverseTopSpeed = 30f;

    /// <summary>Foot-brake force over all wheels and hand-brake force over the hand-braked ones, newtons.</summary>
    public float BrakeForce = 12000f;

    public float HandBrakeForce = 5000f;

    /// <summary>Steering lock at a standstill and at top speed, degrees.</summary>
    public float MaxSteerAngle = 34f;

    public float HighSpeedSteerAngle = 3f;

    /// <summary>Share of the tyres' grip the steering lock asks of them at speed (below 1 leaves a margin).</summary>
    public float TurnGrip = 0.8f;

    /// <summary>Largest change of the steering (-1 to 1) in one physics step.</summary>
    public float SteerStep = 0.07f;

    /// <summary>Air drag in newtons per (m/s)², and rolling resistance as a share of the load.</summary>
    public float AirDrag = 0.4f;

    public float RollingResistance = 0.015f;

    /// <summary>Power shift: torque multiplier while held, and how fast the reserve (0–100) drains and refills per second.</summary>
    public float PowerShiftBoost = 1.6f;

    public float PowerShiftDrain = 30f;

    public float PowerShiftRefill = 8f;

    /// <summary>Layers the wheels stand on.</summary>
    public int GroundMask = Physics.Physics.DefaultRaycastLayers;

    public RigidBody? Body;

    /// <summary>Who drives, and where the dashboard values go; found on the object when unset.</summary>
    public AIVehicle? Vehicle;

    private WheelState[] _states = [];

    private float[] _restLength = [];

    /// <summary>How fast each grounded wheel's contact point moves this step (from the springs, for the tyres).</summary>
    private Vector3[] _contactVelocity = [];

    private float _shiftTimer;

    private float _wheelBase = 2.5f;

    /// <summary>Mean radius of the driven wheels (0.35 m when none is driven), worked out with the springs' rest lengths when the wheels are laid out.</summary>
    private float _drivenRadius = 0.35f;

    private bool _ready;

    /// <summary>Current forward speed, km/h (negative while reversing).</summary>
    public float CurrentSpeed { get; set; }

    /// <summary>Steering now, -1 to 1, after easing toward the request.</summary>
    public float Steer { get; private set; }

    /// <summary>Throttle taken in the last step, -1 to 1.</summary>
    public float Throttle { get; private set; }

    /// <summary>0 is reverse, 1 and up the forward gears.</summary>
    public int Gear { get; private set; } = 1;

    /// <summary>A manual gearbox in neutral.</summary>
    public bool Neutral { get; private set; }

    public float EngineRpm { get; private set; }

    /// <summary>Power-shift reserve, 0 to 100.</summary>
    public float PowerShiftLevel { get; private set; } = 100f;

    /// <summary>Brakes are on (brake lights).</summary>
    public bool Braking { get; private set; }

    public bool HandBrakeOn { get; private set; }

    /// <summary>Fastest sideways slide of a grounded tyre in the last step, m/s.</summary>
    public float SlideSpeed { get; private set; }

    /// <summary>Wheels on the ground in the last step.</summary>
    public int GroundedWheels { get; private set; }

    /// <summary>Speed of the hardest knock taken (m/s along the contact), and how many knocks so far.</summary>
    public float LastImpactSpeed { get; private set; }

    public int ImpactCount { get; private set; }

    /// <summary>Each wheel after the last step, in the order of <see cref="Wheels"/>.</summary>
    public ReadOnlySpan<WheelState> WheelStates => _states;

    /// <summary>Changes up one gear (manual gearbox; leaves neutral).</summary>
    public void ShiftUp()
    {
        if (Neutral)
        {
            Neutral = false;
            Gear = 1;
            return;
        }

        Gear = Math.Min(Gear + 1, GearRatios.Length);
    }

    /// <summary>Changes down one gear; below first comes reverse (manual gearbox).</summary>
    public void ShiftDown()
    {
        Neutral = false;
        Gear = Math.Max(Gear - 1, 0);
    }

    /// <summary>Puts a manual gearbox in or out of neutral.</summary>
    public void SetNeutral(bool neutral) => Neutral = neutral && !AutomaticGearbox;

    protected override void OnStart() => Prepare();

    protected override void OnCollisionEnter(Collision collision)
    {
        // A knock worth hearing: somebody leaning on a parked car is not one.
        float speed = MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.ContactNormal));
        if (speed < KnockSpeed)
        {
            return;
        }

        LastImpactSpeed = speed;
        ImpactCount++;
    }

    protected override void OnFixedUpdate()
    {
        if (!_ready)
        {
            Prepare();
        }

        RigidBody? body = Body;
        if (body == null || body.IsKinematic || _states.Length == 0)
        {
            return;
        }

        var input = default(VehicleInput);
        bool parked = !ReadInput(ref input);
        if (parked && body.IsSleeping)
        {
            return;
        }

        Step(body, input, GameTime.DeltaTime);
    }

    /// <summary>
    /// The wheels cast straight down and push straight up, whatever the body's roll: a leaning bike
    /// stands on the round of its tyres. Cars cast along their own down axis.
    /// </summary>
    protected virtual bool WheelsHangStraightDown => false;

    /// <summary>After the wheels: a motorbike keeps itself up here.</summary>
    protected virtual void AfterWheels(RigidBody body, in VehicleInput input, float dt)
    {
    }

    /// <summary>
    /// The steering lock now, degrees. It narrows with speed to what the tyres can hold through the
    /// turn, never below the high-speed lock; with the hand brake on the full lock stays, for turning
    /// on the spot and sliding.
    /// </summary>
    protected float SteerLock(bool handBrake)
    {
        if (handBrake)
        {
            return MaxSteerAngle;
        }

        float v = MathF.Abs(CurrentSpeed) / 3.6f;
        float grip = TurnGrip * Grip * MathF.Abs(Gravity.Y);
        float held = MathF.Atan(_wheelBase * grip / MathF.Max(v * v, 1e-3f)) * Mathx.Rad2Deg;
        return Mathx.Clamp(held, HighSpeedSteerAngle, MaxSteerAngle);
    }

    /// <summary>The pull of gravity in the body's world (the running world's for a body outside any).</summary>
    private Vector3 Gravity => Body?._world is { } world ? world.Gravity : Physics.Physics.Gravity;

    private void Prepare()
    {
        Body ??= GetComponent<RigidBody>();
        Vehicle ??= GetComponent<AIVehicle>();
        int n = Wheels.Length;
        if (_states.Length != n)
        {
            _states = new WheelState[n];
            _restLength = new float[n];
            _contactVelocity = new Vector3[n];
        }

        // Each spring is built to hold its share of the weight a little way into its travel.
        float mass = Body != null ? Body.Mass : 1000f;
        float g = MathF.Abs(Physics.Physics.Gravity.Y);
        float sag = n == 0 ? 0f : MathF.Min(SuspensionTravel * 0.8f, mass * g / (n * MathF.Max(1f, SpringRate)));
        for (int i = 0; i < n; i++)
        {
            _restLength[i] = SuspensionTravel - sag;
        }

        float front = float.MinValue;
        float back = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            front = MathF.Max(front, Wheels[i].Position.Z);
            back = MathF.Min(back, Wheels[i].Position.Z);
        }

        _wheelBase = n > 1 ? MathF.Max(0.5f, front - back) : 2.5f;
        _drivenRadius = MeanDrivenRadius();
        if (Vehicle != null)
        {
            Vehicle.Automatic = AutomaticGearbox;
        }

        EngineRpm = IdleRpm;
        _ready = true;
    }

    /// <summary>Fills the step's input; false when nobody drives (the vehicle stands on its hand brake).</summary>
    private bool ReadInput(ref VehicleInput input)
    {
        AIVehicle? vehicle = Vehicle;
        if (vehicle != null && vehicle.PlayerDriven)
        {
            ReadPlayer(ref input);
            return true;
        }

        if (vehicle != null && vehicle.Driver is { } driver)
        {
            driver.Drive(vehicle, ref input);
            return true;
        }

        input.HandBrake = true;
        input.Brake = 1f;
        return false;
    }

    private static void ReadPlayer(ref VehicleInput input)
    {
        TrafficManager? traffic = TrafficManager.Instance;
        IDriveRequests? requests = traffic != null ? traffic.Requests : null;
        if (requests is not null && requests.TouchControls)
        {
            // Forward wins: the reverse request counts only while no forward throttle is asked for.
            input.Throttle = requests.AccelForward != 0f ? requests.AccelForward : requests.AccelBack;
            input.Steer = requests.SteerAmount;
            input.HandBrake = requests.HandBrake;
            input.Shift = requests.Shift;
            return;
        }

        input.Throttle = Keyboard.GetKey(Key.W) ? 1f : Keyboard.GetKey(Key.S) ? -1f : 0f;
        input.Steer = (Keyboard.GetKey(Key.D) ? 1f : 0f) - (Keyboard.GetKey(Key.A) ? 1f : 0f);
        input.HandBrake = Keyboard.GetKey(Key.Space);
        input.Shift = Keyboard.GetKey(Key.LeftShift);
    }

    private void Step(RigidBody body, VehicleInput input, float dt)
    {
        Quaternion rotation = body.Rotation;
        Vector3 origin = body.Position;
        Vector3 bodyForward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 up = WheelsHangStraightDown ? Vector3.UnitY : Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 forward = Vectors.NormalizedOrZero(bodyForward - (up * Vector3.Dot(bodyForward, up)));
        if (forward == Vector3.Zero)
        {
            forward = bodyForward;
        }

        Vector3 velocity = body.Velocity;
        Vector3 spin = body.AngularVelocity;
        float forwardSpeed = Vector3.Dot(velocity, forward);
        CurrentSpeed = forwardSpeed * 3.6f;

        Steer = Mathx.MoveTowards(Steer, Mathx.Clamp(input.Steer, -1f, 1f), SteerStep);
        float steerDegrees = Steer * SteerLock(input.HandBrake);
        float brake = Mathx.Clamp01(input.Brake);
        float drive = Drivetrain(input, forwardSpeed, ref brake, dt);
        Throttle = Mathx.Clamp(input.Throttle, -1f, 1f);
        Braking = brake > 0.05f || input.HandBrake;
        HandBrakeOn = input.HandBrake;

        // Springs first: they give each tyre its load.
        var pose = new StepPose(rotation, origin, up, forward, velocity, spin);
        Springs(body, in pose, steerDegrees, out int drivenGrounded, out int handBraked);
        SlideSpeed = Tyres(body, in pose, input.HandBrake, steerDegrees, brake, drive, drivenGrounded, handBraked, dt);

        // Air drag, opposite the motion.
        float speed = velocity.Length();
        if (speed > 0.01f)
        {
            body.AddImpulse(-velocity * (AirDrag * speed * dt));
        }

        EngineRpm = EngineRevs(input, forwardSpeed, _drivenRadius, drivenGrounded > 0, dt);
        AfterWheels(body, input, dt);
        Publish();
    }

    /// <summary>The body's pose and motion at the start of a step, as every wheel sees it.</summary>
    private readonly struct StepPose(Quaternion rotation, Vector3 origin, Vector3 up, Vector3 forward, Vector3 velocity, Vector3 spin)
    {
        public readonly Quaternion Rotation = rotation;
        public readonly Vector3 Origin = origin;
        public readonly Vector3 Up = up;
        public readonly Vector3 Forward = forward;
        public readonly Vector3 Velocity = velocity;
        public readonly Vector3 Spin = spin;
    }

    /// <summary>Casts each wheel down for the road and works out its spring's push: the load its tyre carries.</summary>
    private void Springs(RigidBody body, in StepPose pose, float steerDegrees, out int drivenGrounded, out int handBraked)
    {
        Quaternion rotation = pose.Rotation;
        Vector3 origin = pose.Origin;
        Vector3 up = pose.Up;
        Vector3 velocity = pose.Velocity;
        Vector3 spin = pose.Spin;
        int n = Wheels.Length;
        int grounded = 0;
        drivenGrounded = 0;
        handBraked = 0;

        // A wheel never stands on its own body; when the ground layers leave the body's layer out
        // anyway, the rays skip the check.
        SceneObject owner = Owner;
        SceneObject? self = LayerMask.Contains(GroundMask, owner.Layer) ? owner : null;
        PhysicsWorld physics = body._world ?? World.Current.Physics; // the running world's, for a body outside any
        Vector3 down = -up;
        down /= down.Length(); // what a ray cast makes of the direction it is given, once for every wheel
        for (int i = 0; i < n; i++)
        {
            ref readonly VehicleWheel w = ref Wheels[i];
            ref WheelState s = ref _states[i];
            float rest = _restLength[i];
            Vector3 mount = origin + Vector3.Transform(w.Position + new Vector3(0f, rest, 0f), rotation);
            float reach = SuspensionTravel + w.Radius;
            s.SteerAngle = w.Steered ? steerDegrees : 0f;
            if (!physics.RaycastDistance(mount, down, reach, GroundMask, self, out float distance))
            {
                s.Grounded = false;
                s.Load = 0f;
                s.SlideSpeed = 0f;
                s.Compression = 0f;
                s.Lift = rest - SuspensionTravel;
                continue;
            }

            Vector3 point = mount + (down * distance);
            float length = distance - w.Radius;
            float compression = SuspensionTravel - length;
            Vector3 pointVelocity = velocity + Vector3.Cross(spin, point - origin);
            _contactVelocity[i] = pointVelocity;
            float along = Vector3.Dot(pointVelocity, up);
            float force = (SpringRate * compression) - (Damper * along);
            if (length < 0f)
            {
                // Past the bump stop: the tyre itself is squashed, hard.
                force += SpringRate * 8f * -length;
            }

            s.Grounded = true;
            s.Load = MathF.Max(0f, force);
            s.Compression = Mathx.Clamp01(compression / MathF.Max(1e-3f, SuspensionTravel));
            s.Lift = rest - MathF.Max(0f, length);
            s.ContactPoint = point;
            grounded++;
            if (w.Driven)
            {
                drivenGrounded++;
            }

            if (w.HandBraked)
            {
                handBraked++;
            }
        }

        GroundedWheels = grounded;
    }

    /// <summary>Pushes the body at each grounded tyre (spring, drive, brakes and grip) and spins the wheels; answers the fastest sideways slide.</summary>
    private float Tyres(RigidBody body, in StepPose pose, bool handBrake, float steerDegrees, float brake, float drive, int drivenGrounded, int handBraked, float dt)
    {
        Vector3 up = pose.Up;
        Vector3 forward = pose.Forward;
        int n = Wheels.Length;
        int grounded = GroundedWheels;

        // Every steered wheel turns by the same angle: one turn for all of them.
        Vector3 steeredForward = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, steerDegrees * Mathx.Deg2Rad));
        float share = body.Mass / MathF.Max(1, grounded);
        float slide = 0f;
        float drivePerWheel = drivenGrounded > 0 ? drive / drivenGrounded : 0f;
        float brakePerWheel = BrakeForce * brake / MathF.Max(1, n);
        float handBrakePerWheel = handBrake && handBraked > 0 ? HandBrakeForce / handBraked : 0f;

        for (int i = 0; i < n; i++)
        {
            ref readonly VehicleWheel w = ref Wheels[i];
            ref WheelState s = ref _states[i];
            if (!s.Grounded)
            {
                s.SpinSpeed *= 0.985f;
                s.SpinAngle = Wrap(s.SpinAngle + (s.SpinSpeed * dt));
                continue;
            }

            Vector3 wheelForward = w.Steered ? steeredForward : forward;
            Vector3 wheelRight = Vector3.Cross(up, wheelForward);
            Vector3 pointVelocity = _contactVelocity[i];
            float rolling = Vector3.Dot(pointVelocity, wheelForward);
            float sideways = Vector3.Dot(pointVelocity, wheelRight);
            bool locked = handBrakePerWheel > 0f && w.HandBraked;

            // Along the tyre: drive, brakes and rolling resistance; a brake never pushes backwards.
            float stopLimit = MathF.Abs(rolling) * share / dt;
            float resist = brakePerWheel + (locked ? handBrakePerWheel : 0f) + (RollingResistance * s.Load);
            float fx = (w.Driven && !locked ? drivePerWheel : 0f) - (SignOf(rolling) * MathF.Min(resist, stopLimit));

            // Across the tyre: the slip curve, never more than stops the slide this step.
            float gripShare = locked ? HandBrakeGrip : 1f;
            float slipAngle = MathF.Atan2(MathF.Abs(sideways), MathF.Max(MathF.Abs(rolling), 1.5f)) * Mathx.Rad2Deg;
            float maxLateral = Grip * gripShare * s.Load;
            float fy = -SignOf(sideways) * MathF.Min(maxLateral * SlipCurve(slipAngle), MathF.Abs(sideways) * share / dt);

            // The friction circle: cornering grip comes first, drive and brakes get what is left.
            float limit = Grip * s.Load;
            float spare = MathF.Sqrt(MathF.Max(0f, (limit * limit) - (fy * fy)));
            fx = Mathx.Clamp(fx, -spare, spare);

            float load = s.Load;
            body.AddImpulse(((up * load) + (wheelForward * fx) + (wheelRight * fy)) * dt, s.ContactPoint);

            float slid = MathF.Abs(sideways) - (MathF.Abs(fy) * dt / share);
            s.SlideSpeed = MathF.Max(0f, slid);
            slide = MathF.Max(slide, s.SlideSpeed);
            s.SpinSpeed = locked ? 0f : rolling / MathF.Max(0.05f, w.Radius);
            s.SpinAngle = Wrap(s.SpinAngle + (s.SpinSpeed * dt));
        }

        return slide;
    }

    /// <summary>The gearbox and the throttle rule; answers the drive force at the road, newtons (negative in reverse).</summary>
    private float Drivetrain(in VehicleInput input, float forwardSpeed, ref float brake, float dt)
    {
        float t = Mathx.Clamp(input.Throttle, -1f, 1f);
        if (AutomaticGearbox)
        {
            Neutral = false;
            if (t > 0.01f && Gear == 0)
            {
                if (forwardSpeed < -0.8f)
                {
                    brake = MathF.Max(brake, t);
                    t = 0f;
                }
                else
                {
                    Gear = 1;
                }
            }
            else if (t < -0.01f && Gear >= 1)
            {
                if (forwardSpeed > 0.8f)
                {
                    brake = MathF.Max(brake, -t);
                    t = 0f;
                }
                else
                {
                    Gear = 0;
                }
            }

            t = MathF.Abs(t);
            AutoShift(forwardSpeed);
        }
        else if (t < 0f)
        {
            // A manual box brakes on the reverse request; reverse is a gear of its own.
            brake = MathF.Max(brake, -t);
            t = 0f;
        }

        _shiftTimer = MathF.Max(0f, _shiftTimer - dt);
        bool boosting = input.Shift && t > 0f && PowerShiftLevel > 0f;
        PowerShiftLevel = boosting
            ? MathF.Max(0f, PowerShiftLevel - (PowerShiftDrain * dt))
            : MathF.Min(100f, PowerShiftLevel + (PowerShiftRefill * dt));

        if (Neutral || _shiftTimer > 0f || t <= 0f)
        {
            return 0f;
        }

        float kmh = forwardSpeed * 3.6f;
        if (Gear >= 1 ? kmh >= TopSpeed * (boosting ? 1.1f : 1f) : -kmh >= ReverseTopSpeed)
        {
            return 0f;
        }

        float rpm = EngineRpm;
        if (rpm >= RedlineRpm)
        {
            return 0f;
        }

        float torque = t * MaxTorque * TorqueCurve(rpm) * (boosting ? PowerShiftBoost : 1f);
        float radius = _drivenRadius;
        float force = torque * Ratio() * FinalDrive / radius;
        return Gear == 0 ? -force : force;
    }

    private void AutoShift(float forwardSpeed)
    {
        if (Gear < 1 || _shiftTimer > 0f)
        {
            return;
        }

        float rpm = WheelRpm(forwardSpeed, _drivenRadius, Ratio());
        if (rpm > ShiftUpRpm && Gear < GearRatios.Length)
        {
            Gear++;
            _shiftTimer = ShiftTime;
        }
        else if (rpm < ShiftDownRpm && Gear > 1)
        {
            Gear--;
            _shiftTimer = ShiftTime * 0.5f;
        }
    }

    private float EngineRevs(in VehicleInput input, float forwardSpeed, float radius, bool driving, float dt)
    {
        float free = IdleRpm + (MathF.Abs(input.Throttle) * (RedlineRpm - IdleRpm));
        if (Neutral || !driving)
        {
            // Out of gear or in the air the engine revs freely with the throttle.
            return Mathx.MoveTowards(EngineRpm, free, 6000f * dt);
        }

        float geared = WheelRpm(forwardSpeed, radius, Ratio());
        float target = Mathx.Clamp(geared, IdleRpm, RedlineRpm + 200f);
        return _shiftTimer > 0f ? Mathx.MoveTowards(EngineRpm, target, 12000f * dt) : target;
    }

    private float WheelRpm(float forwardSpeed, float radius, float ratio) =>
        MathF.Abs(forwardSpeed) / MathF.Max(0.05f, radius) * ratio * FinalDrive * RpmPerRadPerSecond;

    private float Ratio()
    {
        if (Gear <= 0)
        {
            return ReverseRatio;
        }

        return GearRatios.Length == 0 ? 1f : GearRatios[Math.Min(Gear, GearRatios.Length) - 1];
    }

    private float MeanDrivenRadius()
    {
        float sum = 0f;
        int count = 0;
        for (int i = 0; i < Wheels.Length; i++)
        {
            if (Wheels[i].Driven)
            {
                sum += Wheels[i].Radius;
                count++;
            }
        }

        return count == 0 ? 0.35f : sum / count;
    }

    /// <summary>Share of the engine's peak torque at these revolutions.</summary>
    private float TorqueCurve(float rpm)
    {
        if (rpm <= PeakTorqueRpm)
        {
            return 0.55f + (0.45f * Mathx.InverseLerp(IdleRpm, PeakTorqueRpm, rpm));
        }

        return 1f - (0.3f * Mathx.InverseLerp(PeakTorqueRpm, RedlineRpm, rpm));
    }

    /// <summary>Share of the peak sideways grip at a slip angle (degrees): it builds to the peak, then falls to the sliding share.</summary>
    private float SlipCurve(float slipAngle)
    {
        float x = slipAngle / MathF.Max(0.1f, PeakSlipAngle);
        if (x <= 1f)
        {
            return MathF.Sin(x * MathF.PI * 0.5f);
        }

        return Mathx.Lerp(1f, SlideGrip, (x - 1f) * 0.5f);
    }

    private void Publish()
    {
        AIVehicle? vehicle = Vehicle;
        if (vehicle == null)
        {
            return;
        }

        vehicle.CurrentGear = Gear;
        vehicle.Speed = MathF.Abs(CurrentSpeed);
        vehicle.Automatic = AutomaticGearbox;
        vehicle.Neutral = Neutral;
        vehicle.EngineRpm = EngineRpm;
        vehicle.PowerShift = PowerShiftLevel;
    }

    /// <summary>1, -1 or 0 by the sign (0 for NaN, where MathF.Sign would throw in the middle of a step).</summary>
    private static float SignOf(float x) => x > 0f ? 1f : x < 0f ? -1f : 0f;

    private static float Wrap(float angle)
    {
        if (angle >= 0f && angle < Tau)
        {
            return angle; // already in range, as it is nearly always: no division
        }

        angle %= Tau;
        return angle < 0f ? angle + Tau : angle;
    }
}
