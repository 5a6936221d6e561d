using System.Numerics;
using Duskport.Platform.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Duskport.Platform.Physics;

/// <summary>
/// A collision shape on a scene object. Static when no rigid body is on the object or a parent;
/// otherwise part of that body. A trigger reports overlaps and is not solid.
/// </summary>
public abstract class Collider : Behaviour
{
    [Copy]
    private bool _isTrigger;
    [Copy]
    private Vector3 _center;

    // Run-time link to the physics world; a copy made by Instantiate registers on its own.
    internal PhysicsWorld? _world;

    /// <summary>The rigid body the shape is attached to, or null for a static collider.</summary>
    internal RigidBody? _body;

    /// <summary>The Jitter body carrying the shape: the rigid body's, or this collider's own static one.</summary>
    internal JBody? _jbody;

    internal RigidBodyShape? _shape;

    internal int _id;

    internal bool _pending;

    internal bool _builtAsTrigger;

    /// <summary>Transform version last copied into a static collider's body; for a collider on a child of its body, the version of its place below the body.</summary>
    internal int _version;

    /// <summary>Scale the shape was built with (sizes are scaled by the object).</summary>
    internal Vector3 _builtScale;

    /// <summary>Placement relative to the body last written into an offset shape.</summary>
    internal Vector3 _relPosition;

    internal Quaternion _relRotation = Quaternion.Identity;

    /// <summary>World placement of a static trigger (it has no Jitter body).</summary>
    internal Vector3 _triggerPosition;

    internal Quaternion _triggerRotation = Quaternion.Identity;

    /// <summary>The trigger pass that last saw this shape (-1: none, or rebuilt since), and the layer and pose it saw.</summary>
    internal int _scanStamp = -1;

    internal int _scanLayer;

    internal Vector3 _scanPosition;

    internal Quaternion _scanRotation;

    /// <summary>
    /// A trigger on a body: its run of static neighbours in the world's arena, the box they were
    /// gathered for, and the static-collider version they were gathered at (-1: gather again). The
    /// run holds the static solids first, then the static triggers from <see cref="_nearSolids"/> on.
    /// </summary>
    internal int _nearStart;

    internal int _nearCount;

    internal int _nearSolids;

    internal Jitter2.LinearMath.JBoundingBox _nearReach;

    internal int _nearVersion = -1;

    /// <summary>How many trigger pairs of its world this collider is a side of.</summary>
    internal int _pairCount;

    /// <summary>
    /// How far the trigger's box has travelled since its neighbours were gathered (the sum of each
    /// pass's largest shift of a face), and the box it had at the last pass: a neighbour found apart by
    /// more than the travel since stays apart without a test.
    /// </summary>
    internal double _nearTravel;

    internal Jitter2.LinearMath.JBoundingBox _nearLastBox;

    internal int _staticSlot = -1;

    /// <summary>The tree of static colliders this one is kept in while it is static.</summary>
    internal StaticTree? _staticTree;

    internal int _childSlot = -1;

    internal int _triggerSlot = -1;

    internal int _bodySlot = -1;

    /// <summary>A trigger is not solid: it reports what enters and leaves it.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => SetShapeValue(ref _isTrigger, value);
    }

    /// <summary>Offset of the shape from the object's origin, in local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetShapeValue(ref _center, value);
    }

    /// <summary>The rigid body this collider belongs to (on its object or a parent), if any.</summary>
    public RigidBody? AttachedRigidBody => _world is not null && !_pending ? _body : GetComponentInParent<RigidBody>();

    /// <summary>The physics layer of the collider's object.</summary>
    public int Layer => Owner.Layer;

    /// <summary>Axis-aligned box around the shape in world space.</summary>
    public Bounds Bounds
    {
        get
        {
            if (_shape is not null && _world is not null && !_pending && !_builtAsTrigger)
            {
                Jitter2.LinearMath.JBoundingBox box = _shape.WorldBoundingBox;
                return Bounds.FromMinMax(box.Min, box.Max);
            }

            return ComputeBounds();
        }
    }

    /// <summary>True while the collider takes part in the simulation.</summary>
    internal bool InWorld => _world is not null && _shape is not null;

    /// <summary>Makes the Jitter primitive in the collider's own frame, sizes scaled by the object.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 absScale, bool trigger);

    /// <summary>Whether a primitive this collider built before still fits (sizes and trigger flag unchanged).</summary>
    internal virtual bool CanReuse(RigidBodyShape spare, Vector3 absScale, bool trigger) => false;

    /// <summary>The last primitive taken out of the simulation whole, kept to be used again (a recycled copy).</summary>
    [KeptOnRecycle]
    internal RigidBodyShape? _sparePrimitive;

    /// <summary>Half extents of the unrotated shape, scaled, for bounds before the shape exists.</summary>
    internal abstract Vector3 ScaledHalfExtents(Vector3 absScale);

    internal Vector3 CenterInternal => _center;

    /// <summary>Sets a size, the centre or the trigger flag; a new value rebuilds the shape before the next step or query.</summary>
    protected void SetShapeValue<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            _world?.MarkPending(this);
        }
    }

    protected override void OnEnable() => World.Current.Physics.AddCollider(this);

    protected override void OnDisable() => _world?.RemoveCollider(this);

    private Bounds ComputeBounds()
    {
        Transform t = Transform;
        Vector3 scale = Vector3.Abs(t.LossyScale);
        Quaternion rot = t.Rotation;
        Vector3 center = t.Position + Vector3.Transform(_center * t.LossyScale, rot);
        return Bounds.AroundTurnedBox(center, ScaledHalfExtents(scale), rot);
    }
}
