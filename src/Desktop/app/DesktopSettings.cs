using Duskport.Desktop.Render;
using Duskport.Platform.Services;

namespace Duskport.Desktop.App;

/// <summary>
/// The player's desktop settings, kept in the settings file beside the saves: resolution,
/// window mode, vsync, anti-aliasing, volumes, mouse sensitivity, inverted look and subtitle
/// size. Values out of range read back as the nearest allowed value, unknown ones as the default.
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

    /// <summary>The player's anti-aliasing, or null for the automatic choice (the default).</summary>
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

    private float Unit(string key, float fallback) => Math.Clamp(_store.GetFloat(key, fallback), 0f, 1f);
}
