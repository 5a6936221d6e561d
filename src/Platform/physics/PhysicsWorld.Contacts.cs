using System.Numerics;
using Duskport.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Duskport.Platform.Physics;

// Contacts: Jitter's new contact pairs, the trigger pairs' bookkeeping, and sending both to the behaviours.
public sealed partial class PhysicsWorld
{
    /// <summary>Jitter found a new touching shape pair (raised during the step, before it is solved).</summary>
    private void OnBeginContact(Arbiter arbiter)
    {
        JBody b1 = arbiter.Body1;
        JBody b2 = arbiter.Body2;
        ref ContactData data = ref arbiter.Handle.Data;
        ulong k1 = data.Key.Key1;
        ulong k2 = data.Key.Key2;
        Collider? c1 = FindCollider(b1, k1, k2);
        Collider? c2 = FindCollider(b2, k1, k2);
        if (c1 is null || c2 is null)
        {
            return;
        }

        ref ContactData.Contact contact = ref data.Contact0;
        uint mask = data.UsageMask;
        if ((mask & ContactData.MaskContact0) == 0)
        {
            if ((mask & ContactData.MaskContact1) != 0)
            {
                contact = ref data.Contact1;
            }
            else if ((mask & ContactData.MaskContact2) != 0)
            {
                contact = ref data.Contact2;
            }
            else if ((mask & ContactData.MaskContact3) != 0)
            {
                contact = ref data.Contact3;
            }
        }

        Vector3 point;
        Vector3 normal;
        if (mask != 0)
        {
            point = (Vector3)b1.Position + (Vector3)contact.RelativePosition1;
            normal = contact.Normal;
        }
        else
        {
            point = ((Vector3)b1.Position + (Vector3)b2.Position) * 0.5f;
            normal = Vectors.NormalizedOrZero((Vector3)b2.Position - (Vector3)b1.Position);
        }

        _events.Add(new PhysicsEvent
        {
            Kind = EventKind.Collision,
            A = c1,
            B = c2,
            Point = point,
            Normal = normal,
            VelocityA = VelocityBeforeStep(b1),
            VelocityB = VelocityBeforeStep(b2),
        });
    }

    /// <summary>Continuous collision may already have slowed a body when Jitter reports the contact.</summary>
    private static Vector3 VelocityBeforeStep(JBody body)
        => body.Tag is BodyLink { Component: { } rb } ? rb._velocityBeforeStep : Vector3.Zero;

