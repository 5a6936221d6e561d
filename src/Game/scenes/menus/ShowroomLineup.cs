using Duskport.Platform.Core;
using Duskport.Platform.Render;

namespace Duskport.Game.Scenes.Menus;

/// <summary>
/// The three showroom vehicles in showroom order, which is also the order of the game scene's
/// characters: selecting vehicle n plays as character n and parks vehicle n beside the start.
/// </summary>
public static class ShowroomLineup
{
    public static readonly Entry[] Vehicles =
    [
        new("Harbour Hatch", FigureKind.Car, Color.FromHex(0x2E7D8C), Color.FromHex(0x1C2228), 0, 165, 0.5f, 0.7f),
        new("Quayside Ranger", FigureKind.Jeep, Color.FromHex(0xB8423A), Color.FromHex(0x2A2A2A), 2500, 150, 0.6f, 0.55f),
        new("Pier Runner", FigureKind.Motorbike, Color.FromHex(0xD1A13A), Color.FromHex(0x1E1F24), 6000, 210, 0.9f, 0.8f),
    ];

    /// <summary>The house ads the simulated networks show: the game's own vehicles.</summary>
    public static readonly string[] HouseAds =
    [
        "Duskport Motors · the Quayside Ranger is in the showroom",
        "Duskport Motors · the Pier Runner: 210 km/h along the quay",
        "Duskport Motors · the Harbour Hatch: yours from day one",
    ];

    /// <summary>One showroom vehicle: its name, look, price and showroom figures.</summary>
    public readonly record struct Entry(string Name, FigureKind Kind, Color Paint, Color Trim, int Price, int TopSpeed, float Acceleration, float Handling);
}
