using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Render;
using Duskport.Platform.Vehicles;

namespace Duskport.Desktop.Render;

// Vehicles: cars, jeeps and motorbikes drawn from their drive's state. The wheels ride at their
// suspension's height, spin with their own wheel speed and steer; the body sways on its springs
// (nose down under braking, leaning out of a turn); the brake lights glow while braking; a bike's
// lean is its body's own roll. Vehicles with no drive (the showroom, the sandbox) turn their wheels
// from how fast they move and steer from their figure marker.
internal sealed partial class FigureRenderer
{
    // Wheel radii of vehicles without a drive, shared by the spin and the shapes that draw the wheels.
    private const float CarWheel = 0.34f;
    private const float JeepWheel = 0.42f;
    private const float BikeWheelRadius = 0.31f;
    private const float BikeTyreWidth = 0.12f;

    /// <summary>Largest sway of the body on its springs, degrees, and how much each m/s² gives.</summary>
    private const float MaxSway = 4f;
    private const float PitchPerAccel = 0.35f;
    private const float RollPerAccel = 0.3f;

    private static readonly Rgba BrakeLamp = new(255, 52, 36, 255);

    // The body's sway for the vehicle being built, about its axle line.
    private Quaternion _sway = Quaternion.Identity;
    private Vector3 _swayPivot;
    private Quaternion _bodyRot = Quaternion.Identity;

    /// <summary>Advances a vehicle's wheel turn and its body's sway from how it moved this frame.</summary>
    private void AdvanceVehicle(FigureMarker f, FigureState st, float dt)
    {
        WheeledVehicle? drive = DriveOf(f, st);
        if (drive == null)
        {
            float radius = f.Kind switch { FigureKind.Jeep => JeepWheel, FigureKind.Motorbike => BikeWheelRadius, _ => CarWheel };
            float spin = f.WheelSpin != 0f ? f.WheelSpin * Mathx.Deg2Rad : st.ForwardSpeed / radius;
            st.WheelAngle = (st.WheelAngle + (spin * dt)) % Tau;
        }

        st.Braking = drive != null && drive.Braking;
        if (dt <= 0f)
        {
            return;
        }

        Vector3 fwd = f.Transform.Forward;
        float yaw = MathF.Atan2(fwd.X, fwd.Z);
        float accel = (st.ForwardSpeed - st.LastForwardSpeed) / dt;
        float yawRate = Mathx.DeltaAngle(st.LastYaw * Mathx.Rad2Deg, yaw * Mathx.Rad2Deg) * Mathx.Deg2Rad / dt;
        st.LastForwardSpeed = st.ForwardSpeed;
        st.LastYaw = yaw;

        // Nose down under braking, up when pulling away; a car leans out of its turn, a bike leans itself.
        float pitch = Mathx.Clamp(-accel * PitchPerAccel, -MaxSway, MaxSway);
        float roll = f.Kind == FigureKind.Motorbike ? 0f : Mathx.Clamp(st.ForwardSpeed * yawRate * RollPerAccel, -MaxSway, MaxSway);
        float blend = 1f - MathF.Exp(-dt * 6f);
        st.Pitch += (pitch - st.Pitch) * blend;
        st.Roll += (roll - st.Roll) * blend;
    }

    /// <summary>Sets the sway of the vehicle about to be built.</summary>
    private void BeginVehicle(FigureState st, float axleHeight)
    {
        _sway = Rotations.Euler(st.Pitch, 0f, st.Roll);
        _swayPivot = new Vector3(0f, axleHeight, 0f);
        _bodyRot = _rootRot * _sway;
    }

    private static WheeledVehicle? DriveOf(FigureMarker f, FigureState st)
    {
        if (!st.DriveSearched || (st.Drive is not null && st.Drive.IsDestroyed))
        {
            st.Drive = f.Owner.GetComponent<WheeledVehicle>();
            st.DriveSearched = true;
        }

        return st.Drive;
    }

    /// <summary>The drive's state of one wheel; false for a vehicle with no drive or no such wheel.</summary>
    private static bool TryWheel(FigureState st, int wheel, out WheelState state)
    {
        WheeledVehicle? drive = st.Drive;
        if (drive != null && wheel < drive.WheelStates.Length)
        {
            state = drive.WheelStates[wheel];
            return true;
        }

        state = default;
        return false;
    }

    private static float LiftOf(FigureState st, int wheel) => TryWheel(st, wheel, out WheelState w) ? w.Lift : 0f;

