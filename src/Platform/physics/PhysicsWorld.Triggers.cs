using System.Numerics;
using System.Runtime.InteropServices;
using Duskport.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Duskport.Platform.Physics;

// Triggers: what overlaps each trigger this step, diffed against the last step.
public sealed partial class PhysicsWorld
{
    /// <summary>How far past a trigger's box its list of static neighbours reaches, at the least.</summary>
    private const float NeighbourMargin = 2f;

    /// <summary>Taken off a gap between boxes, against the rounding of the travel that is summed up.</summary>
    private const double ApartSlack = 1e-6;

    /// <summary>How far inside a sphere a box must lie to count as surely touching it: past the quick test's band, with room for rounding.</summary>
    private const double InsideBand = 2e-3;

    /// <summary>The count of layer changes the static triggers were last looked at for.</summary>
    private int _seenLayerWrites = -1;
    private int _bodyLayerWrites = -1;
    private bool _layersAsLastPass;

    /// <summary>Triggers on bodies, filled every pass.</summary>
    private readonly ShapeBuckets _triggerBuckets = new();

    /// <summary>Triggers without a body: sorted again only when one of them is built, moved, taken out or changes layer.</summary>
    private readonly ShapeBuckets _staticTriggerBuckets = new();

    private readonly ShapeBuckets _solidBuckets = new();

    /// <summary>The static neighbours of every trigger on a body.</summary>
    private readonly NeighbourArena _neighbours = new();

    /// <summary>Goes up whenever a static trigger is built, moved or taken out.</summary>
    private int _staticTriggerVersion;

    private int _sortedStaticTriggerVersion = -1;

    /// <summary>The static triggers' entries say they moved (for the one pass after they were sorted again or the layers changed).</summary>
    private bool _staticTriggersMarkedMoved;

    /// <summary>Goes up whenever a static collider (solid or trigger) is built, moved, taken out or changes layer: the triggers' static neighbours are gathered again.</summary>
    private int _staticVersion;

    /// <summary>The static triggers near one trigger while its neighbours are gathered.</summary>
    private readonly List<ShapeBox> _nearTriggers = [];

    /// <summary>Goes up whenever the layer matrix changes.</summary>
    private int _layerVersion;

    private int _scannedLayerVersion;

