using System.Numerics;

namespace Duskport.Desktop.Render;

/// <summary>Sun, sky fill and fog of one view, as the scene shader takes them (colours 0..1).</summary>
internal struct SceneLighting
{
    public Vector3 LightDirection;
    public Vector3 LightColor;
    public Vector3 SkyColor;
    public Vector3 GroundColor;
    public Vector3 FogColor;
    public float FogDensity;

    /// <summary>A late-afternoon harbour light: warm low sun, cool sky, light haze.</summary>
    public static SceneLighting Default => new()
    {
        LightDirection = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.35f)),
        LightColor = new Vector3(0.78f, 0.72f, 0.62f),
        SkyColor = new Vector3(0.46f, 0.5f, 0.58f),
        GroundColor = new Vector3(0.28f, 0.26f, 0.25f),
        FogColor = new Vector3(0.74f, 0.77f, 0.82f),
        FogDensity = 0.006f,
    };
}
