using Duskport.Platform.Core;

namespace Duskport.Platform.Audio;

/// <summary>
/// Plays clips from its object. With <see cref="PlayOnEnable"/> it plays while its object is active
/// and it is enabled (music objects, the phone's ring); one-shots play over whatever it plays.
/// Playback runs on real time, so a line already started keeps playing while the game is paused.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [Copy]
    private float _volume = 1f;
    private float _pitch = 1f;

    private int _voice;

    private double _startedAt;

    private bool _playing;

    public AudioClip? Clip;

    public bool Loop;

    public bool PlayOnEnable;

    public AudioCategory Category = AudioCategory.Effects;

    /// <summary>0 for sounds heard the same everywhere, 1 for sounds that fade with distance from the camera.</summary>
    public float SpatialBlend;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0)
            {
                Audio.Backend.SetVolume(_voice, Audio.Mix(_volume, Category));
            }
        }
    }

    /// <summary>Playback rate of the main clip: above 1 plays it faster and higher (an engine revving).</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(value, 0.1f, 4f);
            if (_voice != 0)
            {
                Audio.Backend.SetPitch(_voice, _pitch);
            }
        }
    }

    /// <summary>True while the main clip plays (one-shots do not count).</summary>
    public bool IsPlaying
    {
        get
        {
            if (!_playing || Clip is null)
            {
                return false;
            }

            if (!Loop && GameTime.UnscaledTimeValue - _startedAt >= Clip.Length)
            {
                _playing = false;
            }

            return _playing;
        }
    }

    /// <summary>Seconds into the main clip.</summary>
    public float PlaybackTime => _playing ? (float)(GameTime.UnscaledTimeValue - _startedAt) : 0f;

    private static AudioSystem Audio => World.Current.GetService<AudioSystem>();

    /// <summary>Starts the main clip from the beginning.</summary>
    public void Play()
    {
        StopVoice();
        if (Clip is null || !IsLive)
        {
            return;
        }

        _voice = Audio.Backend.Play(Clip, Audio.Mix(_volume, Category), Loop, Category);
        if (_pitch != 1f)
        {
            Audio.Backend.SetPitch(_voice, _pitch);
        }
        _startedAt = GameTime.UnscaledTimeValue;
        _playing = true;
    }

    public void Stop()
    {
        StopVoice();
        _playing = false;
    }

    /// <summary>Plays a clip once over anything else this source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsLive)
        {
            return;
        }

        Audio.Backend.Play(clip, Audio.Mix(_volume * volumeScale, Category), false, Category);
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    private void StopVoice()
    {
        if (_voice != 0)
        {
            Audio.Backend.Stop(_voice);
            _voice = 0;
        }
    }
}
