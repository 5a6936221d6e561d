using System.Numerics;
using Duskport.Platform.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;
using World = Duskport.Platform.Core.World;

namespace Duskport.Platform.Physics;

/// <summary>
/// The physics of one world, on Jitter2: bodies, colliders, contacts and queries. Every step runs
/// on one thread in Jitter's deterministic mode, so the same inputs give the same motion.
///
/// Each step: pending shapes are built, transforms that game code moved are copied into their
/// bodies, Jitter steps, simulated bodies are copied back into their transforms, and triggers are
/// tested against what overlaps them. Contacts found on the way are buffered and sent to the
/// behaviours afterwards by <see cref="DispatchContacts"/>.
/// </summary>
public sealed class PhysicsWorld : IWorldSystem, IDisposable
{
    /// <summary>Smallest size of a shape; a zero-sized shape has no inertia.</summary>
    internal const float MinimumSize = 1e-3f;

    private const float PoseTolerance = 1e-5f;

    private readonly JWorld _world;
    private readonly List<RigidBody> _bodies = [];
    private readonly List<Collider> _staticColliders = [];
    private readonly List<Collider> _childColliders = [];
    private readonly List<Collider> _triggers = [];
    private readonly List<Collider> _pending = [];
    private readonly List<RigidBody> _massDirty = [];
    private readonly List<Collider> _scratchColliders = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<PhysicsEvent> _events = [];
    private readonly List<TriggerPair> _pairs = [];
    private readonly Dictionary<long, TriggerPair> _pairMap = [];
    private readonly Stack<TriggerPair> _pairPool = new();
    private readonly Collision _collision = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private double _physicsClock;
    private int _nextColliderId;
    private int _scanStamp;
    private float _lastDt = -1f;
    private bool _dispatching;
    private bool _disposed;

    // Filter state of the query running now (queries do not nest).
    private int _queryMask;
    private SceneObject? _queryIgnore;

