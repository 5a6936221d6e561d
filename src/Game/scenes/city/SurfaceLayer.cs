using Duskport.Game.Shared;

namespace Duskport.Game.Scenes.City;

/// <summary>The physics layers of the district's solids; a shot spawns the impact effect of the surface it hits.</summary>
internal static class SurfaceLayer
{
    /// <summary>Solids that take no part in shots (the sea bed).</summary>
    public const int Default = GameLayers.Default;

    public const int Dirt = GameLayers.Dirt;
    public const int Wood = GameLayers.Wood;
    public const int Metal = GameLayers.Metal;
    public const int Concrete = GameLayers.Concrete;
}
