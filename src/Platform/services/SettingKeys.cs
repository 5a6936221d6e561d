namespace Duskport.Platform.Services;

/// <summary>
/// The names of the player's settings in settings.json, shared by the settings screen that writes
/// them and the host that applies them.
/// </summary>
public static class SettingKeys
{
    public const string Width = "display.width";
    public const string Height = "display.height";
    public const string Fullscreen = "display.fullscreen";
    public const string Vsync = "display.vsync";

    /// <summary>Anti-aliasing: one of <see cref="GraphicsSettings.AntiAliasingChoices"/>.</summary>
    public const string AntiAliasing = GraphicsSettings.AntiAliasingKey;

    public const string MasterVolume = "audio.master";
    public const string MusicVolume = "audio.music";
    public const string EffectsVolume = "audio.effects";
    public const string MouseSensitivity = "input.mouseSensitivity";
    public const string InvertY = "input.invertY";

    /// <summary>Right mouse switches aiming on and off instead of aiming while held.</summary>
    public const string AimToggle = "input.aimToggle";
    public const string SubtitleSize = "ui.subtitleSize";

    /// <summary>Shows the on-screen touch controls on the desktop too.</summary>
    public const string TouchControls = "ui.touchControls";
}
