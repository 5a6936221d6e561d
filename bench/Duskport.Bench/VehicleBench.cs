using System.Diagnostics;
using System.Numerics;
using Duskport.Game.Scenes.Cast;
using Duskport.Game.Scenes.City;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Vehicles;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;
using RigidBody = Duskport.Platform.Physics.RigidBody;

namespace Duskport.Bench;

/// <summary>
/// Thirty cars driven round the district: the engine's physics step with the cars' raycast wheels
/// against a bare Jitter2 world holding the same static colliders and car bodies and casting the
/// same wheel rays, once with the same trigger volumes (the cars' door zones, the district's
/// triggers) and once without any, and the bytes a step allocates. The bare cars push with a plain
/// spring and a fixed drive; the engine's run the full tyre model and gearbox, which counts as
/// engine cost.
/// </summary>
public static class VehicleBench
{
    private const int Cars = 30;
    private const int Steps = 200;
    private const int Samples = 15;
    private const float Dt = 0.02f;

    /// <summary>Where the cars' streets end for the bench, and the length of the ring they drive.</summary>
    private const float RingEast = 80f;
    private const float RingLength = 160f;

    /// <summary>The cars drive the ring (timing) or carry on into the buildings (counting bytes with contacts).</summary>
    private static bool s_ring = true;

    public static void Run()
    {
        BenchTable.Header("Vehicles: 30 driven cars in the district");
        s_ring = true;
        using Simulation sim = EngineScene(out List<WheeledVehicle> cars);
        using BareScene plain = BareScene.From(sim, cars, triggers: true);
        using BareScene solidsOnly = BareScene.From(sim, cars, triggers: false);
        sim.RunFor(2f); // settle and pull away
        plain.Run(100);
        solidsOnly.Run(100);

        // Every side runs for a while before timing, so the JIT has swapped in its optimised code for
        // each (it does so in the background, after a delay, slowly on a busy machine).
        long warmUntil = Stopwatch.GetTimestamp() + (2 * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < warmUntil)
        {
            TimeEngine(sim);
            plain.Time(Steps);
            solidsOnly.Time(Steps);
        }

        var times = PairedSamples.Take(Samples, () => TimeEngine(sim), () => plain.Time(Steps));
        BenchTable.Row("engine frame (one step, wheels, contacts, triggers)", PairedSamples.Median(times.First), times.First[^1], "ms/step");
        BenchTable.Row("bare Jitter2 step, same wheel rays and trigger volumes", PairedSamples.Median(times.Second), times.Second[^1], "ms/step");
        BenchTable.Goal("ratio engine / bare (goal <= 1.2)", PairedSamples.Median(times.Ratio), 1.2);
        var solids = PairedSamples.Take(Samples, () => TimeEngine(sim), () => solidsOnly.Time(Steps));
        BenchTable.Row("bare Jitter2 step, same wheel rays, no triggers", PairedSamples.Median(solids.Second), solids.Second[^1], "ms/step");
        BenchTable.Value("ratio engine / bare without its triggers", PairedSamples.Median(solids.Ratio), "x");

        // Off the ring the cars run into the east row and pile up there: the bytes are counted once
        // the contact buffers have grown to what thirty cars knocking about need.
        s_ring = false;
        sim.Step(1500);
        long before = GC.GetAllocatedBytesForCurrentThread();
        sim.Step(1000);
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0;
        BenchTable.Goal("managed bytes per step, 30 driven cars (goal 0)", bytes, 0);
        before = GC.GetAllocatedBytesForCurrentThread();
        plain.Run(500);
        BenchTable.Value("managed bytes per step, the bare Jitter2 world", (GC.GetAllocatedBytesForCurrentThread() - before) / 500.0, "B/step");
    }

    /// <summary>
    /// For an instruction counter (callgrind): builds both worlds, warms them up, then runs only one
    /// side for the given steps. The difference between two step counts is what those steps cost.
    /// </summary>
    public static void Profile(string side, int steps)
    {
        s_ring = true;
        using Simulation sim = EngineScene(out List<WheeledVehicle> cars);
        using BareScene plain = BareScene.From(sim, cars, triggers: true);
        sim.RunFor(2f);
        plain.Run(100);
        if (side == "engine")
        {
            sim.Step(steps);
        }
        else
        {
            plain.Run(steps);
        }
    }

    /// <summary>Milliseconds per frame of exactly one physics step: the cars' wheels, the step and its contacts.</summary>
    private static double TimeEngine(Simulation sim)
    {
        long start = Stopwatch.GetTimestamp();
        sim.Step(Steps);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / Steps;
    }

    private static Simulation EngineScene(out List<WheeledVehicle> cars)
    {
        var sim = new Simulation(frameTime: Dt, rethrowErrors: false);
        var made = new List<WheeledVehicle>();
        sim.LoadFixture(context =>
        {
            DistrictBuilder.Build(context);
            var traffic = new SceneObject("Traffic");
            traffic.AddComponent<TrafficManager>();
            for (int i = 0; i < Cars; i++)
            {
                Place(i, out Vector3 at, out Quaternion facing);
                SceneObject car = VehicleBuilder.Build(VehicleKind.Car, "Car " + i, at, facing, Color.White, Color.Black);
                car.GetComponent<AIVehicle>()!.Driver = new Cruise(i);
                made.Add(car.GetComponent<WheeledVehicle>()!);
            }
        });
        cars = made;
        return sim;
    }

