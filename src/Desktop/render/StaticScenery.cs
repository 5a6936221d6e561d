using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;

namespace Duskport.Desktop.Render;

/// <summary>
/// Keeps the shapes that stand still (the city: buildings, roads, props) in static GPU meshes,
/// one pair per square cell of the ground, built once and culled per view by cell. Layers that
/// some view leaves out get cells of their own; the rest share one.
/// A shape joins its cell after keeping still for <see cref="StillFramesToBake"/> frames; one
/// that moves, changes or goes away leaves it and the cell is rebuilt before it is drawn again.
/// Shapes that keep being moved after baking stay with the moving things for good.
/// </summary>
internal sealed class StaticScenery
{
    /// <summary>Frames a shape must look the same before it is baked.</summary>
    public const int StillFramesToBake = 20;

    /// <summary>Times a baked shape may move before it is drawn with the moving things for good.</summary>
    public const int MaxDemotions = 2;

    /// <summary>Side of a cell in metres.</summary>
    public const float CellSize = 64f;

    // Cells that only gained members wait their turn: about this many shapes are baked a frame,
    // so a whole city settling at once does not stall one frame.
    private const int BakeBudget = 1500;

    // Cells made ahead, so a shape settling later in a new place costs no allocation.
    private const int SpareCells = 64;

    private readonly SceneRenderer _scene;
    private readonly List<SceneryCell> _cells = new(SpareCells * 4);
    private readonly Dictionary<long, SceneryCell> _cellAt = new(SpareCells * 4);
    private readonly Stack<SceneryCell> _spare = new(SpareCells);
    private readonly GeometryBatch _opaque;
    private readonly GeometryBatch _transparent;
    private RenderRegistry? _registry;
    private int _splitLayers;
    private int _frame;

    /// <summary>The scenery of <paramref name="scene"/>, built in two scratch batches it may share.</summary>
    public StaticScenery(SceneRenderer scene, GeometryBatch scratchOpaque, GeometryBatch scratchTransparent)
    {
        _scene = scene;
        _opaque = scratchOpaque;
        _transparent = scratchTransparent;
        for (int i = 0; i < SpareCells; i++)
        {
            _spare.Push(new SceneryCell());
        }
    }

    public IReadOnlyList<SceneryCell> Cells => _cells;

    /// <summary>Cells rebuilt in the last refresh.</summary>
    public int RebuildsLastFrame { get; private set; }

    /// <summary>Shapes held in static meshes.</summary>
    public int BakedShapes { get; private set; }

    /// <summary>
    /// Notes what moved or changed since the last frame and rebuilds the cells that need it;
    /// <paramref name="hiddenLayers"/> are the layers some view of this frame leaves out.
    /// </summary>
    public void Refresh(IRenderDevice device, RenderRegistry registry, int hiddenLayers)
    {
        if (!ReferenceEquals(registry, _registry))
        {
            // Another world: nothing of the old one is drawn again.
            Clear(device);
            _registry = registry;
        }

        if ((hiddenLayers & ~_splitLayers) != 0)
        {
            // A view leaves out a layer that shares cells: sort everything again.
            _splitLayers |= hiddenLayers;
            Clear(device);
        }

        _frame++;
        for (int i = 0; i < _cells.Count; i++)
        {
            _cells[i].Seen = 0;
        }

        IReadOnlyList<ShapeRenderer> shapes = registry.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            ShapeRenderer s = shapes[i];
            if (!s.IsLive)
            {
                continue;
            }

            SceneryState st = StateOf(s);
            bool returning = st.SeenFrame != _frame - 1;
            st.SeenFrame = _frame;
            if (st.Update(s) || returning)
            {
                st.StillFrames = 0;
                if (st.Cell is not null)
                {
                    Leave(s, st);
                }

                continue;
            }

            if (st.Cell is not null)
            {
                st.Cell.Seen++;
                continue;
            }

            if (st.StillFrames < StillFramesToBake)
            {
                st.StillFrames++;
            }
            else if (st.Demotions < MaxDemotions && s.Visible)
            {
                Join(s, st);
            }
        }

