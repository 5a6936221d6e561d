using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;

namespace Duskport.Desktop.Render;

/// <summary>
/// Walks the scene once a frame and draws it: every live camera on the main display by depth,
/// then the extra view (the minimap, drawn into its picture on the frames it is due). Still shapes
/// are baked into static meshes by cell and culled per view (<see cref="StaticScenery"/>); figures
/// go in world-space batches, moving shapes and every moving body's shadow are drawn as instances
/// of the shared unit meshes (<see cref="InstanceBatch"/>), and particles as billboards. The
/// cameras share one set of batches built for what any of them sees; the extra view has its own,
/// built only for what it sees and without figures (the map shows every vehicle, enemy and the
/// player by a marker at its place of the moment, over a picture that is a few frames old).
/// It only reads the scene.
/// </summary>
internal sealed class SceneRenderer
{
    public const int MaxViews = 8;

    private static readonly Rgba ShadowColor = new(0, 0, 0, 80);

    private readonly PassGeometry _cameraGeometry = new();
    private readonly PassGeometry _extraGeometry = new();
    private readonly GeometryBatch _billboards = new();
    private readonly List<Camera> _cameras = [];
    private readonly List<SceneryCell> _seenCells = [];
    private float[] _seenDistances = new float[64];
    private readonly ViewSetup[] _views = new ViewSetup[MaxViews];
    private readonly int[] _masks = new int[MaxViews];
    private readonly ViewVolume[] _volumes = new ViewVolume[MaxViews + 1];
    private readonly int[] _viewDrawCalls = new int[MaxViews + 1];
    private readonly int[] _viewTriangles = new int[MaxViews + 1];
    private readonly FigureRenderer _figures;
    private readonly StaticScenery _scenery;
    private readonly Meshes _meshes = Meshes.Shared;
    private int _viewCount;
    private ViewSetup _extra;
    private bool _hasExtra;
    private PassGeometry _building;
    private float _time;

    public SceneRenderer()
    {
        _figures = new FigureRenderer(this, _meshes);
        _building = _cameraGeometry;

        // The cells are built in the moving things' batches, which are refilled after.
        _scenery = new StaticScenery(this, _cameraGeometry.Opaque, _cameraGeometry.Transparent);
    }

    /// <summary>Views drawn in the last frame (the minimap counts as one).</summary>
    public int ViewCount { get; private set; }

    /// <summary>Triangles drawn in the last frame, summed over its views.</summary>
    public int TrianglesLastFrame { get; private set; }

    /// <summary>Shapes drawn in the last frame: the moving ones and the baked ones in cells the first view saw.</summary>
    public int ShapesLastFrame { get; private set; }

    public int FiguresLastFrame { get; private set; }

    /// <summary>Whether the last frame drew an extra view (the minimap) after the cameras.</summary>
    public bool ExtraViewDrawn { get; private set; }

    /// <summary>The still shapes kept in static meshes.</summary>
    public StaticScenery Scenery => _scenery;

    /// <summary>The lighting of the scene being drawn.</summary>
    public SceneLighting Lighting { get; private set; } = SceneLighting.Default;

    /// <summary>The main view of the last frame (the first camera drawn), for overlays.</summary>
    public ViewSetup MainView { get; private set; }

    public bool HasMainView { get; private set; }

    /// <summary>Draw calls of view <paramref name="index"/> in the last frame (cameras first, then the extra view).</summary>
    public int ViewDrawCalls(int index) => _viewDrawCalls[index];

    /// <summary>Triangles drawn by view <paramref name="index"/> in the last frame.</summary>
    public int ViewTriangles(int index) => _viewTriangles[index];

    /// <summary>Frees the static meshes (before the device goes away).</summary>
    public void Release(IRenderDevice device) => _scenery.Clear(device);

