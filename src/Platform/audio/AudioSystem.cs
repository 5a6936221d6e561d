namespace Duskport.Platform.Audio;

/// <summary>The audio of a world: the backend in use and the master, music and effects volumes.</summary>
public sealed class AudioSystem
{
    public IAudioBackend Backend { get; set; } = new RecordingAudioBackend();

    public float MasterVolume { get; set; } = 1f;

    public float MusicVolume { get; set; } = 1f;

    public float EffectsVolume { get; set; } = 1f;

    /// <summary>The volume a sound of a category plays at, after the sliders.</summary>
    public float Mix(float volume, AudioCategory category)
        => Math.Clamp(volume, 0f, 1f) * MasterVolume * (category == AudioCategory.Music ? MusicVolume : EffectsVolume);
}
