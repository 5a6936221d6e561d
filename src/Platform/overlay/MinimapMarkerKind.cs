namespace Duskport.Platform.Overlay;

/// <summary>What a minimap marker shows.</summary>
public enum MinimapMarkerKind
{
    Player,
    Enemy,
    Objective,
    Vehicle,
    Civilian,
    Cash,
}
