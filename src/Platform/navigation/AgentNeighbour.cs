using System.Numerics;

namespace Duskport.Platform.Navigation;

/// <summary>An agent found near another, with where it stood when it was found and its registration order.</summary>
internal struct AgentNeighbour
{
    public NavigationAgent Agent;
    public Vector3 Position;
    public long Order;
}
