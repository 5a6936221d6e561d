using Duskport.Platform.Core;

namespace Duskport.Platform.Vehicles;

/// <summary>
/// Marks the object that holds one traffic path's nodes (its children, in order) and names the path.
/// A node whose next link is the path object itself rather than another node reads it as the way on.
/// </summary>
public sealed class TrafficPath : Behaviour
{
    /// <summary>True when the path closes on itself: after the last node comes the first.</summary>
    public bool Loop = true;
}
