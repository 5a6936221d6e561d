using System.Numerics;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;

namespace Duskport.Game.Actors;

/// <summary>
/// Carries a person knocked down by a vehicle along the street: thrown ahead of the vehicle and off
/// to the side it was struck on, sliding to a stop on the ground (or against a wall), so the body
/// lands clear of the bonnet instead of under it. It moves the transform; the body is kinematic.
/// </summary>
public sealed class ThrownBody : Behaviour
{
    /// <summary>How fast the slide dies away, metres per second each second (a body on asphalt).</summary>
    public const float Deceleration = 9f;

    /// <summary>Sideways speed out of the striker's path, metres per second.</summary>
    public const float SideSpeed = 5.5f;

    /// <summary>Share of the striker's speed the body is thrown ahead with: a light body flies off faster than the car.</summary>
    public const float AheadShare = 1.15f;

    private const float CheckHeight = 0.6f;

    private const float CheckRadius = 0.3f;

    private const int SceneryMask = (1 << GameLayers.Default) | (1 << GameLayers.Dirt)
        | (1 << GameLayers.Wood) | (1 << GameLayers.Metal) | (1 << GameLayers.Concrete);

    private Vector3 _velocity;

    /// <summary>The horizontal velocity the body slides with now.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>
    /// Throws the body away from a striker moving with <paramref name="strikerVelocity"/> whose centre is
    /// at <paramref name="strikerCentre"/>: ahead a little faster than it, and out to the side the body stands
    /// on (the right when dead centre). The body turns its back to the throw, so it falls along it.
    /// </summary>
    public void Throw(Vector3 strikerVelocity, Vector3 strikerCentre)
    {
        Vector3 ahead = new(strikerVelocity.X, 0f, strikerVelocity.Z);
        float speed = ahead.Length();
        if (speed < 1e-3f)
        {
            return;
        }

        ahead /= speed;
        var right = new Vector3(ahead.Z, 0f, -ahead.X);
        Vector3 offset = Transform.Position - strikerCentre;
        float side = Vector3.Dot(offset, right) < 0f ? -1f : 1f;
        _velocity = (ahead * (speed * AheadShare)) + (right * (side * SideSpeed));
        Transform.Rotation = Rotations.LookRotation(-Vector3.Normalize(_velocity));
        Enabled = true;
    }

    protected override void OnFixedUpdate()
    {
        float speed = _velocity.Length();
        if (speed <= 0f)
        {
            Enabled = false;
            return;
        }

        float dt = GameTime.FixedDeltaTime;
        Vector3 dir = _velocity / speed;
        float step = speed * dt;
        Vector3 from = Transform.Position + new Vector3(0f, CheckHeight, 0f);
        if (Physics.SphereCast(from, CheckRadius, dir, out RaycastHit hit, step, SceneryMask, Owner))
        {
            // Against a wall, a post or a parked car: the body stops where it meets it.
            Transform.Position += dir * MathF.Max(0f, hit.Distance);
            _velocity = Vector3.Zero;
            return;
        }

        Transform.Position += dir * step;
        float slower = speed - (Deceleration * dt);
        _velocity = slower > 0f ? dir * slower : Vector3.Zero;
    }
}
