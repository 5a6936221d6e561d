using Duskport.Platform.Services;

namespace Duskport.Desktop.App;

/// <summary>
/// The player's desktop settings, kept in the settings file beside the saves: resolution,
/// window mode, vsync, volumes, mouse sensitivity, inverted look, subtitle size, aim toggle and
/// touch controls. A value out of range or unreadable reads back as its default, with a log line
/// the first time.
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
    public const string TouchControlsKey = Game.Scenes.Hud.HudSettings.TouchControlsKey;

    private readonly AppSettings _store;
    private readonly HashSet<string> _complained = new(StringComparer.Ordinal);

    public DesktopSettings(AppSettings store)
    {
        _store = store;
    }

    public int Width
    {
        get => Int(WidthKey, 1280, 640, 16384);
        set => _store.SetInt(WidthKey, value);
    }

    public int Height
    {
        get => Int(HeightKey, 720, 360, 16384);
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
        get => Float(SensitivityKey, 1f, 0.1f, 5f);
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
        get => Float(SubtitleKey, 1f, 0.5f, 2f);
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

    private float Unit(string key, float fallback) => Float(key, fallback, 0f, 1f);

    private int Int(string key, int fallback, int min, int max)
    {
        int v = _store.GetInt(key, fallback);
        if (v >= min && v <= max && (v != fallback || Readable(key)))
        {
            return v;
        }

        Complain(key, fallback.ToString(System.Globalization.CultureInfo.InvariantCulture), string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{min} to {max}"));
        return fallback;
    }

    private float Float(string key, float fallback, float min, float max)
    {
        float v = _store.GetFloat(key, fallback);
        if (v >= min && v <= max && (v != fallback || Readable(key)))
        {
            return v;
        }

        Complain(key, fallback.ToString(System.Globalization.CultureInfo.InvariantCulture), string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{min} to {max}"));
        return fallback;
    }

    // A value equal to the default is fine when it is absent or really says so; nonsense text is not.
    private bool Readable(string key) =>
        !_store.HasKey(key)
        || float.TryParse(_store.GetString(key), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float f) && float.IsFinite(f);

    private void Complain(string key, string fallback, string range)
    {
        if (_complained.Add(key))
        {
            Log.Error("The setting \"" + key + "\" = \"" + _store.GetString(key) + "\" is outside " + range + "; using " + fallback + ".");
        }
    }
}
