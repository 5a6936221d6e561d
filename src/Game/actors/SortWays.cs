using Duskport.Platform.Core;

namespace Duskport.Game.Actors;

/// <summary>A marker that scene objects holding walking ways may carry; it has no fields and does nothing.</summary>
public sealed class SortWays : Behaviour
{
}