    internal PhysicsWorld(World world)
    {
        Owner = world;
        _world = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
        };
        _world.DynamicTree.Filter = ContactFilter;
        _rayPre = AcceptForQuery;
        _rayPost = static r => r.Lambda > 0f;
        _sweepPre = AcceptForQuery;
        _sweepPost = static r => r.Lambda > 0f;
        world.AddSystem(this);
    }

    private enum EventKind : byte
    {
        Collision,
        TriggerEnter,
        TriggerExit,
    }

    internal World Owner { get; }

    /// <summary>The Jitter world underneath (tests and the bench look at it).</summary>
    internal JWorld Jitter => _world;

    internal int TriggerPairCount => _pairs.Count;

    /// <summary>Acceleration of every body that uses gravity.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Rigid bodies in the simulation.</summary>
    public int BodyCount => _bodies.Count;

    // ---- registration -------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (_disposed || c._world == this)
        {
            return;
        }

        c._world = this;
        c._id = ++_nextColliderId;
        MarkPending(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c._world != this)
        {
            return;
        }

        EndPairsOf(c);
        Detach(c);
        c._pending = false;
        c._world = null;
    }

    /// <summary>The collider's shape is (re)built before the next step or query.</summary>
    internal void MarkPending(Collider c)
    {
        if (c._world != this || c._pending)
        {
            return;
        }

        c._pending = true;
        _pending.Add(c);
    }

    internal void AddBody(RigidBody rb)
    {
        if (_disposed || rb._world == this)
        {
            return;
        }

        rb._world = this;
        Transform t = rb.Transform;
        JBody jb = CreateBody(t.Position, t.Rotation, rb);
        rb._jbody = jb;
        rb.ApplySettings(jb);
        rb._version = t.Version;
        rb._scale = t.LossyScale;
        rb._previousPosition = t.Position;
        rb._previousRotation = t.Rotation;
        rb._slot = _bodies.Count;
        _bodies.Add(rb);

        // Colliders already on the object or below it now belong to this body.
        rb.Owner.GetComponentsInChildren(_scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            MarkPending(_scratchColliders[i]);
        }

        _scratchColliders.Clear();
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb._world != this)
        {
            return;
        }

        rb.StoreState();
        List<Collider> colliders = rb._colliders;
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            Collider c = colliders[i];
            ForgetShape(c);
            MarkPending(c); // static again, or part of a body further up
        }

        colliders.Clear();
        if (!_disposed && rb._jbody is not null)
        {
            _world.Remove(rb._jbody);
        }

        rb._jbody = null;
        RemoveAt(_bodies, rb._slot, static (b, s) => b._slot = s);
        rb._slot = -1;
        rb._world = null;
        rb._massDirty = false;
    }

    /// <summary>An object moved to another parent: its colliders may now belong to another body.</summary>
    internal void OnHierarchyChanged(SceneObject obj)
    {
        if (_disposed)
        {
            return;
        }

        obj.GetComponentsInChildren(_scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            MarkPending(_scratchColliders[i]);
        }

        _scratchColliders.Clear();
    }

    /// <summary>Brings pending shapes into the simulation (also done at every step and query).</summary>
    public void SyncTransforms()
    {
        FlushPending();
        for (int i = 0; i < _bodies.Count; i++)
        {
            SyncBodyIn(_bodies[i]);
        }

        for (int i = 0; i < _staticColliders.Count; i++)
        {
            SyncStaticIn(_staticColliders[i]);
        }

        FlushPending();
    }

    // ---- the step -----------------------------------------------------------------------------

    /// <summary>Advances the simulation by one fixed step; contacts are buffered.</summary>
    internal void Step(float dt)
    {
        if (_disposed || dt <= 0f)
        {
            return;
        }

        FlushPending();
        if (dt != _lastDt)
        {
            _lastDt = dt;
            for (int i = 0; i < _bodies.Count; i++)
            {
                _bodies[i].ApplyDamping(dt);
            }
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody rb = _bodies[i];
            SyncBodyIn(rb);
            DriveBody(rb, dt);
            JBody jb = rb._jbody!;
            rb._velocityBeforeStep = jb.Velocity;
            if (rb.Interpolate)
            {
                rb._previousPosition = jb.Position;
                rb._previousRotation = jb.Orientation;
            }
        }

        for (int i = 0; i < _staticColliders.Count; i++)
        {
            SyncStaticIn(_staticColliders[i]);
        }

        for (int i = 0; i < _childColliders.Count; i++)
        {
            SyncChildIn(_childColliders[i]);
        }

        FlushPending();
        _world.Step(dt, multiThread: false);

        for (int i = 0; i < _bodies.Count; i++)
        {
            SyncBodyOut(_bodies[i]);
        }

        ScanTriggers();
        _physicsClock += dt;
    }

    void IWorldSystem.AfterUpdate()
    {
    }

    /// <summary>Before drawing: interpolating bodies are shown between the last two steps, by the time left over.</summary>
    void IWorldSystem.EndOfFrame()
    {
        if (_disposed)
        {
            return;
        }

        float dt = _lastDt > 0f ? _lastDt : GameTime.FixedDeltaTime;
        double left = GameTime.TimeAsDouble - _physicsClock;
        if (left > 2.0 * dt)
        {
            _physicsClock = GameTime.TimeAsDouble; // steps were dropped to catch up
            left = 0;
        }

        float alpha = Math.Clamp((float)(left / dt), 0f, 1f);
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody rb = _bodies[i];
            if (!rb.Interpolate)
            {
                continue;
            }

            JBody jb = rb._jbody!;
            Transform t = rb.Transform;
            if (t.Version != rb._version)
            {
                continue; // moved by game code since the step: that placement wins
            }

            t.Position = Vector3.Lerp(rb._previousPosition, jb.Position, alpha);
            t.Rotation = Quaternion.Slerp(rb._previousRotation, jb.Orientation, alpha);
            rb._version = t.Version;
        }
    }

    /// <summary>A transform moved from outside (a teleport, a parent, a kinematic mover): the body follows.</summary>
    private void SyncBodyIn(RigidBody rb)
    {
        Transform t = rb.Transform;
        int version = t.Version;
        if (version == rb._version)
        {
            return;
        }

        rb._version = version;
        JBody jb = rb._jbody!;
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
        Vector3 scale = t.LossyScale;
        if (scale != rb._scale)
        {
            rb._scale = scale;
            List<Collider> colliders = rb._colliders;
            for (int i = 0; i < colliders.Count; i++)
            {
                MarkPending(colliders[i]);
            }
        }
    }

    private static void DriveBody(RigidBody rb, float dt)
    {
        JBody jb = rb._jbody!;
        if (rb.IsKinematic)
        {
            if (rb._hasMoveTarget)
            {
                JVector v = (rb._movePosition - (Vector3)jb.Position) / dt;
                jb.Velocity = v;
                rb._hasMoveTarget = false;
                rb._drivenThisStep = true;
            }

            if (rb._hasRotationTarget)
            {
                Quaternion current = jb.Orientation;
                Quaternion delta = Quaternion.Normalize(rb._moveRotation * Quaternion.Inverse(current));
                if (delta.W < 0f)
                {
                    delta = -delta; // the short way round
                }

                float sinHalf = MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
                Vector3 angular = Vector3.Zero;
                if (sinHalf > 1e-7f)
                {
                    float angle = 2f * MathF.Atan2(sinHalf, delta.W);
                    angular = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
                }

                jb.AngularVelocity = angular;
                rb._hasRotationTarget = false;
                rb._drivenThisStep = true;
            }
        }
        else if (rb._pendingForce != Vector3.Zero)
        {
            // Jitter's own force accumulator acts a step late; a force is an impulse over one step.
            JVector impulse = rb._pendingForce * dt;
            jb.ApplyImpulse(impulse);
            rb._pendingForce = Vector3.Zero;
        }
    }

    private void SyncStaticIn(Collider c)
    {
        Transform t = c.Transform;
        int version = t.Version;
        if (version == c._version)
        {
            return;
        }

        c._version = version;
        if (t.LossyScale != c._builtScale)
        {
            MarkPending(c);
            return;
        }

        JBody jb = c._jbody!;
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
    }

    /// <summary>A collider on a child object may move relative to its body (an animated limb).</summary>
    private void SyncChildIn(Collider c)
    {
        Transform t = c.Transform;
        if (t.LossyScale != c._builtScale)
        {
            MarkPending(c);
            return;
        }

        RelativePose(c, c._body!, out Vector3 position, out Quaternion rotation);
        if (Vector3.DistanceSquared(position, c._relPosition) <= PoseTolerance * PoseTolerance
            && MathF.Abs(Quaternion.Dot(rotation, c._relRotation)) >= 1f - PoseTolerance)
        {
            return;
        }

        c._relPosition = position;
        c._relRotation = rotation;
        var shape = (ColliderOffsetShape)c._shape!;
        shape.Translation = position;
        shape.Transformation = JMatrix.CreateFromQuaternion(rotation);
        c._jbody!.SetActivationState(true);
        if (!c._builtAsTrigger)
        {
            MarkMassDirty(c._body!);
        }
    }

    private static void SyncBodyOut(RigidBody rb)
    {
        JBody jb = rb._jbody!;
        bool moved = jb.MotionType == MotionType.Dynamic
            ? jb.IsActive
            : rb._drivenThisStep || jb.Velocity != JVector.Zero || jb.AngularVelocity != JVector.Zero;
        if (rb._drivenThisStep)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            rb._drivenThisStep = false;
        }

        if (!moved)
        {
            return;
        }

        Transform t = rb.Transform;
        t.Position = jb.Position;
        t.Rotation = jb.Orientation;
        rb._version = t.Version;
    }

    // ---- shapes -------------------------------------------------------------------------------

    private void FlushPending()
    {
        if (_pending.Count > 0)
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                Collider c = _pending[i];
                if (!c._pending || c._world != this)
                {
                    continue;
                }

                c._pending = false;
                Build(c);
            }

            _pending.Clear();
        }

        for (int i = 0; i < _massDirty.Count; i++)
        {
            FlushMass(_massDirty[i]);
        }

        _massDirty.Clear();
    }

    private void Build(Collider c)
    {
        Detach(c);
        RigidBody? rb = ResolveBody(c);
        Transform t = c.Transform;
        Vector3 scale = t.LossyScale;
        bool trigger = c.IsTrigger;
        RigidBodyShape primitive = c.CreatePrimitive(Vector3.Abs(scale), trigger);
        Vector3 center = c.CenterInternal * scale;
        RigidBodyShape shape;
        JBody jb;
        if (rb is null)
        {
            jb = CreateBody(t.Position, t.Rotation, null);
            jb.MotionType = MotionType.Static;
            shape = center.LengthSquared() > PoseTolerance * PoseTolerance
                ? new ColliderOffsetShape(c, primitive, center, JMatrix.Identity, trigger)
                : primitive;
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c._version = t.Version;
            c._staticSlot = _staticColliders.Count;
            _staticColliders.Add(c);
        }
        else
        {
            jb = rb._jbody!;
            bool onChild = !ReferenceEquals(c.Owner, rb.Owner);
            if (onChild)
            {
                RelativePose(c, rb, out Vector3 position, out Quaternion rotation);
                c._relPosition = position;
                c._relRotation = rotation;
                shape = new ColliderOffsetShape(c, primitive, position, JMatrix.CreateFromQuaternion(rotation), trigger);
                c._childSlot = _childColliders.Count;
                _childColliders.Add(c);
            }
            else
            {
                shape = center.LengthSquared() > PoseTolerance * PoseTolerance
                    ? new ColliderOffsetShape(c, primitive, center, JMatrix.Identity, trigger)
                    : primitive;
            }

            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            jb.SetActivationState(true);
            c._bodySlot = rb._colliders.Count;
            rb._colliders.Add(c);
            MarkMassDirty(rb);
        }

        c._body = rb;
        c._jbody = jb;
        c._shape = shape;
        c._builtScale = scale;
        c._builtAsTrigger = trigger;
        if (trigger)
        {
            c._triggerSlot = _triggers.Count;
            _triggers.Add(c);
        }
    }

    /// <summary>Takes the collider's shape out of the simulation.</summary>
    private void Detach(Collider c)
    {
        if (c._shape is null)
        {
            return;
        }

        if (!_disposed)
        {
            if (c._body is null)
            {
                if (c._jbody is not null)
                {
                    _world.Remove(c._jbody);
                }
            }
            else if (c._jbody is not null)
            {
                c._jbody.RemoveShape(c._shape, MassInertiaUpdateMode.Preserve);
                c._jbody.SetActivationState(true);
                MarkMassDirty(c._body);
            }
        }

        if (c._body is not null)
        {
            RemoveAt(c._body._colliders, c._bodySlot, static (x, s) => x._bodySlot = s);
        }

        ForgetShape(c);
    }

    /// <summary>Drops the collider's bookkeeping once its shape is gone from Jitter.</summary>
    private void ForgetShape(Collider c)
    {
        if (c._staticSlot >= 0)
        {
            RemoveAt(_staticColliders, c._staticSlot, static (x, s) => x._staticSlot = s);
        }

        if (c._childSlot >= 0)
        {
            RemoveAt(_childColliders, c._childSlot, static (x, s) => x._childSlot = s);
        }

        if (c._triggerSlot >= 0)
        {
            RemoveAt(_triggers, c._triggerSlot, static (x, s) => x._triggerSlot = s);
        }

        c._staticSlot = -1;
        c._childSlot = -1;
        c._triggerSlot = -1;
        c._bodySlot = -1;
        c._shape = null;
        c._jbody = null;
        c._body = null;
    }

    /// <summary>The nearest rigid body in the simulation on the collider's object or a parent.</summary>
    private RigidBody? ResolveBody(Collider c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.Owner.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody rb && rb._world == this)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    private static void RelativePose(Collider c, RigidBody rb, out Vector3 position, out Quaternion rotation)
    {
        Transform t = c.Transform;
        Transform bt = rb.Transform;
        Quaternion inverse = Quaternion.Inverse(bt.Rotation);
        Quaternion world = t.Rotation;
        Vector3 center = t.Position + Vector3.Transform(c.CenterInternal * t.LossyScale, world);
        position = Vector3.Transform(center - bt.Position, inverse);
        rotation = Quaternion.Normalize(inverse * world);
    }

    private void MarkMassDirty(RigidBody rb)
    {
        if (!rb._massDirty)
        {
            rb._massDirty = true;
            _massDirty.Add(rb);
        }
    }

    /// <summary>Mass as set; inertia from the solid shapes (a trigger volume weighs nothing).</summary>
    internal void FlushMass(RigidBody rb)
    {
        if (!rb._massDirty || rb._jbody is null)
        {
            return;
        }

        rb._massDirty = false;
        JSymmetricMatrix sum = default;
        float shapesMass = 0f;
        List<Collider> colliders = rb._colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (c._builtAsTrigger || c._shape is null)
            {
                continue;
            }

            c._shape.CalculateMassInertia(out JSymmetricMatrix inertia, out _, out float m);
            sum = JSymmetricMatrix.Add(sum, inertia);
            shapesMass += m;
        }

        JSymmetricMatrix scaled = shapesMass > 0f
            ? JSymmetricMatrix.Multiply(sum, rb.Mass / shapesMass)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb.Mass);
        rb._jbody.SetMassInertia(scaled, rb.Mass);
    }

    private JBody CreateBody(Vector3 position, Quaternion rotation, RigidBody? component)
    {
        JBody jb = _world.CreateRigidBody();
        var link = new BodyLink(this, jb, component);
        jb.Tag = link;
        jb.BeginCollide += link.OnBegin;
        jb.Position = position;
        jb.Orientation = rotation;
        return jb;
    }

    /// <summary>Triggers never push anything: their pairs are kept out of Jitter's contacts.</summary>
    private static bool ContactFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if ((a is IColliderShape sa && sa.IsTriggerShape) || (b is IColliderShape sb && sb.IsTriggerShape))
        {
            return false;
        }

        return JWorld.DefaultDynamicTreeFilter(a, b);
    }

    // ---- contacts -----------------------------------------------------------------------------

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

    /// <summary>Diffs what overlaps each trigger now against the last step.</summary>
    private void ScanTriggers()
    {
        int stamp = ++_scanStamp;
        for (int i = 0; i < _triggers.Count; i++)
        {
            Collider trigger = _triggers[i];
            RigidBodyShape shape = trigger._shape!;
            JBody body = trigger._jbody!;
            JBoundingBox box = shape.WorldBoundingBox;
            _candidates.Clear();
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
                if (ReferenceEquals(other, trigger) || ReferenceEquals(otherBody, body))
                {
                    continue;
                }

                if (trigger._body is null && other._body is null)
                {
                    continue; // two static colliders never meet
                }

                if (cs.IsTriggerShape && other._id < trigger._id)
                {
                    continue; // a pair of triggers is tested once, from the lower id
                }

                JQuaternion oa = body.Orientation;
                JQuaternion ob = otherBody.Orientation;
                JVector pa = body.Position;
                JVector pb = otherBody.Position;
                if (!NarrowPhase.Overlap(in shape, in otherShape, in oa, in ob, in pa, in pb))
                {
                    continue;
                }

                long key = PairKey(trigger, other);
                if (_pairMap.TryGetValue(key, out TriggerPair? pair))
                {
                    pair.Seen = stamp;
                    continue;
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
        }

        _candidates.Clear();
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            TriggerPair pair = _pairs[i];
            if (pair.Seen != stamp)
            {
                EndPair(pair, toA: true, toB: true);
            }
        }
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

    // ---- queries ------------------------------------------------------------------------------

    /// <summary>The first solid collider along a ray; colliders the ray starts inside are passed through.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, SceneObject? ignore = null)
    {
        hit = default;
        float length = direction.Length();
        if (_disposed || !(length > 1e-12f) || !(maxDistance > 0f) || !IsFinite(origin))
        {
            return false;
        }

        FlushPending();
        Vector3 dir = direction / length;
        _queryMask = layerMask;
        _queryIgnore = ignore;
        bool found = _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        _queryIgnore = null;
        if (!found || proxy is not IColliderShape cs)
        {
            return false;
        }

        hit = new RaycastHit
        {
            Collider = cs.Collider,
            Point = origin + (dir * lambda),
            Normal = normal,
            Distance = lambda,
        };
        return true;
    }

    /// <summary>Sweeps a sphere along a ray; the first solid collider it would touch.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, SceneObject? ignore = null)
    {
        hit = default;
        float length = direction.Length();
        if (_disposed || !(length > 1e-12f) || !(maxDistance > 0f) || !(radius > 0f) || !IsFinite(origin))
        {
            return false;
        }

        FlushPending();
        JVector dir = direction / length;
        JVector start = origin;
        _queryMask = layerMask;
        _queryIgnore = ignore;
        bool found = _world.DynamicTree.SweepCastSphere(radius, in start, in dir, maxDistance, _sweepPre, _sweepPost, out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda);
        _queryIgnore = null;
        if (!found || proxy is not IColliderShape cs)
        {
            return false;
        }

        hit = new RaycastHit
        {
            Collider = cs.Collider,
            Point = pointB,
            Normal = -(Vector3)normal, // Jitter's normal points along the sweep, into the surface
            Distance = lambda,
        };
        return true;
    }

    /// <summary>Colliders touching a sphere; fills <paramref name="results"/> and returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Physics.AllLayers, bool includeTriggers = false)
    {
        results.Clear();
        if (_disposed || !(radius > 0f) || !IsFinite(center))
        {
            return 0;
        }

        var sphere = SupportPrimitives.CreateSphere(radius);
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        return Overlap(in sphere, Quaternion.Identity, center, box, results, layerMask, includeTriggers);
    }

    /// <summary>Colliders touching a capsule whose cap centres are <paramref name="point0"/> and <paramref name="point1"/>.</summary>
    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, List<Collider> results, int layerMask = Physics.AllLayers, bool includeTriggers = false)
    {
        results.Clear();
        if (_disposed || !(radius > 0f) || !IsFinite(point0) || !IsFinite(point1))
        {
            return 0;
        }

        Vector3 axis = point1 - point0;
        float length = axis.Length();
        Quaternion rotation = length > 1e-6f ? FromToRotation(Vector3.UnitY, axis / length) : Quaternion.Identity;
        var capsule = SupportPrimitives.CreateCapsule(radius, length * 0.5f);
        Vector3 min = Vector3.Min(point0, point1) - new Vector3(radius);
        Vector3 max = Vector3.Max(point0, point1) + new Vector3(radius);
        return Overlap(in capsule, rotation, (point0 + point1) * 0.5f, new JBoundingBox(min, max), results, layerMask, includeTriggers);
    }

    /// <summary>Colliders touching a box of the given half extents and rotation.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = Physics.AllLayers, bool includeTriggers = false)
    {
        results.Clear();
        if (_disposed || !IsFinite(center) || !IsFinite(halfExtents))
        {
            return 0;
        }

        Vector3 half = Vector3.Abs(halfExtents);
        var shape = SupportPrimitives.CreateBox(half);
        Bounds around = Bounds.AroundTurnedBox(center, half, rotation);
        return Overlap(in shape, rotation, center, new JBoundingBox(around.Min, around.Max), results, layerMask, includeTriggers);
    }

    private int Overlap<T>(in T query, Quaternion rotation, Vector3 center, JBoundingBox box, List<Collider> results, int layerMask, bool includeTriggers)
        where T : ISupportMappable
    {
        FlushPending();
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, in box);
        JQuaternion qa = rotation;
        JVector pa = center;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not IColliderShape cs || (cs.IsTriggerShape && !includeTriggers))
            {
                continue;
            }

            Collider c = cs.Collider;
            if (!LayerMask.Contains(layerMask, c.Owner.Layer))
            {
                continue;
            }

            var shape = (RigidBodyShape)_candidates[i];
            JBody body = shape.RigidBody;
            JQuaternion qb = body.Orientation;
            JVector pb = body.Position;
            if (NarrowPhase.Overlap(in query, in shape, in qa, in qb, in pa, in pb))
            {
                results.Add(c);
            }
        }

        _candidates.Clear();
        return results.Count;
    }

    private bool AcceptForQuery(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs || cs.IsTriggerShape)
        {
            return false;
        }

        Collider c = cs.Collider;
        if (!LayerMask.Contains(_queryMask, c.Owner.Layer))
        {
            return false;
        }

        SceneObject? ignore = _queryIgnore;
        if (ignore is not null)
        {
            for (Transform? t = c.Transform; t is not null; t = t.Parent)
            {
                if (ReferenceEquals(t.Owner, ignore))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.999999f)
        {
            Vector3 axis = MathF.Abs(from.X) < 0.9f ? Vector3.Cross(from, Vector3.UnitX) : Vector3.Cross(from, Vector3.UnitZ);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        Vector3 c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    // ---- helpers ------------------------------------------------------------------------------

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Removes the item at a slot by moving the last item into it.</summary>
    private static void RemoveAt<T>(List<T> list, int slot, Action<T, int> setSlot)
    {
        if (slot < 0 || slot >= list.Count)
        {
            return;
        }

        int last = list.Count - 1;
        if (slot != last)
        {
            T moved = list[last];
            list[slot] = moved;
            setSlot(moved, slot);
        }

        list.RemoveAt(last);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _events.Clear();
        _pairs.Clear();
        _pairMap.Clear();
        _world.Dispose();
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
        public RigidBody? Component { get; }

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
