using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Platform.Render;

/// <summary>
/// The look of a scene's 3D view: the sun's direction and colour, the sky and ground fill light
/// and the distance fog. A scene without one gets a late-afternoon harbour light.
/// </summary>
public sealed class RenderSettings : Behaviour
{
    /// <summary>Direction the sunlight travels (pointing down into the scene).</summary>
    public Vector3 SunDirection = new(-0.45f, -0.8f, 0.35f);

    public Color SunColor = new(0.78f, 0.72f, 0.62f);

    /// <summary>Fill light from above (faces pointing up get all of it).</summary>
    public Color SkyLight = new(0.46f, 0.5f, 0.58f);

    /// <summary>Fill light from below.</summary>
    public Color GroundLight = new(0.28f, 0.26f, 0.25f);

    /// <summary>Colour distant things fade into; also the sky at the horizon.</summary>
    public Color FogColor = new(0.74f, 0.77f, 0.82f);

    /// <summary>Fog thickness: things about 1/density metres away are two-thirds faded.</summary>
    public float FogDensity = 0.006f;

    protected override void OnEnable() => World.Current.GetService<RenderRegistry>().Add(this);

    protected override void OnDisable() => World.Current.GetService<RenderRegistry>().Remove(this);
}
