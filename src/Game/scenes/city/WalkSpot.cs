using Duskport.Platform.Core;

namespace Duskport.Game.Scenes.City;

/// <summary>A place along a walking path where someone may step into the street, and the point of the path they walk to first.</summary>
public sealed class WalkSpot : Component
{
    public Transform? Path;

    /// <summary>Index among the path's points of the one ahead.</summary>
    public int NextPoint;
}
