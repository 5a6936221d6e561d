using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Duskport.Platform.Physics;

/// <summary>
/// Makes room up front in Jitter's own bookkeeping, so that bodies meeting in a fight allocate
/// nothing. Jitter starts every body with an empty contact set and connection list and every
/// island with an empty body set, and grows those and its per-step lists (bodies to islands,
/// contacts sorted by island, island ranges, new pairs, islands falling asleep, the search lists
/// of an island split) whenever a fight reaches a new high, in the middle of a step. It offers no
/// way to size any of them, and the only public way to grow the per-body ones (contact pairs that
/// live through a real step) would merge islands and raise contact events in the game.
///
/// So this class alone reaches into Jitter by name: the per-body and per-island sets and the
/// world's lists through <see cref="UnsafeAccessorAttribute"/>; the two lists whose element types
/// are private, and the per-thread split search lists, through reflection looked up once. A Jitter
/// update that renames or retypes one of them makes the first use throw a missing-member exception
/// (the physics tests fail loudly): it can never silently stop reserving. The world's table and
/// pool of contact pairs are grown through Jitter's public API.
/// </summary>
internal static class JitterReserve
{
    /// <summary>Contact pairs one body keeps room for (a robot hit by a few bolts, a car in a pile-up).</summary>
    internal const int ContactsPerBody = 7;

    /// <summary>Bodies one island keeps room for before it grows.</summary>
    internal const int BodiesPerIsland = 7;

    /// <summary>Bodies an island split may visit on each side before Jitter's search lists grow.</summary>
    internal const int SplitSearch = 256;

    private static readonly FieldInfo SortedContacts = PrivateField("sortedContacts");
    private static readonly FieldInfo IslandRanges = PrivateField("islandRanges");

    // Jitter's island splits search from both sides with queues and lists kept per thread.
    private static readonly PropertyInfo[] SplitScratch =
    [
        SplitProperty("LeftSearchQueue"), SplitProperty("RightSearchQueue"),
        SplitProperty("VisitedBodiesLeft"), SplitProperty("VisitedBodiesRight"),
    ];

    [ThreadStatic]
    private static bool _threadReserved;

    /// <summary>
    /// Room for a body's first contacts and, for a body that moves, for the bodies it touches and
    /// its island's first merges (a static body is never connected and keeps an island of its own).
    /// </summary>
    internal static void Reserve(JBody body, bool moving)
    {
        Contacts(body).EnsureCapacity(ContactsPerBody);
        if (!moving)
        {
            return;
        }

        List<JBody> connections = Connections(body);
        if (connections.Capacity < ContactsPerBody)
        {
            connections.Capacity = ContactsPerBody;
        }

        if (body.Island is { } island)
        {
            IslandBodies(island).EnsureCapacity(BodiesPerIsland);
        }
    }

    /// <summary>
    /// Room for this many moving bodies in the world's per-step lookup of bodies to their islands,
    /// its pool of islands and its list of islands falling asleep in a step (each island holds a
    /// body, so none of them can outgrow the bodies).
    /// </summary>
    internal static void ReserveBodies(JWorld world, int bodies)
    {
        HandleToIsland(world).EnsureCapacity(bodies);
        IslandPool(world).EnsureCapacity(bodies);
        FallingAsleep(world).EnsureCapacity(bodies);
    }

    /// <summary>
    /// Room for this many more contact pairs: the world's pair table grows and its pool fills (pairs
    /// made and removed before a step, on the world's null body, never reach the islands, the solver
    /// or a contact event), and so do its per-step lists of contacts and of islands.
    /// </summary>
    internal static void ReservePairs(JWorld world, int count)
    {
        var made = new Arbiter[count];
        JBody nobody = world.NullBody;
        for (int i = 0; i < count; i++)
        {
            // Ids from the top of the range: shapes count up from zero and never get there.
            ulong id = ulong.MaxValue - (2UL * (ulong)i);
            world.GetOrCreateArbiter(id - 1UL, id, nobody, nobody, out made[i]);
        }

        for (int i = 0; i < count; i++)
        {
            world.Remove(made[i]);
        }

        // Removing a pair wakes its bodies' sleep timers; the null body goes back to sleeping at once,
        // as the world left it (else it would stay awake for a second of steps).
        nobody.SetActivationState(false);

        int total = world.RawData.Contacts.Length + count;
        EnsureListCapacity(SortedContacts.GetValue(world)!, total);
        EnsureListCapacity(IslandRanges.GetValue(world)!, total);
        NewPairs(world).EnsureCapacity(total);
        EndedPairs(world).EnsureCapacity(total);
    }

