using Duskport.Desktop.Render;
using Duskport.Platform.Services;

namespace Duskport.Desktop.App;

/// <summary>
/// The player's desktop settings, kept in the settings file beside the saves: resolution,
/// window mode, vsync, anti-aliasing, volumes, mouse sensitivity, inverted look, subtitle size, aim
/// toggle and touch controls. A value out of range or unreadable reads back as its default, with a log line
/// the first time.
/// </summary>
internal sealed class DesktopSettings
{
    public const string WidthKey = SettingKeys.Width;
    public const string HeightKey = SettingKeys.Height;
    public const string FullscreenKey = SettingKeys.Fullscreen;
    public const string VsyncKey = SettingKeys.Vsync;
    public const string MasterKey = SettingKeys.MasterVolume;
    public const string MusicKey = SettingKeys.MusicVolume;
    public const string EffectsKey = SettingKeys.EffectsVolume;
    public const string SensitivityKey = SettingKeys.MouseSensitivity;
    public const string InvertKey = SettingKeys.InvertY;
    public const string SubtitleKey = SettingKeys.SubtitleSize;
    public const string AimToggleKey = SettingKeys.AimToggle;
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

    /// <summary>The player's anti-aliasing, or null for the automatic choice (the default, and what unknown text reads as).</summary>
    public AntiAliasing? AntiAliasing
    {
        get => Parse(_store.GetString(GraphicsSettings.AntiAliasingKey, GraphicsSettings.Auto));
        set => _store.SetString(GraphicsSettings.AntiAliasingKey, value is { } v ? Text(v) : GraphicsSettings.Auto);
    }

    /// <summary>The automatic anti-aliasing measured earlier on this renderer, if any.</summary>
    public bool TryGetMeasuredAntiAliasing(string renderer, out AntiAliasing choice)
    {
        choice = Render.AntiAliasing.Off;
        if (renderer.Length == 0 || _store.GetString(GraphicsSettings.MeasuredRendererKey) != renderer)
        {
            return false;
        }

        AntiAliasing? measured = Parse(_store.GetString(GraphicsSettings.MeasuredAntiAliasingKey));
        choice = measured ?? Render.AntiAliasing.Off;
        return measured is not null;
    }

    public void SetMeasuredAntiAliasing(string renderer, AntiAliasing choice)
    {
        _store.SetString(GraphicsSettings.MeasuredRendererKey, renderer);
        _store.SetString(GraphicsSettings.MeasuredAntiAliasingKey, Text(choice));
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

    private static AntiAliasing? Parse(string text) => text switch
    {
        GraphicsSettings.Off => Render.AntiAliasing.Off,
        GraphicsSettings.TwoX => Render.AntiAliasing.TwoX,
        GraphicsSettings.FourX => Render.AntiAliasing.FourX,
        _ => null,
    };

    private static string Text(AntiAliasing aa) => aa switch
    {
        Render.AntiAliasing.TwoX => GraphicsSettings.TwoX,
        Render.AntiAliasing.FourX => GraphicsSettings.FourX,
        _ => GraphicsSettings.Off,
    };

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
