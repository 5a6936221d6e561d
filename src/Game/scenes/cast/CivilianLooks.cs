using Duskport.Platform.Core;

namespace Duskport.Game.Scenes.Cast;

/// <summary>The clothes, skin and hair colours and the sizes people in the street are dressed from.</summary>
internal static class CivilianLooks
{
    public static readonly Color[] Tops =
    [
        Color.FromHex(0x8C3B3B), Color.FromHex(0x2F5E8C), Color.FromHex(0x4E7A4A), Color.FromHex(0xC9A227),
        Color.FromHex(0x6B4C8A), Color.FromHex(0xD9D4C7), Color.FromHex(0x2B2B2B), Color.FromHex(0xB5653A),
        Color.FromHex(0x3E8C87), Color.FromHex(0x9A9A9A), Color.FromHex(0xC76D8E), Color.FromHex(0x5A4632),
    ];

    public static readonly Color[] Bottoms =
    [
        Color.FromHex(0x1F2A44), Color.FromHex(0x2B2B2B), Color.FromHex(0x5B5046), Color.FromHex(0x3C4A3A),
        Color.FromHex(0x6E6A60), Color.FromHex(0x384B66), Color.FromHex(0x47322A),
    ];

    public static readonly Color[] Skins =
    [
        Color.FromHex(0xF1C9A5), Color.FromHex(0xE0AC83), Color.FromHex(0xC8946B), Color.FromHex(0xA8704A),
        Color.FromHex(0x8D5A3B), Color.FromHex(0x5E3A24),
    ];

    public static readonly Color[] Hair =
    [
        Color.FromHex(0x1A1410), Color.FromHex(0x3B2A1E), Color.FromHex(0x6A4A2A), Color.FromHex(0xB08850),
        Color.FromHex(0x8A8A8A), Color.FromHex(0xD8D0C0), Color.FromHex(0x7A2E1A),
    ];

    public const float MinHeight = 1.55f;
    public const float MaxHeight = 1.95f;

    /// <summary>Breadth against the average figure: slim to broad.</summary>
    public const float MinBuild = 0.82f;
    public const float MaxBuild = 1.25f;

    /// <summary>Walking speeds in metres per second: an amble to a brisk walk.</summary>
    public const float MinWalk = 1.05f;
    public const float MaxWalk = 1.65f;
}
