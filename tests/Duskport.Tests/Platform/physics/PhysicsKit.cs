/*
 * Shared fixtures for the physics tests: a stepped world, object builders and a recorder of
 * contact callbacks. A test calls NewSimulation first, adds objects with Box and Ball, attaches
 * logs with Log, and then steps the simulation and reads the logs. Box makes a collider without a
 * body, whereas Ball comes with one. Fingerprint turns the final poses into text for comparing two
 * runs.
 */
using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;

namespace Duskport.Tests.Platform.Physics;

/// <summary>Records the contacts a behaviour receives, in order, as "enter:name", "exit:name", "hit:name".</summary>
public sealed class ContactLog : Behaviour
{
    public List<string> Events = [];
    /// <summary>
    /// The Last fields are overwritten by each solid collision and left alone by trigger events, so
    /// they describe the newest hit.
    /// </summary>
    public Vector3 LastRelativeVelocity;
    public Vector3 LastNormal;
    public Vector3 LastPoint;
    public RigidBody? LastBody;

    /// <summary>Run on a collision, after it is recorded (a test's own reaction).</summary>
    public Action<Collision>? OnHit;

    public int Count(string entry)
    {
        int n = 0;
        for (int i = 0; i < Events.Count; i++)
        {
            // The whole entry must match: "hit:ball" does not count "hit:ball1".
            if (Events[i] == entry)
            {
                n++;
            }
        }

        return n;
    }

    protected override void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.Owner.Name);

    protected override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.Owner.Name);

    protected override void OnCollisionEnter(Collision collision)
    {
        Events.Add("hit:" + collision.Owner.Name);
        LastRelativeVelocity = collision.RelativeVelocity;
        LastNormal = collision.ContactNormal;
        LastPoint = collision.ContactPoint;
        LastBody = collision.RigidBody;
        // Called last, so a handler sees the entry and the Last fields already set, and may clear
        // OnHit from inside its own call.
        OnHit?.Invoke(collision);
    }
}

/// <summary>Small builders for physics fixtures: a running world stepped one physics step per frame.</summary>
public static class PhysicsKit
{
    public static Simulation NewSimulation()
    {
        var sim = new Simulation(frameTime: 0.02f);
        // The fixture is empty; tests add their objects to the running world afterwards.
        sim.LoadFixture(_ => { });
        return sim;
    }

    /// <summary>
    /// Size is the full edge length, so a height of 1 centred at -0.5 has its top at 0. A test that
    /// wants the box to move adds a RigidBody itself.
    /// </summary>
    public static SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return obj;
    }

    public static SceneObject Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f, bool trigger = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        var rb = obj.AddComponent<RigidBody>();
        rb.Mass = mass;
        return obj;
    }

    /// <summary>
    /// Adds a log on the first call and returns that same one later; contacts from before the first
    /// call are not recorded.
    /// </summary>
    public static ContactLog Log(SceneObject obj) => obj.GetComponent<ContactLog>() ?? obj.AddComponent<ContactLog>();

    /// <summary>Bit pattern of every body's pose, for exact comparisons between runs.</summary>
    public static string Fingerprint(IEnumerable<SceneObject> objects)
    {
        // Bits, not rounded text, so the smallest float difference shows, and 0 differs from -0.
        // The order of the objects matters as well.
        var sb = new System.Text.StringBuilder();
        foreach (SceneObject o in objects)
        {
            Vector3 p = o.Transform.Position;
            Quaternion q = o.Transform.Rotation;
            sb.Append(BitConverter.SingleToInt32Bits(p.X)).Append(',')
              .Append(BitConverter.SingleToInt32Bits(p.Y)).Append(',')
              .Append(BitConverter.SingleToInt32Bits(p.Z)).Append(',')
              .Append(BitConverter.SingleToInt32Bits(q.X)).Append(',')
              .Append(BitConverter.SingleToInt32Bits(q.Y)).Append(',')
              .Append(BitConverter.SingleToInt32Bits(q.Z)).Append(',')
              .Append(BitConverter.SingleToInt32Bits(q.W)).Append(';');
        }

        return sb.ToString();
    }
}
