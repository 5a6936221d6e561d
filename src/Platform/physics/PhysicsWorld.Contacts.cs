using System.Numerics;
using System.Runtime.InteropServices;
using Duskport.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Duskport.Platform.Physics;

// Contacts: Jitter's new contact pairs, the trigger overlap diff, and sending both to the behaviours.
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

    /// <summary>
    /// Diffs what overlaps each trigger now against the last step. Trigger shapes are not in Jitter's
    /// tree (they never push anything, so Jitter need not keep their pairs up to date as they move):
    /// each trigger asks the tree for the solid shapes its box touches, and triggers meet each other
    /// through a sweep along X over their boxes. Every pair is tested once, its layers first, then its
    /// boxes, then the exact shapes.
    /// </summary>
    private void ScanTriggers()
    {
        int stamp = ++_scanStamp;
        CollectTriggerBoxes();
        CollectBodyBoxes();
        Span<TriggerBox> boxes = CollectionsMarshal.AsSpan(_triggerBoxes);
        for (int i = 0; i < boxes.Length; i++)
        {
            ref readonly TriggerBox tb = ref boxes[i];
            Collider trigger = tb.Collider;
            JBoundingBox box = tb.Box;
            _candidates.Clear();
            if (trigger._body is null && !NearAnyBody(in box))
            {
                continue; // a static trigger meets only shapes on bodies, and none is near it
            }

            _world.DynamicTree.Query(_candidates, in box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not IColliderShape cs)
                {
                    continue;
                }

                Collider other = cs.Collider;
                var otherShape = (RigidBodyShape)_candidates[k];
                JBody otherBody = otherShape.RigidBody;
                if (ReferenceEquals(otherBody, trigger._jbody)
                    || (trigger._body is null && other._body is null) // two static colliders never meet
                    || (_anyIgnoredLayers && !LayersCollide(trigger.Owner.Layer, other.Owner.Layer)))
                {
                    continue;
                }

                JQuaternion ob = otherBody.Orientation;
                JVector pb = otherBody.Position;
                otherShape.CalculateBoundingBox(in ob, in pb, out JBoundingBox otherBox);
                if (!Overlaps(in box, in otherBox))
                {
                    continue; // the tree's boxes are fattened: most candidates are not near at all
                }

                int quick = tb.IsSphere ? QuickOverlap.Test(tb.Centre, tb.Radius, otherShape, in ob, in pb) : QuickOverlap.Undecided;
                if (quick == QuickOverlap.Apart)
                {
                    continue;
                }

                RigidBodyShape shape = trigger._shape!;
                if (quick == QuickOverlap.Touching
                    || NarrowPhase.Overlap(in shape, in otherShape, in tb.Orientation, in ob, in tb.Position, in pb))
                {
                    MarkOverlap(trigger, other, stamp);
                }
            }
        }

        _candidates.Clear();
        ScanTriggerPairs(stamp);
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            TriggerPair pair = _pairs[i];
            if (pair.Seen != stamp)
            {
                EndPair(pair, toA: true, toB: true);
            }
        }
    }

    /// <summary>Every trigger's pose and box this step, sorted along X for the sweep.</summary>
    private void CollectTriggerBoxes()
    {
        _triggerBoxes.Clear();
        for (int i = 0; i < _triggers.Count; i++)
        {
            Collider c = _triggers[i];
            var tb = new TriggerBox { Collider = c };
            if (c._jbody is { } body)
            {
                tb.Orientation = body.Orientation;
                tb.Position = body.Position;
                c._shape!.CalculateBoundingBox(in tb.Orientation, in tb.Position, out tb.Box);
                tb.IsSphere = QuickOverlap.TrySphere(c._shape, in tb.Orientation, in tb.Position, out tb.Centre, out tb.Radius);
            }
            else
            {
                tb.Orientation = c._triggerRotation;
                tb.Position = c._triggerPosition;
                if (!ReferenceEquals(c._boxShape, c._shape) || c._boxPosition != c._triggerPosition || c._boxRotation != c._triggerRotation)
                {
                    // A static trigger's box is worked out again only when it moves or its shape is rebuilt.
                    c._boxShape = c._shape;
                    c._boxPosition = c._triggerPosition;
                    c._boxRotation = c._triggerRotation;
                    c._shape!.CalculateBoundingBox(in tb.Orientation, in tb.Position, out c._box);
                    c._boxIsSphere = QuickOverlap.TrySphere(c._shape, in tb.Orientation, in tb.Position, out c._boxCentre, out c._boxRadius);
                }

                tb.Box = c._box;
                tb.IsSphere = c._boxIsSphere;
                tb.Centre = c._boxCentre;
                tb.Radius = c._boxRadius;
            }

            _triggerBoxes.Add(tb);
        }

        // Insertion sort of last step's order: it barely changes from one step to the next. Ties go
        // by slot, so the order is the same whatever it was before.
        if (_triggerOrder.Count != _triggerBoxes.Count)
        {
            _triggerOrder.Clear();
            for (int i = 0; i < _triggerBoxes.Count; i++)
            {
                _triggerOrder.Add(i);
            }
        }

        ReadOnlySpan<TriggerBox> boxes = CollectionsMarshal.AsSpan(_triggerBoxes);
        Span<int> order = CollectionsMarshal.AsSpan(_triggerOrder);
        for (int i = 1; i < order.Length; i++)
        {
            int slot = order[i];
            float x = boxes[slot].Box.Min.X;
            int k = i;
            while (k > 0 && SortsAfter(boxes[order[k - 1]].Box.Min.X, order[k - 1], x, slot))
            {
                order[k] = order[k - 1];
                k--;
            }

            order[k] = slot;
        }
    }

    private static bool SortsAfter(float x, int slot, float otherX, int otherSlot)
        => x > otherX || (x == otherX && slot > otherSlot);

    /// <summary>
    /// The box of every solid shape on a rigid body this step, sorted along X: what a static trigger
    /// can meet. The widest box bounds how far back along X a box may start and still reach a trigger.
    /// </summary>
    private void CollectBodyBoxes()
    {
        _bodyBoxes.Clear();
        _bodyBoxWidth = 0f;
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody rb = _bodies[i];
            JBody jb = rb._jbody!;
            JQuaternion q = jb.Orientation;
            JVector p = jb.Position;
            List<Collider> colliders = rb._colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                Collider c = colliders[k];
                if (!c._builtAsTrigger && c._shape is { } shape)
                {
                    shape.CalculateBoundingBox(in q, in p, out JBoundingBox around);
                    if (!float.IsFinite(around.Min.X) || !float.IsFinite(around.Max.X))
                    {
                        continue; // a body gone to infinity touches nothing, and must not spoil the order
                    }

                    _bodyBoxes.Add(around);
                    _bodyBoxWidth = MathF.Max(_bodyBoxWidth, around.Max.X - around.Min.X);
                }
            }
        }

        Span<JBoundingBox> boxes = CollectionsMarshal.AsSpan(_bodyBoxes);
        for (int i = 1; i < boxes.Length; i++)
        {
            JBoundingBox box = boxes[i];
            int k = i;
            while (k > 0 && boxes[k - 1].Min.X > box.Min.X)
            {
                boxes[k] = boxes[k - 1];
                k--;
            }

            boxes[k] = box;
        }
    }

    /// <summary>Whether any body's solid box overlaps this one.</summary>
    private bool NearAnyBody(in JBoundingBox box)
    {
        ReadOnlySpan<JBoundingBox> boxes = CollectionsMarshal.AsSpan(_bodyBoxes);

        // The first box that starts late enough along X to reach this one.
        float from = box.Min.X - _bodyBoxWidth;
        int lo = 0;
        int hi = boxes.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (boxes[mid].Min.X < from)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        for (int i = lo; i < boxes.Length && boxes[i].Min.X <= box.Max.X; i++)
        {
            if (Overlaps(in box, in boxes[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Trigger against trigger: the sweep finds the pairs whose boxes overlap along X.</summary>
    private void ScanTriggerPairs(int stamp)
    {
        ReadOnlySpan<TriggerBox> boxes = CollectionsMarshal.AsSpan(_triggerBoxes);
        ReadOnlySpan<int> order = CollectionsMarshal.AsSpan(_triggerOrder);
        for (int a = 0; a < order.Length; a++)
        {
            ref readonly TriggerBox ta = ref boxes[order[a]];
            for (int b = a + 1; b < order.Length; b++)
            {
                ref readonly TriggerBox tb = ref boxes[order[b]];
                if (tb.Box.Min.X > ta.Box.Max.X)
                {
                    break;
                }

                Collider ca = ta.Collider;
                Collider cb = tb.Collider;
                if ((ca._body is null && cb._body is null)
                    || !Overlaps(in ta.Box, in tb.Box)
                    || (ca._body is not null && ReferenceEquals(ca._body, cb._body))
                    || (_anyIgnoredLayers && !LayersCollide(ca.Owner.Layer, cb.Owner.Layer)))
                {
                    continue;
                }

                // The lower id is side A, as it always was.
                bool aFirst = ca._id < cb._id;
                ref readonly TriggerBox lo = ref aFirst ? ref ta : ref tb;
                ref readonly TriggerBox hi = ref aFirst ? ref tb : ref ta;
                RigidBodyShape sa = lo.Collider._shape!;
                RigidBodyShape sb = hi.Collider._shape!;
                int quick = lo.IsSphere ? QuickOverlap.Test(lo.Centre, lo.Radius, sb, in hi.Orientation, in hi.Position) : QuickOverlap.Undecided;
                if (quick == QuickOverlap.Apart)
                {
                    continue;
                }

                if (quick == QuickOverlap.Touching
                    || NarrowPhase.Overlap(in sa, in sb, in lo.Orientation, in hi.Orientation, in lo.Position, in hi.Position))
                {
                    MarkOverlap(lo.Collider, hi.Collider, stamp);
                }
            }
        }
    }

    private static bool Overlaps(in JBoundingBox a, in JBoundingBox b)
        => a.Min.X <= b.Max.X && a.Max.X >= b.Min.X
        && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y
        && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>The pair overlaps this step: kept if known, else a new pair whose enter is buffered.</summary>
    private void MarkOverlap(Collider trigger, Collider other, int stamp)
    {
        long key = PairKey(trigger, other);
        if (_pairMap.TryGetValue(key, out TriggerPair? pair))
        {
            pair.Seen = stamp;
            return;
        }

        pair = _pairPool.Count > 0 ? _pairPool.Pop() : new TriggerPair();
        pair.A = trigger;
        pair.B = other;
        pair.Key = key;
        pair.Seen = stamp;
        pair.Entered = false;
        pair.Slot = _pairs.Count;
        _pairs.Add(pair);
        _pairMap.Add(key, pair);
        _events.Add(new PhysicsEvent { Kind = EventKind.TriggerEnter, A = trigger, B = other, Key = key, ToA = true, ToB = true });
    }

    /// <summary>A collider left the simulation: its trigger pairs end, and the side that remains is told.</summary>
    private void EndPairsOf(Collider c)
    {
        // Backwards: removing moves the last pair into the freed slot, and that one was seen already.
        for (int i = _pairs.Count - 1; i >= 0; i--)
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

    private sealed class TriggerPair
    {
        public Collider A = null!;
        public Collider B = null!;
        public long Key;
        public int Seen;
        public int Slot;
        public bool Entered;
    }

    private struct TriggerBox
    {
        public Collider Collider;
        public JQuaternion Orientation;
        public JVector Position;
        public JBoundingBox Box;
        public bool IsSphere;
        public Vector3 Centre;
        public float Radius;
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