    /// <summary>Collects the cameras and draws their views.</summary>
    public void Render(IRenderDevice device, float deltaTime)
    {
        _time += deltaTime;
        RenderRegistry registry = World.Current.GetService<RenderRegistry>();
        Lighting = LightingOf(registry.Settings);
        CollectCameras(device);
        _figures.Advance(registry, deltaTime);
        int hidden = 0;
        for (int i = 0; i < _viewCount; i++)
        {
            hidden |= ~_masks[i];
        }

        _scenery.Refresh(device, registry, hidden);

        // Room for every cell to be seen, made when cells are made rather than while drawing.
        if (_seenCells.Capacity < _scenery.Cells.Count)
        {
            _seenCells.Capacity = _scenery.Cells.Count * 2;
            _seenDistances = new float[_seenCells.Capacity];
        }
        TrianglesLastFrame = 0;
        ShapesLastFrame = 0;
        FiguresLastFrame = 0;
        ViewCount = 0;
        ExtraViewDrawn = false;
        _cameraGeometry.Built = false;
        _extraGeometry.Built = false;
        HasMainView = _viewCount > 0;
        if (_viewCount > 0)
        {
            MainView = _views[0];
        }

        if (_hasExtra)
        {
            _volumes[_viewCount] = ViewVolume.From(_extra);
        }

        for (int i = 0; i < _viewCount; i++)
        {
            DrawView(device, registry, _cameraGeometry, _views[i], _masks[i], i);
        }

        if (_hasExtra)
        {
            DrawView(device, registry, _extraGeometry, _extra, _viewCount > 0 ? _masks[0] : ~0, _viewCount);
            _hasExtra = false;
            ExtraViewDrawn = true;
        }
    }

    /// <summary>Camera views drawn in the last frame, in drawing order.</summary>
    public int CameraViewCount => _viewCount;

    public ref readonly ViewSetup CameraView(int index) => ref _views[index];

    /// <summary>Adds a view drawn after the cameras in the coming frame (the minimap).</summary>
    public void AddExtraView(in ViewSetup view)
    {
        _extra = view;
        _hasExtra = true;
    }

    private void DrawView(IRenderDevice device, RenderRegistry registry, PassGeometry g, in ViewSetup view, int mask, int index)
    {
        if (!g.Built || mask != g.Mask)
        {
            bool extra = ReferenceEquals(g, _extraGeometry);
            Build(device, registry, g, mask, extra ? index : 0, extra ? 1 : _viewCount, figures: !extra);
        }

        int callsBefore = device.DrawCalls;
        device.BeginView(view);

        int triangles = CollectSeenCells(view, mask, index);

        // Near things first, so the depth test spares the pixels they hide from being shaded
        // again; see-through things last and far to near, so they blend over what is behind.
        device.DrawBatch(g.Opaque, transparent: false);
        device.DrawInstances(g.MovingOpaque, transparent: false);
        for (int i = 0; i < _seenCells.Count; i++)
        {
            device.DrawStatic(_seenCells[i].Opaque, transparent: false);
        }

        if (view.Clear == ClearMode.Sky)
        {
            device.DrawSky(view);
        }

        for (int i = _seenCells.Count - 1; i >= 0; i--)
        {
            device.DrawStatic(_seenCells[i].Transparent, transparent: true);
        }

        device.DrawBatch(g.Transparent, transparent: true);
        device.DrawInstances(g.MovingTransparent, transparent: true);
        triangles += g.Opaque.TriangleCount + g.Transparent.TriangleCount + g.MovingOpaque.TriangleCount + g.MovingTransparent.TriangleCount;
        BuildBillboards(registry, view, mask);
        if (_billboards.TriangleCount > 0)
        {
            device.Upload(_billboards);
            device.DrawBatch(_billboards, transparent: true);
            triangles += _billboards.TriangleCount;
        }

        device.EndView();
        _viewDrawCalls[index] = device.DrawCalls - callsBefore;
        _viewTriangles[index] = triangles;
        TrianglesLastFrame += triangles;
        ViewCount++;
    }

    /// <summary>Finds the baked cells a view sees, nearest first; returns their triangles.</summary>
    private int CollectSeenCells(in ViewSetup view, int mask, int index)
    {
        _seenCells.Clear();
        ref readonly ViewVolume volume = ref _volumes[index];
        IReadOnlyList<SceneryCell> cells = _scenery.Cells;
        int triangles = 0;
        for (int i = 0; i < cells.Count; i++)
        {
            SceneryCell c = cells[i];
            if (c.IsEmpty || !c.ShownBy(mask) || !volume.Sees(c.Centre, c.Radius))
            {
                continue;
            }

            // Insertion keeps the list sorted by distance; a view sees a few dozen cells.
            float d = Vector3.DistanceSquared(c.Centre, view.Position);
            int at = _seenCells.Count;
            _seenCells.Add(c);
            while (at > 0 && _seenDistances[at - 1] > d)
            {
                _seenCells[at] = _seenCells[at - 1];
                _seenDistances[at] = _seenDistances[at - 1];
                at--;
            }

            _seenCells[at] = c;
            _seenDistances[at] = d;
            triangles += c.TriangleCount;
            if (index == 0)
            {
                ShapesLastFrame += c.Members.Count;
            }
        }

        return triangles;
    }

