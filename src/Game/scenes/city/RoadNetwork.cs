using Duskport.Platform.Core;
using Duskport.Platform.Vehicles;

namespace Duskport.Game.Scenes.City;

/// <summary>What the road graph put into the district: the lane paths and their nodes, the junction lights and the crossings.</summary>
public sealed class RoadNetwork(Transform root)
{
    /// <summary>"Traffic paths": one child per lane path, its nodes the path's children in order.</summary>
    public Transform Root { get; } = root;

    public List<Transform> Paths { get; } = [];

    /// <summary>Every node of every lane path.</summary>
    public List<Transform> Nodes { get; } = [];

    public List<TrafficLight> Lights { get; } = [];

    public List<PedestrianCrossing> Crossings { get; } = [];
}
