using Duskport.Platform.Core;
using Duskport.Platform.Render;

namespace Duskport.Platform.Vehicles;

/// <summary>
/// The traffic package's one manager in a scene: who the player is, the cameras that follow them,
/// the player's driving requests, and how many spawned pedestrians and vehicles are alive.
/// </summary>
public sealed class TrafficManager : Behaviour
{
    /// <summary>The manager of the loaded scene, or null when the scene has none.</summary>
    public static TrafficManager? Instance { get; private set; }

    /// <summary>The object the traffic reacts to: the character on foot, the vehicle while driving.</summary>
    public SceneObject? PlayerObject;

    /// <summary>The orbiting camera that follows the character on foot.</summary>
    public Camera? PlayerCamera;

    /// <summary>The chase camera that follows a driven vehicle.</summary>
    public Camera? VehicleCamera;

    /// <summary>The player's driving requests (the game's control bridge); without it the keyboard is read.</summary>
    public IDriveRequests? Requests;

    /// <summary>Spawned pedestrians alive now.</summary>
    public int LivePedestrians;

    /// <summary>Spawned vehicles alive now.</summary>
    public int LiveVehicles;

    protected override void OnCreate()
    {
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
