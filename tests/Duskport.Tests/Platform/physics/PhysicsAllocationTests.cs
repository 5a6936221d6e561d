/*
 * Guards the physics step against heap allocation, and checks the room reserved in Jitter's
 * internal lists that makes this possible. The first two tests let a scene warm up, read the
 * thread's allocated bytes before and after a further run, and require no difference. They also
 * require contacts to have happened, so an idle scene cannot pass. The last two read capacities
 * through JitterReserve, for new bodies and for a crowded world.
 */
using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using static Duskport.Tests.Platform.Physics.PhysicsKit;

namespace Duskport.Tests.Platform.Physics;

public class PhysicsAllocationTests
{
    /// <summary>Swings a kinematic body back and forth through the triggers and queries every step.</summary>
    private sealed class Busy : Behaviour
    {
        public RigidBody? Body;
        public int Hits;
        /// <summary>
        /// Reused for each query, so its storage grows during the warm-up and not in the measured
        /// run.
        /// </summary>
        private readonly List<Collider> _found = [];

        protected override void OnFixedUpdate()
        {
            // The swing reaches 8 to either side and repeats about every 3.1 s, so the 6 s
            // measured run goes through the triggers several times.
            float x = MathF.Sin(GameTime.Time * 2f) * 8f;
            Body!.MovePosition(new Vector3(x, 1, 0));
            // The name is written in full because plain Physics would resolve to this test's own
            // namespace.
            if (Duskport.Platform.Physics.Physics.Raycast(new Vector3(x, 10, 0), -Vector3.UnitY, out RaycastHit hit))
            {
                // Adding 1 lets a hit on layer 0 count too.
                Hits += hit.Owner.Layer + 1;
            }

            Hits += Duskport.Platform.Physics.Physics.OverlapSphere(new Vector3(x, 1, 0), 2f, _found, includeTriggers: true);
        }
    }

    /// <summary>Counts contacts without making strings.</summary>
    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Enters, exits and solid hits share one count; a test needs just to know that contacts
        /// went on.
        /// </summary>
        public int Contacts;

        protected override void OnTriggerEnter(Collider other) => Contacts++;

        protected override void OnTriggerExit(Collider other) => Contacts++;