    /// <summary>Eight cars along each street, heading east in the near lane.</summary>
    private static void Place(int i, out Vector3 at, out Quaternion facing)
    {
        at = new Vector3(-76f + ((i % 8) * 20f), 0f, LaneZ(i));
        facing = Rotations.LookRotation(Vector3.UnitX);
    }

    private static float LaneZ(int i)
    {
        float[] streets = [-57f, -3f, 51f, 100f];
        return streets[i / 8 % 4] - 1.75f;
    }

    /// <summary>
    /// The streets as a ring: a car past the last crossing before the east row comes back in at the
    /// west end of its street, moving as it was, so all thirty keep driving for as long as the bench
    /// runs instead of ending up pressed against the buildings.
    /// </summary>
    private static bool WrapAround(ref Vector3 position)
    {
        if (!s_ring || position.X <= RingEast)
        {
            return false;
        }

        position.X -= RingLength;
        return true;
    }

    /// <summary>Drives gently along its lane, weaving a little, as town traffic does.</summary>
    private sealed class Cruise(int seed) : IVehicleDriver
    {
        private readonly float _lane = LaneZ(seed);

        public void Drive(AIVehicle vehicle, ref VehicleInput input)
        {
            Transform t = vehicle.Transform;
            Vector3 at = t.Position;
            if (WrapAround(ref at))
            {
                t.Position = at;
            }

            // Steer for a point ten metres up the lane, which sways half a metre either side.
            float sway = MathF.Sin((GameTime.Time * 0.5f) + seed) * 0.5f;
            Vector3 ahead = Vector3.Normalize(new Vector3(at.X + 10f, at.Y, _lane + sway) - at);
            input.Throttle = vehicle.Speed < 40f ? 0.7f : 0f;
            input.Steer = Math.Clamp(Vector3.Dot(ahead, t.Right) * 3f, -1f, 1f);
        }
    }

    /// <summary>
    /// The same world in bare Jitter2: the district's static colliders, the car bodies, four rays a
    /// car a step. Trigger volumes (the cars' door zones and the district's) are shapes in Jitter's
    /// tree whose pairs a broad-phase filter tests for overlap and then drops, as a Jitter2 game
    /// without our engine would keep them.
    /// </summary>
    private sealed class BareScene : IDisposable
    {
        private readonly JWorld _world = new() { SolveMode = SolveMode.Deterministic, BroadPhaseFilter = new ZoneFilter() };
        private readonly List<JBody> _cars = [];
        private readonly List<Vector3[]> _wheels = [];
        private readonly DynamicTree.RayCastFilterPre _pre;
        private readonly float _rest;
        private JBody? _self;
        private float _time;

        private readonly bool _triggers;

        private BareScene(float rest, bool triggers)
        {
            _rest = rest;
            _triggers = triggers;
            _pre = proxy => proxy is RigidBodyShape s and not Zone && !ReferenceEquals(s.RigidBody, _self); // rays never see triggers
        }

        public static BareScene From(Simulation sim, List<WheeledVehicle> cars, bool triggers)
        {
            var scene = new BareScene(cars[0].SuspensionTravel, triggers);
            var colliders = new List<Collider>();
            foreach (SceneObject root in sim.World.ActiveScene.RootObjects)
            {
                root.GetComponentsInChildren(colliders);
                foreach (Collider c in colliders)
                {
                    if ((triggers || !c.IsTrigger) && c.GetComponentInParent<RigidBody>() == null)
                    {
                        scene.AddStatic(c);
                    }
                }
            }

            foreach (WheeledVehicle car in cars)
            {
                scene.AddCar(car);
            }

            return scene;
        }

        public void Run(int steps)
        {
            for (int s = 0; s < steps; s++)
            {
                Step();
            }
        }

        public double Time(int steps)
        {
            long start = Stopwatch.GetTimestamp();
            Run(steps);
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds / steps;
        }

        public void Dispose() => _world.Dispose();

