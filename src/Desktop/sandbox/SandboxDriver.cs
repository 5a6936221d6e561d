using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Render;

namespace Duskport.Desktop.Sandbox;

/// <summary>Drives a vehicle round a circle, steering into the bend; its wheels turn from its speed.</summary>
internal sealed class SandboxDriver : Behaviour
{
    public Vector3 Centre;
    public float Radius = 16f;
    public float Speed = 8f;
    public float StartAngle;

    private FigureMarker? _marker;
    private float _angle;

    protected override void OnStart()
    {
        _marker = GetComponent<FigureMarker>();
        _angle = StartAngle;
        Place();
    }

    protected override void OnUpdate()
    {
        _angle += Speed / Radius * GameTime.DeltaTime;
        Place();
        if (_marker is not null)
        {
            // A 2.6 m wheelbase on this circle needs this much lock to the right.
            _marker.SteerAngle = MathF.Atan(2.64f / Radius) * Mathx.Rad2Deg;
        }
    }

    private void Place()
    {
        var offset = new Vector3(MathF.Sin(_angle), 0f, MathF.Cos(_angle)) * Radius;
        Transform.Position = Centre + offset;
        var tangent = new Vector3(MathF.Cos(_angle), 0f, -MathF.Sin(_angle));
        Transform.Rotation = Rotations.LookRotation(tangent);
    }
}
