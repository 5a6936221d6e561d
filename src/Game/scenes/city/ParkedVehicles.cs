using System.Numerics;
using Duskport.Game.Scenes.Cast;
using Duskport.Game.Scenes.Menus;
using Duskport.Platform.Core;

namespace Duskport.Game.Scenes.City;

/// <summary>
/// The vehicles standing in the district when a chapter starts: cars, a jeep and a motorbike in the
/// bays across the street from the start, and the showroom's three vehicles, in showroom order, in the
/// bays along the avenue east of the plaza. The vehicle the player selected in the showroom takes the
/// bay nearest the start, and the street vehicle it displaces takes its place on the avenue.
/// </summary>
public static class ParkedVehicles
{
    /// <summary>The street vehicles across from the start, in bay order: each row's front bay is free to pull out of.</summary>
    private static readonly (string Name, VehicleKind Kind, uint Paint, uint Trim)[] Street =
    [
        ("Parked jeep", VehicleKind.Jeep, 0x5C6B3A, 0x2B2B2B),
        ("Parked saloon", VehicleKind.Car, 0x9A2F2A, 0x222222),
        ("Parked estate", VehicleKind.Car, 0xC9C4B8, 0x303030),
        ("Parked motorbike", VehicleKind.Motorbike, 0x2D3E8C, 0x1A1A1A),
    ];

    /// <summary>
    /// Builds them under a "Vehicles" object, with showroom vehicle <paramref name="selected"/> beside
    /// the start; answers the street vehicles first, then the showroom ones.
    /// </summary>
    public static List<SceneObject> Build(District district, int selected)
    {
        var parent = new SceneObject("Vehicles");
        var made = new List<SceneObject>();
        IReadOnlyList<Spot> bays = district.ParkingSpots;
        ShowroomLineup.Entry[] showroom = ShowroomLineup.Vehicles;

        // Bays 1 to 4 line the street between the start and the harbour; the last four the east avenue.
        int[] streetBay = new int[Street.Length];
        for (int i = 0; i < streetBay.Length; i++)
        {
            streetBay[i] = i < bays.Count ? i : -1;
        }

        int[] showroomBay = new int[showroom.Length];
        for (int i = 0; i < showroomBay.Length; i++)
        {
            int bay = bays.Count - 4 + i;
            showroomBay[i] = bay >= Street.Length && bay < bays.Count ? bay : -1;
        }

        // The selected vehicle swaps bays with whichever street vehicle stands nearest the start.
        int nearest = NearestBay(bays, district.PlayerSpawn.Position);
        if (selected >= 0 && selected < showroom.Length && nearest >= 0 && showroomBay[selected] != nearest)
        {
            int displaced = Array.IndexOf(streetBay, nearest);
            if (displaced >= 0)
            {
                streetBay[displaced] = showroomBay[selected];
            }

            showroomBay[selected] = nearest;
        }

        for (int i = 0; i < Street.Length; i++)
        {
            if (streetBay[i] >= 0)
            {
                (string name, VehicleKind kind, uint paint, uint trim) = Street[i];
                made.Add(Park(kind, name, bays[streetBay[i]], Color.FromHex(paint), Color.FromHex(trim), parent.Transform));
            }
        }

        for (int i = 0; i < showroom.Length; i++)
        {
            if (showroomBay[i] >= 0)
            {
                ShowroomLineup.Entry v = showroom[i];
                made.Add(Park(v.Kind, v.Name, bays[showroomBay[i]], v.Paint, v.Trim, parent.Transform));
            }
        }

        return made;
    }

    /// <summary>The bay whose middle is nearest <paramref name="start"/>, or -1 with no bays.</summary>
    public static int NearestBay(IReadOnlyList<Spot> bays, Vector3 start)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < bays.Count; i++)
        {
            float d = Vector3.DistanceSquared(bays[i].Position, start);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return best;
    }

    private static SceneObject Park(VehicleKind kind, string name, Spot bay, Color paint, Color trim, Transform parent) =>
        VehicleBuilder.Build(kind, name, bay.Position, bay.Rotation, paint, trim, parent);
}
