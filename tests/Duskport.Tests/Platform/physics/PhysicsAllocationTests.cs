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
        private readonly List<Collider> _found = [];

        protected override void OnFixedUpdate()
        {
            float x = MathF.Sin(GameTime.Time * 2f) * 8f;
            Body!.MovePosition(new Vector3(x, 1, 0));
            if (Duskport.Platform.Physics.Physics.Raycast(new Vector3(x, 10, 0), -Vector3.UnitY, out RaycastHit hit))
            {
                Hits += hit.Owner.Layer + 1;
            }

            Hits += Duskport.Platform.Physics.Physics.OverlapSphere(new Vector3(x, 1, 0), 2f, _found, includeTriggers: true);
        }
    }

    /// <summary>Counts contacts without making strings.</summary>
    private sealed class Counter : Behaviour
    {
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
            SceneObject zone = Box("zone" + i, new Vector3((i * 3) - 8, 1, 0), new Vector3(1, 2, 1), trigger: true);
            zone.AddComponent<Counter>();
        }

        for (int i = 0; i < 40; i++)
        {
            Ball("ball" + i, new Vector3((i % 8) * 1.5f - 6, 1 + (i / 8), 4));
        }

        SceneObject mover = Box("mover", new Vector3(0, 1, 0), Vector3.One);
        var rb = mover.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        var counter = mover.AddComponent<Counter>();
        mover.AddComponent<Busy>().Body = rb;

        sim.RunFor(8f); // warm up: JIT, pools and lists grow
        int contactsBefore = counter.Contacts;
        long before = GC.GetAllocatedBytesForCurrentThread();
        sim.RunFor(6f);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(counter.Contacts > contactsBefore);


        Assert.Equal(0, after - before);
    }
}
