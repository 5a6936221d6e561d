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
/// same wheel rays, and the bytes a step allocates.
/// </summary>
public static class VehicleBench
{
    private const int Cars = 30;
    private const int Steps = 200;
    private const int Samples = 15;
    private const float Dt = 0.02f;

    public static void Run()
    {
        BenchTable.Header("Vehicles: 30 driven cars in the district");
        using Simulation sim = EngineScene(out List<WheeledVehicle> cars);
        using BareScene plain = BareScene.From(sim, cars);
        sim.RunFor(2f); // settle and pull away
        plain.Run(100);

        // Both sides run for a while before timing, so the JIT has swapped in its optimised code for
        // each (it does so in the background, after a delay, slowly on a busy machine).
        long warmUntil = Stopwatch.GetTimestamp() + (2 * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < warmUntil)
        {
            TimeEngine(sim);
            plain.Time(Steps);
        }

        var times = PairedSamples.Take(Samples, () => TimeEngine(sim), () => plain.Time(Steps));
        BenchTable.Row("engine frame (one step, wheels, contacts)", PairedSamples.Median(times.First), times.First[^1], "ms/step");
        BenchTable.Row("bare Jitter2 step with the same wheel rays", PairedSamples.Median(times.Second), times.Second[^1], "ms/step");
        BenchTable.Goal("ratio engine / bare (goal <= 1.2)", PairedSamples.Median(times.Ratio), 1.2);

        // After the contact buffers have grown to what thirty cars knocking about need.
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
        using Simulation sim = EngineScene(out List<WheeledVehicle> cars);
        using BareScene plain = BareScene.From(sim, cars);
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
        float[] streets = [-57f, -3f, 51f, 100f];
        at = new Vector3(-76f + ((i % 8) * 20f), 0f, streets[i / 8 % 4] - 1.75f);
        facing = Rotations.LookRotation(Vector3.UnitX);
    }

    /// <summary>Drives gently, weaving a little, as town traffic does.</summary>
    private sealed class Cruise(int seed) : IVehicleDriver
    {

        public void Drive(AIVehicle vehicle, ref VehicleInput input)
        {
            float t = GameTime.Time + seed;
            input.Throttle = vehicle.Speed < 40f ? 0.7f : 0f;
            input.Steer = MathF.Sin(t * 0.7f) * 0.3f;
        }
    }

    /// <summary>The same world in bare Jitter2: the district's static colliders, the car bodies, four rays a car a step.</summary>
    private sealed class BareScene : IDisposable
    {
        private readonly JWorld _world = new() { SolveMode = SolveMode.Deterministic };
        private readonly List<JBody> _cars = [];
        private readonly List<Vector3[]> _wheels = [];
        private readonly DynamicTree.RayCastFilterPre _pre;
        private readonly float _rest;
        private JBody? _self;
        private float _time;

        private BareScene(float rest)
        {
            _rest = rest;
            _pre = proxy => proxy is not RigidBodyShape s || !ReferenceEquals(s.RigidBody, _self);
        }

        public static BareScene From(Simulation sim, List<WheeledVehicle> cars)
        {
            var scene = new BareScene(cars[0].SuspensionTravel);
            var colliders = new List<Collider>();
            foreach (SceneObject root in sim.World.ActiveScene.RootObjects)
            {
                root.GetComponentsInChildren(colliders);
                foreach (Collider c in colliders)
                {
                    if (!c.IsTrigger && c.GetComponentInParent<RigidBody>() == null)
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
            Transform t = c.Transform;
            Vector3 scale = t.LossyScale;
            RigidBodyShape? shape = c switch
            {
                BoxCollider box => new BoxShape(Abs(box.Size * scale)),
                SphereCollider sphere => new SphereShape(sphere.Radius * MaxAbs(scale)),
                CapsuleCollider capsule => new CapsuleShape(capsule.Radius * MaxAbs(scale), MathF.Max(0.01f, (capsule.Height - (2f * capsule.Radius)) * MathF.Abs(scale.Y))),
                _ => null,
            };
            if (shape == null)
            {
                return;
            }

            Vector3 centre = c switch
            {
                BoxCollider box => box.Center,
                SphereCollider sphere => sphere.Center,
                CapsuleCollider capsule => capsule.Center,
                _ => Vector3.Zero,
            };
            JBody b = _world.CreateRigidBody();
            b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            b.Position = t.TransformPoint(centre);
            Quaternion r = t.Rotation;
            b.Orientation = new JQuaternion(r.X, r.Y, r.Z, r.W);
            b.MotionType = MotionType.Static;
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
            _cars.Add(b);
            var mounts = new Vector3[car.Wheels.Length];
            for (int w = 0; w < mounts.Length; w++)
            {
                mounts[w] = car.Wheels[w].Position + new Vector3(0f, _rest - 0.08f, 0f);
            }

            _wheels.Add(mounts);
        }

        private static Vector3 Abs(Vector3 v) => new(MathF.Max(0.001f, MathF.Abs(v.X)), MathF.Max(0.001f, MathF.Abs(v.Y)), MathF.Max(0.001f, MathF.Abs(v.Z)));

        private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
    }
}