    private static float SpinOf(FigureState st, int wheel) => TryWheel(st, wheel, out WheelState w) ? w.SpinAngle : st.WheelAngle;

    private static float SteerOf(FigureMarker f, FigureState st, int wheel) => TryWheel(st, wheel, out WheelState w) ? w.SteerAngle : f.SteerAngle;

    private static Rgba Tail(FigureState st) => st.Braking ? BrakeLamp : TailLamp;

    private void Car(FigureMarker f, FigureState st)
    {
        Rgba paint = f.PrimaryColor.ToRgba();
        Rgba trim = f.SecondaryColor.ToRgba();
        const float r = CarWheel;
        BeginVehicle(st, r);
        Part(new Vector3(0f, 0.6f, 0f), new Vector3(1.78f, 0.46f, 4.15f), paint, _m.Box);
        Part(new Vector3(0f, 0.88f, 0.02f), new Vector3(1.74f, 0.12f, 4.05f), paint.Shade(1.04f), _m.Hood);
        Part(new Vector3(0f, 1.18f, -0.22f), new Vector3(1.56f, 0.48f, 2.2f), Glass, _m.Cabin);
        Part(new Vector3(0f, 1.44f, -0.3f), new Vector3(1.4f, 0.06f, 1.3f), paint, _m.Box);
        Part(new Vector3(0f, 1.17f, -0.12f), new Vector3(1.5f, 0.46f, 0.09f), paint, _m.Box);
        Part(new Vector3(0f, 0.46f, 2.1f), new Vector3(1.82f, 0.2f, 0.16f), trim, _m.Box);
        Part(new Vector3(0f, 0.46f, -2.1f), new Vector3(1.82f, 0.2f, 0.16f), trim, _m.Box);
        Part(new Vector3(0f, 0.68f, 2.085f), new Vector3(0.7f, 0.14f, 0.04f), Trim, _m.Box);
        Part(new Vector3(0f, 0.36f, 0f), new Vector3(1.6f, 0.1f, 3.6f), Trim, _m.Box);
        LampPair(new Vector3(0.6f, 0.74f, 2.08f), new Vector3(0.32f, 0.1f, 0.04f), HeadLamp);
        LampPair(new Vector3(0.64f, 0.76f, -2.08f), new Vector3(0.26f, 0.1f, 0.04f), Tail(st));
        PartPair(new Vector3(0.92f, 1.02f, 0.62f), new Vector3(0.08f, 0.07f, 0.12f), trim);
        Part(new Vector3(0f, 0.9f, 0.15f), new Vector3(1.79f, 0.025f, 0.02f), paint.Shade(0.7f), _m.Box);
        Axles(0.8f, 1.32f, r, 0.24f, r * 1.2f, 1.785f, f, st);
        VehicleShadow(f, 2.3f, 4.7f);
    }

