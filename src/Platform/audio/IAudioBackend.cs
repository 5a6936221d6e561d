namespace Duskport.Platform.Audio;

/// <summary>
/// Where sounds are actually played: the desktop's audio device, or a recorder in tests. Voices are
/// numbered by the backend; a voice id of 0 means nothing is playing.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a clip; returns a voice id.</summary>
    int Play(AudioClip clip, float volume, bool loop, AudioCategory category);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Plays the voice faster and higher (above 1) or slower and lower; a backend that cannot ignores it.</summary>
    void SetPitch(int voice, float pitch)
    {
    }

    /// <summary>Whether the voice is still sounding (a backend that cannot tell answers true).</summary>
    bool IsPlaying(int voice);
}
