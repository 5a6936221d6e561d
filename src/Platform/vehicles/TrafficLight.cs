using Duskport.Platform.Core;

namespace Duskport.Platform.Vehicles;

/// <summary>
/// The signal controller of one junction: two groups of approach nodes (the two roads that cross)
/// take turns at green, then amber, then red with a short all-red between, and it writes each
/// node's traffic state (1 go, 2 wait, 3 stop). Crossings ask it when people may walk over a road.
/// </summary>
public sealed class TrafficLight : Behaviour
{
    public const int Go = 1;
    public const int Wait = 2;
    public const int Stop = 3;

    /// <summary>Approach nodes of the first road; they start at green.</summary>
    public List<Transform> FirstGroup = [];

    /// <summary>Approach nodes of the crossing road.</summary>
    public List<Transform> SecondGroup = [];

    public float GreenTime = 11f;
    public float AmberTime = 3f;

    /// <summary>All red between the two roads' turns.</summary>
    public float ClearTime = 1.5f;

    /// <summary>Seconds into the cycle at the start, so neighbouring junctions do not switch together.</summary>
    public float Offset;

    /// <summary>People only step off the kerb with at least this much of the other road's green left.</summary>
    public float CrossingTime = 7f;

    private readonly List<ITrafficNode> _first = [];

    private readonly List<ITrafficNode> _second = [];

    private float _clock;

    /// <summary>Length of one whole cycle, both roads.</summary>
    public float CycleTime => 2f * (GreenTime + AmberTime + ClearTime);

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleClock => _clock;

    protected override void OnStart()
    {
        Collect(FirstGroup, _first);
        Collect(SecondGroup, _second);
        _clock = Mathx.Repeat(Offset, CycleTime);
        Apply();
    }

    protected override void OnUpdate()
    {
        _clock = Mathx.Repeat(_clock + GameTime.DeltaTime, CycleTime);
        Apply();
    }

    /// <summary>The state the group (0 the first road, 1 the crossing road) shows now.</summary>
    public int StateOf(int group)
    {
        float t = LocalClock(group);
        return t < GreenTime ? Go : t < GreenTime + AmberTime ? Wait : Stop;
    }

    /// <summary>
    /// Whether people may start over the road of the group: its traffic is held at red and the other
    /// road's green has long enough left for a walk across.
    /// </summary>
    public bool CrossingOpen(int group)
    {
        if (StateOf(group) != Stop)
        {
            return false;
        }

        float other = LocalClock(1 - group);
        return other < GreenTime - CrossingTime;
    }

    private float LocalClock(int group)
    {
        float half = GreenTime + AmberTime + ClearTime;
        return group == 0 ? _clock : Mathx.Repeat(_clock - half, CycleTime);
    }

    private void Apply()
    {
        Write(_first, StateOf(0));
        Write(_second, StateOf(1));
    }

    private static void Write(List<ITrafficNode> nodes, int state)
    {
        for (int i = 0; i < nodes.Count; i++)
        {
            nodes[i].TrafficState = state;
        }
    }

    private static void Collect(List<Transform> from, List<ITrafficNode> into)
    {
        into.Clear();
        for (int i = 0; i < from.Count; i++)
        {
            ITrafficNode? node = from[i] != null ? from[i].Owner.GetComponent<ITrafficNode>() : null;
            if (node != null)
            {
                into.Add(node);
            }
        }
    }
}
