using System.Numerics;
using System.Runtime.InteropServices;
using Duskport.Platform.Core;

namespace Duskport.Platform.Navigation;

/// <summary>
/// The live agents bucketed by a coarse square cell, so an agent finds the ones near it without looking
/// at every other agent: avoidance and separation stay linear in the crowd. Each agent has a slot in
/// one flat table that holds what a neighbour search reads (where it stands, its radius, its
/// registration order, its bucket links), so a search walks that table rather than the agents'
/// objects; a slot's position is read from the transform again only after the transform says that it
/// (or a parent of it) moved. The buckets are brought up to date on the first question of each frame
/// (only agents whose cell changed move); an agent that moves itself updates its bucket at once, and
/// the search reaches half a metre further than asked for anything else that moved an agent since.
/// Each bucket knows a box round where its agents stand, and the grid knows whether every agent stands
/// in or near its bucket's cell, so a search that wants only the agents in two small boxes
/// (<see cref="GatherWithin"/>) goes over only the cells and buckets that can hold one. Neighbours
/// come back in registration order, the order a walk over every agent would meet them in, each with the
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

    private const int None = -1;

    /// <summary>How far outside its bucket's cell an agent may stand and still count as in it.</summary>
    private const float NearCell = 0.25f;

    /// <summary>How far past its boxes a narrowed look takes in cells: more than <see cref="NearCell"/>, for rounding.</summary>
    private const float NarrowReach = 0.3f;

    // Each bucket is a list threaded through its slots (head, tail, and each slot's neighbours in it),
    // so however a crowd gathers, bucketing it never allocates.
    private readonly int[] _heads = NewBuckets();
    private readonly int[] _tails = NewBuckets();
    private readonly int[] _visitStamp = new int[BucketCount];
    private readonly BucketBox[] _boxes = NewBoxes();
    private readonly int[] _unread = new int[BucketCount]; // agents in each bucket whose slot does not hold where they stand
    private readonly List<int> _unreadSlots = new(64); // the slots counted there (and some since read or gone)
    private readonly List<AgentNeighbour> _ordered = new(256);
    private readonly List<int> _free = new(64);
    private int _unreadTotal;
    private int _outOfCell; // bucketed slots whose agent stands further than NearCell outside its bucket's cell
    private Slot[] _slots = new Slot[256];
    private int _slotCount; // slots in use or freed: the table's high-water mark
    private long[] _keys = new long[256]; // registration order and list index of each agent gathered: the sort's keys
    private int _rebuilds;
    private int _gather;
    private int _builtFrame = -1;
    private float _maxRadius;
    private float _largestRadius;

    /// <summary>The largest radius among the agents at the last rebuild.</summary>
    public float MaxRadius => _maxRadius;

    /// <summary>
    /// At least the radius of every agent a search can find: <see cref="MaxRadius"/>, and any larger one
    /// given to an agent since.
    /// </summary>
    public float LargestRadius => _largestRadius;

    /// <summary>
    /// Fills <paramref name="into"/> with the agents (other than <paramref name="self"/>) that may lie
    /// within <paramref name="range"/> of a point, in registration order.
    /// </summary>
    public void Gather(NavigationAgent self, Vector3 at, float range, List<AgentNeighbour> into)
    {
        GatherAnyOrder(self, at, range, into);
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
    public void GatherAnyOrder(NavigationAgent self, Vector3 at, float range, List<AgentNeighbour> into)
        => Collect(self, at, range, zoned: false, FlatBox.Empty, FlatBox.Empty, into);

    /// <summary>
    /// As <see cref="GatherAnyOrder"/>, keeping only the agents that stand in one of two boxes: the
    /// same agents as that would give, less those outside both.
    /// </summary>
    public void GatherWithin(NavigationAgent self, Vector3 at, float range, in FlatBox first, in FlatBox second, List<AgentNeighbour> into)
        => Collect(self, at, range, zoned: true, first, second, into);

    private void Collect(NavigationAgent self, Vector3 at, float range, bool zoned, in FlatBox first, in FlatBox second, List<AgentNeighbour> into)
    {
        into.Clear();
        _gather++;
        if (_builtFrame != GameTime.FrameCount)
        {
            Rebuild();
        }

        Slot[] slots = _slots;
        int selfSlot = ReferenceEquals(self._grid, this) ? self._slot : None;
        float reach = range + Slack;
        float reachSquared = reach * reach;
        int x0 = Cell(at.X - reach);
        int x1 = Cell(at.X + reach);
        int z0 = Cell(at.Z - reach);
        int z1 = Cell(at.Z + reach);
        if (zoned)
        {
            Narrow(at, reach, first, second, ref x0, ref z0, ref x1, ref z1);
        }

        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                int index = Bucket(Key(x, z));
                int other = _heads[index];
                if (other == None || !Visit(index))
                {
                    continue; // empty, or already gathered through another cell of the same bucket
                }

                if (zoned && _unread[index] == 0 && _boxes[index].Epoch == _rebuilds
                    && !_boxes[index].Meets(first) && !_boxes[index].Meets(second))
                {
                    continue; // everyone in it stands outside both boxes
                }

                for (; other != None; other = slots[other].Next)
                {
                    if (other == selfSlot)
                    {
                        continue;
                    }

                    ref Slot s = ref slots[other];
                    Vector3 p = s.Fresh ? s.Position : Read(other);
                    float dx = p.X - at.X;
                    float dz = p.Z - at.Z;
                    if ((dx * dx) + (dz * dz) <= reachSquared
                        && (!zoned || first.Contains(p.X, p.Z) || second.Contains(p.X, p.Z)))
                    {
                        into.Add(new AgentNeighbour { Agent = s.Agent!, Position = p, Radius = s.Radius, Order = s.Order });
                    }
                }
            }
        }
    }

    /// <summary>
    /// Keeps a look to the cells that can hold an agent standing in one of the boxes, when every
    /// bucketed agent is known to stand in (or within <see cref="NearCell"/> of) its bucket's cell and
    /// the boxes lie well inside the look's reach: an agent in a box then has its bucket among those
    /// cells, and every bucket left out holds no one who could be kept.
    /// </summary>
    private void Narrow(Vector3 at, float reach, in FlatBox first, in FlatBox second, ref int x0, ref int z0, ref int x1, ref int z1)
    {
        if (_unreadTotal > 0)
        {
            ReadUnread();
        }

        if (_unreadTotal > 0 || _outOfCell > 0)
        {
            return;
        }

        float minX = MathF.Min(first.MinX, second.MinX) - NarrowReach;
        float minZ = MathF.Min(first.MinZ, second.MinZ) - NarrowReach;
        float maxX = MathF.Max(first.MaxX, second.MaxX) + NarrowReach;
        float maxZ = MathF.Max(first.MaxZ, second.MaxZ) + NarrowReach;
        if (!float.IsFinite(minX) || !float.IsFinite(minZ) || !float.IsFinite(maxX) || !float.IsFinite(maxZ)
            || minX < at.X - reach || minZ < at.Z - reach || maxX > at.X + reach || maxZ > at.Z + reach)
        {
            return;
        }

        x0 = Math.Max(x0, Cell(minX));
        z0 = Math.Max(z0, Cell(minZ));
        x1 = Math.Min(x1, Cell(maxX));
        z1 = Math.Min(z1, Cell(maxZ));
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
        bool all = float.IsPositiveInfinity(reach); // every one, wherever it stands
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly AgentNeighbour n = ref list[i];
            float within = reach + n.Radius + ReachRounding;
            float dx = n.Position.X - around.X;
            float dz = n.Position.Z - around.Z;
            if (all || (dx * dx) + (dz * dz) <= within * within)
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
        Slot[] slots = _slots;
        int x0 = Cell(minX - Slack);
        int x1 = Cell(maxX + Slack);
        int z0 = Cell(minZ - Slack);
        int z1 = Cell(maxZ + Slack);
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                int index = Bucket(Key(x, z));
                int other = _heads[index];
                if (other == None || !Visit(index))
                {
                    continue;
                }

                for (; other != None; other = slots[other].Next)
                {
                    into.Add(slots[other].Agent!);
                }
            }
        }

        return true;
    }

    /// <summary>
    /// An agent joined: it gets a slot, watches its transform when no one else does, and is bucketed
    /// now if the grid is current or was built last frame.
    /// </summary>
    public void Add(NavigationAgent agent)
    {
        if (ReferenceEquals(agent._grid, this))
        {
            return;
        }

        int slot;
        if (_free.Count > 0)
        {
            slot = _free[^1];
            _free.RemoveAt(_free.Count - 1);
        }
        else
        {
            if (_slotCount == _slots.Length)
            {
                Array.Resize(ref _slots, _slots.Length * 2);
            }

            slot = _slotCount++;
        }

        Transform t = agent.Transform;
        bool watched = t.Watcher is null;
        if (watched)
        {
            t.Watcher = agent;
        }

        _slots[slot] = new Slot
        {
            Agent = agent,
            Radius = agent.Radius,
            Order = agent._order,
            Bucket = None,
            Next = None,
            Previous = None,
            Watched = watched,
        };
        agent._grid = this;
        agent._slot = slot;
        if (Recent())
        {
            Insert(slot, Read(slot));
        }
    }

    /// <summary>Whether the grid was built this frame or the last (the next frame's first search builds it again).</summary>
    private bool Recent() => _rebuilds > 0 && (_builtFrame == GameTime.FrameCount || _builtFrame == GameTime.FrameCount - 1);

    /// <summary>An agent left: out of its bucket, its slot freed, its transform no longer watched.</summary>
    public void Remove(NavigationAgent agent)
    {
        if (!ReferenceEquals(agent._grid, this))
        {
            return;
        }

        int slot = agent._slot;
        Unlink(slot);
        Transform t = agent.Transform;
        if (_slots[slot].Watched && ReferenceEquals(t.Watcher, agent))
        {
            t.Watcher = null;
        }

        _slots[slot] = new Slot { Bucket = None, Next = None, Previous = None };
        _free.Add(slot);
        agent._grid = null;
        agent._slot = None;
    }

    /// <summary>An agent moved itself: its slot holds the new position, and it changes bucket if it crossed a cell edge.</summary>
    public void Moved(NavigationAgent agent, Vector3 position)
    {
        if (!ReferenceEquals(agent._grid, this))
        {
            return;
        }

        int slot = agent._slot;
        ref Slot s = ref _slots[slot];
        if (s.Watched)
        {
            // Under a parent the transform keeps a local position, and the world one read back from it
            // may round differently from the one that was set.
            Transform t = agent.Transform;
            Known(slot, t.Parent is null ? position : t.Position);
        }

        if (_builtFrame != GameTime.FrameCount || s.Bucket == None)
        {
            return;
        }

        if (s.Key != Key(Cell(position.X), Cell(position.Z)))
        {
            Unlink(slot);
            Insert(slot, position);
        }
    }

    /// <summary>The agent's transform moved: its slot's position is read again when next needed.</summary>
    public void Stale(int slot)
    {
        ref Slot s = ref _slots[slot];
        if (s.Fresh)
        {
            s.Fresh = false;
            if (s.Bucket != None)
            {
                MarkUnread(slot);
            }

            Recheck(slot);
        }
    }

    /// <summary>The agent's radius changed: its slot holds the new one.</summary>
    public void RadiusChanged(int slot, float radius)
    {
        _slots[slot].Radius = radius;
        _largestRadius = MathF.Max(_largestRadius, radius);
    }

    /// <summary>Every agent in the bucket of where it stands now; the largest radius found again.</summary>
    private void Rebuild()
    {
        _rebuilds++;
        _maxRadius = 0f;
        _builtFrame = GameTime.FrameCount;
        Slot[] slots = _slots;
        for (int i = 0; i < _slotCount; i++)
        {
            ref Slot s = ref slots[i];
            if (s.Agent is null)
            {
                continue;
            }

            Vector3 p = s.Fresh ? s.Position : Read(i);
            if (s.Bucket == None || s.Key != Key(Cell(p.X), Cell(p.Z)))
            {
                Unlink(i);
                Insert(i, p);
            }
            else
            {
                _maxRadius = MathF.Max(_maxRadius, s.Radius);
                if (s.Fresh)
                {
                    _boxes[s.Bucket].Take(p, _rebuilds);
                }
            }
        }

        _largestRadius = _maxRadius;
        ReadUnread(); // every slot read above: only those read at every look stay listed
    }

    /// <summary>Reads a slot's agent's position, and keeps it when the transform tells this agent of its moves.</summary>
    private Vector3 Read(int slot)
    {
        NavigationAgent agent = _slots[slot].Agent!;
        Vector3 p = agent.SeenPosition();
        if (_slots[slot].Watched)
        {
            Known(slot, p);
        }

        return p;
    }

    /// <summary>The slot holds where its agent stands now, and its bucket's box takes that in.</summary>
    private void Known(int slot, Vector3 position)
    {
        ref Slot s = ref _slots[slot];
        if (s.Bucket != None)
        {
            if (!s.Fresh)
            {
                _unread[s.Bucket]--;
                _unreadTotal--;
            }

            _boxes[s.Bucket].Take(position, _rebuilds);
        }

        s.Position = position;
        s.Fresh = true;
        Recheck(slot);
    }

    /// <summary>A bucketed slot no longer holds where its agent stands.</summary>
    private void MarkUnread(int slot)
    {
        _unread[_slots[slot].Bucket]++;
        _unreadTotal++;
        _unreadSlots.Add(slot);
    }

    /// <summary>Reads every bucketed slot that does not hold where its agent stands (those it can keep stay read).</summary>
    private void ReadUnread()
    {
        int kept = 0;
        for (int i = 0; i < _unreadSlots.Count; i++)
        {
            int slot = _unreadSlots[i];
            ref Slot s = ref _slots[slot];
            if (s.Agent is null || s.Fresh || s.Bucket == None)
            {
                continue;
            }

            Read(slot);
            if (!s.Fresh)
            {
                _unreadSlots[kept++] = slot; // not watched: read at every look
            }
        }

        _unreadSlots.RemoveRange(kept, _unreadSlots.Count - kept);
    }

    /// <summary>Counts the slot as out of its cell when where it stands lies further than <see cref="NearCell"/> outside it.</summary>
    private void Recheck(int slot)
    {
        ref Slot s = ref _slots[slot];
        bool outside = s.Bucket != None && s.Fresh && !InCell(s.Key, s.Position);
        if (outside != s.OutOfCell)
        {
            s.OutOfCell = outside;
            _outOfCell += outside ? 1 : -1;
        }
    }

    private static bool InCell(long key, Vector3 p)
    {
        float x = (int)(key >> 32) * CellSize;
        float z = (int)key * CellSize;
        return p.X >= x - NearCell && p.X <= x + CellSize + NearCell && p.Z >= z - NearCell && p.Z <= z + CellSize + NearCell;
    }

    private void Insert(int slot, Vector3 position)
    {
        long key = Key(Cell(position.X), Cell(position.Z));
        int bucket = Bucket(key);
        ref Slot s = ref _slots[slot];
        int tail = _tails[bucket];
        if (tail == None)
        {
            _heads[bucket] = slot;
        }
        else
        {
            _slots[tail].Next = slot;
        }

        s.Previous = tail;
        s.Next = None;
        _tails[bucket] = slot;
        s.Bucket = bucket;
        s.Key = key;
        _maxRadius = MathF.Max(_maxRadius, s.Radius);
        _largestRadius = MathF.Max(_largestRadius, s.Radius);
        if (s.Fresh)
        {
            _boxes[bucket].Take(s.Position, _rebuilds);
        }
        else
        {
            MarkUnread(slot);
        }

        Recheck(slot);
    }

    private void Unlink(int slot)
    {
        ref Slot s = ref _slots[slot];
        int bucket = s.Bucket;
        if (bucket == None)
        {
            return;
        }

        if (!s.Fresh)
        {
            _unread[bucket]--;
            _unreadTotal--;
        }

        int before = s.Previous;
        int after = s.Next;
        if (before == None)
        {
            _heads[bucket] = after;
        }
        else
        {
            _slots[before].Next = after;
        }

        if (after == None)
        {
            _tails[bucket] = before;
        }
        else
        {
            _slots[after].Previous = before;
        }

        s.Previous = None;
        s.Next = None;
        s.Bucket = None;
        Recheck(slot);
    }

    private static int[] NewBuckets()
    {
        var buckets = new int[BucketCount];
        Array.Fill(buckets, None);
        return buckets;
    }

    private static BucketBox[] NewBoxes()
    {
        var boxes = new BucketBox[BucketCount];
        for (int i = 0; i < boxes.Length; i++)
        {
            boxes[i].Epoch = -1;
        }

        return boxes;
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

    /// <summary>What a neighbour search reads of one agent, and where the agent sits in its bucket.</summary>
    private struct Slot
    {
        public NavigationAgent? Agent;
        public Vector3 Position; // where it stood when last read; good while Fresh
        public float Radius;
        public long Order;
        public long Key;
        public int Bucket;
        public int Next;
        public int Previous;
        public bool Fresh;
        public bool Watched; // the transform tells this agent when it moves
        public bool OutOfCell;
    }

    /// <summary>
    /// A flat box round every position a bucket's slots have held since the rebuild it was started in
    /// (it only grows until then); a box of an older rebuild holds nothing yet.
    /// </summary>
    private struct BucketBox
    {
        public float MinX;
        public float MinZ;
        public float MaxX;
        public float MaxZ;
        public int Epoch;

        public void Take(Vector3 p, int epoch)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z))
            {
                // Nowhere in particular: the box takes in everything, so the bucket is never passed over.
                Epoch = epoch;
                MinX = MinZ = float.NegativeInfinity;
                MaxX = MaxZ = float.PositiveInfinity;
                return;
            }

            if (Epoch != epoch)
            {
                Epoch = epoch;
                MinX = MaxX = p.X;
                MinZ = MaxZ = p.Z;
                return;
            }

            MinX = MathF.Min(MinX, p.X);
            MaxX = MathF.Max(MaxX, p.X);
            MinZ = MathF.Min(MinZ, p.Z);
            MaxZ = MathF.Max(MaxZ, p.Z);
        }

        public readonly bool Meets(in FlatBox box) => box.Overlaps(MinX, MinZ, MaxX, MaxZ);
    }
}
