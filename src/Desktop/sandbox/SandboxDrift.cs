using Duskport.Platform.Core;

namespace Duskport.Desktop.Sandbox;

/// <summary>Lets a parachutist sink slowly and start again from the top.</summary>
internal sealed class SandboxDrift : Behaviour
{
    public float Top = 11f;
    public float Bottom = 1.5f;
    public float Speed = 0.8f;

    protected override void OnUpdate()
    {
        var p = Transform.Position;
        p.Y -= Speed * GameTime.DeltaTime;
        if (p.Y < Bottom)
        {
            p.Y = Top;
        }

        Transform.Position = p;
    }
}
