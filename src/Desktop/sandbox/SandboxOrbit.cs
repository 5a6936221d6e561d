using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Desktop.Sandbox;

/// <summary>Circles the camera slowly round the square, looking at its middle.</summary>
internal sealed class SandboxOrbit : Behaviour
{
    public float Radius = 25f;
    public float Height = 11f;
    public float DegreesPerSecond = 4f;
    public float StartDegrees = 200f;

    protected internal override void OnLateUpdate()
    {
        float a = (StartDegrees + (GameTime.Time * DegreesPerSecond)) * Mathx.Deg2Rad;
        Transform.Position = new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.LookAt(new Vector3(0f, 1.2f, 0f));
    }
}
