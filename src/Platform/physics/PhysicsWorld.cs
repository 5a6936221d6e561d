using Duskport.Platform.Core;

namespace Duskport.Platform.Physics;

/// <summary>The physics of one world: bodies, colliders, contacts and queries.</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(World world) => Owner = world;

    internal World Owner { get; }

    /// <summary>Advances the simulation by one fixed step; contacts are buffered.</summary>
    internal void Step(float dt)
    {
        _ = dt;
    }

    /// <summary>Sends the contacts buffered during the last step to the behaviours.</summary>
    internal void DispatchContacts()
    {
    }

    public void Dispose()
    {
    }
}
