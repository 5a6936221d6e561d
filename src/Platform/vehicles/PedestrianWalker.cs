using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;

namespace Duskport.Platform.Vehicles;

/// <summary>
/// Makes a walking pedestrian wait at the kerb of a crossing that is closed (its light lets the
/// traffic go) and walk on when it opens. Someone already on the crossing keeps going, and someone
/// running away does not wait.
/// </summary>
public sealed class PedestrianWalker : Behaviour
{
    /// <summary>How far ahead, along the way to its destination, the walker looks for a crossing.</summary>
    public float LookAhead = 0.9f;

    /// <summary>An agent faster than this (metres per second) is fleeing and crosses regardless.</summary>
    public float HurryAbove = 3f;

    private static readonly List<PedestrianWalker> Live = [];

    private NavigationAgent? _agent;

    private bool _holding;

    /// <summary>True while it waits at a kerb.</summary>
    public bool IsWaiting => _holding;

    /// <summary>Every pedestrian in play, walking or standing asleep (traffic stops for both).</summary>
    public static IReadOnlyList<PedestrianWalker> All => Live;

    protected override void OnStart() => _agent = GetComponent<NavigationAgent>();

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable()
    {
        Live.Remove(this);
        Release();
    }

    protected override void OnUpdate()
    {
        NavigationAgent? agent = _agent;
        if (agent == null || !agent.Enabled)
        {
            _holding = false;
            return;
        }

        if (ShouldWait(agent))
        {
            _holding = true;
            agent.IsStopped = true;
        }
        else
        {
            Release();
        }
    }

    private bool ShouldWait(NavigationAgent agent)
    {
        if (agent.Speed > HurryAbove || !agent.HasPath)
        {
            return false;
        }

        Vector3 here = Transform.Position;
        Vector3 way = agent.Destination - here;
        way.Y = 0f;
        float length = way.Length();
        if (length < 0.05f || PedestrianCrossing.At(here) != null)
        {
            return false;
        }

        Vector3 ahead = here + (way * (MathF.Min(LookAhead, length) / length));
        PedestrianCrossing? crossing = PedestrianCrossing.At(ahead);
        return crossing != null && !crossing.IsOpen;
    }

    private void Release()
    {
        if (_holding && _agent != null && _agent.Enabled)
        {
            _agent.IsStopped = false;
        }

        _holding = false;
    }
}
