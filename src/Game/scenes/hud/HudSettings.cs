using Duskport.Platform.Services;

namespace Duskport.Game.Scenes.Hud;

/// <summary>The player's settings the HUD reads from the settings file, named once for the HUD and the desktop's settings.</summary>
public static class HudSettings
{
    /// <summary>Shows the on-screen touch controls on the desktop too (phones always show them).</summary>
    public const string TouchControlsKey = SettingKeys.TouchControls;

    /// <summary>Whether the joystick, the action buttons and the drag area show now.</summary>
    public static bool ShowTouchControls => PlatformInfo.IsPhone || AppSettings.Current.GetBool(TouchControlsKey, false);

    /// <summary>Aiming strafes and keeps the gun up on the move (mouse and keyboard), rather than the thumb rules.</summary>
    public static bool StrafeAiming => !ShowTouchControls;
}