        protected override void OnCollisionEnter(Collision collision) => Contacts++;
    }

    [Fact]
    public void SteadyStateSteps_WithContactsTriggersAndQueries_AllocateNothing()
    {
        using Simulation sim = NewSimulation();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        for (int i = 0; i < 6; i++)
        {
            // Zones stand 3 apart from x = -8 to 7 and are 1 wide, so the mover leaves one before
            // it enters the next.
            SceneObject zone = Box("zone" + i, new Vector3((i * 3) - 8, 1, 0), new Vector3(1, 2, 1), trigger: true);
            zone.AddComponent<Counter>();
        }

        for (int i = 0; i < 40; i++)
        {
            // Five layers of eight balls at z = 4, clear of the mover's path, keep solid contacts
            // going meanwhile.
            Ball("ball" + i, new Vector3((i % 8) * 1.5f - 6, 1 + (i / 8), 4));
        }

        SceneObject mover = Box("mover", new Vector3(0, 1, 0), Vector3.One);
        var rb = mover.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        var counter = mover.AddComponent<Counter>();
        mover.AddComponent<Busy>().Body = rb;

        sim.RunFor(8f); // warm up: JIT, pools and lists grow
        int contactsBefore = counter.Contacts;
        // This counter covers the current thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        sim.RunFor(6f);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(counter.Contacts > contactsBefore);


        Assert.Equal(0, after - before);
    }

    [Fact]
    public void FirstContactsOfBodiesThatNeverTouchedAnything_AfterWarmUp_AllocateNothing()
    {
        // Kinematic posts in the air (robots standing in a crowd meet no static body), each waiting
        // for a ball to drop on it; one low pair meets during the warm-up, the others only later.
        using Simulation sim = NewSimulation();
        var posts = new List<Counter>();
        for (int i = 0; i < 5; i++)
        {
            SceneObject post = Box("post" + i, new Vector3(i * 6f, 0f, 0f), new Vector3(3f, 1f, 3f));
            post.AddComponent<RigidBody>().IsKinematic = true;
            posts.Add(post.AddComponent<Counter>());
            // Post 0 is hit within the 1.5 s warm-up. A fall from 40 takes longer than that but
            // ends before 4 s, so the other first contacts come inside the measured run.
            float height = i == 0 ? 1.5f : 40f;
            int balls = i == 4 ? 4 : 1; // the last post is hit by four at once
            for (int b = 0; b < balls; b++)
            {
                // The low bit of b picks the side in x and the next bit the side in z, so b = 3
                // sits at +0.6, +0.6 from the post's centre. The balls are 1.2 apart with a
                // diameter of 1 and do not touch each other.
                Ball("ball" + i + "-" + b, new Vector3((i * 6f) + ((b & 1) * 1.2f) - 0.6f, height + (b * 0.01f), ((b >> 1) * 1.2f) - 0.6f));
            }
        }

        sim.RunFor(1.5f); // the first ball has landed on its post; the others are still falling
        Assert.True(posts[0].Contacts > 0);
        Assert.Equal(0, posts[1].Contacts);
        long before = GC.GetAllocatedBytesForCurrentThread();
        sim.RunFor(2.5f);
        // Taken before the assertions, whose lambda and closures may allocate.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(posts, post => Assert.True(post.Contacts > 0));
        Assert.True(posts[4].Contacts >= 4);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void JittersBookkeeping_OfEveryNewBody_HasRoomBeforeItsFirstContact()
    {
        // Also the guard on the Jitter fields reached by name: a library that moved them fails here.
        using Simulation sim = NewSimulation();
        SceneObject wall = Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        // The ball is 4 away from the wall's near face, so the room found after one step was not
        // made by a contact.
        SceneObject ball = Ball("ball", Vector3.Zero);
        sim.Step();
        PhysicsWorld physics = sim.World.Physics;
        Jitter2.Dynamics.RigidBody moving = ball.GetComponent<RigidBody>()!._jbody!;
        // The wall has no RigidBody component, so its Jitter body is reached through the collider.
        Jitter2.Dynamics.RigidBody fixedBody = wall.GetComponent<BoxCollider>()!._jbody!;

        Assert.True(JitterReserve.ContactRoom(moving) >= JitterReserve.ContactsPerBody);
        Assert.True(JitterReserve.ConnectionRoom(moving) >= JitterReserve.ContactsPerBody);
        Assert.True(JitterReserve.IslandRoom(moving.Island) >= JitterReserve.BodiesPerIsland);
        Assert.True(JitterReserve.ContactRoom(fixedBody) >= JitterReserve.ContactsPerBody);
        (int bodies, int pairs) = JitterReserve.WorldRoom(physics.Jitter);
        Assert.True(bodies >= 256);
        Assert.True(pairs >= 512);
        Assert.True(JitterReserve.SplitRoom() >= JitterReserve.SplitSearch); // this thread stepped
    }

    [Fact]
    public void ContactPairRoom_WhenAPileFillsHalfOfIt_DoublesBeforeTheNextStep()
    {
        using Simulation sim = NewSimulation();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80));
        for (int i = 0; i < 400; i++)
        {
            // A 20 by 20 grid spaced 1.5 apart keeps the balls off each other, so each brings one
            // pair with the floor, 400 together. Each row starts 0.02 higher than the last, so the
            // rows land in turn.
            Ball("ball" + i, new Vector3((i % 20) * 1.5f, 0.5f + ((i / 20) * 0.02f), (i / 20) * 1.5f));
        }

        sim.RunFor(1f);
        Jitter2.World jitter = sim.World.Physics.Jitter;
        int pairs = jitter.RawData.Contacts.Length;
        (_, int room) = JitterReserve.WorldRoom(jitter);

        Assert.True(pairs >= 400, $"{pairs} pairs");
        // With 400 pairs in use there must be room for at least 800.
        Assert.True(room >= 2 * pairs, $"room for {room} with {pairs} in use");
    }
}