        RebuildsLastFrame = 0;
        int budget = BakeBudget;
        for (int i = 0; i < _cells.Count; i++)
        {
            SceneryCell c = _cells[i];

            // A member not seen this frame was switched off or destroyed.
            if (c.Seen < c.Members.Count)
            {
                c.Stale = true;
            }

            if (c.Stale || (c.Dirty && budget > 0))
            {
                budget -= c.Members.Count;
                Rebuild(device, c);
            }
        }
    }

    /// <summary>Frees every static mesh and forgets every cell.</summary>
    public void Clear(IRenderDevice device)
    {
        for (int i = 0; i < _cells.Count; i++)
        {
            SceneryCell c = _cells[i];
            device.ReleaseStatic(c.Opaque);
            device.ReleaseStatic(c.Transparent);
            for (int m = 0; m < c.Members.Count; m++)
            {
                if (c.Members[m].RenderState is SceneryState st)
                {
                    st.Cell = null;
                    st.Baked = false;
                }
            }

            c.Members.Clear();
            c.Dirty = false;
            c.Stale = false;
            c.Seen = 0;
            _spare.Push(c);
        }

        _cells.Clear();
        _cellAt.Clear();
        BakedShapes = 0;
    }

    private static SceneryState StateOf(ShapeRenderer s)
    {
        if (s.RenderState is SceneryState st)
        {
            return st;
        }

        st = new SceneryState();
        s.RenderState = st;
        return st;
    }

    private void Join(ShapeRenderer s, SceneryState st)
    {
        Vector3 at = s.Transform.TransformPoint(s.Offset);
        int cx = (int)MathF.Floor(at.X / CellSize);
        int cz = (int)MathF.Floor(at.Z / CellSize);
        int layer = LayerMask.Contains(_splitLayers, st.Layer) ? st.Layer : SceneryCell.AnyLayer;
        long key = (cx & 0xFFFFFL) | ((cz & 0xFFFFFL) << 20) | ((long)(layer & 63) << 40);
        if (!_cellAt.TryGetValue(key, out SceneryCell? cell))
        {
            cell = _spare.Count > 0 ? _spare.Pop() : new SceneryCell();
            cell.Layer = layer;
            _cellAt.Add(key, cell);
            _cells.Add(cell);
        }

        cell.Members.Add(s);
        cell.Seen++;
        cell.Dirty = true;
        st.Cell = cell;
        st.Baked = false;
    }

    private void Leave(ShapeRenderer s, SceneryState st)
    {
        SceneryCell cell = st.Cell!;
        cell.Members.Remove(s);
        if (st.Baked)
        {
            cell.Stale = true;
            st.Demotions++;
            BakedShapes--;
        }

        st.Cell = null;
        st.Baked = false;
    }

    private void Rebuild(IRenderDevice device, SceneryCell c)
    {
        RebuildsLastFrame++;
        _opaque.Clear();
        _transparent.Clear();
        List<ShapeRenderer> members = c.Members;
        for (int i = members.Count - 1; i >= 0; i--)
        {
            ShapeRenderer s = members[i];
            var st = (SceneryState)s.RenderState!;
            if (st.SeenFrame != _frame)
            {
                // Gone since it was baked: it starts over if it comes back.
                if (st.Baked)
                {
                    BakedShapes--;
                }

                st.Cell = null;
                st.Baked = false;
                members[i] = members[^1];
                members.RemoveAt(members.Count - 1);
                continue;
            }

            _scene.AddShape(s, _opaque, _transparent);
            if (!st.Baked)
            {
                st.Baked = true;
                BakedShapes++;
            }
        }

        device.UploadStatic(_opaque, c.Opaque);
        device.UploadStatic(_transparent, c.Transparent);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        Grow(_opaque, ref min, ref max);
        Grow(_transparent, ref min, ref max);
        c.Centre = min.X <= max.X ? (min + max) * 0.5f : Vector3.Zero;
        c.Radius = min.X <= max.X ? (max - min).Length() * 0.5f : 0f;
        c.Dirty = false;
        c.Stale = false;
    }

    /// <summary>Widens a box around every vertex of a batch (stored mirrored in z).</summary>
    private static void Grow(GeometryBatch batch, ref Vector3 min, ref Vector3 max)
    {
        for (int k = 0; k < batch.ChunkCount; k++)
        {
            GeometryChunk chunk = batch.Chunks[k];
            float[] p = chunk.Positions;
            int n = chunk.VertexCount * 3;
            for (int i = 0; i < n; i += 3)
            {
                var v = new Vector3(p[i], p[i + 1], -p[i + 2]);
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
        }
    }
}
