using System.Numerics;
using System.Runtime.InteropServices;
using Duskport.Platform.Core;

namespace Duskport.Platform.Navigation;

/// <summary>
/// The live agents bucketed by a coarse square cell, so an agent finds the ones near it without looking
/// at every other agent: avoidance and separation stay linear in the crowd. Rebuilt on the first
/// question of each frame; an agent that moves itself updates its bucket at once, and the search
/// reaches half a metre further than asked for anything else that moved an agent since. Neighbours come
/// back in registration order, the order a walk over every agent would meet them in, each with the
/// position it was found at.
/// </summary>
internal sealed class AgentGrid
{
    private const float CellSize = 4f;

    /// <summary>How far an agent may have been moved by other code since the rebuild and still be found.</summary>
    private const float Slack = 0.5f;

    /// <summary>Buckets the cells hash into; far cells may share one (the distance cut sorts them out).</summary>
    private const int BucketCount = 4096;

    // Each bucket is a list threaded through its agents (head, tail, and each agent's neighbours in
    // it), so however a crowd gathers, bucketing it never allocates.
    private readonly NavigationAgent?[] _heads = new NavigationAgent?[BucketCount];
    private readonly NavigationAgent?[] _tails = new NavigationAgent?[BucketCount];
    private readonly List<int> _used = new(BucketCount);
    private readonly int[] _listedIn = new int[BucketCount];
    private readonly int[] _visitStamp = new int[BucketCount];
    private long[] _orders = new long[256]; // the registration order of each agent gathered: the sort's keys
    private int _rebuilds;
    private int _gather;
    private int _builtFrame = -1;
    private float _maxRadius;

    /// <summary>The largest radius among the agents at the last rebuild.</summary>
    public float MaxRadius => _maxRadius;

    /// <summary>Fills <paramref name="into"/> with the agents (other than <paramref name="self"/>) that may lie within <paramref name="range"/> of a point.</summary>
    public void Gather(IReadOnlyList<NavigationAgent> agents, NavigationAgent self, Vector3 at, float range, List<AgentNeighbour> into)
    {
        into.Clear();
        _gather++;
        if (_builtFrame != GameTime.FrameCount)
        {
            Rebuild(agents);
        }

        float reach = range + Slack;
        int x0 = Cell(at.X - reach);
        int x1 = Cell(at.X + reach);
        int z0 = Cell(at.Z - reach);
        int z1 = Cell(at.Z + reach);
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                int index = Bucket(Key(x, z));
                NavigationAgent? other = _heads[index];
                if (other is null || !Visit(index))
                {
                    continue; // empty, or already gathered through another cell of the same bucket
                }

                for (; other is not null; other = other._gridNext)
                {
                    if (ReferenceEquals(other, self))
                    {
                        continue;
                    }

                    Vector3 p = other.SeenPosition();
                    float dx = p.X - at.X;
                    float dz = p.Z - at.Z;
                    if ((dx * dx) + (dz * dz) <= reach * reach)
                    {
                        if (into.Count == _orders.Length)
                        {
                            Array.Resize(ref _orders, _orders.Length * 2);
                        }

                        _orders[into.Count] = other._order;
                        into.Add(new AgentNeighbour { Agent = other, Position = p });
                    }
                }
            }
        }

        SortByRegistration(CollectionsMarshal.AsSpan(into));
    }

    /// <summary>
    /// Sorts by registration order (unique, so the order is the same however the buckets were met) with
    /// the runtime's introsort on the orders noted while gathering: the buckets' runs interleave, so an
    /// insertion sort that reads each agent's order grows with the square of a crowd's local density.
    /// </summary>
    private void SortByRegistration(Span<AgentNeighbour> agents)
    {
        if (agents.Length > 1)
        {
            _orders.AsSpan(0, agents.Length).Sort(agents);
        }
    }

    /// <summary>An agent joined: it is bucketed now if the grid is current.</summary>
    public void Add(NavigationAgent agent)
    {
        if (_builtFrame == GameTime.FrameCount)
        {
            Insert(agent, agent.Transform.Position);
        }
    }

    public void Remove(NavigationAgent agent)
    {
        int bucket = agent._gridBucket;
        if (bucket < 0)
        {
            return;
        }

        NavigationAgent? before = agent._gridPrevious;
        NavigationAgent? after = agent._gridNext;
        if (before is null)
        {
            _heads[bucket] = after;
        }
        else
        {
            before._gridNext = after;
        }

        if (after is null)
        {
            _tails[bucket] = before;
        }
        else
        {
            after._gridPrevious = before;
        }

        agent._gridPrevious = null;
        agent._gridNext = null;
        agent._gridBucket = -1;
    }

    /// <summary>An agent moved itself: it changes bucket if it crossed a cell edge.</summary>
    public void Moved(NavigationAgent agent, Vector3 position)
    {
        if (_builtFrame != GameTime.FrameCount || agent._gridBucket < 0)
        {
            return;
        }

        if (agent._gridKey != Key(Cell(position.X), Cell(position.Z)))
        {
            Remove(agent);
            Insert(agent, position);
        }
    }

    private void Rebuild(IReadOnlyList<NavigationAgent> agents)
    {
        for (int i = 0; i < _used.Count; i++)
        {
            int bucket = _used[i];
            _heads[bucket] = null;
            _tails[bucket] = null;
        }

        _used.Clear();
        _rebuilds++;
        _maxRadius = 0f;
        _builtFrame = GameTime.FrameCount;
        for (int i = 0; i < agents.Count; i++)
        {
            NavigationAgent a = agents[i];
            a._gridBucket = -1;
            a._gridPrevious = null;
            a._gridNext = null;
            Insert(a, a.Transform.Position);
        }
    }

    private void Insert(NavigationAgent agent, Vector3 position)
    {
        long key = Key(Cell(position.X), Cell(position.Z));
        int bucket = Bucket(key);
        NavigationAgent? tail = _tails[bucket];
        if (tail is null)
        {
            _heads[bucket] = agent;
            if (_listedIn[bucket] != _rebuilds)
            {
                _listedIn[bucket] = _rebuilds;
                _used.Add(bucket);
            }
        }
        else
        {
            tail._gridNext = agent;
        }

        agent._gridPrevious = tail;
        agent._gridNext = null;
        _tails[bucket] = agent;
        agent._gridBucket = bucket;
        agent._gridKey = key;
        _maxRadius = MathF.Max(_maxRadius, agent.Radius);
    }

    private static int Cell(float v) => float.IsFinite(v) ? (int)MathF.Floor(Math.Clamp(v, -1e6f, 1e6f) / CellSize) : 0;

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static int Bucket(long key)
    {
        ulong h = unchecked((ulong)key * 0x9E3779B97F4A7C15UL);
        return (int)(h >> 52); // the top 12 bits: 4096 buckets
    }

    /// <summary>True the first time a bucket is met in the current gather.</summary>
    private bool Visit(int bucket)
    {
        if (_visitStamp[bucket] == _gather)
        {
            return false;
        }

        _visitStamp[bucket] = _gather;
        return true;
    }
}
