namespace Duskport.Game.Scenes.City;

/// <summary>The physics layers of the district's solids; a shot spawns the impact effect of the surface it hits.</summary>
internal static class SurfaceLayer
{
    /// <summary>Solids that take no part in shots (the sea bed).</summary>
    public const int Default = 0;

    public const int Dirt = 12;
    public const int Wood = 13;
    public const int Metal = 14;
    public const int Concrete = 15;
}
