namespace Duskport.Platform.Audio;

/// <summary>
/// Procedural sounds: tones, noise bursts, chirps, music loops and voice-like babble. Every
/// generator is deterministic for a seed, so the same scene always sounds the same.
/// </summary>
public static class ClipFactory
{
    private const int Rate = AudioClip.DefaultSampleRate;

    /// <summary>A sine tone with a short attack and release.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f)
    {
        var s = new float[Samples(seconds)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = MathF.Sin(2f * MathF.PI * frequency * t) * volume * Envelope(i, s.Length, 0.01f, 0.05f);
        }

        return new AudioClip(name, s);
    }

    /// <summary>A burst of noise that decays (shots, hits, impacts); lower brightness sounds duller.</summary>
    public static AudioClip NoiseBurst(string name, float seconds, float brightness = 0.6f, float volume = 0.8f, int seed = 1)
    {
        var s = new float[Samples(seconds)];
        uint r = Seed(seed);
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float n = Next(ref r);
            low += (n - low) * Math.Clamp(brightness, 0.02f, 1f);
            float decay = MathF.Exp(-6f * i / s.Length);
            s[i] = low * volume * decay;
        }

        return new AudioClip(name, s);
    }

    /// <summary>A tone sweeping from one frequency to another (swings, whooshes, phone rings).</summary>
    public static AudioClip Chirp(string name, float fromHz, float toHz, float seconds, float volume = 0.5f)
    {
        var s = new float[Samples(seconds)];
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float k = i / (float)Math.Max(1, s.Length - 1);
            float f = fromHz + ((toHz - fromHz) * k);
            phase += 2f * MathF.PI * f / Rate;
            s[i] = MathF.Sin(phase) * volume * Envelope(i, s.Length, 0.01f, 0.1f);
        }

        return new AudioClip(name, s);
    }

    /// <summary>A phone ring: two alternating tones in bursts.</summary>
    public static AudioClip Ring(string name, float seconds = 2f)
    {
        var s = new float[Samples(seconds)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            bool on = (t % 1f) < 0.5f;
            float f = (t * 20f % 2f) < 1f ? 880f : 660f;
            s[i] = on ? MathF.Sin(2f * MathF.PI * f * t) * 0.35f : 0f;
        }

        return new AudioClip(name, s);
    }

    /// <summary>
    /// A loop of music: a bass line and chords over a chord progression, with a beat. The mood
    /// picks scale and tempo: 0 cool, 1 flirty, 2 in action. Deferred: rendered when first played
    /// or asked for.
    /// </summary>
    public static AudioClip MusicLoop(string name, int mood, float seconds = 16f, int seed = 7)
        => new(name, Samples(seconds), () => RenderMusic(mood, seconds, seed));

    /// <summary>Voice-like babble of a given length: syllables of formant-shaped buzz with pauses. Deferred as music is.</summary>
    public static AudioClip Babble(string name, float seconds, float pitch = 140f, int seed = 3)
        => new(name, Samples(seconds), () => RenderBabble(seconds, pitch, seed));

    private static float[] RenderMusic(int mood, float seconds, int seed)
    {
        float bpm = mood switch { 1 => 100f, 2 => 140f, _ => 84f };
        int[] progression = mood switch
        {
            1 => [0, 5, 3, 4],
            2 => [0, 0, 3, 5],
            _ => [0, 3, 5, 4],
        };
        float[] scale = mood == 2 ? [0, 2, 3, 5, 7, 8, 10] : [0, 2, 4, 5, 7, 9, 11];
        float root = mood switch { 1 => 57f, 2 => 50f, _ => 53f }; // MIDI notes
        var s = new float[Samples(seconds)];
        float beat = 60f / bpm;
        uint r = Seed(seed);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            int bar = (int)(t / (beat * 4f)) % progression.Length;
            int degree = progression[bar];
            float chordRoot = root + scale[degree % scale.Length];
            float inBeat = t % beat / beat;
            float bass = MathF.Sin(2f * MathF.PI * Hz(chordRoot - 12f) * t) * 0.22f * MathF.Exp(-3f * inBeat);
            float pad = 0f;
            for (int n = 0; n < 3; n++)
            {
                float note = root + scale[(degree + (n * 2)) % scale.Length] + (degree + (n * 2) >= scale.Length ? 12f : 0f);
                pad += MathF.Sin(2f * MathF.PI * Hz(note) * t) * 0.05f;
            }

            float kick = inBeat < 0.15f ? MathF.Sin(2f * MathF.PI * 55f * t) * 0.3f * (1f - (inBeat / 0.15f)) : 0f;
            float hat = ((int)(t / (beat / 2f)) % 2 == 1 && (t % (beat / 2f)) < 0.03f) ? Next(ref r) * 0.08f : 0f;
            s[i] = Math.Clamp(bass + pad + kick + hat, -1f, 1f);
        }

        return s;
    }

    private static float[] RenderBabble(float seconds, float pitch, int seed)
    {
        var s = new float[Samples(seconds)];
        uint r = Seed(seed);
        int i = 0;
        while (i < s.Length)
        {
            int syllable = (int)(Rate * (0.12f + (0.12f * Next01(ref r))));
            int gap = Next01(ref r) < 0.2f ? (int)(Rate * 0.18f) : (int)(Rate * 0.03f);
            float f0 = pitch * (0.85f + (0.3f * Next01(ref r)));
            float formant = 500f + (1500f * Next01(ref r));
            for (int k = 0; k < syllable && i < s.Length; k++, i++)
            {
                float t = k / (float)Rate;
                float buzz = MathF.Sin(2f * MathF.PI * f0 * t) + (0.5f * MathF.Sin(2f * MathF.PI * formant * t));
                s[i] = buzz * 0.18f * Envelope(k, syllable, 0.2f, 0.3f);
            }

            i += gap;
        }

        return s;
    }

    private static int Samples(float seconds) => Math.Max(1, (int)(Math.Max(0f, seconds) * Rate));

    private static float Hz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    private static float Envelope(int i, int length, float attackFraction, float releaseFraction)
    {
        float k = i / (float)Math.Max(1, length);
        if (k < attackFraction)
        {
            return k / attackFraction;
        }

        if (k > 1f - releaseFraction)
        {
            return Math.Max(0f, (1f - k) / releaseFraction);
        }

        return 1f;
    }

    private static uint Seed(int seed) => (uint)(seed * 2654435761u) | 1u;

    private static float Next01(ref uint r)
    {
        r ^= r << 13;
        r ^= r >> 17;
        r ^= r << 5;
        return (r & 0xFFFFFF) / (float)0xFFFFFF;
    }

    private static float Next(ref uint r) => (Next01(ref r) * 2f) - 1f;
}
