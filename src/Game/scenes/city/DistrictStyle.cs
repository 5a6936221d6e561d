using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Game.Scenes.City;

/// <summary>
/// The look of a district and the seed of its random choices (lot splits, heights, colours, scatter).
/// The street plan and the named places are fixed; the same style always builds the same district.
/// </summary>
public sealed class DistrictStyle
{
    /// <summary>The harbour at dusk: warm plaster and brick facades, lit windows, dark water.</summary>
    public static DistrictStyle Duskport { get; } = new();

    public int Seed { get; init; } = 1707;

    /// <summary>Multiplies every building height (1 = the normal skyline).</summary>
    public float HeightScale { get; init; } = 1f;

    /// <summary>Share of window bands that are lit (0 to 1).</summary>
    public float LitWindowShare { get; init; } = 0.45f;

    /// <summary>Direction the low evening sun shines: from the south-west over the sea, up the streets.</summary>
    public Vector3 SunDirection { get; init; } = new(0.55f, -0.38f, 0.74f);

    public Color SunColor { get; init; } = new(0.98f, 0.66f, 0.42f);
    public Color SkyLight { get; init; } = new(0.42f, 0.43f, 0.56f);
    public Color GroundLight { get; init; } = new(0.30f, 0.26f, 0.26f);

    /// <summary>The haze at the horizon, warm over the sea.</summary>
    public Color FogColor { get; init; } = new(0.80f, 0.62f, 0.56f);

    public float FogDensity { get; init; } = 0.0045f;

    public IReadOnlyList<Color> FacadeColors { get; init; } =
    [
        Color.FromHex(0xB8674C), // terracotta
        Color.FromHex(0xC99B58), // ochre
        Color.FromHex(0xC48C84), // dusty rose
        Color.FromHex(0x5F8C7E), // sea green
        Color.FromHex(0x5D7090), // slate blue
        Color.FromHex(0xD6C7A1), // cream
        Color.FromHex(0x8F4B3B), // brick
        Color.FromHex(0x8B8E90), // harbour grey
        Color.FromHex(0x3F7A82), // teal
        Color.FromHex(0xB5903E), // mustard
    ];

    public IReadOnlyList<Color> WarehouseColors { get; init; } =
    [
        Color.FromHex(0x7C4A3A),
        Color.FromHex(0x56697A),
        Color.FromHex(0x6B6E4E),
        Color.FromHex(0x8A8278),
    ];

    public IReadOnlyList<Color> ContainerColors { get; init; } =
    [
        Color.FromHex(0xA4402F),
        Color.FromHex(0x2F5E8C),
        Color.FromHex(0x3D7A4A),
        Color.FromHex(0xC9772E),
        Color.FromHex(0x7A7F84),
        Color.FromHex(0x6E3B5E),
    ];

    public IReadOnlyList<Color> AwningColors { get; init; } =
    [
        Color.FromHex(0xA83A32),
        Color.FromHex(0x2E6B5E),
        Color.FromHex(0xD8A23A),
        Color.FromHex(0x35507A),
    ];

    public Color RoadColor { get; init; } = Color.FromHex(0x3B3D42);
    public Color LineColor { get; init; } = Color.FromHex(0xE6DEC4);
    public Color KerbColor { get; init; } = Color.FromHex(0xB9B4AA);
    public Color SidewalkColor { get; init; } = Color.FromHex(0x8F8A82);
    public Color PlazaColor { get; init; } = Color.FromHex(0xB3A184);
    public Color PlazaInlayColor { get; init; } = Color.FromHex(0x8C7A62);
    public Color ApronColor { get; init; } = Color.FromHex(0x77756F);
    public Color LawnColor { get; init; } = Color.FromHex(0x4E6E38);
    public Color PathColor { get; init; } = Color.FromHex(0x9A7E5A);
    public Color DirtColor { get; init; } = Color.FromHex(0x7A5C3E);
    public Color FoliageColor { get; init; } = Color.FromHex(0x3E6132);
    public Color WaterColor { get; init; } = Color.FromHex(0x2A566C);
    public Color FountainWaterColor { get; init; } = Color.FromHex(0x5B9CB8);
    public Color QuayColor { get; init; } = Color.FromHex(0x6C675E);
    public Color StoneColor { get; init; } = Color.FromHex(0xA39D92);
    public Color WoodColor { get; init; } = Color.FromHex(0x7B5636);
    public Color DarkWoodColor { get; init; } = Color.FromHex(0x55392A);
    public Color MetalColor { get; init; } = Color.FromHex(0x3C4147);
    public Color SteelColor { get; init; } = Color.FromHex(0x7C848A);
    public Color HoardingColor { get; init; } = Color.FromHex(0x3D5A47);
    public Color CraneColor { get; init; } = Color.FromHex(0xD29A2A);
    public Color BronzeColor { get; init; } = Color.FromHex(0x5E6B4F);
    public Color GlassColor { get; init; } = Color.FromHex(0x7FA3B5);
    public Color RoofColor { get; init; } = Color.FromHex(0x4A4643);
    public Color LampColor { get; init; } = Color.FromHex(0xFFD27A);
    public Color WindowLitColor { get; init; } = Color.FromHex(0xF2C46E);
    public Color WindowDarkColor { get; init; } = Color.FromHex(0x56687A);
}
