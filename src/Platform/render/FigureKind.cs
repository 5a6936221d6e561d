namespace Duskport.Platform.Render;

/// <summary>What a figure marker asks the renderer to draw procedurally.</summary>
public enum FigureKind
{
    Person,
    Robot,
    Car,
    Jeep,
    Motorbike,
}
