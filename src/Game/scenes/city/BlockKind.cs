namespace Duskport.Game.Scenes.City;

/// <summary>What a block of buildings is like: how it is split into lots and how tall it grows.</summary>
internal enum BlockKind
{
    Downtown,
    Residential,
    Harbour,
    Warehouse,
    Strip,
}
