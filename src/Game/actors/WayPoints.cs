using Duskport.Platform.Core;

namespace Duskport.Game.Actors;

/// <summary>The patrol points a robot walks between; every robot of a level shares the same points.</summary>
[CopyDeep]
public sealed class WayPoints
{
    public Transform[] wP = [];
}
