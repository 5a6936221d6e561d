/*
 * Turns live figure markers into posed meshes in two passes that meet in the FigureState kept on
 * each marker. Advance should run first, once a frame: it measures movement since the last
 * position, smooths the speeds, moves the stride on and stores a person's pose. Build can then run
 * for several views, culling figures, setting the shared frame fields and calling the builder for
 * each kind. Person adds the rotations and offsets that Body, Upper and Head use to turn
 * figure-space points into world points. Those fields describe one figure at a time, so two builds
 * must not overlap on one instance.
 */
using System.Numerics;
using Duskport.Platform.Animation;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;

namespace Duskport.Desktop.Render;

/// <summary>
/// Builds people, robots and vehicles out of simple shapes. People are posed by
/// <see cref="PersonPoser"/>; vehicles are drawn from their drive's state (see the vehicles part of
/// this class). Every figure gets a shadow. People far from the main view are built with fewer
/// triangles (open-ended limbs, a coarser head, no eyes or nose), which no one can tell apart at
/// that size.
/// </summary>
internal sealed partial class FigureRenderer
{
    private const float Tau = MathF.PI * 2f;

    private static readonly Rgba Glass = new(52, 66, 84, 255);
    private static readonly Rgba Tyre = new(26, 26, 28, 255);
    private static readonly Rgba Rim = new(178, 182, 188, 255);
    private static readonly Rgba Trim = new(34, 34, 38, 255);
    private static readonly Rgba Chrome = new(196, 200, 206, 255);
    private static readonly Rgba HeadLamp = new(255, 244, 214, 255);
    private static readonly Rgba TailLamp = new(200, 28, 24, 255);
    private static readonly Rgba Eye = new(24, 22, 22, 255);
    private static readonly Rgba Visor = new(90, 230, 255, 255);
    private static readonly Rgba Gunmetal = new(40, 42, 46, 255);
    private static readonly Rgba Canopy = new(236, 120, 36, 255);

    /// <summary>Beyond this distance from the main view a person is a few dozen pixels tall.</summary>
    private const float DetailDistance = 30f;

    private readonly SceneRenderer _scene;
    private readonly Meshes _m;
    /// <summary>
    /// Null until Build sets it, so the drawing helpers may run only from inside a Build call.
    /// </summary>
    private GeometryBatch _batch = null!;
    private bool _detail = true;

    // The frame of the figure being built: root placement, body and upper-body turns.
    private Vector3 _root;
    /// <summary>
    /// The figure's own turn in the world. The _q fields leave it out; Box, Ellipsoid, Segment and
    /// LimbBetween multiply it in when they draw.
    /// </summary>
    private Quaternion _rootRot;
    /// <summary>
    /// World units per unit of the figure's design space. People are laid out for a height of 1.8,
    /// so a person of height 0.9 at scale 1 gets 0.5.
    /// </summary>
    private float _k;

    // A person's breadth against the average: torso, hips, shoulders and limbs widen or slim by it.
    private float _girth = 1f;
    /// <summary>
    /// Rotations relative to the root, each built on the one before: the upper body adds _spine to
    /// _qBody, and the head adds _headTurn to that. Body, Upper and Head turn points in the same
    /// order, so a change to one side needs the same change on the other.
    /// </summary>
    private Quaternion _qBody;
    private Quaternion _qUpper;
    private Quaternion _qHead;
    private Quaternion _spine;
    private Quaternion _headTurn;
    private Vector3 _hipPivot;
    private Vector3 _feetPivot;
    /// <summary>
    /// Offsets in design units, applied before _k: _drop lowers the body along its own height,
    /// _lift raises a fallen one off the ground.
    /// </summary>
    private float _drop;
    private float _lift;
    private Quaternion _qLean;
    private Quaternion _qFall;

    public FigureRenderer(SceneRenderer scene, Meshes meshes)
    {
        _scene = scene;
        _m = meshes;
    }

