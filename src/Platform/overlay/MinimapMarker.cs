using Duskport.Platform.Core;

namespace Duskport.Platform.Overlay;

/// <summary>A marker on the minimap and the big map at its object's position; removing it takes it off the map.</summary>
public sealed class MinimapMarker : Behaviour
{
    public MinimapMarkerKind Kind = MinimapMarkerKind.Objective;

    public Color Color = Color.Yellow;

    /// <summary>Size of the marker in map pixels.</summary>
    public float Size = 10f;

    public static IReadOnlyList<MinimapMarker> AllLive => World.Current.GetService<Render.RenderRegistry>().Markers;

    /// <summary>Removes the marker from the map for good.</summary>
    public void Remove() => Destroy(this);

    protected override void OnEnable() => World.Current.GetService<Render.RenderRegistry>().Add(this);

    protected override void OnDisable() => World.Current.GetService<Render.RenderRegistry>().Remove(this);
}
