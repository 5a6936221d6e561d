/*
 * Moves a figure round a circle by advancing one angle, from which Place derives both position and
 * heading. OnStart caches the optional animation and audio components, and OnUpdate then decides
 * on a punch, advances the angle, places the figure and picks its loop. Without those components
 * the figure still moves.
 */
using System.Numerics;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Render;

namespace Duskport.Desktop.Sandbox;

/// <summary>Walks its object round a circle and throws a punch every few seconds or when the punch button is pressed.</summary>
internal sealed class SandboxWalker : Behaviour
{
    public const string IdleLoop = "Idle";
    public const string WalkLoop = "Walk";
    public const string RunLoop = "Run";

    public Vector3 Centre;
    public float Radius = 4f;
    public float Speed = 1.4f;
    public float PunchEvery = 3f;

    /// <summary>A running figure loops without punching.</summary>
    public bool Punches = true;

    public ParticleEffect? Sparks;
    public AudioClip? PunchSound;

    private AnimationController? _anim;
    private AudioSource? _audio;
    private float _angle;
    private float _nextPunch;

    protected override void OnStart()
    {
        _anim = GetComponent<AnimationController>();
        _audio = GetComponent<AudioSource>();
        _nextPunch = PunchEvery;
        Place();
    }

    protected override void OnUpdate()
    {
        bool punching = _anim is not null && _anim.IsPlaying(AnimationNames.Punch);
        // A button press punches at once, even during a punch, while the timer waits for the
        // current one to end. Either way the timer starts again from now.
        if (Punches && (InputLayer.GetButtonDown(InputNames.Punch) || (GameTime.Time >= _nextPunch && !punching)))
        {
            _nextPunch = GameTime.Time + PunchEvery;
            _anim?.SetTrigger(AnimationNames.Punch);
            if (Sparks is not null)
            {
                Sparks.Play();
            }

            _audio?.PlayOneShot(PunchSound, 0.6f);
        }

        if (!punching)
        {
            // Speed over radius is the turning rate: 1.4 / 4.6 is about 0.3 radians per second.
            // Radius must not be zero. The angle holds during a punch, so the figure stands still.
            _angle += Speed / Radius * GameTime.DeltaTime;
        }

        Place();
        if (_anim is not null)
        {
            _anim.Loop = punching ? IdleLoop : Speed > 3f ? RunLoop : WalkLoop;
        }
    }

    private void Place()
    {
        var offset = new Vector3(MathF.Sin(_angle), 0f, MathF.Cos(_angle)) * Radius;
        Transform.Position = Centre + offset;

        // Walking clockwise seen from above: the heading is the circle's tangent.
        var tangent = new Vector3(MathF.Cos(_angle), 0f, -MathF.Sin(_angle));
        Transform.Rotation = Rotations.LookRotation(tangent);
    }
}
