using System.Numerics;
using Duskport.Game.Scenes.Cast;
using Duskport.Platform.Core;

namespace Duskport.Game.Scenes.City;

/// <summary>
/// The vehicles standing in the district when a chapter starts: cars, a jeep and a motorbike in the
/// bays across the street from the start, and the showroom's three vehicles, in showroom order, in the
/// bays along the avenue east of the plaza.
/// </summary>
public static class ParkedVehicles
{
    /// <summary>The showroom's vehicles as they drive in the city, in showroom order.</summary>
    public static readonly (string Name, VehicleKind Kind, uint Paint, uint Trim)[] Showroom =
    [
        ("Harbour Hatch", VehicleKind.Car, 0x2E7D8C, 0x1C2228),
        ("Quayside Ranger", VehicleKind.Jeep, 0xB8423A, 0x2A2A2A),
        ("Pier Runner", VehicleKind.Motorbike, 0xD1A13A, 0x1E1F24),
    ];

    /// <summary>The street vehicles across from the start, in bay order: each row's front bay is free to pull out of.</summary>
    private static readonly (string Name, VehicleKind Kind, uint Paint, uint Trim)[] Street =
    [
        ("Parked jeep", VehicleKind.Jeep, 0x5C6B3A, 0x2B2B2B),
        ("Parked saloon", VehicleKind.Car, 0x9A2F2A, 0x222222),
        ("Parked estate", VehicleKind.Car, 0xC9C4B8, 0x303030),
        ("Parked motorbike", VehicleKind.Motorbike, 0x2D3E8C, 0x1A1A1A),
    ];

    /// <summary>Builds them under a "Vehicles" object; answers the street vehicles first, then the showroom ones.</summary>
    public static List<SceneObject> Build(District district)
    {
        var parent = new SceneObject("Vehicles");
        var made = new List<SceneObject>();
        IReadOnlyList<Spot> bays = district.ParkingSpots;

        // Bays 1 to 4 line the street between the start and the harbour; the last four the east avenue.
        for (int i = 0; i < Street.Length && i < bays.Count; i++)
        {
            made.Add(Park(Street[i], bays[i], parent.Transform));
        }

        for (int i = 0; i < Showroom.Length; i++)
        {
            int bay = bays.Count - 4 + i;
            if (bay >= Street.Length && bay < bays.Count)
            {
                made.Add(Park(Showroom[i], bays[bay], parent.Transform));
            }
        }

        return made;
    }

    private static SceneObject Park((string Name, VehicleKind Kind, uint Paint, uint Trim) v, Spot bay, Transform parent) =>
        VehicleBuilder.Build(v.Kind, v.Name, bay.Position, bay.Rotation, Color.FromHex(v.Paint), Color.FromHex(v.Trim), parent);
}