    /// <summary>Measures how every figure moved this frame and advances its stride and wheels.</summary>
    public void Advance(RenderRegistry registry, float unusedRealDelta)
    {
        // Timing comes from GameTime below; this parameter plays no part in the result.
        _ = unusedRealDelta;
        float dt = GameTime.DeltaTime;
        IReadOnlyList<FigureMarker> figures = registry.Figures;
        for (int i = 0; i < figures.Count; i++)
        {
            FigureMarker f = figures[i];
            // Visibility is not tested here, so a hidden figure keeps its stride, pose and last
            // position current and shows no jump when it reappears.
            if (!f.IsLive)
            {
                continue;
            }

            FigureState st = StateOf(f);
            Vector3 pos = f.Transform.Position;
            Vector3 fwd = f.Transform.Forward;
            // The first frame has no earlier position to compare with, and a zero dt would divide
            // by zero. In both cases the speeds and stride keep their values.
            if (st.HasLast && dt > 0f)
            {
                Vector3 d = pos - st.LastPosition;
                var flat = new Vector3(d.X, 0f, d.Z);
                // Height changes are left out, so falling or climbing does not move the legs. The
                // limit below is a speed, so the distance it allows depends on dt: 1 m in a frame
                // of 1/60 s, 2 m in one of 1/30 s.
                float speed = flat.Length() / dt;

                // A jump of several metres in one frame is a teleport, not a stride.
                if (speed > 60f)
                {
                    speed = 0f;
                    flat = Vector3.Zero;
                }

                // Exponential easing gives the same result over time at any frame rate. A frame of
                // 1/60 s closes about 15% of the gap, and 0.1 s closes about 63%.
                float blend = 1f - MathF.Exp(-dt * 10f);
                st.Speed += (speed - st.Speed) * blend;
                // Movement against the forward axis comes out negative, and sideways movement adds
                // nothing.
                float along = Vector3.Dot(flat, fwd) / dt;
                st.ForwardSpeed += (along - st.ForwardSpeed) * blend;
                float scale = MathF.Max(0.3f, f.Height / 1.8f);
                // Goes from 0 at a speed of 2.3 to 1 at 4.2, stretching the ground covered by one
                // stride cycle from 1.45 m to 2.6 m for a person 1.8 m tall. Shorter figures get
                // shorter cycles and so step faster at the same speed.
                float run = Math.Clamp((st.Speed - 2.3f) / 1.9f, 0f, 1f);
                float cycle = (1.45f + (1.15f * run)) * scale;
                // Uses the distance really moved, not the smoothed speed, so the feet keep pace
                // with the ground. Taking off the floor keeps the value within one cycle: 0.95
                // plus 0.1 becomes 0.05.
                st.Stride += flat.Length() / cycle;
                st.Stride -= MathF.Floor(st.Stride);
            }

            if (f.Kind is FigureKind.Car or FigureKind.Jeep or FigureKind.Motorbike)
            {
                AdvanceVehicle(f, st, dt);
            }

            st.Time += dt;
            if (f.Kind is FigureKind.Person or FigureKind.Robot)
            {
                // Must come after the speed, stride and time updates, because the pose is worked
                // out from this state and Build later draws it unchanged.
                st.Pose = PersonPoser.Compute(st, f, dt);
            }

            // Stored even when dt is zero, so a move made while time stands still is not counted
            // as speed on the next running frame.
            st.LastPosition = pos;
            st.HasLast = true;
        }
    }