    private void CollectCameras(IRenderDevice device)
    {
        _cameras.Clear();
        IReadOnlyList<Camera> live = Camera.AllLive;
        for (int i = 0; i < live.Count; i++)
        {
            Camera c = live[i];
            if (c.IsLive && c.TargetDisplay == 0)
            {
                // Insertion keeps equal depths in the order they became live.
                int at = _cameras.Count;
                while (at > 0 && _cameras[at - 1].Depth > c.Depth)
                {
                    at--;
                }

                _cameras.Insert(at, c);
            }
        }

        _viewCount = Math.Min(_cameras.Count, MaxViews);
        int sw = device.ScreenWidth;
        int sh = device.ScreenHeight;
        for (int i = 0; i < _viewCount; i++)
        {
            Camera c = _cameras[i];
            Transform t = c.Transform;
            ref ViewSetup v = ref _views[i];
            float vx = Math.Clamp(c.ViewportX, 0f, 1f);
            float vy = Math.Clamp(c.ViewportY, 0f, 1f);
            float vw = Math.Clamp(c.ViewportWidth, 0f, 1f - vx);
            float vh = Math.Clamp(c.ViewportHeight, 0f, 1f - vy);

            // Viewport rectangles count from the bottom of the screen.
            v.X = (int)(vx * sw);
            v.Width = Math.Max(1, (int)(vw * sw));
            v.Height = Math.Max(1, (int)(vh * sh));
            v.Y = sh - (int)(vy * sh) - v.Height;
            v.Position = t.Position;
            Quaternion r = t.Rotation;
            v.Forward = Vector3.Transform(Vector3.UnitZ, r);
            v.Up = Vector3.Transform(Vector3.UnitY, r);
            v.Orthographic = c.Orthographic;
            v.FieldOfView = Math.Clamp(c.FieldOfView, 1f, 179f);
            v.OrthographicSize = MathF.Max(0.01f, c.OrthographicSize);
            v.Near = MathF.Max(0.01f, c.NearClip);
            v.Far = MathF.Max(v.Near + 0.1f, c.FarClip);
            v.Background = c.BackgroundColor.ToRgba();
            v.Lighting = Lighting;
            if (c.Orthographic)
            {
                // A map seen from high above would vanish in distance fog.
                v.Lighting.FogDensity = 0f;
            }

            // The first full view paints the sky; later views draw over what is there.
            bool covers = vx <= 0f && vy <= 0f && vw >= 1f && vh >= 1f;
            v.Clear = i == 0 || !covers ? (c.Orthographic ? ClearMode.SolidColor : ClearMode.Sky) : ClearMode.DepthOnly;
            _masks[i] = c.CullingMask;
            _volumes[i] = ViewVolume.From(v);
        }
    }

    /// <summary>
    /// Fills a pass's batches with the moving shapes and figures seen by any of the volumes from
    /// <paramref name="firstVolume"/> on; <paramref name="figures"/> false leaves the figures out.
    /// </summary>
    private void Build(IRenderDevice device, RenderRegistry registry, PassGeometry g, int mask, int firstVolume, int volumeCount, bool figures)
    {
        g.Opaque.Clear();
        g.Transparent.Clear();
        g.MovingOpaque.Clear();
        g.MovingTransparent.Clear();
        _building = g;
        IReadOnlyList<ShapeRenderer> shapes = registry.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            ShapeRenderer s = shapes[i];
            if (s.Visible && s.IsLive && LayerMask.Contains(mask, s.Owner.Layer) && s.RenderState is not SceneryState { Baked: true })
            {
                Bounds(s, out Vector3 centre, out float radius);
                if (SeenByAny(centre, radius, firstVolume, volumeCount))
                {
                    ShapesLastFrame++;
                    AddShape(s, g.MovingOpaque, g.MovingTransparent);
                }
            }
        }

        if (figures)
        {
            Vector3? eye = HasMainView ? MainView.Position : null;
            FiguresLastFrame += _figures.Build(registry, g.Opaque, _volumes.AsSpan(firstVolume, volumeCount), mask, eye);
        }