    /// <summary>
    /// Room in the island-split search lists of the thread that steps (they live per thread, so a
    /// world stepped on a new thread would otherwise grow them in its first fight).
    /// </summary>
    internal static void ReserveThread()
    {
        if (_threadReserved)
        {
            return;
        }

        _threadReserved = true;
        for (int i = 0; i < SplitScratch.Length; i++)
        {
            switch (SplitScratch[i].GetValue(null))
            {
                case Queue<JBody> queue:
                    queue.EnsureCapacity(SplitSearch);
                    break;
                case List<JBody> list when list.Capacity < SplitSearch:
                    list.Capacity = SplitSearch;
                    break;
            }
        }
    }

    /// <summary>The least room of this thread's island-split search lists (the tests read it).</summary>
    internal static int SplitRoom()
    {
        int least = int.MaxValue;
        for (int i = 0; i < SplitScratch.Length; i++)
        {
            int room = SplitScratch[i].GetValue(null) switch
            {
                Queue<JBody> queue => queue.EnsureCapacity(0),
                List<JBody> list => list.Capacity,
                _ => 0,
            };
            least = Math.Min(least, room);
        }

        return least;
    }

    /// <summary>Capacity of a body's contact set (the tests read it).</summary>
    internal static int ContactRoom(JBody body) => Contacts(body).EnsureCapacity(0);

    /// <summary>Capacity of a body's connection list (the tests read it).</summary>
    internal static int ConnectionRoom(JBody body) => Connections(body).Capacity;

    /// <summary>Capacity of an island's body set (the tests read it).</summary>
    internal static int IslandRoom(Island island) => IslandBodies(island).EnsureCapacity(0);

    /// <summary>The least room of the world's body lists, and of its contact-pair lists (the tests read them).</summary>
    internal static (int Bodies, int Pairs) WorldRoom(JWorld world)
    {
        int bodies = Math.Min(HandleToIsland(world).EnsureCapacity(0), IslandPool(world).EnsureCapacity(0));
        bodies = Math.Min(bodies, FallingAsleep(world).EnsureCapacity(0));
        int pairs = Math.Min(ListCapacity(SortedContacts.GetValue(world)!), ListCapacity(IslandRanges.GetValue(world)!));
        pairs = Math.Min(pairs, Math.Min(NewPairs(world).Capacity, EndedPairs(world).Capacity));
        return (bodies, pairs);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> Connections(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JBody> IslandBodies(Island island);

    // New contact pairs being announced in a step, and the pairs removed meanwhile.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    private static extern ref List<Arbiter> NewPairs(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "retiredArbiters")]
    private static extern ref List<Arbiter> EndedPairs(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    private static extern ref Stack<(Island Island, bool RaiseEvent)> FallingAsleep(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handleToIsland")]
    private static extern ref Dictionary<int, int> HandleToIsland(JWorld world);

    private static FieldInfo PrivateField(string name)
    {
        FieldInfo? field = typeof(JWorld).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic);
        if (field is null || !field.FieldType.IsGenericType || field.FieldType.GetGenericTypeDefinition() != typeof(List<>))
        {
            throw new MissingFieldException(typeof(JWorld).FullName, name);
        }

        return field;
    }

    private static PropertyInfo SplitProperty(string name)
    {
        Type? helper = typeof(JWorld).Assembly.GetType("Jitter2.Collision.IslandHelper");
        PropertyInfo? property = helper?.GetProperty(name, BindingFlags.Static | BindingFlags.NonPublic);
        if (property is null || (property.PropertyType != typeof(Queue<JBody>) && property.PropertyType != typeof(List<JBody>)))
        {
            throw new MissingMemberException("Jitter2.Collision.IslandHelper", name);
        }

        return property;
    }

    private static int ListCapacity(object list) => (int)list.GetType().GetProperty(nameof(List<int>.Capacity))!.GetValue(list)!;

    private static void EnsureListCapacity(object list, int capacity)
    {
        PropertyInfo property = list.GetType().GetProperty(nameof(List<int>.Capacity))!;
        if ((int)property.GetValue(list)! < capacity)
        {
            property.SetValue(list, capacity);
        }
    }
}
