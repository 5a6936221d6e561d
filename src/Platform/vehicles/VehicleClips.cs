using Duskport.Platform.Audio;

namespace Duskport.Platform.Vehicles;

/// <summary>
/// The vehicles' procedural sounds: an engine note that loops without a seam (played faster as the
/// revolutions rise), a tyre screech loop and the thud of a knock. Deterministic for a seed.
/// </summary>
public static class VehicleClips
{
    private const int Rate = AudioClip.DefaultSampleRate;

    /// <summary>
    /// One second of engine at idle: a firing pulse at <paramref name="firingHz"/> with its harmonics
    /// and a little exhaust rumble. Every partial fits a whole number of cycles, so the loop is seamless.
    /// </summary>
    public static AudioClip Engine(string name, float firingHz, float roughness = 0.25f, int seed = 11)
    {
        var s = new float[Rate];
        float f = MathF.Max(1f, MathF.Round(firingHz));
        uint r = (uint)(seed * 2654435761u) | 1u;
        float rumble = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float w = 2f * MathF.PI * f * t;

            // A pulse train rich in low harmonics, like a small petrol engine.
            float tone = (0.55f * MathF.Sin(w)) + (0.3f * MathF.Sin(2f * w + 0.6f)) + (0.18f * MathF.Sin(3f * w + 1.1f)) + (0.1f * MathF.Sin(0.5f * w));
            r ^= r << 13;
            r ^= r >> 17;
            r ^= r << 5;
            float noise = ((r & 0xFFFF) / 32768f) - 1f;
            rumble += (noise - rumble) * 0.08f;
            s[i] = ((tone * (1f - roughness)) + (rumble * roughness * 2f)) * 0.45f;
        }

        return new AudioClip(name, s);
    }

    /// <summary>Half a second of tyre squeal: a wavering high tone through hiss, loopable.</summary>
    public static AudioClip Screech(string name, int seed = 5)
    {
        int n = Rate / 2;
        var s = new float[n];
        uint r = (uint)(seed * 2246822519u) | 1u;
        float hiss = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;

            // Whole cycles of 1400 Hz and of the 6 Hz waver in the half second.
            float waver = MathF.Sin(2f * MathF.PI * 6f * t) * 0.04f;
            float tone = MathF.Sin(2f * MathF.PI * 1400f * t * (1f + waver));
            r ^= r << 13;
            r ^= r >> 17;
            r ^= r << 5;
            float noise = ((r & 0xFFFF) / 32768f) - 1f;
            hiss += (noise - hiss) * 0.6f;
            s[i] = ((tone * 0.35f) + (hiss * 0.25f)) * 0.6f;
        }

        return new AudioClip(name, s);
    }

    /// <summary>The dull thud of a vehicle knocking into something.</summary>
    public static AudioClip Thud(string name) => ClipFactory.NoiseBurst(name, 0.35f, brightness: 0.08f, volume: 0.95f, seed: 21);
}