        device.Upload(g.Opaque);
        device.Upload(g.Transparent);
        _building = _cameraGeometry;
        g.Built = true;
        g.Mask = mask;
    }

    /// <summary>A sphere around a shape, for culling.</summary>
    private static void Bounds(ShapeRenderer s, out Vector3 centre, out float radius)
    {
        Transform t = s.Transform;
        Vector3 scale = t.LossyScale * s.Size;
        centre = t.TransformPoint(s.Offset);
        float extent = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        radius = s.Shape == ShapeKind.Box ? extent * 0.8661f : extent * 0.71f;
    }

    /// <summary>
    /// Adds a shape to the batches, opaque or see-through by its colour, with its shadow (if it
    /// casts one) in the see-through batch.
    /// </summary>
    public void AddShape(ShapeRenderer s, IMeshSink opaque, IMeshSink transparent)
    {
        Transform t = s.Transform;
        Vector3 scale = t.LossyScale * s.Size;
        Vector3 pos = t.TransformPoint(s.Offset);
        UnitMesh mesh = s.Shape switch
        {
            ShapeKind.Sphere => _meshes.Sphere,
            ShapeKind.Cylinder => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)) > 4f ? _meshes.WideCylinder : _meshes.Cylinder,
            ShapeKind.Plane => _meshes.Quad,
            _ => _meshes.Box,
        };
        Quaternion rot = t.Rotation;
        Matrix4x4 turn = Matrix4x4.CreateFromQuaternion(rot);
        Rgba color = s.Color.ToRgba();
        IMeshSink batch = color.A < 250 ? transparent : opaque;
        bool lit = !s.Unlit;
        if (s.Shape == ShapeKind.Capsule)
        {
            AddCapsule(batch, pos, rot, scale, color, lit);
        }
        else if (s.Shape == ShapeKind.Plane)
        {
            batch.AddMesh(mesh, pos, turn, new Vector3(scale.X, 1f, scale.Z), color, lit);
        }
        else
        {
            batch.AddMesh(mesh, pos, turn, scale, color, lit);
        }

        if (s.CastsShadow)
        {
            AddShadow(transparent, pos, MathF.Abs(scale.X) * 1.2f, MathF.Abs(scale.Z) * 1.2f, HeadingOf(rot), MathF.Abs(scale.Y) * 0.5f);
        }
    }

    /// <summary>A capsule keeps round ends however it is stretched: a tube between two half spheres.</summary>
    public void AddCapsule(IMeshSink batch, Vector3 centre, Quaternion rot, Vector3 scale, Rgba color, bool lit, bool small = false)
    {
        float diameter = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float height = MathF.Max(MathF.Abs(scale.Y), diameter);
        float tube = height - diameter;
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rot);
        var up = new Vector3(m.M21, m.M22, m.M23);
        if (tube > 0.001f)
        {
            batch.AddMesh(small ? _meshes.Limb : _meshes.Tube, centre, m, new Vector3(scale.X, tube, scale.Z), color, lit);
        }

        UnitMesh cap = small ? _meshes.LimbCap : _meshes.Hemisphere;
        var capScale = new Vector3(scale.X, diameter, scale.Z);
        batch.AddMesh(cap, centre + (up * (tube * 0.5f)), m, capScale, color, lit);

        // The lower cap is the upper one turned over about the local x axis.
        Matrix4x4 flipped = m;
        flipped.M21 = -m.M21;
        flipped.M22 = -m.M22;
        flipped.M23 = -m.M23;
        flipped.M31 = -m.M31;
        flipped.M32 = -m.M32;
        flipped.M33 = -m.M33;
        batch.AddMesh(cap, centre - (up * (tube * 0.5f)), flipped, capScale, color, lit);
    }

    /// <summary>
    /// A soft dark oval on the ground under a body: <paramref name="drop"/> is how far below
    /// <paramref name="above"/> the body ends, the sizes are the oval's width and length.
    /// </summary>
    public void AddShadow(Vector3 above, float width, float length, Quaternion heading, float drop) =>
        AddShadow(_building.MovingTransparent, above, width, length, heading, drop);

    private static void AddShadow(IMeshSink into, Vector3 above, float width, float length, Quaternion heading, float drop)
    {
        Meshes meshes = Meshes.Shared;
        float groundY = above.Y - drop;
        if (Physics.Raycast(above + new Vector3(0f, 0.05f - drop, 0f), -Vector3.UnitY, out RaycastHit hit, 30f))
        {
            groundY = hit.Point.Y;
        }

        float height = MathF.Max(0f, above.Y - drop - groundY);
        float fade = Math.Clamp(1f - (height / 6f), 0.25f, 1f);
        var centre = new Vector3(above.X, groundY + 0.035f, above.Z);
        byte a = (byte)(ShadowColor.A * fade);
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(heading);
        into.AddMesh(meshes.Disc, centre, m, new Vector3(width, 1f, length), ShadowColor.WithAlpha(a), lit: false);
        into.AddMesh(meshes.Disc, centre + new Vector3(0f, 0.003f, 0f), m, new Vector3(width * 0.7f, 1f, length * 0.75f), ShadowColor.WithAlpha((byte)(a * 0.6f)), lit: false);
    }

    private bool SeenByAny(Vector3 centre, float radius, int firstVolume, int volumeCount)
    {
        for (int v = firstVolume; v < firstVolume + volumeCount; v++)
        {
            if (_volumes[v].Sees(centre, radius))
            {
                return true;
            }
        }

        return false;
    }

    private void BuildBillboards(RenderRegistry registry, in ViewSetup view, int mask)
    {
        _billboards.Clear();
        Vector3 forward = Vector3.Normalize(view.Forward);
        Vector3 right = Vector3.Normalize(Vector3.Cross(view.Up, forward));
        Vector3 up = Vector3.Cross(forward, right);
        ViewVolume volume = ViewVolume.From(view);
        IReadOnlyList<ParticleEffect> effects = registry.Particles;
        for (int e = 0; e < effects.Count; e++)
        {
            ParticleEffect fx = effects[e];
            if (!fx.IsLive || fx.ParticleCount == 0 || !LayerMask.Contains(mask, fx.Owner.Layer))
            {
                continue;
            }

            ReadOnlySpan<ParticleEffect.Particle> particles = fx.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly ParticleEffect.Particle p = ref particles[i];
                float k = p.Life > 0f ? Math.Clamp(p.Age / p.Life, 0f, 1f) : 1f;

                // Particles swell a little as they age, like smoke and sparks spreading.
                float half = fx.Size * (0.7f + (0.6f * k)) * 0.5f;
                if (!volume.Sees(p.Position, half * 1.5f))
                {
                    continue;
                }

                Rgba c = Color.Lerp(fx.Color, fx.EndColor, k).ToRgba();
                if (c.A == 0)
                {
                    continue;
                }

                // Round puffs: an octagon facing the camera, turned a little per particle so a
                // cloud of them does not look gridded.
                float turn = (i * 0.7f) + (_time * 0.5f);
                // Each quad fans from the centre over two rim edges; the odd rim points are the
                // middle corners, kept from the step before rather than worked out again.
                Vector3 prev = default;
                Vector3 mid = default;
                for (int k8 = 0; k8 <= 8; k8++)
                {
                    float a8 = turn + (k8 * (MathF.Tau / 8f));
                    Vector3 rim = p.Position + (right * (MathF.Cos(a8) * half)) + (up * (MathF.Sin(a8) * half));
                    if (k8 % 2 == 1)
                    {
                        mid = rim;
                        continue;
                    }

                    if (k8 > 0)
                    {
                        _billboards.AddQuad(p.Position, prev, mid, rim, Vector3.Zero, c);
                    }

                    prev = rim;
                }
            }
        }
    }

    /// <summary>The turn about the vertical axis alone, for lying things flat under a body.</summary>
    public static Quaternion HeadingOf(Quaternion rotation)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, rotation);
        float yaw = MathF.Atan2(f.X, f.Z);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    private static SceneLighting LightingOf(RenderSettings? s)
    {
        if (s is null)
        {
            return SceneLighting.Default;
        }

        Vector3 dir = s.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(s.SunDirection) : SceneLighting.Default.LightDirection;
        return new SceneLighting
        {
            LightDirection = dir,
            LightColor = s.SunColor.ToVector(),
            SkyColor = s.SkyLight.ToVector(),
            GroundColor = s.GroundLight.ToVector(),
            FogColor = s.FogColor.ToVector(),
            FogDensity = MathF.Max(0f, s.FogDensity),
        };
    }

    /// <summary>The batches one pass draws its moving things from, and the layers they were built for.</summary>
    private sealed class PassGeometry
    {
        public readonly GeometryBatch Opaque = new();
        public readonly GeometryBatch Transparent = new();
        public readonly InstanceBatch MovingOpaque = new();
        public readonly InstanceBatch MovingTransparent = new();
        public bool Built;
        public int Mask;
    }
}