    private void Jeep(FigureMarker f, FigureState st)
    {
        Rgba paint = f.PrimaryColor.ToRgba();
        Rgba trim = f.SecondaryColor.ToRgba();
        const float r = JeepWheel;
        BeginVehicle(st, r);
        Part(new Vector3(0f, 0.95f, 0.05f), new Vector3(1.86f, 0.66f, 4.0f), paint, _m.Box);
        Part(new Vector3(0f, 1.3f, 0.95f), new Vector3(1.8f, 0.06f, 1.9f), paint.Shade(1.05f), _m.Hood);
        Part(new Vector3(0f, 1.6f, -0.55f), new Vector3(1.76f, 0.56f, 1.95f), Glass, _m.Hood);
        Part(new Vector3(0f, 1.9f, -0.6f), new Vector3(1.84f, 0.07f, 2.05f), trim, _m.Box);
        PartPair(new Vector3(0.89f, 1.6f, 0.38f), new Vector3(0.07f, 0.56f, 0.08f), trim);
        Part(new Vector3(0f, 1.6f, -0.45f), new Vector3(1.78f, 0.56f, 0.08f), paint, _m.Box);
        Part(new Vector3(0f, 0.72f, 2.12f), new Vector3(1.6f, 0.22f, 0.18f), Trim, _m.Box);
        Part(new Vector3(0f, 1.0f, 2.07f), new Vector3(0.9f, 0.36f, 0.06f), Trim, _m.Box);
        Part(new Vector3(0f, 0.66f, -2.02f), new Vector3(1.9f, 0.2f, 0.14f), Trim, _m.Box);
        PartPair(new Vector3(0.96f, 1.14f, 1.35f), new Vector3(0.16f, 0.08f, 1.05f), Trim);
        PartPair(new Vector3(0.96f, 1.14f, -1.35f), new Vector3(0.16f, 0.08f, 1.05f), Trim);
        LampPair(new Vector3(0.66f, 1.08f, 2.08f), new Vector3(0.2f, 0.2f, 0.04f), HeadLamp);
        LampPair(new Vector3(0.8f, 1.05f, -1.99f), new Vector3(0.14f, 0.2f, 0.04f), Tail(st));

        // Spare wheel on the tailgate.
        Quaternion back = _bodyRot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);
        Batch(_m.Wheel, Local(new Vector3(0f, 1.08f, -2.16f)), back, new Vector3(0.76f, 0.24f, 0.76f) * _k, Tyre);
        Batch(_m.Wheel, Local(new Vector3(0f, 1.08f, -2.2f)), back, new Vector3(0.42f, 0.2f, 0.42f) * _k, Rim);
        Axles(0.84f, 1.35f, r, 0.3f, r * 1.18f, 1.865f, f, st);
        VehicleShadow(f, 2.4f, 4.6f);
    }

    private void Motorbike(FigureMarker f, FigureState st)
    {
        Rgba paint = f.PrimaryColor.ToRgba();
        Rgba frame = f.SecondaryColor.ToRgba();
        const float r = BikeWheelRadius;
        BeginVehicle(st, r);
        float steer = SteerOf(f, st, 0) * Mathx.Deg2Rad;
        Part(new Vector3(0f, 0.55f, -0.05f), new Vector3(0.18f, 0.26f, 0.85f), frame, _m.Box);
        Part(new Vector3(0f, 0.42f, 0.05f), new Vector3(0.26f, 0.22f, 0.34f), Gunmetal, _m.Box);
        Part(new Vector3(0f, 0.82f, 0.2f), new Vector3(0.34f, 0.22f, 0.52f), paint, _m.Torso);
        Part(new Vector3(0f, 0.84f, -0.32f), new Vector3(0.28f, 0.08f, 0.56f), Trim, _m.Box);
        Part(new Vector3(0f, 0.72f, -0.66f), new Vector3(0.22f, 0.1f, 0.36f), paint, _m.Box);
        Lamp(new Vector3(0f, 0.74f, -0.85f), new Vector3(0.12f, 0.05f, 0.03f), Tail(st));
        Cylinder(new Vector3(0.17f, 0.36f, -0.5f), _bodyRot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f - 0.12f), new Vector3(0.09f, 0.62f, 0.09f), Chrome);

        // Fork, bars and lamp turn with the steering.
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer);
        var pivot = new Vector3(0f, 1.0f, 0.5f);
        var axle = new Vector3(0f, r + LiftOf(st, 0), 0.74f);
        ForkLeg(pivot, turn, axle, -0.08f);
        ForkLeg(pivot, turn, axle, 0.08f);
        Line(Local(Steered(pivot, turn, pivot + new Vector3(-0.36f, 0.06f, -0.06f))), Local(Steered(pivot, turn, pivot + new Vector3(0.36f, 0.06f, -0.06f))), 0.035f * _k, Trim);
        Part(Steered(pivot, turn, new Vector3(0f, 0.9f, 0.66f)), new Vector3(0.2f, 0.18f, 0.12f), paint, _m.Box, turn);
        Lamp(Steered(pivot, turn, new Vector3(0f, 0.9f, 0.725f)), new Vector3(0.13f, 0.1f, 0.02f), HeadLamp, turn);
        Part(Steered(pivot, turn, new Vector3(0f, r + 0.34f, 0.74f)), new Vector3(0.14f, 0.04f, 0.4f), paint, _m.Box, turn);
        Wheel(axle, r, BikeTyreWidth, SpinOf(st, 0), steer);
        Wheel(new Vector3(0f, r + LiftOf(st, 1), -0.72f), r, BikeTyreWidth, SpinOf(st, 1), 0f);
        VehicleShadow(f, 0.8f, 2.3f);
    }

    private static Vector3 Steered(Vector3 pivot, Quaternion turn, Vector3 p) => pivot + Vector3.Transform(p - pivot, turn);

    private void ForkLeg(Vector3 pivot, Quaternion turn, Vector3 axle, float x)
    {
        var side = new Vector3(x, 0f, 0f);
        Line(Local(Steered(pivot, turn, axle + side)), Local(Steered(pivot, turn, pivot + side)), 0.05f * _k, Chrome);
    }

    /// <summary>
    /// Four wheels in their wells, <paramref name="halfTrack"/> out to each side and
    /// <paramref name="halfBase"/> fore and aft, in the builder's order (front left, front right,
    /// rear left, rear right): each rides at its suspension's height, spins and steers as the drive says.
    /// </summary>
    private void Axles(float halfTrack, float halfBase, float r, float width, float archRadius, float archWidth, FigureMarker f, FigureState st)
    {
        Arch(new Vector3(0f, r, halfBase), archRadius, archWidth);
        Arch(new Vector3(0f, r, -halfBase), archRadius, archWidth);
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -halfTrack : halfTrack;
            float z = i < 2 ? halfBase : -halfBase;
            float steer = i < 2 ? SteerOf(f, st, i) * Mathx.Deg2Rad : 0f;
            Wheel(new Vector3(x, r + LiftOf(st, i), z), r, width, SpinOf(st, i), steer);
        }
    }

    private void Wheel(Vector3 at, float r, float width, float angle, float steer)
    {
        // The wheel's cylinder stands along y; lay it on its side, then steer it and spin it.
        Quaternion q = _rootRot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f);
        Vector3 c = WheelLocal(at);
        Batch(_m.Wheel, c, q, new Vector3(2f * r, width, 2f * r) * _k, Tyre);
        float side = at.X < 0f ? -1f : at.X > 0f ? 1f : 0f;
        Vector3 axis = Vector3.Transform(new Vector3(side, 0f, 0f), _rootRot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer));
        Vector3 hub = c + (axis * (width * 0.08f * _k));
        Batch(_m.Wheel, hub, q, new Vector3(1.2f * r, width * 1.02f, 1.2f * r) * _k, Rim);

        // A spoke bar makes the turning visible.
        Rgba spoke = Rim.Shade(0.6f);
        Batch(_m.Box, hub, q, new Vector3(0.16f * r, width * 1.06f, 1.15f * r) * _k, spoke);
        Batch(_m.Box, hub, q, new Vector3(1.15f * r, width * 1.06f, 0.16f * r) * _k, spoke);
    }

    /// <summary>A dark wheel well on both flanks, seen round the tyre.</summary>
    private void Arch(Vector3 at, float radius, float width)
    {
        Batch(_m.Wheel, Local(at), _bodyRot * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f), new Vector3(2f * radius, width, 2f * radius) * _k, new Rgba(20, 20, 22, 255));
    }

    private void VehicleShadow(FigureMarker f, float width, float length)
    {
        if (f.CastsShadow)
        {
            Vector3 centre = Local(new Vector3(0f, 0.6f, 0f));
            _scene.AddShadow(centre, width * _k, length * _k, SceneRenderer.HeadingOf(_rootRot), 0.6f * _k);
        }
    }

    /// <summary>A point of the body: it sways about the axle line on top of the vehicle's own pose.</summary>
    private Vector3 Local(Vector3 v) => _root + Vector3.Transform((_swayPivot + Vector3.Transform(v - _swayPivot, _sway)) * _k, _rootRot);

    /// <summary>A point that does not sway with the body: the wheels.</summary>
    private Vector3 WheelLocal(Vector3 v) => _root + Vector3.Transform(v * _k, _rootRot);

    private void Part(Vector3 at, Vector3 size, Rgba color, UnitMesh mesh, Quaternion? turn = null)
    {
        _batch.AddMesh(mesh, Local(at), turn is { } t ? _bodyRot * t : _bodyRot, size * _k, color);
    }

    /// <summary>A box at <paramref name="right"/> and its mirror image across the middle.</summary>
    private void PartPair(Vector3 right, Vector3 size, Rgba color)
    {
        Part(right with { X = -right.X }, size, color, _m.Box);
        Part(right, size, color, _m.Box);
    }

    private void LampPair(Vector3 right, Vector3 size, Rgba color)
    {
        Lamp(right with { X = -right.X }, size, color);
        Lamp(right, size, color);
    }

    private void Lamp(Vector3 at, Vector3 size, Rgba color, Quaternion? turn = null)
    {
        _batch.AddMesh(_m.Box, Local(at), turn is { } t ? _bodyRot * t : _bodyRot, size * _k, color, lit: false);
    }

    private void Cylinder(Vector3 at, Quaternion rot, Vector3 size, Rgba color)
    {
        _batch.AddMesh(_m.Cylinder, Local(at), rot, size * _k, color);
    }
}
