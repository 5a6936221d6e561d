namespace Duskport.Platform.Audio;

/// <summary>A silent backend that records what was played, for tests and machines without a sound device.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<Played> _played = [];
    private readonly HashSet<int> _active = [];
    private int _next;

    public IReadOnlyList<Played> History => _played;

    public int ActiveVoices => _active.Count;

    /// <summary>How many times a clip of this name was started.</summary>
    public int CountOf(string clipName)
    {
        int n = 0;
        for (int i = 0; i < _played.Count; i++)
        {
            if (_played[i].Clip.Name == clipName)
            {
                n++;
            }
        }

        return n;
    }

    public void Clear() => _played.Clear();

    public int Play(AudioClip clip, float volume, bool loop, AudioCategory category)
    {
        int voice = ++_next;
        _played.Add(new Played(clip, volume, loop, category));
        _active.Add(voice);
        return voice;
    }

    public void Stop(int voice) => _active.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
    }

    public bool IsPlaying(int voice) => _active.Contains(voice);

    /// <summary>One started sound.</summary>
    public readonly record struct Played(AudioClip Clip, float Volume, bool Loop, AudioCategory Category);
}