    private static Collider? FindCollider(JBody body, ulong k1, ulong k2)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            RigidBodyShape s = shapes[i];
            if ((s.ShapeId == k1 || s.ShapeId == k2) && s is IColliderShape cs)
            {
                return cs.Collider;
            }
        }

        return null;
    }

    /// <summary>The pair overlaps this step: kept if known, else a new pair whose enter is buffered.</summary>
    private TriggerPair MarkOverlap(Collider trigger, Collider other, int stamp)
    {
        long key = PairKey(trigger, other);
        if (_pairMap.TryGetValue(key, out TriggerPair? pair))
        {
            pair.Seen = stamp;
            return pair;
        }

        pair = _pairPool.Count > 0 ? _pairPool.Pop() : new TriggerPair();
        pair.A = trigger;
        pair.B = other;
        pair.Key = key;
        pair.Seen = stamp;
        pair.Entered = false;
        pair.Slot = _pairs.Count;
        _pairs.Add(pair);
        trigger._pairCount++;
        other._pairCount++;
        _pairMap.Add(key, pair);
        _events.Add(new PhysicsEvent { Kind = EventKind.TriggerEnter, A = trigger, B = other, Key = key, ToA = true, ToB = true });
        return pair;
    }

    /// <summary>A collider left the simulation: its trigger pairs end, and the side that remains is told.</summary>
    private void EndPairsOf(Collider c)
    {
        // Backwards: removing moves the last pair into the freed slot, and that one was seen already.
        // A collider that leaves soon after it came (a bullet) has its pairs near the end, so the
        // walk stops once it has ended as many as the collider has.
        for (int i = _pairs.Count - 1; i >= 0 && c._pairCount > 0; i--)
        {
            TriggerPair pair = _pairs[i];
            if (ReferenceEquals(pair.A, c))
            {
                EndPair(pair, toA: false, toB: true);
            }
            else if (ReferenceEquals(pair.B, c))
            {
                EndPair(pair, toA: true, toB: false);
            }
        }
    }

    private void EndPair(TriggerPair pair, bool toA, bool toB)
    {
        if (pair.Entered)
        {
            _events.Add(new PhysicsEvent { Kind = EventKind.TriggerExit, A = pair.A, B = pair.B, Key = pair.Key, ToA = toA, ToB = toB });
        }

        _pairMap.Remove(pair.Key);
        RemoveAt(_pairs, pair.Slot, static (p, s) => p.Slot = s);
        pair.A._pairCount--;
        pair.B._pairCount--;
        pair.A = null!;
        pair.B = null!;
        _pairPool.Push(pair);
    }

    private static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a._id, b._id);
        int hi = Math.Max(a._id, b._id);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>Sends the contacts buffered during the last step to the behaviours.</summary>
    internal void DispatchContacts()
    {
        if (_dispatching)
        {
            return;
        }

        _dispatching = true;
        try
        {
            // Calls may end pairs (a collider switched off, an object removed); those exits join the queue.
            for (int i = 0; i < _events.Count; i++)
            {
                PhysicsEvent e = _events[i];
                switch (e.Kind)
                {
                    case EventKind.Collision:
                        SendCollision(e);
                        break;
                    case EventKind.TriggerEnter:
                        if (_pairMap.TryGetValue(e.Key, out TriggerPair? pair) && ReferenceEquals(pair.A, e.A) && !pair.Entered)
                        {
                            pair.Entered = true;
                            SendTrigger(e.A, e.B, enter: true);
                            if (_pairMap.ContainsKey(e.Key))
                            {
                                SendTrigger(e.B, e.A, enter: true); // unless the first call ended the pair
                            }

                        }

                        break;
                    case EventKind.TriggerExit:
                        if (e.ToA)
                        {
                            SendTrigger(e.A, e.B, enter: false);
                        }

                        if (e.ToB)
                        {
                            SendTrigger(e.B, e.A, enter: false);
                        }

                        break;
                }
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    private void SendCollision(in PhysicsEvent e)
    {
        Collider a = e.A;
        Collider b = e.B;
        if (!a.InWorld || !b.InWorld)
        {
            return; // one side left the simulation since the step
        }

        Collision col = _collision;
        col.Collider = b;
        col.RigidBody = b._body;
        col.RelativeVelocity = e.VelocityB - e.VelocityA;
        col.ContactPoint = e.Point;
        col.ContactNormal = -e.Normal;
        SendToSide(a, col);

        if (!a.InWorld || !b.InWorld)
        {
            return;
        }

        col.Collider = a;
        col.RigidBody = a._body;
        col.RelativeVelocity = e.VelocityA - e.VelocityB;
        col.ContactPoint = e.Point;
        col.ContactNormal = e.Normal;
        SendToSide(b, col);
    }

    private static void SendToSide(Collider self, Collision col)
    {
        SceneObject obj = self.Owner;
        RigidBody? rb = self._body;
        obj.SendCollisionEnter(col);
        if (rb is not null && !ReferenceEquals(rb.Owner, obj))
        {
            rb.Owner.SendCollisionEnter(col);
        }
    }

    private static void SendTrigger(Collider self, Collider other, bool enter)
    {
        SceneObject obj = self.Owner;
        RigidBody? rb = self._body;
        if (enter)
        {
            obj.SendTriggerEnter(other);
        }
        else
        {
            obj.SendTriggerExit(other);
        }

        if (rb is not null && !ReferenceEquals(rb.Owner, obj) && !rb.IsDestroyed)
        {
            if (enter)
            {
                rb.Owner.SendTriggerEnter(other);
            }
            else
            {
                rb.Owner.SendTriggerExit(other);
            }
        }
    }

    /// <summary>Per Jitter body: Jitter raises a new contact on both bodies, so only the first one's is kept.</summary>
    private sealed class BodyLink
    {
        private readonly PhysicsWorld _owner;
        private readonly JBody _body;

        public BodyLink(PhysicsWorld owner, JBody body, RigidBody? component)
        {
            _owner = owner;
            _body = body;
            Component = component;
            OnBegin = HandleBegin;
        }

        public Action<Arbiter> OnBegin { get; }

        /// <summary>The rigid body component, or null for a static collider's body.</summary>
        public RigidBody? Component { get; set; }

        private void HandleBegin(Arbiter arbiter)
        {
            if (ReferenceEquals(arbiter.Body1, _body))
            {
                _owner.OnBeginContact(arbiter);
            }
        }
    }

    /// <summary>Two colliders overlapping, at least one a trigger; pooled, its sides cleared, once it ends.</summary>
    internal sealed class TriggerPair
    {
        public Collider A = null!;
        public Collider B = null!;
        public long Key;
        public int Seen;
        public int Slot;
        public bool Entered;
    }

    private struct PhysicsEvent
    {
        public EventKind Kind;
        public Collider A;
        public Collider B;
        public Vector3 Point;
        public Vector3 Normal;
        public Vector3 VelocityA;
        public Vector3 VelocityB;
        public long Key;
        public bool ToA;
        public bool ToB;
    }
}
