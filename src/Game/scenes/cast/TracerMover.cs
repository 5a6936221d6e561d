using Duskport.Platform.Core;

namespace Duskport.Game.Scenes.Cast;

/// <summary>A visible tracer of a hit-scan shot: flies straight ahead for a moment and is gone.</summary>
public sealed class TracerMover : Behaviour
{
    public float Speed = 90f;

    public float Lifetime = 0.3f;

    protected override void OnStart() => Destroy(Owner, Lifetime);

    protected override void OnUpdate() => Transform.Position += Transform.Forward * (Speed * GameTime.DeltaTime);
}
