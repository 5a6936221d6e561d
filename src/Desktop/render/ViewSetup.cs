using System.Numerics;

namespace Duskport.Desktop.Render;

/// <summary>One camera's pass: where on the screen, from where, and how it clears.</summary>
internal struct ViewSetup
{
    /// <summary>Viewport in window pixels, top-left origin.</summary>
    public int X;
    public int Y;
    public int Width;
    public int Height;

    /// <summary>Eye, view direction and up in engine coordinates.</summary>
    public Vector3 Position;
    public Vector3 Forward;
    public Vector3 Up;

    public bool Orthographic;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView;

    /// <summary>Half the view height in metres (orthographic).</summary>
    public float OrthographicSize;
    public float Near;
    public float Far;

    public ClearMode Clear;
    public Rgba Background;
    public SceneLighting Lighting;

    /// <summary>The picture the view is drawn into, whole (its position is ignored); null for the screen.</summary>
    public RenderTarget? Target;

    public readonly float Aspect => Height > 0 ? (float)Width / Height : 1f;
}
