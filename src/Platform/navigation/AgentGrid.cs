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
/// position it was found at; or in bucket order for a caller that puts in order only what it needs
/// (<see cref="RegistrationOrder"/>).
/// </summary>
internal sealed class AgentGrid
{
    private const float CellSize = 4f;

    /// <summary>How far an agent may have been moved by other code since the rebuild and still be found.</summary>
    private const float Slack = 0.5f;

    /// <summary>Buckets the cells hash into; far cells may share one (the distance cut sorts them out).</summary>
    private const int BucketCount = 4096;

    /// <summary>The low bits of a sort key that hold the neighbour's index in its list (orders stay far below 2^43).</summary>
    private const int IndexBits = 20;

    private const long IndexMask = (1L << IndexBits) - 1;

    /// <summary>Added to a reach so that rounding in a distance never leaves out one that is just within it.</summary>
    private const float ReachRounding = 1e-3f;

    // Each bucket is a list threaded through its agents (head, tail, and each agent's neighbours in
    // it), so however a crowd gathers, bucketing it never allocates.
    private readonly NavigationAgent?[] _heads = new NavigationAgent?[BucketCount];
    private readonly NavigationAgent?[] _tails = new NavigationAgent?[BucketCount];
    private readonly List<int> _used = new(BucketCount);
    private readonly int[] _listedIn = new int[BucketCount];
    private readonly int[] _visitStamp = new int[BucketCount];
    private readonly List<AgentNeighbour> _ordered = new(256);
    private long[] _keys = new long[256]; // registration order and list index of each agent gathered: the sort's keys
    private int _rebuilds;
    private int _gather;
    private int _builtFrame = -1;
    private float _maxRadius;

    /// <summary>The largest radius among the agents at the last rebuild.</summary>
    public float MaxRadius => _maxRadius;

    /// <summary>
    /// Fills <paramref name="into"/> with the agents (other than <paramref name="self"/>) that may lie
    /// within <paramref name="range"/> of a point, in registration order.
    /// </summary>
    public void Gather(IReadOnlyList<NavigationAgent> agents, NavigationAgent self, Vector3 at, float range, List<AgentNeighbour> into)
    {
        GatherAnyOrder(agents, self, at, range, into);
        ReadOnlySpan<long> keys = RegistrationOrder(into);
        _ordered.Clear();
        for (int i = 0; i < keys.Length; i++)
        {
            _ordered.Add(into[IndexOf(keys[i])]);
        }

        into.Clear();
        into.AddRange(_ordered);
    }

    /// <summary>As <see cref="Gather"/>, in the order the buckets hold them.</summary>
    public void GatherAnyOrder(IReadOnlyList<NavigationAgent> agents, NavigationAgent self, Vector3 at, float range, List<AgentNeighbour> into)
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
                        into.Add(new AgentNeighbour { Agent = other, Position = p, Order = other._order });
                    }
                }
            }
        }
    }

    /// <summary>
    /// The indices of <paramref name="agents"/> in registration order (unique, so the same however
    /// the buckets were met). Each key packs an agent's order above its index, so the runtime sorts
    /// plain numbers rather than moving the neighbours about; the buckets' runs interleave, so an
    /// insertion sort over the list would grow with the square of a crowd's local density. The span
    /// lasts until the next call.
    /// </summary>
    public ReadOnlySpan<long> RegistrationOrder(List<AgentNeighbour> agents)
        => RegistrationOrder(agents, Vector3.Zero, float.PositiveInfinity);

    /// <summary>
    /// As <see cref="RegistrationOrder(List{AgentNeighbour})"/>, for the neighbours whose edge lies
    /// within <paramref name="reach"/> of a point on the ground (their radius added, with room for rounding).
    /// </summary>
    public ReadOnlySpan<long> RegistrationOrder(List<AgentNeighbour> agents, Vector3 around, float reach)
    {
        int count = agents.Count;
        if (count > _keys.Length)
        {
            _keys = new long[Math.Max(count, _keys.Length * 2)];
        }

        ReadOnlySpan<AgentNeighbour> list = CollectionsMarshal.AsSpan(agents);
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly AgentNeighbour n = ref list[i];
            float within = reach + n.Agent.Radius + ReachRounding;
            float dx = n.Position.X - around.X;
            float dz = n.Position.Z - around.Z;
            if ((dx * dx) + (dz * dz) <= within * within)
            {
                _keys[kept++] = (n.Order << IndexBits) | (uint)i;
            }
        }

        Span<long> keys = _keys.AsSpan(0, kept);
        keys.Sort();
        return keys;
    }

    /// <summary>The list index a key of <see cref="RegistrationOrder"/> carries.</summary>
    public static int IndexOf(long key) => (int)(key & IndexMask);

    /// <summary>
    /// Fills <paramref name="into"/> with the agents that may stand in a flat box (any order; the
    /// caller tests each), from the grid as the agents last left it: built this frame or the last and
    /// kept up to date by their own moves since, reaching as far further as <see cref="Gather"/> does.
    /// False, with the list empty, when the grid is older than that and every agent must be looked at.
    /// </summary>
    public bool GatherIn(float minX, float minZ, float maxX, float maxZ, List<NavigationAgent> into)
    {
        into.Clear();
        if (!Recent())
        {
            return false;
        }

        _gather++;
        int x0 = Cell(minX - Slack);
        int x1 = Cell(maxX + Slack);
        int z0 = Cell(minZ - Slack);
        int z1 = Cell(maxZ + Slack);
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                int index = Bucket(Key(x, z));
                NavigationAgent? other = _heads[index];
                if (other is null || !Visit(index))
                {
                    continue;
                }

                for (; other is not null; other = other._gridNext)
                {
                    into.Add(other);
                }
            }
        }

        return true;
    }

    /// <summary>An agent joined: it is bucketed now if the grid is current or was built last frame.</summary>
    public void Add(NavigationAgent agent)
    {
        if (Recent())
        {
            Insert(agent, agent.Transform.Position);
        }
    }

    /// <summary>Whether the grid was built this frame or the last (the next frame's first search builds it again).</summary>
    private bool Recent() => _rebuilds > 0 && (_builtFrame == GameTime.FrameCount || _builtFrame == GameTime.FrameCount - 1);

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
