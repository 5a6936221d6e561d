using System.Numerics;
using System.Runtime.CompilerServices;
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
public sealed partial class PhysicsWorld : IWorldSystem, IDisposable
{
    /// <summary>Smallest size of a shape; a zero-sized shape has no inertia.</summary>
    internal const float MinimumSize = 1e-3f;

    private const float PoseTolerance = 1e-5f;

    private readonly JWorld _world;
    private readonly List<RigidBody> _bodies = [];
    private readonly List<Collider> _childColliders = [];
    private readonly List<Collider> _triggers = [];

    // The triggers and the solid shapes on bodies in the order the last trigger pass sorted them, so
    // the next pass fills its lists nearly sorted; rebuilt after one came or went.
    private readonly List<Collider> _triggerFill = [];
    private readonly List<Collider> _solidFill = [];
    private int _bodyShapesVersion;
    private int _triggerFillVersion = -1;
    private int _solidFillVersion = -1;
    private readonly List<Collider> _pending = [];
    private readonly List<RigidBody> _massDirty = [];
    private readonly List<Collider> _scratchColliders = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private int[] _candidateIds = new int[256];
    private readonly List<PhysicsEvent> _events = new(256); // a fight's contacts in one step, from the start
    private readonly List<TriggerPair> _pairs = [];
    private readonly Dictionary<long, TriggerPair> _pairMap = [];
    private readonly Stack<TriggerPair> _pairPool = new();
    private readonly Collision _collision = new();
    private readonly uint[] _layerCollides = CreateFullMatrix();
    private readonly Stack<JBody> _spareBodies = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private double _physicsClock;
    private int _nextColliderId;
    private int _scanStamp;
    private float _lastDt = -1f;
    private bool _dispatching;
    private bool _anyIgnoredLayers;
    private bool _disposed;

    // Room made in Jitter's tables (see JitterReserve), doubled before a fight can outgrow it.
    private int _reservedPairs = 512;
    private int _reservedBodies = 256;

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
        JitterReserve.ReservePairs(_world, _reservedPairs);
        JitterReserve.ReserveBodies(_world, _reservedBodies);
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
        c._pairCount = 0;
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
        _bodyShapesVersion++;
        if (_bodies.Count + _spareBodies.Count > _reservedBodies)
        {
            _reservedBodies *= 2;
            JitterReserve.ReserveBodies(_world, _reservedBodies);
        }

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
        JBody? jb = rb._jbody;
        List<Collider> colliders = rb._colliders;
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            Collider c = colliders[i];
            if (!_disposed && jb is not null && c._shape is not null && !c._builtAsTrigger)
            {
                jb.RemoveShape(c._shape, MassInertiaUpdateMode.Preserve);
            }

