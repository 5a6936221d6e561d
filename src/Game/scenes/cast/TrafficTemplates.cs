using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Platform.Core;
using Duskport.Platform.Render;
using Duskport.Platform.Vehicles;

namespace Duskport.Game.Scenes.Cast;

/// <summary>
/// The templates traffic is copied from: a car and a jeep from the vehicle builder, each with its
/// traffic driver and the clean-up that removes it far from the player, and the paints they wear.
/// </summary>
internal static class TrafficTemplates
{
    /// <summary>Cruising speeds of traffic, km/h.</summary>
    public const float MinCruise = 34f;
    public const float MaxCruise = 46f;

    public static readonly Color[] Paints =
    [
        Color.FromHex(0xB3261E), Color.FromHex(0x1F4E8C), Color.FromHex(0xE8E4DA), Color.FromHex(0x26282B),
        Color.FromHex(0x7A8288), Color.FromHex(0x2E6B3A), Color.FromHex(0xD6A419), Color.FromHex(0x6B2F5A),
        Color.FromHex(0x3C8DAD), Color.FromHex(0xA8582A),
    ];

    /// <summary>The templates to pick from at random: the car twice, so cars outnumber jeeps two to one.</summary>
    public static SceneObject[] Build()
    {
        SceneObject car = Make(VehicleKind.Car, "Traffic car");
        return [car, car, Make(VehicleKind.Jeep, "Traffic jeep")];
    }

    private static SceneObject Make(VehicleKind kind, string name)
    {
        SceneObject holder = SceneObject.CreateTemplate(name);
        SceneObject vehicle = VehicleBuilder.Build(kind, name + " body", Vector3.Zero, Quaternion.Identity, Paints[0], Color.FromHex(0x1B1C1E), holder.Transform);
        TrafficDriver driver = vehicle.AddComponent<TrafficDriver>();
        driver.HalfLength = kind == VehicleKind.Jeep ? 2.1f : 2.15f;
        DestroyGameObject cleanUp = vehicle.AddComponent<DestroyGameObject>();
        cleanUp.vehicle = true;
        cleanUp.myRoot = holder;
        cleanUp.myBody = vehicle.GetComponent<FigureMarker>();
        return holder;
    }
}
