using Duskport.Platform.Core;

namespace Duskport.Platform.Render;

/// <summary>
/// The live drawables of a world (cameras, shapes, figures, particle effects, map markers), kept as lists so the
/// renderer walks them each frame without searching the scene.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<ShapeRenderer> _shapes = [];
    private readonly List<FigureMarker> _figures = [];
    private readonly List<ParticleEffect> _particles = [];
    private readonly List<RenderSettings> _settings = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<Overlay.MinimapMarker> _markers = [];

    /// <summary>Every enabled camera on an active object, in the order they became live.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Every live minimap marker.</summary>
    public IReadOnlyList<Overlay.MinimapMarker> Markers => _markers;

    public IReadOnlyList<ShapeRenderer> Shapes => _shapes;

    public IReadOnlyList<FigureMarker> Figures => _figures;

    public IReadOnlyList<ParticleEffect> Particles => _particles;

    /// <summary>The scene's light and fog, the latest enabled one if there are several.</summary>
    public RenderSettings? Settings => _settings.Count > 0 ? _settings[^1] : null;

    /// <summary>The registry of the running world.</summary>
    public static RenderRegistry Current => World.Current.GetService<RenderRegistry>();

    internal void Add(ShapeRenderer s) => _shapes.Add(s);

    internal void Remove(ShapeRenderer s) => RemoveLatest(_shapes, s);

    internal void Add(FigureMarker f) => _figures.Add(f);

    internal void Remove(FigureMarker f) => RemoveLatest(_figures, f);

    internal void Add(ParticleEffect p) => _particles.Add(p);

    internal void Remove(ParticleEffect p) => RemoveLatest(_particles, p);

    internal void Add(Camera c) => _cameras.Add(c);

    internal void Remove(Camera c) => RemoveLatest(_cameras, c);

    internal void Add(Overlay.MinimapMarker m) => _markers.Add(m);

    internal void Remove(Overlay.MinimapMarker m) => RemoveLatest(_markers, m);

    internal void Add(RenderSettings s) => _settings.Add(s);

    internal void Remove(RenderSettings s) => RemoveLatest(_settings, s);

    // Drawables leave mostly in the reverse of the order they came (a scene's unload tears its trees down
    // from the last object), so the search runs from the end: a whole scene leaves in linear time.
    private static void RemoveLatest<T>(List<T> list, T item)
        where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }
}
