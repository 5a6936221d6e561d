namespace Duskport.Platform.Navigation;

/// <summary>How a walk grid is built from a scene's solids: cell size, the walker's size and reach.</summary>
public sealed class WalkGridSettings
{
    /// <summary>Edge of one square cell in metres (0.5 to 1 suits people in a city).</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>Clearance kept from every obstacle: the radius of the widest walker.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Tallest ledge a walker steps up or down without it counting as a wall.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Head room a walker needs above the floor; anything higher is walked under.</summary>
    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>Border added around the solids' ground rectangle.</summary>
    public float BoundsMargin { get; set; } = 2f;

    /// <summary>Largest cell count; cells grow beyond <see cref="CellSize"/> to stay under it.</summary>
    public int MaxCells { get; set; } = 1 << 20;
}
