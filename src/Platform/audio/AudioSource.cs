using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Render;

namespace Duskport.Platform.Audio;

/// <summary>
/// Plays clips from its object. With <see cref="PlayOnEnable"/> it plays while its object is active
/// and it is enabled (music objects, the phone's ring); one-shots play over whatever it plays.
/// Playback runs on real time, so a line already started keeps playing while the game is paused.
/// A spatial one-shot is as loud as its distance from the listening camera allows: footsteps across
/// the district are not heard over a scream in front of the player.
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

    /// <summary>Within this distance of the listener a spatial one-shot plays at full volume, metres.</summary>
    public float MinDistance = 5f;

    /// <summary>Beyond this distance a spatial one-shot is out of earshot, metres.</summary>
    public float MaxDistance = 60f;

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

        Audio.Backend.Play(clip, Audio.Mix(_volume * volumeScale * Audibility(), Category), false, Category);
    }

    /// <summary>
    /// How much of a sound made here reaches the listener, the world camera the player looks through:
    /// 1 within <see cref="MinDistance"/>, falling off with distance to nothing at <see cref="MaxDistance"/>,
    /// blended by <see cref="SpatialBlend"/>. With no world camera everything is heard in full.
    /// </summary>
    public float Audibility()
    {
        Camera? ear = SpatialBlend > 0f ? Listener() : null;
        if (ear is null)
        {
            return 1f;
        }

        float d = Vector3.Distance(ear.Transform.Position, Transform.Position);
        float reach = MathF.Max(MaxDistance, MinDistance + 0.01f);
        float heard = d <= MinDistance ? 1f
            : d >= reach ? 0f
            : MinDistance / d * (1f - ((d - MinDistance) / (reach - MinDistance)));
        return 1f - (Math.Clamp(SpatialBlend, 0f, 1f) * (1f - heard));
    }

    // The main camera if one is live, else the first perspective camera on the screen (never a map's).
    private static Camera? Listener()
    {
        IReadOnlyList<Camera> live = Camera.AllLive;
        Camera? first = null;
        for (int i = 0; i < live.Count; i++)
        {
            Camera c = live[i];
            if (c.Orthographic || c.TargetDisplay != 0)
            {
                continue;
            }

            if (c.CompareTag(Camera.MainCameraTag))
            {
                return c;
            }

            first ??= c;
        }

        return first;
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
