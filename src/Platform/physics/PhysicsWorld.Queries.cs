using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Duskport.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Duskport.Platform.Physics;

// Queries: rays, swept spheres and overlaps against the simulation as of the last step.
public sealed partial class PhysicsWorld
{
    /// <summary>The first solid collider along a ray; colliders the ray starts inside are passed through.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, SceneObject? ignore = null)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f))
        {
            return false;
        }

        Vector3 dir = direction / length;
        if (!CastRay(origin, dir, maxDistance, layerMask, ignore, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda))
        {
            return false;
        }

        hit = new RaycastHit
        {
            Collider = SolidColliderOf(proxy)!,
            Point = origin + (dir * lambda),
            Normal = normal,
            Distance = lambda,
        };
        return true;
    }

    /// <summary>
    /// How far along a ray of unit direction the first solid collider is, as <see cref="Raycast"/>
    /// finds it, for a caller that casts several rays along one direction (a vehicle's wheels): it
    /// works the direction out once and needs neither the collider nor the normal.
    /// </summary>
    internal bool RaycastDistance(Vector3 origin, Vector3 unitDirection, float maxDistance, int layerMask, SceneObject? ignore, out float distance)
        => CastRay(origin, unitDirection, maxDistance, layerMask, ignore, out _, out _, out distance);

    private bool CastRay(Vector3 origin, Vector3 dir, float maxDistance, int layerMask, SceneObject? ignore, [NotNullWhen(true)] out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        if (_disposed || !(maxDistance > 0f) || !IsFinite(origin))
        {
            proxy = null;
            normal = default;
            lambda = 0f;
            return false;
        }

        FlushPending();
        _queryMask = layerMask;
        _queryIgnore = ignore;
        bool found = _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        _queryIgnore = null;
        return found && proxy is not null;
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
        Quaternion rotation = length > 1e-6f ? Rotations.FromToRotation(Vector3.UnitY, axis / length) : Quaternion.Identity;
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
        QueryTreeInOrder(in box);
        JQuaternion qa = rotation;
        JVector pa = center;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not IColliderShape cs)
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
        if (includeTriggers)
        {
            OverlapTriggers(in query, qa, pa, box, results, layerMask);
        }

        return results.Count;
    }

    /// <summary>
    /// The shapes in Jitter's tree whose boxes meet <paramref name="box"/>, into the candidates list in
    /// the order their colliders joined the world. The tree's own order follows its shape, which its
    /// randomly widened boxes make differ from run to run; found in this order, the same run reports
    /// the same contacts in the same order every time.
    /// </summary>
    private void QueryTreeInOrder(in JBoundingBox box)
    {
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, in box);
        Span<IDynamicTreeProxy> found = CollectionsMarshal.AsSpan(_candidates);
        if (found.Length < 2)
        {
            return;
        }

        if (_candidateIds.Length < found.Length)
        {
            _candidateIds = new int[Math.Max(found.Length, _candidateIds.Length * 2)];
        }

        // Sorted by plain numbers beside them (a comparer object would cost a delegate a sort).
        Span<int> ids = _candidateIds.AsSpan(0, found.Length);
        for (int i = 0; i < found.Length; i++)
        {
            // Proxies that are not colliders' shapes (none today) go last.
            ids[i] = found[i] is IColliderShape s ? s.Collider._id : int.MaxValue;
        }

        ids.Sort(found);
    }

    /// <summary>Triggers are outside Jitter's tree: a query that wants them tests each one.</summary>
    private void OverlapTriggers<T>(in T query, JQuaternion qa, JVector pa, JBoundingBox box, List<Collider> results, int layerMask)
        where T : ISupportMappable
    {
        for (int i = 0; i < _triggers.Count; i++)
        {
            Collider c = _triggers[i];
            if (!LayerMask.Contains(layerMask, c.Owner.Layer))
            {
                continue;
            }

            JQuaternion qb;
            JVector pb;
            if (c._jbody is { } body)
            {
                qb = body.Orientation;
                pb = body.Position;
            }
            else
            {
                qb = c._triggerRotation;
                pb = c._triggerPosition;
            }

            RigidBodyShape shape = c._shape!;
            shape.CalculateBoundingBox(in qb, in pb, out JBoundingBox around);
            if (Overlaps(in box, in around) && NarrowPhase.Overlap(in query, in shape, in qa, in qb, in pa, in pb))
            {
                results.Add(c);
            }
        }
    }

    private bool AcceptForQuery(IDynamicTreeProxy proxy)
    {
        Collider? c = SolidColliderOf(proxy);
        if (c is null || !LayerMask.Contains(_queryMask, c.Owner.Layer))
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

    /// <summary>
    /// The collider a solid shape in Jitter's tree stands for; null for a trigger shape or one that is
    /// not a collider's. The shape classes are sealed, so each test is one type compare: a query looks
    /// at every shape its ray or box reaches, and an interface test there would cost a call each.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Collider? SolidColliderOf(IDynamicTreeProxy proxy)
    {
        if (proxy is ColliderBoxShape box)
        {
            return box.IsTriggerShape ? null : box.Collider;
        }

        if (proxy is ColliderOffsetShape offset)
        {
            return offset.IsTriggerShape ? null : offset.Collider;
        }

        if (proxy is ColliderSphereShape sphere)
        {
            return sphere.IsTriggerShape ? null : sphere.Collider;
        }

        if (proxy is ColliderCapsuleShape capsule)
        {
            return capsule.IsTriggerShape ? null : capsule.Collider;
        }

        return null;
    }
}
