using Duskport.Platform.Physics;

namespace Duskport.Game.Shared;

/// <summary>
/// The physics layers the scenes and the game's components agree on. A layer number is written
/// only here; builders, behaviours, the desktop and the tests name it through these constants.
/// </summary>
public static class GameLayers
{
    /// <summary>The default layer: streets, buildings and anything not placed elsewhere.</summary>
    public const int Default = 0;

    /// <summary>Skipped by the default raycast mask (the player's sensing volumes); the engine's own number.</summary>
    public const int IgnoreRaycast = Physics.IgnoreRaycastLayer;

    /// <summary>Looked through by the gunman's ray.</summary>
    public const int SeeThrough = 9;

    /// <summary>Vehicles: they can run a civilian over, as can the default and heavy layers.</summary>
    public const int Vehicles = 10;

    /// <summary>Heavy objects that can run a civilian over, as can the default and vehicle layers.</summary>
    public const int Heavy = 11;

    /// <summary>Dirt surfaces (shot impacts).</summary>
    public const int Dirt = 12;

    /// <summary>Wooden surfaces (shot impacts).</summary>
    public const int Wood = 13;

    /// <summary>Metal surfaces (shot impacts).</summary>
    public const int Metal = 14;

    /// <summary>Concrete surfaces (shot impacts).</summary>
    public const int Concrete = 15;

    /// <summary>Robots and the gunmen that share their damage rules.</summary>
    public const int Robots = 16;

    /// <summary>Runners.</summary>
    public const int Runners = 17;

    /// <summary>A shot that hits this layer has no effect.</summary>
    public const int NoEffect = 18;

    /// <summary>Civilians.</summary>
    public const int Civilians = 19;

    /// <summary>The wide zone around the player in which civilians walk; it meets civilians and nothing else.</summary>
    public const int CivilianZone = 20;

    /// <summary>Cash pick-ups.</summary>
    public const int Cash = 21;

    /// <summary>The bit of one layer in a layer mask.</summary>
    public static int Mask(int layer) => 1 << layer;
}
