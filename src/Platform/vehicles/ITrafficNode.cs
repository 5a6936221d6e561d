using Duskport.Platform.Core;

namespace Duskport.Platform.Vehicles;

/// <summary>
/// One point of a traffic path as the package's AI vehicles, spawner and traffic lights read it.
/// The game's path node implements it; the package never names the game's type.
/// </summary>
public interface ITrafficNode
{
    /// <summary>The node before this one on its path, or null.</summary>
    Transform? PreviousNode { get; }

    /// <summary>The node after this one on its path, or null.</summary>
    Transform? NextNode { get; }

    /// <summary>Lane width around the node, metres.</summary>
    float WidthDistance { get; }

    /// <summary>"NextPoint" or "PreviousPoint": which way the next link points.</summary>
    string NodeState { get; }

    /// <summary>"OneWay" or "TwoWay".</summary>
    string Mode { get; }

    /// <summary>The traffic light state here: 1 go, 2 wait, 3 stop; a traffic light sets it.</summary>
    int TrafficState { get; set; }

    /// <summary>First node of its path.</summary>
    bool IsFirstNode { get; }

    /// <summary>Last node of its path.</summary>
    bool IsLastNode { get; }

    /// <summary>A node governed by a traffic light.</summary>
    bool IsTrafficNode { get; }
}
