/*
 * Plays clips through raylib and hands out integer voice ids that the other methods take. Play
 * makes a one-shot from a cached sound or one of its aliases, or opens a stream of its own for a
 * loop, and files the voice under its id. Update has to run regularly: it refills the loops'
 * buffers and drops one-shots that have ended. Streams belong to their voice and go when it is
 * stopped, while sounds belong to the clip's cached set and stay loaded until Dispose. Without a
 * device no voice is stored, so calls with an id find nothing and do nothing.
 */
using System.Runtime.InteropServices;
using Duskport.Platform.Audio;
using Duskport.Platform.Services;
using Raylib_cs;

namespace Duskport.Desktop.Audio;

/// <summary>
/// Plays engine clips on the audio device through raylib: one-shots as sounds (with aliases so
/// a clip can overlap itself), loops as streams fed from the clip's samples. Without a device
/// every call is accepted and nothing sounds.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Samples in one stream buffer and in one Feed. At 44100 Hz that is about 46 ms of sound,
    /// which bounds how late Update may come before a loop breaks up.
    /// </summary>
    private const int StreamChunk = 2048;
    /// <summary>
    /// Together with the main sound this allows five overlapping plays of one clip.
    /// </summary>
    private const int MaxAliases = 4;

    private readonly Dictionary<AudioClip, ClipSounds> _sounds = [];
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _finished = [];
    private readonly short[] _chunk = new short[StreamChunk];
    private int _nextVoice = 1;

    public RaylibAudioBackend()
    {
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (Ready)
        {
            // Applies only to streams loaded afterwards, so it has to come before the first loop.
            // It makes a buffer exactly as long as _chunk.
            Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
        }
        else
        {
            Log.Info("No audio device: the game runs silent.");
        }
    }

    /// <summary>True when an audio device is open.</summary>
    public bool Ready { get; }

    public int Play(AudioClip clip, float volume, bool loop, AudioCategory category)
    {
        int id = _nextVoice++;
        // The caller still gets a fresh id, which IsPlaying reports as not playing. The length
        // check also protects Feed, which reads a sample before it tests for the end.
        if (!Ready || clip.Samples.Length == 0)
        {
            return id;
        }

        var voice = new Voice { Clip = clip, Loop = loop };
        if (loop)
        {
            voice.Stream = Raylib.LoadAudioStream((uint)Math.Max(1, clip.SampleRate), 16, 1);
            Raylib.SetAudioStreamVolume(voice.Stream, volume);
            // A raylib stream has two buffers; both are filled before playback starts, so the
            // second is ready when the first runs out.
            Feed(voice);
            Feed(voice);
            Raylib.PlayAudioStream(voice.Stream);
        }
        else
        {
            ClipSounds set = SoundsOf(clip);
            voice.Sound = set.Free();
            // Set on each play, because a reused sound still has the volume of its last use.
            Raylib.SetSoundVolume(voice.Sound, volume);
            Raylib.PlaySound(voice.Sound);
        }

        _voices[id] = voice;
        return id;
    }

    /// <summary>
    /// An unknown or already finished id is ignored.
    /// </summary>
    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out Voice? v))
        {
            Release(v);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out Voice? v))
        {
            return;
        }

        if (v.Loop)
        {
            Raylib.SetAudioStreamVolume(v.Stream, volume);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, volume);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out Voice? v))
        {
            return;
        }

        if (v.Loop)
        {
            Raylib.SetAudioStreamPitch(v.Stream, pitch);
        }
        else
        {
            Raylib.SetSoundPitch(v.Sound, pitch);
        }
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out Voice? v))
        {
            return false;
        }

        // A loop counts as playing until Stop removes it.
        return v.Loop || Raylib.IsSoundPlaying(v.Sound);
    }

    /// <summary>Keeps loops fed and forgets finished one-shots; once a frame.</summary>
    public void Update()
    {
        if (!Ready)
        {
            return;
        }

        _finished.Clear();
        foreach (KeyValuePair<int, Voice> pair in _voices)
        {
            Voice v = pair.Value;
            if (v.Loop)
            {
                // Both buffers may have run out since the last call, for example after a slow
                // frame, so this refills until none is waiting.
                while (Raylib.IsAudioStreamProcessed(v.Stream))
                {
                    Feed(v);
                }
            }
            else if (!Raylib.IsSoundPlaying(v.Sound))
            {
                // Ids are gathered here and removed after the walk; the list is reused to avoid an
                // allocation each frame.
                _finished.Add(pair.Key);
            }
        }

        for (int i = 0; i < _finished.Count; i++)
        {
            // Nothing is unloaded here, because the ended sound stays in its clip's set for the
            // next play.
            _voices.Remove(_finished[i]);
        }
    }

    /// <summary>
    /// Goes from users to owners: voices stop first, then the sounds they used are unloaded, and
    /// the device closes last.
    /// </summary>
    public void Dispose()
    {
        foreach (Voice v in _voices.Values)
        {
            Release(v);
        }

        _voices.Clear();
        foreach (ClipSounds set in _sounds.Values)
        {
            set.Unload();
        }

        _sounds.Clear();
        if (Ready)
        {
            Raylib.CloseAudioDevice();
        }
    }

    /// <summary>
    /// Writes one buffer of 16-bit samples and wraps at the clip's end, so short clips repeat
    /// inside it. A 1000-sample clip starting at 0 fits twice plus 48 samples, and the next call
    /// goes on from 48.
    /// </summary>
    private void Feed(Voice v)
    {
        float[] samples = v.Clip!.Samples;
        for (int i = 0; i < _chunk.Length; i++)
        {
            // Clamping comes before the scaling, as a louder sample would not fit in a short. 0.5
            // becomes 16383, the fraction being cut off.
            _chunk[i] = (short)(Math.Clamp(samples[v.Cursor], -1f, 1f) * 32767f);
            v.Cursor++;
            if (v.Cursor >= samples.Length)
            {
                v.Cursor = 0;
            }
        }

        // Pins the array so that the garbage collector cannot move it while raylib copies from the
        // pointer.
        fixed (short* p = _chunk)
        {
            Raylib.UpdateAudioStream(v.Stream, p, _chunk.Length);
        }
    }

    private static void Release(Voice v)
    {
        if (v.Loop)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
        else
        {
            // Only stopped, not unloaded: the sound belongs to the clip's ClipSounds and will be
            // played again.
            Raylib.StopSound(v.Sound);
        }
    }

    /// <summary>
    /// Converts the clip on its first one-shot play and caches the result, so later plays skip the
    /// conversion.
    /// </summary>
    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out ClipSounds? set))
        {
            return set;
        }

        int count = clip.Samples.Length;
        // Two bytes for each 16-bit mono sample, so one second at 44100 Hz takes 88200 bytes.
        short* pcm = (short*)NativeMemory.Alloc((nuint)(count * 2));
        try
        {
            for (int i = 0; i < count; i++)
            {
                pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767f);
            }

            var wave = new Wave
            {
                SampleCount = (uint)count,
                SampleRate = (uint)Math.Max(1, clip.SampleRate),
                SampleSize = 16,
                Channels = 1,
                Data = pcm,
            };
            set = new ClipSounds(Raylib.LoadSoundFromWave(wave));
        }
        finally
        {
            // raylib has copied the samples into its own buffer by now, so this memory can go,
            // also when loading throws.
            NativeMemory.Free(pcm);
        }

        _sounds[clip] = set;
        return set;
    }

    /// <summary>
    /// Loop decides which handle is valid: Stream and Cursor for a loop, Sound for a one-shot.
    /// </summary>
    private sealed class Voice
    {
        public AudioClip? Clip;
        public bool Loop;
        public Sound Sound;
        public AudioStream Stream;
        public int Cursor;
    }

    /// <summary>A clip's sound and the aliases that let it overlap itself.</summary>
    private sealed class ClipSounds(Sound main)
    {
        private readonly List<Sound> _aliases = [];

        /// <summary>
        /// Looks for an idle copy, the main sound first, and makes a new alias only when all
        /// existing copies are still playing.
        /// </summary>
        public Sound Free()
        {
            if (!Raylib.IsSoundPlaying(main))
            {
                return main;
            }

            for (int i = 0; i < _aliases.Count; i++)
            {
                if (!Raylib.IsSoundPlaying(_aliases[i]))
                {
                    return _aliases[i];
                }
            }

            if (_aliases.Count < MaxAliases)
            {
                Sound alias = Raylib.LoadSoundAlias(main);
                _aliases.Add(alias);
                return alias;
            }

            // Every copy is busy: restart the oldest.
            return main;
        }

        public void Unload()
        {
            // Aliases go before the main sound because they share its sample data.
            for (int i = 0; i < _aliases.Count; i++)
            {
                Raylib.UnloadSoundAlias(_aliases[i]);
            }

            Raylib.UnloadSound(main);
        }
    }
}
