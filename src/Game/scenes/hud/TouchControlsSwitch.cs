using Duskport.Platform.Core;
using Duskport.Platform.Services;

namespace Duskport.Game.Scenes.Hud;

/// <summary>
/// Shows the on-screen touch controls or the key prompt strip in their place, as the settings say,
/// and switches between them the moment the setting changes (from the pause panel's settings, say).
/// </summary>
internal sealed class TouchControlsSwitch : Behaviour
{
    /// <summary>The joystick, drag area and action buttons.</summary>
    public SceneObject? touchControls;

    /// <summary>The on-screen fire button inside the shooting controls.</summary>
    public SceneObject? touchFire;

    /// <summary>The key prompt strip that stands in for them.</summary>
    public SceneObject? keyPrompts;

    private Action<string>? _onSettingChanged;

    protected override void OnEnable()
    {
        _onSettingChanged ??= OnSettingChanged;
        SettingsChanges.Changed += _onSettingChanged;
        Apply();
    }

    protected override void OnDisable()
    {
        SettingsChanges.Changed -= _onSettingChanged;
    }

    private void OnSettingChanged(string key)
    {
        if (key == SettingKeys.TouchControls)
        {
            Apply();
        }
    }

    private void Apply()
    {
        bool touch = HudSettings.ShowTouchControls;
        Set(touchControls, touch);
        Set(touchFire, touch);
        Set(keyPrompts, !touch);
    }

    private static void Set(SceneObject? o, bool on)
    {
        if (o != null && o.ActiveSelf != on)
        {
            o.SetActive(on);
        }
    }
}
