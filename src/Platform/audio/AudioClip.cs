namespace Duskport.Platform.Audio;

/// <summary>A sound: mono 16-bit-range PCM samples as floats in [-1, 1] at a sample rate.</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 22050;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>A clip of a given length with no samples (for tests and silent placeholders).</summary>
    public static AudioClip Silent(string name, float seconds) => new(name, new float[Math.Max(0, (int)(seconds * DefaultSampleRate))]);

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleRate <= 0 ? 0f : Samples.Length / (float)SampleRate;

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
