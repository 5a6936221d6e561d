using Duskport.Platform.Services;

namespace Duskport.Desktop.App;

/// <summary>
/// The player's desktop settings, kept in the settings file beside the saves: resolution,
/// window mode, vsync, volumes, mouse sensitivity, inverted look and subtitle size. Values
/// out of range read back as the nearest allowed value.
/// </summary>
internal sealed class DesktopSettings
{
    public const string WidthKey = "display.width";
    public const string HeightKey = "display.height";
    public const string FullscreenKey = "display.fullscreen";
    public const string VsyncKey = "display.vsync";
    public const string MasterKey = "audio.master";
    public const string MusicKey = "audio.music";
    public const string EffectsKey = "audio.effects";
    public const string SensitivityKey = "input.mouseSensitivity";
    public const string InvertKey = "input.invertY";
    public const string SubtitleKey = "ui.subtitleSize";
    public const string AimToggleKey = "input.aimToggle";
    public const string TouchControlsKey = "ui.touchControls";

    private readonly AppSettings _store;

    public DesktopSettings(AppSettings store)
    {
        _store = store;
    }

    public int Width
    {
        get => Math.Clamp(_store.GetInt(WidthKey, 1280), 640, 16384);
        set => _store.SetInt(WidthKey, value);
    }

    public int Height
    {
        get => Math.Clamp(_store.GetInt(HeightKey, 720), 360, 16384);
        set => _store.SetInt(HeightKey, value);
    }

    public bool Fullscreen
    {
        get => _store.GetBool(FullscreenKey, false);
        set => _store.SetBool(FullscreenKey, value);
    }

    public bool Vsync
    {
        get => _store.GetBool(VsyncKey, true);
        set => _store.SetBool(VsyncKey, value);
    }

    public float MasterVolume
    {
        get => Unit(MasterKey, 1f);
        set => _store.SetFloat(MasterKey, Math.Clamp(value, 0f, 1f));
    }

    public float MusicVolume
    {
        get => Unit(MusicKey, 0.8f);
        set => _store.SetFloat(MusicKey, Math.Clamp(value, 0f, 1f));
    }

    public float EffectsVolume
    {
        get => Unit(EffectsKey, 1f);
        set => _store.SetFloat(EffectsKey, Math.Clamp(value, 0f, 1f));
    }

    public float MouseSensitivity
    {
        get => Math.Clamp(_store.GetFloat(SensitivityKey, 1f), 0.1f, 5f);
        set => _store.SetFloat(SensitivityKey, Math.Clamp(value, 0.1f, 5f));
    }

    public bool InvertY
    {
        get => _store.GetBool(InvertKey, false);
        set => _store.SetBool(InvertKey, value);
    }

    /// <summary>Subtitle text size as a multiple of the designed size.</summary>
    public float SubtitleSize
    {
        get => Math.Clamp(_store.GetFloat(SubtitleKey, 1f), 0.5f, 2f);
        set => _store.SetFloat(SubtitleKey, Math.Clamp(value, 0.5f, 2f));
    }

    /// <summary>Right mouse switches aiming on and off instead of aiming while held.</summary>
    public bool AimToggle
    {
        get => _store.GetBool(AimToggleKey, false);
        set => _store.SetBool(AimToggleKey, value);
    }

    /// <summary>Shows the on-screen touch controls (joystick, action buttons) on the desktop too.</summary>
    public bool TouchControls
    {
        get => _store.GetBool(TouchControlsKey, false);
        set => _store.SetBool(TouchControlsKey, value);
    }

    /// <summary>The settings file itself (the bindings table reads and writes its rows there).</summary>
    public AppSettings Store => _store;

    public bool Save() => _store.Save();

    private float Unit(string key, float fallback) => Math.Clamp(_store.GetFloat(key, fallback), 0f, 1f);
}
