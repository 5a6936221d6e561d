using Duskport.Platform.Core;
using Duskport.Platform.Input;

namespace Duskport.Tests.EndToEnd;

/// <summary>
/// The driving keys as a player's fingers work them: W for throttle, S to brake, A and D to steer,
/// Space for the hand brake, one steering key change a frame. Remembers what is held so a key is only
/// pressed or let go when that changes.
/// </summary>
internal sealed class DrivingKeys(Simulation sim)
{
    private bool _w;
    private bool _s;
    private bool _a;
    private bool _d;
    private bool _space;

    /// <summary>Turns towards a heading error in degrees (positive: the goal is to the right).</summary>
    public void Steer(float error)
    {
        bool right = error > 2f;
        bool left = error < -2f;

        // One key change per frame: a switch from one side to the other lets go first.
        if (_a && !left)
        {
            Set(Key.A, ref _a, false);
        }
        else if (_d && !right)
        {
            Set(Key.D, ref _d, false);
        }
        else if (right && !_a && !_d)
        {
            Set(Key.D, ref _d, true);
        }
        else if (left && !_a && !_d)
        {
            Set(Key.A, ref _a, true);
        }
    }

    /// <summary>Throttle, brake or hand brake to bring the speed (km/h) towards <paramref name="want"/>.</summary>
    public void Pedals(float speed, float want)
    {
        if (speed < want - 2f)
        {
            Set(Key.S, ref _s, false);
            Set(Key.Space, ref _space, false);
            Set(Key.W, ref _w, true);
        }
        else if (want == 0f && speed < 4f)
        {
            // Nearly stopped: the hand brake holds it, so the back key does not start reversing.
            Set(Key.W, ref _w, false);
            Set(Key.S, ref _s, false);
            Set(Key.Space, ref _space, true);
        }
        else if (speed > want + 4f)
        {
            Set(Key.W, ref _w, false);
            Set(Key.Space, ref _space, false);
            Set(Key.S, ref _s, true);
        }
        else
        {
            Set(Key.W, ref _w, false);
            Set(Key.S, ref _s, false);
            Set(Key.Space, ref _space, false);
        }
    }

    /// <summary>Reverses with the wheel turned towards <paramref name="error"/>'s other side.</summary>
    public void Reverse(float error)
    {
        Set(Key.W, ref _w, false);
        Set(Key.Space, ref _space, false);
        Set(Key.S, ref _s, true);
        if (error > 0f)
        {
            Set(Key.D, ref _d, false);
            Set(Key.A, ref _a, true);
        }
        else
        {
            Set(Key.A, ref _a, false);
            Set(Key.D, ref _d, true);
        }
    }

    /// <summary>Lets go of every driving key.</summary>
    public void Release()
    {
        Set(Key.W, ref _w, false);
        Set(Key.S, ref _s, false);
        Set(Key.A, ref _a, false);
        Set(Key.D, ref _d, false);
        Set(Key.Space, ref _space, false);
    }

    private void Set(Key key, ref bool held, bool down)
    {
        if (held == down)
        {
            return;
        }

        held = down;
        if (down)
        {
            sim.KeyDown(key);
        }
        else
        {
            sim.KeyUp(key);
        }
    }
}
