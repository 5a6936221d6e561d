using System.Numerics;

namespace Duskport.Platform.Navigation;

/// <summary>An agent found near another, with where it stood when it was found, its radius and its registration order.</summary>
internal struct AgentNeighbour
{
    public NavigationAgent Agent;
    public Vector3 Position;
    public float Radius;
    public long Order;
}
