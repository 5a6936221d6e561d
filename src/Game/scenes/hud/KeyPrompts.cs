using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Services;
using Duskport.Platform.UI;

namespace Duskport.Game.Scenes.Hud;

/// <summary>
/// The compact strip of key prompts that stands in for the touch controls on the desktop: the
/// on-foot actions, or the aiming ones while the shooting controls show. Labels follow the
/// player's bindings and the aim mode (held or switched on and off), and are written again
/// whenever a setting or a binding changes.
/// </summary>
internal sealed class KeyPrompts : Behaviour
{
    public UIText? onFoot;

    public UIText? aiming;

    /// <summary>The strip's own panel, hidden with the prompts.</summary>
    public UIImage? background;

    /// <summary>The shooting controls; while they show, the aiming prompts do.</summary>
    public SceneObject? shootingControls;

    /// <summary>The subtitle panel, which takes the strip's place at the bottom while a line shows.</summary>
    public SceneObject? subtitle;

    private const string Gap = "     ";

    private Action<string>? _onSettingChanged;

    private bool _stale = true;

    protected override void OnEnable()
    {
        _onSettingChanged ??= OnSettingChanged;
        SettingsChanges.Changed += _onSettingChanged;
        Write();
        _stale = false;
    }

    protected override void OnDisable()
    {
        SettingsChanges.Changed -= _onSettingChanged;
    }

    private void OnSettingChanged(string key) => _stale = true;

    protected override void OnUpdate()
    {
        if (_stale)
        {
            _stale = false;
            Write();
        }

        // Under a screen that takes the pointer (pause, win, lose…) the play prompts have nothing to
        // say, and while a line of a call or the story shows, its subtitle has the bottom of the screen.
        bool screen = World.Current.GetService<UISystem>().PointerPanelOpen() || (subtitle != null && subtitle.ActiveSelf);
        bool aim = shootingControls != null && shootingControls.ActiveSelf;
        SetActive(onFoot, !aim && !screen);
        SetActive(aiming, aim && !screen);
        if (background != null && background.Enabled == screen)
        {
            background.Enabled = !screen;
        }
    }

    /// <summary>The strip's two lines for the current bindings and aim mode.</summary>
    private void Write()
    {
        // Held aiming lowers the weapon on release; switched aiming takes another press of the same button.
        bool toggle = AppSettings.Current.GetBool(SettingKeys.AimToggle, false);
        string aimAction = toggle ? InputNames.ShowShootingMode : InputNames.Aim;
        if (onFoot != null)
        {
            onFoot.Text = Prompt(aimAction, "RMB", "Aim") + Gap + Prompt(InputNames.Punch, "J", "Punch") + Gap
                + Prompt(InputNames.Kick, "K", "Kick") + Gap + Prompt(InputNames.RollJump, "Shift", "Roll") + Gap
                + Prompt(InputNames.Jump, "Space", "Jump") + Gap + Prompt(InputNames.SwitchWeapon, "E", "Weapon");
        }

        if (aiming != null)
        {
            aiming.Text = Prompt(InputNames.FireBullet, "LMB", "Fire") + Gap + Prompt(InputNames.SwitchWeapon, "E", "Weapon") + Gap
                + InputPrompts.For(InputNames.MoveLeft, "A") + " " + InputPrompts.For(InputNames.MoveRight, "D") + "  Strafe" + Gap
                + Prompt(aimAction, "RMB", toggle ? "Lower weapon" : "Release to lower");
        }
    }

    private static string Prompt(string action, string fallback, string what) => "[" + InputPrompts.For(action, fallback) + "]  " + what;

    private static void SetActive(UIText? text, bool on)
    {
        if (text != null && text.Owner.ActiveSelf != on)
        {
            text.Owner.SetActive(on);
        }
    }
}
