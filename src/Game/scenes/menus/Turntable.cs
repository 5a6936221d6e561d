using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Game.Scenes.Menus;

/// <summary>Turns its object slowly about the vertical axis (a showroom turntable).</summary>
public sealed class Turntable : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float Speed = 14f;

    protected override void OnUpdate() => Transform.RotateAround(Vector3.UnitY, Speed * GameTime.DeltaTime);
}
