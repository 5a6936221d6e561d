using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Game.Scenes.Story;

/// <summary>
/// Moves its object in a straight line while it is shown (a camera dolly in a story shot, a robot
/// drifting down under its canopy), optionally keeping it turned towards a point.
/// </summary>
public sealed class ShotMotion : Behaviour
{
    public Vector3 From;

    public Vector3 To;

    /// <summary>Seconds from <see cref="From"/> to <see cref="To"/>; the object rests at the end after that.</summary>
    public float Duration = 3f;

    public bool LookAtTarget;

    public Vector3 LookAt;

    private float _time;

    protected override void OnEnable()
    {
        _time = 0f;
        Place();
    }

    protected override void OnUpdate()
    {
        _time += GameTime.DeltaTime;
        Place();
    }

    private void Place()
    {
        float k = Duration <= 0f ? 1f : Mathx.Clamp01(_time / Duration);

        // Eased at both ends, like a camera operator starting and stopping a move.
        float eased = k * k * (3f - (2f * k));
        Transform.Position = Vector3.Lerp(From, To, eased);
        if (LookAtTarget)
        {
            Transform.LookAt(LookAt);
        }
    }
}
