using Duskport.Platform.Core;

namespace Duskport.Platform.Vehicles;

/// <summary>
/// The named parts of a car body that scenes and sequences reach: the passenger door today.
/// Cars carry it; the character and motorbikes do not, which is how a car is told apart.
/// </summary>
public sealed class CarParts : Component
{
    /// <summary>The passenger door, hinged about its local vertical axis.</summary>
    public Transform? PassengerDoor;
}