        private void Step()
        {
            _time += Dt;
            for (int i = 0; i < _cars.Count; i++)
            {
                JBody b = _cars[i];
                _self = b;
                Vector3 wrapped = b.Position;
                if (WrapAround(ref wrapped))
                {
                    b.Position = wrapped;
                }

                JQuaternion q = b.Orientation;
                var rot = new Quaternion(q.X, q.Y, q.Z, q.W);
                Vector3 pos = b.Position;
                Vector3 up = Vector3.Transform(Vector3.UnitY, rot);
                Vector3 fwd = Vector3.Transform(Vector3.UnitZ, rot);
                Vector3 v = b.Velocity;
                Vector3[] wheels = _wheels[i];
                for (int w = 0; w < wheels.Length; w++)
                {
                    Vector3 mount = pos + Vector3.Transform(wheels[w], rot);
                    JVector down = -up;
                    if (_world.DynamicTree.RayCast(mount, down, _rest + 0.34f, _pre, null, out _, out _, out float lambda))
                    {
                        float compression = _rest + 0.34f - lambda;
                        float force = (38000f * compression) - (4200f * Vector3.Dot(v, up));
                        Vector3 push = (up * MathF.Max(0f, force)) + (fwd * (v.Length() < 11f ? 1500f : 0f)) - (Vector3.Transform(Vector3.UnitX, rot) * (Vector3.Dot(v, Vector3.Transform(Vector3.UnitX, rot)) * 300f));
                        JVector impulse = push * Dt;
                        JVector at = mount + (down * lambda);
                        b.ApplyImpulse(impulse, at);
                    }
                }
            }

            _self = null;
            _world.Step(Dt, multiThread: false);
        }

        private void AddStatic(Collider c)
        {
            RigidBodyShape? shape = Primitive(c, out Vector3 centre);
            if (shape == null)
            {
                return;
            }

            Transform t = c.Transform;
            JBody b = _world.CreateRigidBody();
            b.AddShape(c.IsTrigger ? new Zone(shape, JVector.Zero) : shape, MassInertiaUpdateMode.Preserve);
            b.Position = t.TransformPoint(centre);
            Quaternion r = t.Rotation;
            b.Orientation = new JQuaternion(r.X, r.Y, r.Z, r.W);
            b.MotionType = MotionType.Static;
        }

        private static RigidBodyShape? Primitive(Collider c, out Vector3 centre)
        {
            Transform t = c.Transform;
            Vector3 scale = t.LossyScale;
            RigidBodyShape? shape = c switch
            {
                BoxCollider box => new BoxShape(Abs(box.Size * scale)),
                SphereCollider sphere => new SphereShape(sphere.Radius * MaxAbs(scale)),
                CapsuleCollider capsule => new CapsuleShape(capsule.Radius * MaxAbs(scale), MathF.Max(0.01f, (capsule.Height - (2f * capsule.Radius)) * MathF.Abs(scale.Y))),
                _ => null,
            };
            centre = c switch
            {
                BoxCollider box => box.Center,
                SphereCollider sphere => sphere.Center,
                CapsuleCollider capsule => capsule.Center,
                _ => Vector3.Zero,
            };
            return shape;
        }

        private void AddCar(WheeledVehicle car)
        {
            BoxCollider box = car.GetComponent<BoxCollider>()!;
            JBody b = _world.CreateRigidBody();
            b.AddShape(new TransformedShape(new BoxShape(box.Size), box.Center), MassInertiaUpdateMode.Preserve);
            b.Position = car.Transform.Position;
            Quaternion r = car.Transform.Rotation;
            b.Orientation = new JQuaternion(r.X, r.Y, r.Z, r.W);
            RigidBody body = car.GetComponent<RigidBody>()!;
            b.SetMassInertia(body.Mass);
            b.Friction = body.Friction; // the same contact friction as the engine's cars

            // The door zone rides on the body after its inertia is set: a trigger volume weighs nothing.
            var colliders = new List<Collider>();
            car.Owner.GetComponentsInChildren(colliders);
            foreach (Collider zone in colliders)
            {
                if (_triggers && zone.IsTrigger && Primitive(zone, out Vector3 centre) is { } shape)
                {
                    Vector3 local = car.Transform.InverseTransformPoint(zone.Transform.TransformPoint(centre));
                    b.AddShape(new Zone(shape, local), MassInertiaUpdateMode.Preserve);
                }
            }
            _cars.Add(b);
            var mounts = new Vector3[car.Wheels.Length];
            for (int w = 0; w < mounts.Length; w++)
            {
                mounts[w] = car.Wheels[w].Position + new Vector3(0f, _rest - 0.08f, 0f);
            }

            _wheels.Add(mounts);
        }

        /// <summary>A trigger volume: never pushes, only noticed.</summary>
        private sealed class Zone(RigidBodyShape shape, JVector offset) : TransformedShape(shape, offset, JMatrix.Identity);

        /// <summary>Tests each pair with a trigger volume for overlap, counts it, and keeps it out of the contacts.</summary>
        private sealed class ZoneFilter : IBroadPhaseFilter
        {
            public int Overlaps { get; private set; }

            public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
            {
                if (proxyA is not Zone && proxyB is not Zone)
                {
                    return true;
                }

                if (proxyA is RigidBodyShape a && proxyB is RigidBodyShape b)
                {
                    JBody ba = a.RigidBody;
                    JBody bb = b.RigidBody;
                    if (NarrowPhase.Overlap(in a, in b, ba.Orientation, bb.Orientation, ba.Position, bb.Position))
                    {
                        Overlaps++;
                    }
                }

                return false;
            }
        }

        private static Vector3 Abs(Vector3 v) => new(MathF.Max(0.001f, MathF.Abs(v.X)), MathF.Max(0.001f, MathF.Abs(v.Y)), MathF.Max(0.001f, MathF.Abs(v.Z)));

        private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
    }
}
