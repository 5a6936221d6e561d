using System.Numerics;
using Duskport.Game.Player;
using Duskport.Game.Scenes.Cast;
using Duskport.Game.Scenes.Chapters;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;

namespace Duskport.Tests.Game.Scenes;

/// <summary>Where a passenger ends up once seated in the vehicles the game builds.</summary>
public sealed class VehicleSeatTests
{
    // The passenger is seated standing at a fixed place under the seat anchor, at the ride's scale: the
    // tallest passenger must stay inside the body (under the roof, so no head shows through it) and
    // above the road (no feet through the street).
    [Theory]
    [InlineData(VehicleKind.Car)]
    [InlineData(VehicleKind.Jeep)]
    public void SeatedPassenger_StaysInsideTheBody_UnderTheRoofAndAboveTheRoad(VehicleKind kind)
    {
        using var sim = new Simulation();
        SceneObject vehicle = VehicleBuilder.Build(kind, "Ride", Vector3.Zero, Quaternion.Identity, Color.White, Color.Black);
        Transform seat = vehicle.Transform.GetChild(0);
        Vector3 place = kind == VehicleKind.Jeep ? TagDetector.JeepSeat : TagDetector.CarSeat;
        float feet = seat.TransformPoint(place).Y;
        BoxCollider body = vehicle.GetComponent<BoxCollider>()!;
        float roof = body.Center.Y + (body.Size.Y * 0.5f);
        float tallest = MathF.Max(Tuning.Lena.Height, Tuning.Ines.Height) * TagDetector.PassengerScale;

        Assert.True(feet >= 0f, $"the passenger's feet are {-feet:F2} m under the road");
        Assert.True(feet + tallest <= roof, $"the passenger's head is {feet + tallest - roof:F2} m through the roof");
    }
}
