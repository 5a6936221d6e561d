using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;

namespace Duskport.Platform.Vehicles;

/// <summary>The orbiting third-person camera that follows the character on foot.</summary>
public sealed class PlayerCamera : Behaviour
{
    /// <summary>The transform the camera orbits.</summary>
    public Transform? Target;

    /// <summary>The rigid body of the character followed.</summary>
    public RigidBody? TargetBody;

    /// <summary>The camera component on the same object.</summary>
    public Camera? Camera => GetComponent<Camera>();
}
