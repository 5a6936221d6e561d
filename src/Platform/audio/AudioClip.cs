namespace Duskport.Platform.Audio;

/// <summary>
/// A sound: mono 16-bit-range PCM samples as floats in [-1, 1] at a sample rate. A long made sound
/// (music, voices) may be deferred: its length is known at once and its samples are rendered the
/// first time they are asked for, or ahead of that by <see cref="Render"/> on a worker.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 22050;

    private readonly int _sampleCount;
    private readonly Lock? _gate;
    private float[]? _samples;
    private Func<float[]>? _render;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        Name = name;
        _samples = samples;
        _sampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>A deferred clip of <paramref name="sampleCount"/> samples that <paramref name="render"/> makes when first needed.</summary>
    public AudioClip(string name, int sampleCount, Func<float[]> render, int sampleRate = DefaultSampleRate)
    {
        Name = name;
        _sampleCount = sampleCount;
        _render = render;
        _gate = new Lock();
        SampleRate = sampleRate;
    }

    /// <summary>A clip of a given length with no samples (for tests and silent placeholders).</summary>
    public static AudioClip Silent(string name, float seconds) => new(name, new float[Math.Max(0, (int)(seconds * DefaultSampleRate))]);

    public string Name { get; }

    /// <summary>The samples; a deferred clip renders them here on first use (a caller meanwhile waits for it).</summary>
    public float[] Samples => Volatile.Read(ref _samples) ?? Render();

    /// <summary>Whether the samples are made (always, for a clip made from samples).</summary>
    public bool IsRendered => Volatile.Read(ref _samples) is not null;

    public int SampleRate { get; }

    /// <summary>Length in seconds, known before the samples are rendered.</summary>
    public float Length => SampleRate <= 0 ? 0f : _sampleCount / (float)SampleRate;

    /// <summary>Makes the samples now, on the caller's thread, unless they are made already.</summary>
    public float[] Render()
    {
        float[]? made = Volatile.Read(ref _samples);
        if (made is not null)
        {
            return made;
        }

        lock (_gate!)
        {
            if (_samples is null)
            {
                made = _render!();
                if (made.Length != _sampleCount)
                {
                    throw new InvalidOperationException($"{Name} rendered {made.Length} samples of {_sampleCount}");
                }

                Volatile.Write(ref _samples, made);
                _render = null;
            }

            return _samples;
        }
    }

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
