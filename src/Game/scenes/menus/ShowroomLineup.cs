using Duskport.Game.Scenes.Cast;
using Duskport.Platform.Core;
using Duskport.Platform.Render;

namespace Duskport.Game.Scenes.Menus;

/// <summary>
/// The three showroom vehicles in showroom order, which is also the order of the game scene's
/// characters: selecting vehicle n plays as character n and parks vehicle n beside the start.
/// The showroom turntables and the city's parked copies both read their names, kinds and colours here.
/// </summary>
public static class ShowroomLineup
{
    public static readonly Entry[] Vehicles =
    [
        new("Harbour Hatch", VehicleKind.Car, Color.FromHex(0x2E7D8C), Color.FromHex(0x1C2228), 0, 165, 0.5f, 0.7f),
        new("Quayside Ranger", VehicleKind.Jeep, Color.FromHex(0xB8423A), Color.FromHex(0x2A2A2A), 2500, 150, 0.6f, 0.55f),
        new("Pier Runner", VehicleKind.Motorbike, Color.FromHex(0xD1A13A), Color.FromHex(0x1E1F24), 6000, 210, 0.9f, 0.8f),
    ];

    /// <summary>The house ads the simulated networks show: the game's own vehicles.</summary>
    public static readonly string[] HouseAds =
    [
        "Duskport Motors · the Quayside Ranger is in the showroom",
        "Duskport Motors · the Pier Runner: 210 km/h along the quay",
        "Duskport Motors · the Harbour Hatch: yours from day one",
    ];

    /// <summary>One showroom vehicle: its name, kind, look, price and showroom figures.</summary>
    public readonly record struct Entry(string Name, VehicleKind Kind, Color Paint, Color Trim, int Price, int TopSpeed, float Acceleration, float Handling)
    {
        /// <summary>The figure the showroom draws on the turntable for this kind.</summary>
        public FigureKind Figure => Kind switch
        {
            VehicleKind.Jeep => FigureKind.Jeep,
            VehicleKind.Motorbike => FigureKind.Motorbike,
            _ => FigureKind.Car,
        };
    }
}
