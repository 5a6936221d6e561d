using Duskport.Platform.Core;

namespace Duskport.Platform.Render;

/// <summary>
/// Tells the renderer that its object is a person or a vehicle to draw procedurally, posed from the
/// object's animation controller (people) or its wheels and speed (vehicles).
/// </summary>
public sealed class FigureMarker : Behaviour
{
    public FigureKind Kind = FigureKind.Person;

    /// <summary>Main colour: a shirt or jacket, a car's paint.</summary>
    public Color PrimaryColor = Color.FromHex(0x3A6EA5);

    /// <summary>Second colour: trousers, a car's trim.</summary>
    public Color SecondaryColor = Color.FromHex(0x2B2B2B);

    public Color SkinColor = Color.FromHex(0xC8946B);

    public Color HairColor = Color.FromHex(0x2A1B12);

    /// <summary>Height of a person in metres (1.8 by default); vehicles ignore it.</summary>
    public float Height = 1.8f;

    /// <summary>Wheel spin speed in degrees per second and steering angle in degrees (vehicles).</summary>
    public float WheelSpin;

    public float SteerAngle;

    public bool Visible = true;
}
