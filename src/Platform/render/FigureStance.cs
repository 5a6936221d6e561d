namespace Duskport.Platform.Render;

/// <summary>The held stances a person's figure is drawn in; several can hold at once (aiming while crouched).</summary>
[Flags]
public enum FigureStance
{
    None = 0,

    /// <summary>Lying on the ground; the fall plays when the flag first appears.</summary>
    Dead = 1 << 0,

    /// <summary>Upper body bent over a raised gun.</summary>
    Aiming = 1 << 1,

    /// <summary>The gun kicks while aiming.</summary>
    Firing = 1 << 2,

    /// <summary>Phone to the ear.</summary>
    Phone = 1 << 3,

    /// <summary>Hanging under a canopy.</summary>
    Parachute = 1 << 4,

    /// <summary>Down behind cover.</summary>
    Crouch = 1 << 5,

    /// <summary>Shaking from an electric shock.</summary>
    Shocked = 1 << 6,

    /// <summary>Changing the magazine.</summary>
    Reloading = 1 << 7,

    /// <summary>The walk cycle plays even while the figure stands still.</summary>
    Walking = 1 << 8,

    /// <summary>The run cycle plays even while the figure stands still.</summary>
    Running = 1 << 9,
}