            KeepSpare(c);
            ForgetShape(c);
            MarkPending(c); // static again, or part of a body further up
        }

        colliders.Clear();
        if (!_disposed && jb is not null)
        {
            ParkBody(jb);
        }

        rb._jbody = null;
        RemoveAt(_bodies, rb._slot, static (b, s) => b._slot = s);
        _bodyShapesVersion++;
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

        SyncStatics();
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

        SyncStatics();

        for (int i = 0; i < _childColliders.Count; i++)
        {
            SyncChildIn(_childColliders[i]);
        }

        FlushPending();
        JitterReserve.ReserveThread();
        _world.Step(dt, multiThread: false);
        ReserveBeforeNextStep();

        for (int i = 0; i < _bodies.Count; i++)
        {
            SyncBodyOut(_bodies[i]);
        }

        ScanTriggers();
        _physicsClock += dt;
    }

    /// <summary>Half the contact pairs Jitter has room for are in use: the room doubles now, between steps.</summary>
    private void ReserveBeforeNextStep()
    {
        int pairs = _world.RawData.Contacts.Length;
        if (pairs * 2 <= _reservedPairs)
        {
            return;
        }

        while (pairs * 2 > _reservedPairs)
        {
            _reservedPairs *= 2;
        }

        JitterReserve.ReservePairs(_world, _reservedPairs - pairs);
    }

    int IWorldSystem.Order => SystemOrder.Physics;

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
        if (jb.MotionType == MotionType.Kinematic)
        {
            PlaceKinematic(rb, jb, t.Position, t.Rotation);
        }
        else
        {
            // One move of the body for both halves of the pose (each setter moves it in the tree).
            jb.Data.Position = t.Position;
            jb.Orientation = t.Rotation;
        }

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

    /// <summary>
    /// Puts a kinematic body where game code placed it, as Jitter's pose setters would (contact cache
    /// dropped, woken for the next step; a kinematic body has no inertia to turn), but moves a shape in
    /// Jitter's tree only when it leaves its box there, and once for the whole pose: the two setters
    /// would each take it out of the tree and put it back, its pairs with it. A forced move puts the
    /// shape in with its exact box (the tree widens boxes only in its own pass), so a walker that moves
    /// on every step is moved in the tree once a step, and its pairs are found as soon as its box meets them.
    /// </summary>
    private void PlaceKinematic(RigidBody rb, JBody jb, Vector3 position, Quaternion rotation)
    {
        ref RigidBodyData data = ref jb.Data;
        data.Position = position;
        data.Orientation = rotation;
        jb.ClearContactCache();
        DynamicTree tree = _world.DynamicTree;
        float dt = _lastDt > 0f ? _lastDt : GameTime.FixedDeltaTime;
        List<Collider> colliders = rb._colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (c._builtAsTrigger || c._shape is not { } shape)
            {
                continue;
            }

            shape.UpdateWorldBoundingBox(dt);
            JBoundingBox box = shape.WorldBoundingBox;
            int node = ((IDynamicTreeProxy)shape).NodePtr;
            ReadOnlySpan<DynamicTree.Node> nodes = tree.Nodes;
            if ((uint)node < (uint)nodes.Length && nodes[node].ExpandedBox.Contains(in box))
            {
                continue;
            }

            tree.Update(shape, dt);
        }

        jb.SetActivationState(true);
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

        if (c._builtAsTrigger)
        {
            c._triggerPosition = t.Position;
            c._triggerRotation = t.Rotation;
            StaticTriggersChanged();
            return;
        }

        JBody jb = c._jbody!;
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
        StaticsChanged();
    }

    /// <summary>A collider on a child object may move relative to its body (an animated limb).</summary>
    private void SyncChildIn(Collider c)
    {
        Transform t = c.Transform;
        int below = t.VersionBelow(c._body!.Transform);
        if (below == c._version)
        {
            return; // nothing between the body and the collider moved (the body's own moves and scale are SyncBodyIn's)
        }

        c._version = below;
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
        c._scanStamp = -1; // moved on its body: the trigger pass tests its pairs again
        var shape = (ColliderOffsetShape)c._shape!;
        shape.Translation = position;
        shape.Transformation = JMatrix.CreateFromQuaternion(rotation);
        if (!c._builtAsTrigger)
        {
            c._jbody!.SetActivationState(true);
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

    /// <summary>Builds pending shapes and settles dirty masses; nearly always there are none, and a query asks at every ray.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void FlushPending()
    {
        if (_pending.Count > 0 || _massDirty.Count > 0)
        {
            FlushPendingNow();
        }
    }

    private void FlushPendingNow()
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
        RigidBodyShape? spare = c._sparePrimitive;
        c._sparePrimitive = null;
        RigidBodyShape primitive = spare is not null && c.CanReuse(spare, Vector3.Abs(scale), trigger)
            ? spare
            : c.CreatePrimitive(Vector3.Abs(scale), trigger);
        Vector3 center = c.CenterInternal * scale;
        RigidBodyShape shape;
        JBody? jb;
        if (rb is null)
        {
            shape = Centered(c, primitive, center, trigger);
            if (trigger)
            {
                // A static trigger needs no body: its pose is kept here and only the trigger pass reads it.
                jb = null;
                c._triggerPosition = t.Position;
                c._triggerRotation = t.Rotation;
            }
            else
            {
                jb = CreateBody(t.Position, t.Rotation, null);
                jb.MotionType = MotionType.Static;
                jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
                StaticsChanged();
            }

            c._version = t.Version;
            AddStatic(c);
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
                c._version = t.VersionBelow(rb.Transform);
                shape = new ColliderOffsetShape(c, primitive, position, JMatrix.CreateFromQuaternion(rotation), trigger);
                c._childSlot = _childColliders.Count;
                _childColliders.Add(c);
            }
            else
            {
                shape = Centered(c, primitive, center, trigger);
            }

            if (!trigger)
            {
                // Trigger shapes ride on the body without joining Jitter's tree (see ScanTriggers).
                jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
                jb.SetActivationState(true);
                MarkMassDirty(rb);
            }

            c._bodySlot = rb._colliders.Count;
            rb._colliders.Add(c);
            _bodyShapesVersion++;
        }

        c._body = rb;
        c._jbody = jb;
        c._shape = shape;
        c._builtScale = scale;
        c._builtAsTrigger = trigger;
        c._scanStamp = -1;
        c._nearVersion = -1;
        c._nearCount = 0;

        if (trigger)
        {
            c._triggerSlot = _triggers.Count;
            _triggers.Add(c);
            _bodyShapesVersion++;
            if (rb is null)
            {
                StaticTriggersChanged();
            }
        }
    }

    /// <summary>The primitive moved to the collider's centre, when that is off the body's origin.</summary>
    private static RigidBodyShape Centered(Collider c, RigidBodyShape primitive, Vector3 center, bool trigger)
        => center.LengthSquared() > PoseTolerance * PoseTolerance
            ? new ColliderOffsetShape(c, primitive, center, JMatrix.Identity, trigger)
            : primitive;

    /// <summary>Takes the collider's shape out of the simulation.</summary>
    private void Detach(Collider c)
    {
        if (c._shape is null)
        {
            return;
        }

        if (!_disposed && !c._builtAsTrigger)
        {
            if (c._body is null)
            {
                if (c._jbody is not null)
                {
                    _world.Remove(c._jbody);
                    StaticsChanged();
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
            KeepSpare(c); // off its body now (or never on it: a trigger)
        }

        if (c._body is not null)
        {
            RemoveAt(c._body._colliders, c._bodySlot, static (x, s) => x._bodySlot = s);
            _bodyShapesVersion++;
        }

        ForgetShape(c);
    }

    /// <summary>Keeps a shape that left its body as the collider's spare primitive.</summary>
    private static void KeepSpare(Collider c)
    {
        c._sparePrimitive = c._shape switch
        {
            ColliderOffsetShape offset => offset.OriginalShape,
            { } plain => plain,
            null => c._sparePrimitive,
        };
    }

    /// <summary>
    /// A rigid body's Jitter body left the simulation: it stays in Jitter, static, without shapes and
    /// asleep, to carry the next rigid body that comes in (recycled copies cost no allocation).
    /// </summary>
    private void ParkBody(JBody jb)
    {
        while (jb.Shapes.Count > 0)
        {
            jb.RemoveShape(jb.Shapes[^1], MassInertiaUpdateMode.Preserve);
        }

        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        jb.MotionType = MotionType.Static;
        ((BodyLink)jb.Tag!).Component = null;
        _spareBodies.Push(jb);
    }

    /// <summary>Drops the collider's bookkeeping once its shape is gone from Jitter.</summary>
    private void ForgetShape(Collider c)
    {
        if (c._staticSlot >= 0)
        {
            RemoveStatic(c);
        }

        if (c._childSlot >= 0)
        {
            RemoveAt(_childColliders, c._childSlot, static (x, s) => x._childSlot = s);
        }

        if (c._triggerSlot >= 0)
        {
            RemoveAt(_triggers, c._triggerSlot, static (x, s) => x._triggerSlot = s);
            _bodyShapesVersion++;
            if (c._body is null)
            {
                StaticTriggersChanged();
            }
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
        if (component is not null && _spareBodies.Count > 0)
        {
            // Every setting a rigid body has is applied to it next (ApplySettings).
            JBody spare = _spareBodies.Pop();
            ((BodyLink)spare.Tag!).Component = component;
            spare.MotionType = MotionType.Dynamic;
            spare.Position = position;
            spare.Orientation = rotation;
            spare.SetActivationState(true);
            JitterReserve.Reserve(spare, moving: true); // its island may be another one by now
            return spare;
        }

        JBody jb = _world.CreateRigidBody();
        var link = new BodyLink(this, jb, component);
        jb.Tag = link;
        jb.BeginCollide += link.OnBegin;
        jb.Position = position;
        jb.Orientation = rotation;
        JitterReserve.Reserve(jb, moving: component is not null);
        return jb;
    }

    /// <summary>Solid pairs on layers set to ignore each other make no contact.</summary>
    private bool ContactFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (_anyIgnoredLayers && a is IColliderShape sa && b is IColliderShape sb
            && !LayersCollide(sa.Collider.Owner.Layer, sb.Collider.Owner.Layer))
        {
            return false;
        }

        return JWorld.DefaultDynamicTreeFilter(a, b);
    }

    // ---- the layer matrix ---------------------------------------------------------------------

    /// <summary>Whether colliders on two layers meet at all (contacts and triggers alike).</summary>
    public bool LayersCollide(int a, int b) => (_layerCollides[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>Makes two layers pass through each other (or meet again): no contact and no trigger pair between them.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a > 31 || (uint)b > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(a), "Layers are 0 to 31.");
        }

        if (ignore)
        {
            _layerCollides[a] &= ~(1u << b);
            _layerCollides[b] &= ~(1u << a);
        }
        else
        {
            _layerCollides[a] |= 1u << b;
            _layerCollides[b] |= 1u << a;
        }

        _layerVersion++;
        _anyIgnoredLayers = false;
        for (int i = 0; i < _layerCollides.Length; i++)
        {
            _anyIgnoredLayers |= _layerCollides[i] != uint.MaxValue;
        }
    }

    // ---- helpers ------------------------------------------------------------------------------

    private static uint[] CreateFullMatrix()
    {
        var m = new uint[32];
        Array.Fill(m, uint.MaxValue);
        return m;
    }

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
}
