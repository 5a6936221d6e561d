using Duskport.Platform.Core;

namespace Duskport.Game.Actors;

/// <summary>A marker that scene objects holding traffic paths may carry; it has no fields and does nothing.</summary>
public sealed class SortPaths : Behaviour
{
}