    /// <summary>
    /// Adds every figure some volume sees to the batch; returns how many were drawn. People farther
    /// than a few dozen metres from <paramref name="eye"/> (the main view) get the lighter build.
    /// </summary>
    public int Build(RenderRegistry registry, GeometryBatch opaque, ReadOnlySpan<ViewVolume> volumes, int mask, Vector3? eye = null)
    {
        _batch = opaque;
        int drawn = 0;
        IReadOnlyList<FigureMarker> figures = registry.Figures;
        for (int i = 0; i < figures.Count; i++)
        {
            FigureMarker f = figures[i];
            if (!f.IsLive || !f.Visible || !LayerMask.Contains(mask, f.Owner.Layer))
            {
                continue;
            }

            Transform t = f.Transform;
            Vector3 root = t.TransformPoint(f.Offset);
            // Radius for the visibility test, scaled by the largest axis. A person 1.8 m tall gets
            // 2.16, and the centre is raised by 0.4 of that, so the tested range runs from about
            // 1.3 below the root to 3.02 above it.
            float reach = f.Kind switch
            {
                FigureKind.Car or FigureKind.Jeep => 3f,
                FigureKind.Motorbike => 1.6f,
                _ => MathF.Max(1.5f, f.Height * 1.2f),
            } * MathF.Max(0.01f, MaxAbs(t.LossyScale));
            bool seen = false;
            // One volume that sees the figure is enough. With no volumes nothing is drawn.
            for (int v = 0; v < volumes.Length && !seen; v++)
            {
                seen = volumes[v].Sees(root + new Vector3(0f, reach * 0.4f, 0f), reach);
            }

            if (!seen)
            {
                continue;
            }

            FigureState st = StateOf(f);
            _root = root;
            _rootRot = t.Rotation;
            // Without an eye position everyone gets the full build. Squared distances save a
            // square root for each figure.
            _detail = eye is not { } e || Vector3.DistanceSquared(e, root) < DetailDistance * DetailDistance;
            switch (f.Kind)
            {
                case FigureKind.Car:
                    _k = MaxAbs(t.LossyScale);
                    Car(f, st);
                    break;
                case FigureKind.Jeep:
                    _k = MaxAbs(t.LossyScale);
                    Jeep(f, st);
                    break;
                case FigureKind.Motorbike:
                    _k = MaxAbs(t.LossyScale);
                    Motorbike(f, st);
                    break;
                default:
                    // Height and transform scale both count. The floor of 0.3 keeps a very small
                    // or zero Height from collapsing the body.
                    _k = MathF.Max(0.3f, f.Height / 1.8f) * MaxAbs(t.LossyScale);
                    _girth = f.Kind == FigureKind.Robot ? 1f : Math.Clamp(f.Build, 0.7f, 1.4f);
                    Person(f, st, f.Kind == FigureKind.Robot);
                    // Vehicle cases do not set _girth, so a value left over from a person would
                    // widen whatever they draw through LimbBetween or Broad.
                    _girth = 1f;
                    break;
            }

            drawn++;
        }

        return drawn;
    }

    /// <summary>
    /// Keeps the state on the marker itself, so no table has to be searched or cleared. It is made
    /// on first use, by whichever of Advance or Build gets there first.
    /// </summary>
    private static FigureState StateOf(FigureMarker f)
    {
        if (f.RenderState is FigureState s)
        {
            return s;
        }

        s = new FigureState();
        f.RenderState = s;
        return s;
    }

    // ---- people ------------------------------------------------------------------------------

