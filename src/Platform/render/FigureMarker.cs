using System.Numerics;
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

    /// <summary>
    /// Where the figure stands relative to its object, in local space. A person's feet and a
    /// vehicle's wheels rest at this point; set it when the object's origin is at the centre of
    /// a collider (a capsule 1.8 m tall centred on its object takes (0, -0.9, 0)).
    /// </summary>
    public Vector3 Offset;

    /// <summary>Draws a dark disc under the figure.</summary>
    public bool CastsShadow = true;

    /// <summary>The renderer's own per-figure state (stride phase, wheel angle); not game state.</summary>
    [NoCopy]
    internal object? RenderState;

    protected override void OnEnable() => World.Current.GetService<RenderRegistry>().Add(this);

    protected override void OnDisable() => World.Current.GetService<RenderRegistry>().Remove(this);
}
