using Duskport.Platform.Core;
using Duskport.Platform.Render;

namespace Duskport.Game.Shared;

/// <summary>
/// The object tags the scenes and the game's components agree on, spelled once.
/// </summary>
public static class GameTags
{
    /// <summary>Objects that carry no tag.</summary>
    public const string Untagged = SceneObject.DefaultTag;

    /// <summary>The camera that draws the world for the player (the engine's main-camera tag).</summary>
    public const string MainCamera = Camera.MainCameraTag;

    /// <summary>The character: enemy targets, bullets and the runner's trigger look for it.</summary>
    public const string Player = "Player";

    /// <summary>Water that hurts whoever falls in.</summary>
    public const string SeaWater = "SeaWater";

    /// <summary>Package pick-up point.</summary>
    public const string PickPackage = "PickPackage";

    /// <summary>Package drop-off point.</summary>
    public const string DropPackage = "DropPackage";

    /// <summary>A point where the player is safe and the objective advances.</summary>
    public const string SafeLocation = "SafeLocation";

    /// <summary>Where a passenger waits to be picked up.</summary>
    public const string PickPassenger = "PickPassenger";

    /// <summary>Where a passenger is dropped.</summary>
    public const string DropPassenger = "DropPassenger";

    /// <summary>Robot bodies that melee hits hurt.</summary>
    public const string Flesh = "Flesh";

    /// <summary>A vehicle's entry trigger.</summary>
    public const string HandleTrigger = "HandleTrigger";

    /// <summary>Ground a parachuting robot lands on.</summary>
    public const string Ground = "Ground";

    /// <summary>A seat a gunman sits on.</summary>
    public const string Seat = "Seat";

    /// <summary>Civilian path points.</summary>
    public const string Waypoint = "waypoint";
}
