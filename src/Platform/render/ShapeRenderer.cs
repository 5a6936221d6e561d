using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Platform.Render;

/// <summary>Draws a primitive shape at its object's transform, scaled by the object and by <see cref="Size"/>.</summary>
public sealed class ShapeRenderer : Behaviour
{
    public ShapeKind Shape = ShapeKind.Box;

    public Color Color = Color.White;

    /// <summary>
    /// Size of the shape in local units. Every shape fits a box of this size: a unit box is
    /// 1×1×1, a sphere of size 1 has a diameter of 1, cylinders and capsules stand along Y with
    /// height Y and diameter X (Z for depth), a plane uses X and Z and lies flat facing up.
    /// </summary>
    public Vector3 Size = Vector3.One;

    /// <summary>Offset of the shape from the object's origin, in local space.</summary>
    public Vector3 Offset;

    /// <summary>Shown or hidden without switching the component off.</summary>
    public bool Visible = true;

    /// <summary>Drawn without lighting (water, glow, lamps).</summary>
    public bool Unlit;

    /// <summary>Casts a soft disc shadow on the ground below it.</summary>
    public bool CastsShadow;

    /// <summary>The renderer's own bookkeeping for this shape (whether it is baked into the scenery); not game state.</summary>
    [NoCopy]
    internal object? RenderState;

    protected override void OnEnable() => World.Current.GetService<RenderRegistry>().Add(this);

    protected override void OnDisable() => World.Current.GetService<RenderRegistry>().Remove(this);
}
