using Duskport.Platform.Audio;

namespace Duskport.Bench;

/// <summary>A backend that plays nothing and keeps nothing, so a bench measures the game and not the test host's sound log.</summary>
public sealed class MutedAudio : IAudioBackend
{
    private int _next;

    public int Play(AudioClip clip, float volume, bool loop, AudioCategory category) => ++_next;

    public void Stop(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public bool IsPlaying(int voice) => false;
}
