namespace Duskport.Game.Scenes.City;

/// <summary>Sides of a ground rectangle (west = −X, east = +X, south = −Z, north = +Z).</summary>
[Flags]
internal enum Side
{
    None = 0,
    West = 1,
    East = 2,
    South = 4,
    North = 8,
    All = West | East | South | North,
}
