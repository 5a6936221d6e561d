using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Platform.Render;

/// <summary>
/// A simple particle emitter drawn as billboards: a steady rate while playing and one-shot bursts.
/// A copy made for one shot plays once and removes its object when the last particle has faded.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    public float Rate = 20f;
    public float Lifetime = 0.6f;
    public float Speed = 2f;
    public float Size = 0.15f;
    public Color Color = Color.White;
    public Color EndColor = Color.White.WithAlpha(0f);
    public float Gravity;
    public float Spread = 0.5f;

    /// <summary>Particles emitted at once when the effect starts playing.</summary>
    public int Burst;

    public bool Loop = true;

    /// <summary>Starts playing when the object becomes active.</summary>
    public bool PlayOnEnable;

    /// <summary>Removes the object when a non-looping effect has finished.</summary>
    public bool DestroyWhenDone;

    /// <summary>How long a non-looping effect emits.</summary>
    public float Duration = 0.2f;

    private readonly Particle[] _particles = new Particle[128];

    private int _count;

    private float _emitCarry;

    private float _playTime;

    private uint _seed = 2463534242;

    public bool IsPlaying { get; private set; }

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void Play()
    {
        IsPlaying = true;
        _playTime = 0f;
        for (int i = 0; i < Burst; i++)
        {
            Emit();
        }
    }

    public void Stop() => IsPlaying = false;

    protected override void OnDisable() => World.Current.GetService<RenderRegistry>().Remove(this);

    protected override void OnEnable()
    {
        World.Current.GetService<RenderRegistry>().Add(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnUpdate()
    {
        float dt = GameTime.DeltaTime;
        if (IsPlaying)
        {
            _playTime += dt;
            _emitCarry += Rate * dt;
            while (_emitCarry >= 1f)
            {
                _emitCarry -= 1f;
                Emit();
            }

            if (!Loop && _playTime >= Duration)
            {
                IsPlaying = false;
            }
        }

        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            Particle p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                continue;
            }

            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
            _particles[w++] = p;
        }

        _count = w;
        if (DestroyWhenDone && !IsPlaying && _count == 0)
        {
            Destroy(Owner);
        }
    }

    private void Emit()
    {
        if (_count >= _particles.Length)
        {
            return;
        }

        Vector3 dir = Transform.Forward + new Vector3(NextSigned() * Spread, NextSigned() * Spread, NextSigned() * Spread);
        _particles[_count++] = new Particle
        {
            Position = Transform.Position,
            Velocity = Vectors.NormalizedOrZero(dir) * Speed * (0.6f + (0.4f * Next01())),
            Age = 0f,
            Life = Lifetime * (0.7f + (0.3f * Next01())),
        };
    }

    private float Next01()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (float)0xFFFFFF;
    }

    private float NextSigned() => (Next01() * 2f) - 1f;

    /// <summary>One live particle, in world space.</summary>
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
    }
}