    private void Person(FigureMarker f, FigureState st, bool robot)
    {
        // Everything from here to _qHead must be set before the first part is placed, since Leg,
        // Arm, Body and Upper read these fields.
        PersonPose p = st.Pose;

        _drop = p.BodyDrop;
        _hipPivot = new Vector3(0f, 0.94f, 0f);
        _feetPivot = new Vector3(0f, 0f, -0.12f);
        // Forward is +Z, so a positive angle tips the body forward about the hips.
        _qLean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.Lean + p.Somersault);
        // The right-hand factor acts first: the body falls backwards about the feet, then sways.
        // Fall 1 gives a quarter turn, which lays the person on their back.
        _qFall = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.Sway) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -p.Fall * MathF.PI * 0.5f);
        _lift = p.Fall * 0.12f;
        // Lean first, then fall, the same order as in Body. If they differed, the parts would sit
        // in the right places but point the wrong way.
        _qBody = _qFall * _qLean;
        _spine = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.SpineTwist) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.SpineBend);
        _qUpper = _qBody * _spine;
        _headTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.HeadYaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.HeadPitch);
        _qHead = _qUpper * _headTurn;
        var waist = new Vector3(0f, 1.02f, 0f);
        var neck = new Vector3(0f, 1.5f, 0f);

        Rgba shirt = f.PrimaryColor.ToRgba();
        Rgba trousers = f.SecondaryColor.ToRgba();
        Rgba skin = f.SkinColor.ToRgba();
        Rgba hair = f.HairColor.ToRgba();
        Rgba shoes = robot ? trousers.Shade(0.6f) : new Rgba(40, 32, 28, 255);
        Rgba limbColor = robot ? trousers : skin;

        // Legs hang from the pelvis; everything above the waist follows the spine.
        Leg(-1f, p.HipPitchL, p.HipRollL, p.KneeL, trousers, shoes, robot);
        Leg(1f, p.HipPitchR, p.HipRollR, p.KneeR, trousers, shoes, robot);
        Box(Body(new Vector3(0f, 0.98f, 0f)), _qBody, Broad(new Vector3(0.33f, 0.17f, 0.2f)), robot ? shirt.Shade(0.8f) : trousers, _m.Box);

        if (robot)
        {
            Box(Upper(waist, new Vector3(0f, 1.26f, 0f)), _qUpper, new Vector3(0.44f, 0.48f, 0.27f), shirt, _m.Torso);
            Box(Upper(waist, new Vector3(0f, 1.3f, 0.14f)), _qUpper, new Vector3(0.26f, 0.2f, 0.03f), trousers.Shade(0.7f), _m.Box);
            Sphere(Upper(waist, new Vector3(0f, 1.3f, 0.155f)), 0.07f, Visor, lit: false);
            Segment(Upper(waist, new Vector3(0f, 1.48f, 0f)), _qUpper, 0.1f, 0.1f, trousers);
        }
        else
        {
            Box(Upper(waist, new Vector3(0f, 1.035f, 0f)), _qUpper, Broad(new Vector3(0.335f, 0.05f, 0.205f)), Trim, _m.Box);
            Box(Upper(waist, new Vector3(0f, 1.27f, 0f)), _qUpper, Broad(new Vector3(0.34f, 0.44f, 0.22f)), shirt, _m.Torso);
            Box(Upper(waist, new Vector3(0f, 1.47f, 0f)), _qUpper, Broad(new Vector3(0.36f, 0.06f, 0.2f)), shirt.Shade(0.95f), _m.Box);
            Segment(Upper(waist, new Vector3(0f, 1.47f, 0f)), _qUpper, 0.1f, 0.11f, skin);
        }

        Arm(-1f, p.ShoulderPitchL, p.ShoulderRollL, p.ElbowL, shirt, limbColor, waist, robot, false, 0f);
        // Only this arm can hold the gun or the phone; the left one is always given neither.
        Arm(1f, p.ShoulderPitchR, p.ShoulderRollR, p.ElbowR, shirt, limbColor, waist, robot, p.Gun, p.Phone);

        // Head.
        Vector3 headCentre = Head(waist, neck, new Vector3(0f, 1.665f, 0.01f));
        if (robot)
        {
            Box(headCentre, _qHead, new Vector3(0.25f, 0.23f, 0.24f), shirt.Shade(1.15f), _m.Box);
            Box(Head(waist, neck, new Vector3(0f, 1.68f, 0.12f)), _qHead, new Vector3(0.21f, 0.06f, 0.02f), Visor, _m.Box, lit: false);
            Segment(Head(waist, neck, new Vector3(0.07f, 1.8f, -0.03f)), _qHead, 0.015f, 0.12f, trousers);
        }
        else
        {
            Ellipsoid(headCentre, _qHead, new Vector3(0.2f, 0.245f, 0.225f), skin);
            Quaternion hairTilt = _qHead * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f);
            Batch(_m.Hemisphere, Head(waist, neck, new Vector3(0f, 1.685f, -0.012f)), hairTilt, new Vector3(0.215f, 0.25f, 0.24f) * _k, hair);
            if (_detail)
            {
                Sphere(Head(waist, neck, new Vector3(-0.045f, 1.685f, 0.103f)), 0.028f, Eye);
                Sphere(Head(waist, neck, new Vector3(0.045f, 1.685f, 0.103f)), 0.028f, Eye);
                Box(Head(waist, neck, new Vector3(0f, 1.655f, 0.115f)), _qHead, new Vector3(0.035f, 0.055f, 0.04f), skin.Shade(0.92f), _m.Box);
            }
        }

        if (p.Parachute > 0.05f)
        {
            Parachute(waist, p.Parachute);
        }

        if (f.CastsShadow)
        {
            // The shadow follows the pelvis sideways, so it slides along with a falling body, but
            // its height is taken from the root and ignores crouching and falling. Its length
            // factor grows from 0.55 standing to 1.45 lying flat.
            Vector3 pelvis = Body(new Vector3(0f, 0.9f, 0f));
            float len = 0.55f + (0.9f * p.Fall);
            _scene.AddShadow(new Vector3(pelvis.X, _root.Y + (0.9f * _k), pelvis.Z), 0.85f * _k * _girth, len * 1.2f * _k, SceneRenderer.HeadingOf(_rootRot), 0.9f * _k);
        }
    }

    /// <summary>
    /// Works down the chain from hip to knee to ankle in figure space, then draws between the
    /// joints. With all angles at zero the knee is at 0.5 and the ankle at 0.08, which puts the
    /// sole just above the root, at 0.0075.
    /// </summary>
    private void Leg(float side, float pitch, float roll, float knee, Rgba trousers, Rgba shoes, bool robot)
    {
        var hip = new Vector3(side * 0.092f * _girth, 0.94f, 0f);
        // Positive pitch swings the leg forward. Multiplying roll by side mirrors it, so a
        // positive roll spreads either leg outwards.
        Quaternion qThigh = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * roll) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch);
        // The knee turns in the thigh's frame, so the shin follows the hip. A positive angle folds
        // it backwards.
        Quaternion qShin = qThigh * Quaternion.CreateFromAxisAngle(Vector3.UnitX, knee);
        Vector3 kneePos = hip + Vector3.Transform(new Vector3(0f, -0.44f, 0f), qThigh);
        Vector3 ankle = kneePos + Vector3.Transform(new Vector3(0f, -0.42f, 0f), qShin);
        LimbBetween(Body(hip), Body(kneePos), _qBody * qThigh, robot ? 0.17f : 0.165f, trousers);
        LimbBetween(Body(kneePos), Body(ankle), _qBody * qShin, robot ? 0.15f : 0.125f, robot ? trousers.Shade(0.85f) : trousers);
        if (robot)
        {
            Sphere(Body(kneePos), 0.07f, trousers.Shade(0.7f));
        }

        Vector3 foot = ankle + Vector3.Transform(new Vector3(0f, -0.035f, 0.055f), qShin);
        Box(Body(foot), _qBody * qShin, new Vector3(0.105f, 0.075f, 0.25f), shoes, _m.Box);
    }

    /// <summary>
    /// Built like Leg, but placed through Upper so that the arms follow the spine. The elbow angle
    /// is negated because a forearm folds forwards. For a robot, skin carries the limb colour,
    /// which also covers its upper arms.
    /// </summary>
    private void Arm(float side, float pitch, float roll, float elbow, Rgba sleeve, Rgba skin, Vector3 waist, bool robot, bool gun, float phone)
    {
        var shoulder = new Vector3(side * 0.205f * _girth, 1.43f, 0f);
        Quaternion qUpperArm = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * roll) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch);
        Quaternion qFore = qUpperArm * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -elbow);
        Vector3 elbowPos = shoulder + Vector3.Transform(new Vector3(0f, -0.29f, 0f), qUpperArm);
        Vector3 wrist = elbowPos + Vector3.Transform(new Vector3(0f, -0.25f, 0f), qFore);
        if (phone > 0f)
        {
            // The phone hand goes to the ear: reach for it with the elbow out to the side.
            var ear = new Vector3(side * 0.125f, 1.63f, 0.01f);
            Vector3 ikElbow = ReachElbow(shoulder, ear, new Vector3(side * 0.6f, 1.3f, -0.05f), 0.29f, 0.25f);
            // The joints are blended as points, so a half-raised arm may be a little shorter than
            // a full one. LimbBetween measures the gap between them, so the pieces still meet.
            elbowPos = Vector3.Lerp(elbowPos, ikElbow, phone);
            wrist = Vector3.Lerp(wrist, ear, phone);
            // The old angles no longer match the moved joints. A limb's local up runs from its
            // lower joint to its upper one, hence the order of the subtraction.
            qUpperArm = FromUp(Vector3.Normalize(shoulder - elbowPos));
            qFore = FromUp(Vector3.Normalize(elbowPos - wrist));
        }

        Vector3 hand = wrist + Vector3.Transform(new Vector3(0f, -0.05f, 0f), qFore);
        LimbBetween(Upper(waist, shoulder), Upper(waist, elbowPos), _qUpper * qUpperArm, robot ? 0.12f : 0.105f, robot ? skin : sleeve);
        LimbBetween(Upper(waist, elbowPos), Upper(waist, wrist), _qUpper * qFore, robot ? 0.11f : 0.085f, skin);
        if (robot)
        {
            Sphere(Upper(waist, shoulder), 0.13f, sleeve.Shade(0.85f));
            Box(Upper(waist, hand), _qUpper * qFore, new Vector3(0.09f, 0.1f, 0.07f), skin.Shade(0.7f), _m.Box);
        }
        else
        {
            Sphere(Upper(waist, shoulder + new Vector3(side * -0.01f, 0.01f, 0f)), 0.125f, sleeve);
            Box(Upper(waist, hand), _qUpper * qFore, new Vector3(0.075f, 0.1f, 0.045f), skin, _m.Box);
        }

        Quaternion qHand = _qUpper * qFore;
        if (gun)
        {
            // The pistol points along the forearm, grip in the hand.
            Vector3 barrel = hand + Vector3.Transform(new Vector3(0f, -0.09f, 0.02f), qFore);
            Box(Upper(waist, barrel), qHand, new Vector3(0.045f, 0.2f, 0.07f), Gunmetal, _m.Box);
        }

        // The phone shows up only once the hand is more than halfway to the ear.
        if (phone > 0.5f)
        {
            Vector3 at = hand + Vector3.Transform(new Vector3(0f, -0.02f, 0.04f), qFore);
            Box(Upper(waist, at), qHand, new Vector3(0.055f, 0.11f, 0.015f), Trim, _m.Box);
        }
    }

    /// <summary>Where an elbow goes for the hand to reach a point, bending towards a hint.</summary>
    private static Vector3 ReachElbow(Vector3 shoulder, Vector3 target, Vector3 hint, float upper, float lower)
    {
        Vector3 to = target - shoulder;
        // Keeps the divisor above zero and the arm just short of straight. A target out of reach
        // gives a nearly straight arm pointing at it.
        float d = Math.Clamp(to.Length(), 0.01f, upper + lower - 0.001f);
        Vector3 dir = Vector3.Normalize(to);
        float a = ((upper * upper) - (lower * lower) + (d * d)) / (2f * d);
        // The square root must not get a negative number, which would happen where a comes out
        // longer than the upper bone.
        float h = MathF.Sqrt(MathF.Max(0f, (upper * upper) - (a * a)));
        Vector3 pole = hint - shoulder;
        // Keeps only the part of the hint at right angles to the reach, so the hint picks the side
        // the elbow bends to without changing the bone lengths. A hint on the line itself gives no
        // side, so the X axis stands in.
        pole -= dir * Vector3.Dot(pole, dir);
        pole = pole.LengthSquared() > 1e-8f ? Vector3.Normalize(pole) : Vector3.UnitX;
        return shoulder + (dir * a) + (pole * h);
    }

    private void Parachute(Vector3 waist, float open)
    {
        // The canopy starts at 0.4 of its full size and rises as it grows: its centre is at 2.79
        // in figure space when s is 0.4 and at 4.35 when s is 1.
        float s = 0.4f + (0.6f * open);
        Vector3 top = Body(new Vector3(0f, 1.75f + (2.6f * s), -0.3f * s));
        Batch(_m.Hemisphere, top, _qBody, new Vector3(3.4f * s, 1.4f * s, 2.6f * s) * _k, Canopy);
        Batch(_m.Hemisphere, top + Vector3.Transform(new Vector3(0f, 0.02f, 0f), _qBody), _qBody, new Vector3(1.4f * s, 1.45f * s, 2.65f * s) * _k, Rgba.White);
        // One cord for each corner: the first two go to the left shoulder and the last two to the
        // right, with even ones at the back and odd ones at the front.
        for (int i = 0; i < 4; i++)
        {
            float x = (i < 2 ? -1f : 1f) * 1.55f * s;
            float z = ((i % 2 == 0) ? -1f : 1f) * 1.1f * s;
            Vector3 edge = Body(new Vector3(x, 1.75f + (2.6f * s), (-0.3f * s) + z));
            Vector3 grip = Upper(waist, new Vector3(i < 2 ? -0.2f : 0.2f, 1.5f, 0f));
            Line(grip, edge, 0.012f * _k, Trim);
        }
    }

    /// <summary>A point of the body (below the waist) in world space.</summary>
    private Vector3 Body(Vector3 local)
    {
        Vector3 v = _hipPivot + Vector3.Transform(local - _hipPivot, _qLean);
        v.Y -= _drop;
        v = _feetPivot + Vector3.Transform(v - _feetPivot, _qFall);
        v.Y += _lift;
        return _root + Vector3.Transform(v * _k, _rootRot);
    }

    /// <summary>A point of the upper body, turned about the waist.</summary>
    private Vector3 Upper(Vector3 waist, Vector3 local)
    {
        return Body(waist + Vector3.Transform(local - waist, _spine));
    }

    /// <summary>
    /// Turns the point about the neck, then hands it to Upper and so to Body, which makes the head
    /// follow the spine, the lean and the fall.
    /// </summary>
    private Vector3 Head(Vector3 waist, Vector3 neck, Vector3 local)
    {
        return Upper(waist, neck + Vector3.Transform(local - neck, _headTurn));
    }

    // ---- shared helpers ----------------------------------------------------------------------

    private void LimbBetween(Vector3 a, Vector3 b, Quaternion rot, float diameter, Rgba color)
    {
        Vector3 d = b - a;
        float len = d.Length();
        float dia = diameter * _k * _girth;
        if (!_detail)
        {
            // Far away the joints' spheres and the neighbouring limbs hide the open ends.
            _batch.AddMesh(_m.Limb, (a + b) * 0.5f, _rootRot * rot, new Vector3(dia, len, dia), color);
            return;
        }

        // The extra diameter carries the rounded ends half a diameter past each joint, so
        // neighbouring limbs overlap and a bent knee or elbow shows no gap.
        _scene.AddCapsule(_batch, (a + b) * 0.5f, _rootRot * rot, new Vector3(dia, len + dia, dia), color, lit: true, small: true);
    }

    /// <summary>
    /// Unlike LimbBetween, takes its length in design units and ignores _girth.
    /// </summary>
    private void Segment(Vector3 centre, Quaternion rot, float diameter, float length, Rgba color)
    {
        _batch.AddMesh(_m.Limb, centre, _rootRot * rot, new Vector3(diameter, length, diameter) * _k, color);
    }

    /// <summary>
    /// Works wholly in world units, so callers scale the diameter by _k themselves. Nearly equal
    /// ends are skipped, since there would be no direction to divide out.
    /// </summary>
    private void Line(Vector3 a, Vector3 b, float diameter, Rgba color)
    {
        Vector3 d = b - a;
        float len = d.Length();
        if (len < 1e-4f)
        {
            return;
        }

        _batch.AddMesh(_m.Limb, (a + b) * 0.5f, FromUp(d / len), new Vector3(diameter, len, diameter), color);
    }

    /// <summary>A body part's size widened or slimmed by the person's build; its height stays.</summary>
    private Vector3 Broad(Vector3 size) => new(size.X * _girth, size.Y, size.Z * _girth);

    /// <summary>
    /// The centre is a world point, usually from Body, Upper or Head, while the rotation and size
    /// are still relative to the figure.
    /// </summary>
    private void Box(Vector3 centre, Quaternion rot, Vector3 size, Rgba color, UnitMesh mesh, bool lit = true)
    {
        _batch.AddMesh(mesh, centre, _rootRot * rot, size * _k, color, lit);
    }

    private void Ellipsoid(Vector3 centre, Quaternion rot, Vector3 size, Rgba color)
    {
        _batch.AddMesh(_detail ? _m.Sphere : _m.SmallSphere, centre, _rootRot * rot, size * _k, color);
    }

    private void Sphere(Vector3 centre, float diameter, Rgba color, bool lit = true)
    {
        _batch.AddMesh(_m.SmallSphere, centre, _rootRot, new Vector3(diameter * _k), color, lit);
    }

    private void Batch(UnitMesh mesh, Vector3 centre, Quaternion rot, Vector3 scale, Rgba color)
    {
        _batch.AddMesh(mesh, centre, rot, scale, color);
    }

    /// <summary>
    /// The shortest turn that takes +Y to a direction, which must have length 1 for its Y to be the
    /// cosine of the angle. For +X the axis is -Z and the angle 90 degrees. Close to straight up or
    /// down the cross product shrinks to nothing and gives no axis, so those two cases are answered
    /// directly.
    /// </summary>
    private static Quaternion FromUp(Vector3 dir)
    {
        float dot = dir.Y;
        if (dot > 0.9999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.9999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        Vector3 axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    /// <summary>
    /// Reduces a scale to one positive factor: (1, -2, 0.5) gives 2, so uneven or mirrored
    /// transforms still draw evenly scaled figures.
    /// </summary>
    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
