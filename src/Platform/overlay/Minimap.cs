using Duskport.Platform.Core;

namespace Duskport.Platform.Overlay;

/// <summary>The minimap: a top-down view of the area around the transform it centres on, with markers.</summary>
public sealed class Minimap : Behaviour
{
    /// <summary>The transform the map centres on (the active player).</summary>
    public Transform? PlayerTransform;

    /// <summary>Half the width of the area shown, in metres.</summary>
    public float Range = 60f;

    /// <summary>The map turns with the player's heading.</summary>
    public bool RotateWithPlayer = true;

    public static Minimap? Instance { get; private set; }

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
