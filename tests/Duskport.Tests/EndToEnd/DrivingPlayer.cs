using System.Numerics;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Navigation;
using Duskport.Platform.Render;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.EndToEnd;

/// <summary>
/// Walks the character to a point along the walk grid with the movement stick, and drives a vehicle
/// along a route with the keys a player holds: W for throttle, S to brake, A and D to steer (one key
/// change a frame, as fingers do). Everything goes through the input layer and the keyboard.
/// </summary>
internal sealed class DrivingPlayer
{
    private readonly Simulation _sim;
    private readonly List<Vector3> _path = [];
    private readonly DrivingKeys _keys;

    public DrivingPlayer(Simulation sim)
    {
        _sim = sim;
        _keys = new DrivingKeys(sim);
    }

    /// <summary>Walks until the character stands within <paramref name="radius"/> of the goal; false if it never does.</summary>
    public bool WalkTo(Transform character, Func<Vector3> goal, float radius, float maxSeconds)
    {
        float end = _sim.Time + maxSeconds;
        float replanAt = 0f;
        int corner = 1;
        while (_sim.Time < end)
        {
            Vector3 here = character.Position;
            Vector3 to = goal();
            if (Flat(to - here).Length() <= radius)
            {
                Stick(Vector3.Zero);
                _sim.Step();
                return true;
            }

            if (_sim.Time >= replanAt)
            {
                replanAt = _sim.Time + 0.5f;
                corner = 1;
                if (NavigationSystem.Current.FindPath(here, to, _path) != PathStatus.Found || _path.Count < 2)
                {
                    _path.Clear();
                    _path.Add(here);
                    _path.Add(to);
                }

                // The last stretch goes straight to the goal: the grid keeps clear of the parked body.
                _path[^1] = to;
            }

            while (corner < _path.Count - 1 && Flat(_path[corner] - here).Length() < 0.8f)
            {
                corner++;
            }

            Vector3 towards = Flat(_path[Math.Min(corner, _path.Count - 1)] - here);
            float slow = Math.Clamp(Flat(to - here).Length() / 2f, 0.35f, 1f);
            Stick(towards.LengthSquared() > 1e-4f ? Vector3.Normalize(towards) * slow : Vector3.Zero);
            _sim.Step();
        }

        Stick(Vector3.Zero);
        return false;
    }

    /// <summary>Pushes the stick along a world direction, relative to the main camera's heading.</summary>
    public void Stick(Vector3 worldDirection)
    {
        Camera? cam = Camera.Main;
        Vector3 f = cam != null ? Flat(cam.Transform.Forward) : Vector3.UnitZ;
        f = f.LengthSquared() > 1e-4f ? Vector3.Normalize(f) : Vector3.UnitZ;
        var right = new Vector3(f.Z, 0f, -f.X);
        _sim.SetAxis(InputNames.HorizontalJoystick, Vector3.Dot(worldDirection, right));
        _sim.SetAxis(InputNames.VerticalJoystick, Vector3.Dot(worldDirection, f));
    }

    /// <summary>
    /// Drives along the route's points (lane centres) and stops at the last; calls <paramref name="check"/>
    /// every frame. False when the end is not reached in time.
    /// </summary>
    public bool Drive(WheeledVehicle vehicle, IReadOnlyList<Vector3> route, float cruise, float cornering, float maxSeconds, Action check)
    {
        float end = _sim.Time + maxSeconds;
        int leg = 1;
        float stuckFor = 0f;
        Transform t = vehicle.Transform;
        while (_sim.Time < end)
        {
            Vector3 here = t.Position;
            while (leg < route.Count - 1 && Flat(route[leg] - here).Length() < 9f)
            {
                leg++;
            }

            Vector3 target = route[leg];
            float toEnd = Flat(route[^1] - here).Length();
            float speed = vehicle.CurrentSpeed;
            if (leg == route.Count - 1 && toEnd < 4f && MathF.Abs(speed) < 1f)
            {
                Release();
                _sim.Step();
                return true;
            }

            // Look ahead along the lane: the point a few metres past the car's projection on the leg.
            Vector3 a = route[leg - 1];
            Vector3 ab = Flat(target - a);
            float len = ab.Length();
            Vector3 dir = ab / MathF.Max(len, 1e-3f);
            float along = Vector3.Dot(Flat(here - a), dir);
            float ahead = Math.Clamp(along + 7f, 0f, len);
            Vector3 aim = a + (dir * ahead);
            if (ahead >= len && leg < route.Count - 1)
            {
                aim = target;
            }

            Vector3 to = Flat(aim - here);
            float wantYaw = MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg;
            // Where the heading will be in a moment at the present turn rate, as a driver anticipates.
            float yawRate = vehicle.GetComponent<Duskport.Platform.Physics.RigidBody>()!.AngularVelocity.Y * Mathx.Rad2Deg;
            float error = Mathx.DeltaAngle(t.EulerAngles.Y + (yawRate * 0.3f), wantYaw);

            float toCorner = Flat(target - here).Length();
            float want = leg == route.Count - 1 ? MathF.Min(cruise, toEnd * 1.6f) : toCorner < 30f ? cornering : cruise;
            if (leg == route.Count - 1 && toEnd < 4f)
            {
                want = 0f;
            }

            // Nosed into a post or a kerb: back off a car's length with the wheel turned the other way,
            // which swings the nose towards the road, then drive on.
            stuckFor = want > 0f && MathF.Abs(speed) < 0.5f ? stuckFor + _sim.FrameTime : 0f;
            if (stuckFor > 1.5f)
            {
                stuckFor = 0f;
                BackOff(error, check);
                continue;
            }

            _keys.Steer(error);
            _keys.Pedals(speed, want);
            _sim.Step();
            check();
        }

        Release();
        return false;
    }

    private void BackOff(float error, Action check)
    {
        _keys.Release();
        _sim.Step();
        _keys.Reverse(error);
        float until = _sim.Time + 1.2f;
        while (_sim.Time < until)
        {
            _sim.Step();
            check();
        }

        _keys.Release();
        _sim.Step();
    }

    /// <summary>Lets go of every driving key.</summary>
    public void Release() => _keys.Release();

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
