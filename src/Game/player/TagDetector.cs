using Duskport.Platform.Core;

namespace Duskport.Game.Player;

/// <summary>
/// The contact component of the character and of the driven vehicle. A stub: the control bridge
/// adds it to a vehicle the player takes and the package's get-out removes it; the contacts it will
/// turn into game events are not handled yet.
/// </summary>
public sealed class TagDetector : Behaviour
{
}