    /// <summary>
    /// Diffs what overlaps each trigger now against the last step. Trigger shapes are not in Jitter's
    /// tree (they never push anything, so Jitter need not keep their pairs up to date as they move).
    /// Triggers and the solid shapes on bodies are sorted into one list per layer, ordered along X
    /// (the triggers on bodies and the solids every pass, the static triggers only when one changes),
    /// so a trigger looks only at the layers it meets and there only at boxes that reach it. A trigger
    /// on a body meets static solids through its static neighbours, gathered from Jitter's tree for a
    /// box a little larger than its own, and the static triggers through the same list; two static
    /// colliders never meet. Every pair comes up once,
    /// its layers and boxes are compared before the exact shapes, and a pair whose two sides have not
    /// moved, turned, changed shape or layer since the last step keeps its answer without a test.
    /// </summary>
    private void ScanTriggers()
    {
        int stamp = ++_scanStamp;
        bool layersChanged = _scannedLayerVersion != _layerVersion;
        _scannedLayerVersion = _layerVersion;

        // While no object changed its layer since the last pass, a shape seen then is on the layer it was on.
        int layerWrites = SceneObject.LayerWrites;
        _layersAsLastPass = layerWrites == _bodyLayerWrites;
        _bodyLayerWrites = layerWrites;
        CollectTriggers(stamp, layersChanged);
        CollectStaticTriggers(layersChanged);
        CollectSolids(stamp, layersChanged);
        uint triggerLayers = _triggerBuckets.Occupied;
        while (triggerLayers != 0)
        {
            int layer = BitOperations.TrailingZeroCount(triggerLayers);
            triggerLayers &= triggerLayers - 1;
            uint meets = _layerCollides[layer];
            Span<ShapeBox> triggers = _triggerBuckets.Layer(layer);
            for (int i = 0; i < triggers.Length; i++)
            {
                ref ShapeBox trigger = ref triggers[i];
                bool unmoved = TestStatics(in trigger, meets, stamp);
                TestSolids(in trigger, meets, stamp);
                TestTriggers(triggers, i, layer, meets, stamp, unmoved);
            }
        }

        // Static triggers against the shapes on bodies (the triggers on bodies met them above), from
        // whichever side has fewer boxes.
        if (_solidBuckets.Count < _staticTriggerBuckets.Count)
        {
            SolidsAgainstStaticTriggers(stamp);
        }
        else
        {
            StaticTriggersAgainstSolids(stamp);
        }

        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            TriggerPair pair = _pairs[i];
            if (pair.Seen != stamp)
            {
                EndPair(pair, toA: true, toB: true);
            }
        }
    }

    /// <summary>
    /// Every trigger on a body: its pose and box this step, by layer, filled in the order the last pass
    /// sorted them. The static triggers are looked at only after some object changed its layer, for
    /// one that moved to another layer.
    /// </summary>
    private void CollectTriggers(int stamp, bool layersChanged)
    {
        _triggerBuckets.Clear();
        int layerWrites = SceneObject.LayerWrites;
        if (layerWrites != _seenLayerWrites)
        {
            _seenLayerWrites = layerWrites;
            for (int i = 0; i < _triggers.Count; i++)
            {
                Collider c = _triggers[i];
                if (c._jbody is null && (c.Owner.Layer & 31) != c._scanLayer)
                {
                    StaticTriggersChanged(); // a static trigger moved to another layer
                }
            }
        }

        bool fresh = _triggerFillVersion != _bodyShapesVersion;
        if (fresh)
        {
            _triggerFillVersion = _bodyShapesVersion;
            _triggerFill.Clear();
            for (int i = 0; i < _triggers.Count; i++)
            {
                if (_triggers[i]._jbody is not null)
                {
                    _triggerFill.Add(_triggers[i]);
                }
            }
        }

        for (int i = 0; i < _triggerFill.Count; i++)
        {
            Collider c = _triggerFill[i];
            JBody body = c._jbody!;
            var tb = new ShapeBox { Collider = c, Shape = c._shape!, Orientation = body.Orientation, Position = body.Position };
            c._shape!.CalculateBoundingBox(in tb.Orientation, in tb.Position, out tb.Box);
            if (!IsFiniteBox(tb.Box))
            {
                continue; // a body gone to infinity touches nothing, and must not spoil the order
            }

            tb.IsSphere = QuickOverlap.TrySphere(c._shape, in tb.Orientation, in tb.Position, out tb.Centre, out tb.Radius);
            int layer = LayerOf(c, stamp);
            tb.Moved = NoteScanned(c, in tb, layer, stamp, layersChanged);
            _triggerBuckets.Add(layer, in tb);
        }

        SortAndKeepOrder(_triggerBuckets, _triggerFill, fresh, ref _triggerFillVersion);
    }

    /// <summary>
    /// Sorts the buckets (nearly sorted when filled in the last pass's order) and keeps their order as
    /// the next fill order; when a shape was left out of them, the next pass builds the order afresh.
    /// </summary>
    private static void SortAndKeepOrder(ShapeBuckets buckets, List<Collider> fill, bool fresh, ref int fillVersion)
    {
        buckets.Sort(nearlySorted: !fresh);
        if (!buckets.CopyOrderTo(fill))
        {
            fillVersion = -1;
        }
    }

    /// <summary>
    /// The static triggers by layer, sorted again only after one changed. Their entries count as moved
    /// for the pass after that, or after the layer matrix changed, so their pairs are tested then.
    /// </summary>
    private void CollectStaticTriggers(bool layersChanged)
    {
        bool sorted = false;
        if (_sortedStaticTriggerVersion != _staticTriggerVersion)
        {
            _sortedStaticTriggerVersion = _staticTriggerVersion;
            sorted = true;
            _staticTriggerBuckets.Clear();
            for (int i = 0; i < _triggers.Count; i++)
            {
                Collider c = _triggers[i];
                if (c._jbody is not null)
                {
                    continue;
                }

                int layer = c.Owner.Layer & 31;
                c._scanLayer = layer;
                var tb = new ShapeBox { Collider = c, Shape = c._shape!, Orientation = c._triggerRotation, Position = c._triggerPosition, Moved = true };
                c._shape!.CalculateBoundingBox(in tb.Orientation, in tb.Position, out tb.Box);
                if (!IsFiniteBox(tb.Box))
                {
                    continue;
                }

                tb.IsSphere = QuickOverlap.TrySphere(c._shape, in tb.Orientation, in tb.Position, out tb.Centre, out tb.Radius);
                _staticTriggerBuckets.Add(layer, in tb);
            }

            _staticTriggerBuckets.Sort();
            _staticTriggersMarkedMoved = true;
        }

        bool moved = sorted || layersChanged;
        if (moved == _staticTriggersMarkedMoved)
        {
            return;
        }

        _staticTriggersMarkedMoved = moved;
        uint layers = _staticTriggerBuckets.Occupied;
        while (layers != 0)
        {
            int layer = BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            Span<ShapeBox> boxes = _staticTriggerBuckets.Layer(layer);
            for (int i = 0; i < boxes.Length; i++)
            {
                boxes[i].Moved = moved;
            }
        }
    }

    /// <summary>
    /// The box of every solid shape on a rigid body this step, by layer, filled in the order the last
    /// pass sorted them: what a trigger can meet besides static solids.
    /// </summary>
    private void CollectSolids(int stamp, bool layersChanged)
    {
        _solidBuckets.Clear();
        bool fresh = _solidFillVersion != _bodyShapesVersion;
        if (fresh)
        {
            _solidFillVersion = _bodyShapesVersion;
            _solidFill.Clear();
            for (int i = 0; i < _bodies.Count; i++)
            {
                List<Collider> colliders = _bodies[i]._colliders;
                for (int k = 0; k < colliders.Count; k++)
                {
                    Collider c = colliders[k];
                    if (!c._builtAsTrigger && c._shape is not null)
                    {
                        _solidFill.Add(c);
                    }
                }
            }
        }

        for (int i = 0; i < _solidFill.Count; i++)
        {
            Collider c = _solidFill[i];
            JBody jb = c._jbody!;
            JQuaternion q = jb.Orientation;
            JVector p = jb.Position;
            RigidBodyShape shape = c._shape!;
            var sb = new ShapeBox { Collider = c, Shape = shape, Orientation = q, Position = p };
            shape.CalculateBoundingBox(in q, in p, out sb.Box);
            if (!IsFiniteBox(sb.Box))
            {
                continue;
            }

            int layer = LayerOf(c, stamp);
            sb.Moved = NoteScanned(c, in sb, layer, stamp, layersChanged);
            _solidBuckets.Add(layer, in sb);
        }

        SortAndKeepOrder(_solidBuckets, _solidFill, fresh, ref _solidFillVersion);
    }

    /// <summary>The layer of a shape on a body: the one the last pass saw, if it saw it and no layer has changed since.</summary>
    private int LayerOf(Collider c, int stamp)
        => _layersAsLastPass && c._scanStamp == stamp - 1 ? c._scanLayer : c.Owner.Layer & 31;

    /// <summary>Records the pose and layer this pass saw; true when they differ from the last pass's (or there was none).</summary>
    private static bool NoteScanned(Collider c, in ShapeBox box, int layer, int stamp, bool layersChanged)
    {
        Vector3 position = box.Position;
        Quaternion rotation = box.Orientation;
        bool moved = layersChanged
            || c._scanStamp != stamp - 1
            || c._scanLayer != layer
            || c._scanPosition != position
            || c._scanRotation != rotation;
        c._scanStamp = stamp;
        c._scanLayer = layer;
        c._scanPosition = position;
        c._scanRotation = rotation;
        return moved;
    }

    /// <summary>
    /// A trigger on a body against the static solids near it; true when neither it nor its list of
    /// static neighbours changed since the last pass (its static triggers are met in
    /// <see cref="TestStaticTriggers"/>, in the order the pairs have always been found). A neighbour
    /// whose box was found apart from the trigger's by more than the trigger's box has travelled since
    /// is still apart, and is passed over without reading it.
    /// </summary>
    private bool TestStatics(in ShapeBox trigger, uint meets, int stamp)
    {
        Collider c = trigger.Collider;
        bool gathered = false;
        if (c._nearVersion != _staticVersion || !Contains(in c._nearReach, in trigger.Box))
        {
            GatherStatics(c, in trigger.Box);
            gathered = true;
            c._nearTravel = 0;
        }
        else
        {
            c._nearTravel += LargestShift(in c._nearLastBox, in trigger.Box);
        }

        c._nearLastBox = trigger.Box;

        // Known answers are about the shapes alone; the layers are asked only of a pair whose boxes meet.
        bool unmoved = !trigger.Moved && !gathered;
        TestNeighbours(in trigger, 0, c._nearSolids, meets, stamp, unmoved);
        return unmoved;
    }

    /// <summary>A trigger on a body against the static triggers near it, by layer and along X.</summary>
    private void TestStaticTriggers(in ShapeBox trigger, uint meets, int stamp, bool unmoved)
    {
        Collider c = trigger.Collider;
        if (c._nearCount > c._nearSolids && (meets & _staticTriggerBuckets.Occupied) != 0)
        {
            TestNeighbours(in trigger, c._nearSolids, c._nearCount, meets, stamp, unmoved);
        }
    }

    /// <summary>The trigger against its static neighbours from <paramref name="from"/> up to <paramref name="to"/>.</summary>
    private void TestNeighbours(in ShapeBox trigger, int from, int to, uint meets, int stamp, bool unmoved)
    {
        Collider c = trigger.Collider;
        double travel = c._nearTravel;
        Span<StaticNeighbour> entries = _neighbours.Of(c);
        Span<double> apartUntil = _neighbours.ApartUntilOf(c);
        for (int i = from; i < to; i++)
        {
            if (travel < apartUntil[i])
            {
                continue; // apart when last tested, and the trigger has not moved far enough since to meet it
            }

            // Well inside a sphere when last tested, and the sphere has not moved or shrunk enough since to let it out.
            ref StaticNeighbour e = ref entries[i];
            bool known = (unmoved || travel < e.InsideUntil) && e.Known;
            if (known ? !e.Touching : !Overlaps(in trigger.Box, in e.Box))
            {
                if (!known)
                {
                    apartUntil[i] = travel + Gap(in trigger.Box, in e.Box) - ApartSlack;
                }

                e.Known = true;
                e.Touching = false;
                continue;
            }

            if ((meets & (1u << (e.Collider.Owner.Layer & 31))) == 0)
            {
                e.Known = known; // not tested while its layer is ignored: an answer from before a move is void
                continue;
            }

            // Of a static trigger and this one, the lower id is side A, as it always was.
            bool staticFirst = e.IsTrigger && e.Collider._id < c._id;
            if (!known)
            {
                e.Known = true;
                if (trigger.IsSphere)
                {
                    e.Touching = SphereTouches(in trigger, in e, staticFirst, out float clearance);
                    if (!e.Touching)
                    {
                        // Apart by a known distance: passed over until the sphere could have closed it.
                        if (float.IsFinite(clearance))
                        {
                            apartUntil[i] = travel + SafeTravel(clearance) - ApartSlack;
                        }

                        e.InsideUntil = double.NegativeInfinity;
                        continue;
                    }

                    // Touching, by a known depth or (for a shape wholly inside) by the box's corners.
                    double inside = InsideFor(in trigger, in e.Box);
                    if (float.IsFinite(clearance))
                    {
                        inside = Math.Max(inside, SafeTravel(-clearance));
                    }

                    e.InsideUntil = travel + inside;
                }
                else
                {
                    e.Touching = staticFirst
                        ? ShapesTouch(e.AsShapeBox(), trigger.Shape, in trigger.Orientation, in trigger.Position)
                        : ShapesTouch(in trigger, e.Shape, in e.Orientation, in e.Position);
                    e.InsideUntil = double.NegativeInfinity; // only a sphere's answer is kept while it travels
                }
            }

            if (e.Touching)
            {
                // Still touching: the pair kept beside the entry is stamped without looking it up.
                Collider a = staticFirst ? e.Collider : c;
                Collider b = staticFirst ? c : e.Collider;
                TriggerPair? pair = e.Pair;
                if (pair is not null && ReferenceEquals(pair.A, a) && ReferenceEquals(pair.B, b))
                {
                    pair.Seen = stamp;
                }
                else
                {
                    e.Pair = MarkOverlap(a, b, stamp);
                }
            }
        }
    }

    /// <summary>How far apart two boxes that do not overlap lie along the axis that parts them most.</summary>
    private static double Gap(in JBoundingBox a, in JBoundingBox b)
    {
        double x = Math.Max((double)b.Min.X - a.Max.X, (double)a.Min.X - b.Max.X);
        double y = Math.Max((double)b.Min.Y - a.Max.Y, (double)a.Min.Y - b.Max.Y);
        double z = Math.Max((double)b.Min.Z - a.Max.Z, (double)a.Min.Z - b.Max.Z);
        return Math.Max(x, Math.Max(y, z));
    }

    /// <summary>
    /// How far a sphere's box may yet travel with a box inside the sphere still inside it by more than
    /// the quick test's band (so touching it); negative when it is not that far inside. A box face's
    /// shift bounds the centre's move along each axis and the radius's change, so the centre moves at
    /// most the square root of three times the travel and the radius shrinks at most by the travel.
    /// </summary>
    private static double InsideFor(in ShapeBox sphere, in JBoundingBox box)
    {
        Vector3 c = sphere.Centre;
        double x = Math.Max(Math.Abs((double)c.X - box.Min.X), Math.Abs((double)c.X - box.Max.X));
        double y = Math.Max(Math.Abs((double)c.Y - box.Min.Y), Math.Abs((double)c.Y - box.Max.Y));
        double z = Math.Max(Math.Abs((double)c.Z - box.Min.Z), Math.Abs((double)c.Z - box.Max.Z));
        double margin = sphere.Radius - Math.Sqrt((x * x) + (y * y) + (z * z)) - InsideBand;
        return margin / (1.0 + Math.Sqrt(3.0));
    }

    /// <summary>The largest distance any face of a box moved from one pass to the next.</summary>
    private static double LargestShift(in JBoundingBox from, in JBoundingBox to)
    {
        double min = Math.Max(Math.Abs((double)to.Min.X - from.Min.X), Math.Max(Math.Abs((double)to.Min.Y - from.Min.Y), Math.Abs((double)to.Min.Z - from.Min.Z)));
        double max = Math.Max(Math.Abs((double)to.Max.X - from.Max.X), Math.Max(Math.Abs((double)to.Max.Y - from.Max.Y), Math.Abs((double)to.Max.Z - from.Max.Z)));
        return Math.Max(min, max);
    }

    /// <summary>
    /// Asks Jitter's tree for the static solids in a box a little larger than the trigger's, and the
    /// static triggers' lists for the static triggers in it (by layer, along X: the order a pass over
    /// those lists meets them in), and keeps them in that order as the trigger's static neighbours.
    /// </summary>
    private void GatherStatics(Collider trigger, in JBoundingBox box)
    {
        JVector size = box.Max - box.Min;
        float margin = MathF.Max(NeighbourMargin, 0.1f * MathF.Max(size.X, MathF.Max(size.Y, size.Z)));
        var grow = new JVector(margin, margin, margin);
        trigger._nearReach = new JBoundingBox(box.Min - grow, box.Max + grow);
        trigger._nearVersion = _staticVersion;
        QueryTreeInOrder(in trigger._nearReach);
        _nearTriggers.Clear();
        uint layers = _staticTriggerBuckets.Occupied;
        while (layers != 0)
        {
            int layer = BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            ReadOnlySpan<ShapeBox> boxes = _staticTriggerBuckets.Layer(layer);
            for (int k = _staticTriggerBuckets.FirstReaching(layer, trigger._nearReach.Min.X); k < boxes.Length && boxes[k].Box.Min.X <= trigger._nearReach.Max.X; k++)
            {
                if (Overlaps(in trigger._nearReach, in boxes[k].Box))
                {
                    _nearTriggers.Add(boxes[k]);
                }
            }
        }

        _neighbours.Begin(trigger, _candidates.Count + _nearTriggers.Count, _triggers);
        for (int k = 0; k < _candidates.Count; k++)
        {
            if (_candidates[k] is not IColliderShape { Collider: { _body: null, _builtAsTrigger: false } other })
            {
                continue; // only static solids: shapes on bodies are met through the layer lists
            }

            var shape = (RigidBodyShape)_candidates[k];
            JBody body = shape.RigidBody;
            var e = new StaticNeighbour
            {
                Collider = other,
                Shape = shape,
                Orientation = body.Orientation,
                Position = body.Position,
            };
            shape.CalculateBoundingBox(in e.Orientation, in e.Position, out e.Box);
            _neighbours.Add(trigger, in e);
        }

        trigger._nearSolids = trigger._nearCount;
        for (int k = 0; k < _nearTriggers.Count; k++)
        {
            var e = StaticNeighbour.OfTrigger(_nearTriggers[k]);
            _neighbours.Add(trigger, in e);
        }

        _candidates.Clear();
        _nearTriggers.Clear();
    }

    private void StaticTriggersAgainstSolids(int stamp)
    {
        uint staticLayers = _staticTriggerBuckets.Occupied;
        while (staticLayers != 0)
        {
            int layer = BitOperations.TrailingZeroCount(staticLayers);
            staticLayers &= staticLayers - 1;
            uint meets = _layerCollides[layer];
            if ((meets & _solidBuckets.Occupied) == 0)
            {
                continue;
            }

            ReadOnlySpan<ShapeBox> triggers = _staticTriggerBuckets.Layer(layer);
            for (int i = 0; i < triggers.Length; i++)
            {
                TestSolids(in triggers[i], meets, stamp);
            }
        }
    }

    private void SolidsAgainstStaticTriggers(int stamp)
    {
        uint solidLayers = _solidBuckets.Occupied;
        while (solidLayers != 0)
        {
            int layer = BitOperations.TrailingZeroCount(solidLayers);
            solidLayers &= solidLayers - 1;
            uint meets = _layerCollides[layer] & _staticTriggerBuckets.Occupied;
            if (meets == 0)
            {
                continue;
            }

            ReadOnlySpan<ShapeBox> solids = _solidBuckets.Layer(layer);
            for (int i = 0; i < solids.Length; i++)
            {
                ref readonly ShapeBox solid = ref solids[i];
                uint layers = meets;
                while (layers != 0)
                {
                    int other = BitOperations.TrailingZeroCount(layers);
                    layers &= layers - 1;
                    ReadOnlySpan<ShapeBox> triggers = _staticTriggerBuckets.Layer(other);
                    for (int k = _staticTriggerBuckets.FirstReaching(other, solid.Box.Min.X); k < triggers.Length && triggers[k].Box.Min.X <= solid.Box.Max.X; k++)
                    {
                        ref readonly ShapeBox trigger = ref triggers[k];
                        if (Overlaps(in trigger.Box, in solid.Box))
                        {
                            MarkIfTouching(in trigger, in solid, stamp);
                        }
                    }
                }
            }
        }
    }

    /// <summary>A trigger against the solid shapes on bodies, layer by layer.</summary>
    private void TestSolids(in ShapeBox trigger, uint meets, int stamp)
    {
        uint layers = meets & _solidBuckets.Occupied;
        JBody? own = trigger.Collider._jbody;
        while (layers != 0)
        {
            int layer = BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            ReadOnlySpan<ShapeBox> solids = _solidBuckets.Layer(layer);
            for (int k = _solidBuckets.FirstReaching(layer, trigger.Box.Min.X); k < solids.Length && solids[k].Box.Min.X <= trigger.Box.Max.X; k++)
            {
                ref readonly ShapeBox solid = ref solids[k];
                if (!Overlaps(in trigger.Box, in solid.Box) || ReferenceEquals(solid.Collider._jbody, own))
                {
                    continue;
                }

                MarkIfTouching(in trigger, in solid, stamp);
            }
        }
    }

    /// <summary>
    /// A trigger on a body against the triggers on bodies after it in its own layer's list and in later
    /// layers it meets, so every such pair comes up once, and against the static triggers it meets
    /// (through its static neighbours).
    /// </summary>
    private void TestTriggers(ReadOnlySpan<ShapeBox> sameLayer, int index, int layer, uint meets, int stamp, bool unmoved)
    {
        ref readonly ShapeBox a = ref sameLayer[index];
        if ((meets & (1u << layer)) != 0)
        {
            for (int k = index + 1; k < sameLayer.Length && sameLayer[k].Box.Min.X <= a.Box.Max.X; k++)
            {
                TestTriggerPair(in a, in sameLayer[k], stamp);
            }
        }

        uint later = layer == 31 ? 0u : meets & (uint.MaxValue << (layer + 1));
        TestTriggersIn(_triggerBuckets, later, in a, stamp);
        TestStaticTriggers(in a, meets, stamp, unmoved);
    }

    private void TestTriggersIn(ShapeBuckets buckets, uint layers, in ShapeBox a, int stamp)
    {
        layers &= buckets.Occupied;
        while (layers != 0)
        {
            int other = BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            ReadOnlySpan<ShapeBox> boxes = buckets.Layer(other);
            for (int k = buckets.FirstReaching(other, a.Box.Min.X); k < boxes.Length && boxes[k].Box.Min.X <= a.Box.Max.X; k++)
            {
                TestTriggerPair(in a, in boxes[k], stamp);
            }
        }
    }

    private void TestTriggerPair(in ShapeBox ta, in ShapeBox tb, int stamp)
    {
        if (!Overlaps(in ta.Box, in tb.Box))
        {
            return;
        }

        Collider ca = ta.Collider;
        Collider cb = tb.Collider;
        if ((ca._body is null && cb._body is null) || (ca._body is not null && ReferenceEquals(ca._body, cb._body)))
        {
            return;
        }

        // The lower id is side A, as it always was.
        bool aFirst = ca._id < cb._id;
        ref readonly ShapeBox lo = ref aFirst ? ref ta : ref tb;
        ref readonly ShapeBox hi = ref aFirst ? ref tb : ref ta;
        MarkIfTouching(in lo, in hi, stamp);
    }

    /// <summary>
    /// Marks the pair of two shapes (side A first) as overlapping this pass if they touch: a pair whose
    /// sides are both where the last pass saw them is a pair now exactly when it was one, and is
    /// stamped in one lookup; any other pair is tested.
    /// </summary>
    private void MarkIfTouching(in ShapeBox a, in ShapeBox b, int stamp)
    {
        if (!a.Moved && !b.Moved)
        {
            if (_pairMap.TryGetValue(PairKey(a.Collider, b.Collider), out TriggerPair? pair))
            {
                pair.Seen = stamp;
            }
        }
        else if (ShapesTouch(in a, b.Shape, in b.Orientation, in b.Position))
        {
            MarkOverlap(a.Collider, b.Collider, stamp);
        }
    }

    /// <summary>
    /// How far a sphere's box may travel before a shape at <paramref name="distance"/> from its surface
    /// (apart, or inside it) can cross the surface by the quick test's band: the centre moves at most
    /// the square root of three times the travel and the radius changes at most by it.
    /// </summary>
    private static double SafeTravel(float distance) => (distance - InsideBand) / (1.0 + Math.Sqrt(3.0));

    /// <summary>
    /// A sphere trigger against a static neighbour: the exact test, with the distance between the
    /// sphere's surface and the shape when the quick test settled it (NaN when the narrow phase did,
    /// from the side that is the pair's side A).
    /// </summary>
    private static bool SphereTouches(in ShapeBox sphere, in StaticNeighbour e, bool staticFirst, out float clearance)
    {
        int quick = QuickOverlap.Test(sphere.Centre, sphere.Radius, e.Shape, in e.Orientation, in e.Position, out clearance);
        if (quick != QuickOverlap.Undecided)
        {
            return quick == QuickOverlap.Touching;
        }

        return staticFirst
            ? ShapesTouch(e.AsShapeBox(), sphere.Shape, in sphere.Orientation, in sphere.Position)
            : NarrowTouch(in sphere, e.Shape, in e.Orientation, in e.Position);
    }

    /// <summary>The exact test, after the quick one for a sphere.</summary>
    private static bool ShapesTouch(in ShapeBox a, RigidBodyShape other, in JQuaternion q, in JVector p)
    {
        int quick = a.IsSphere ? QuickOverlap.Test(a.Centre, a.Radius, other, in q, in p) : QuickOverlap.Undecided;
        if (quick != QuickOverlap.Undecided)
        {
            return quick == QuickOverlap.Touching;
        }

        return NarrowTouch(in a, other, in q, in p);
    }

    /// <summary>Jitter's narrow phase, from side A.</summary>
    private static bool NarrowTouch(in ShapeBox a, RigidBodyShape other, in JQuaternion q, in JVector p)
    {
        RigidBodyShape shape = a.Shape;
        return NarrowPhase.Overlap(in shape, in other, in a.Orientation, in q, in a.Position, in p);
    }

    private static bool Overlaps(in JBoundingBox a, in JBoundingBox b)
        => a.Min.X <= b.Max.X && a.Max.X >= b.Min.X
        && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y
        && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private static bool Contains(in JBoundingBox outer, in JBoundingBox inner)
        => outer.Min.X <= inner.Min.X && outer.Min.Y <= inner.Min.Y && outer.Min.Z <= inner.Min.Z
        && outer.Max.X >= inner.Max.X && outer.Max.Y >= inner.Max.Y && outer.Max.Z >= inner.Max.Z;

    private static bool IsFiniteBox(in JBoundingBox box)
        => float.IsFinite(box.Min.X) && float.IsFinite(box.Max.X)
        && float.IsFinite(box.Min.Y) && float.IsFinite(box.Max.Y)
        && float.IsFinite(box.Min.Z) && float.IsFinite(box.Max.Z);

    /// <summary>Static solids changed: every trigger's list of static neighbours is gathered again.</summary>
    private void StaticsChanged() => _staticVersion++;

    private void StaticTriggersChanged()
    {
        _staticTriggerVersion++;
        _staticVersion++;
    }
}
