using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Desktop.Sandbox;

/// <summary>Circles the camera slowly round the square, looking at its middle.</summary>
internal sealed class SandboxOrbit : Behaviour
{
    public float Radius = 19f;
    public float Height = 9.5f;
    public float DegreesPerSecond = 4f;
    public float StartDegrees = 200f;

    /// <summary>What to circle round; the middle of the square when empty.</summary>
    public Transform? Target;

    /// <summary>Name of the object to circle, found when the scene starts.</summary>
    public string TargetName = string.Empty;

    protected override void OnStart()
    {
        if (TargetName.Length > 0)
        {
            Target = SceneObject.Find(TargetName)?.Transform;
        }
    }

    protected override void OnLateUpdate()
    {
        float a = (StartDegrees + (GameTime.Time * DegreesPerSecond)) * Mathx.Deg2Rad;
        Vector3 centre = Target is null || Target.IsDestroyed ? Vector3.Zero : Target.Position;
        Transform.Position = centre + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.LookAt(centre + new Vector3(0f, Target is null ? 1.2f : 0.9f, 0f));
    }
}
