/*
 * Edits the stored settings and the key bindings, and keeps no copy of either: the texts are
 * redrawn from the store and from the current controls. An option change runs from Step or
 * SetVolume, which write the store, to Changed, which saves, notifies listeners and calls Refresh.
 * A rebind spans several frames: BeginRebind records the awaited action and suspends the
 * navigator, OnUpdate polls for a key, and FinishRebind or CancelRebind ends the wait. The wait is
 * the one piece of state shared by these paths, and closing the screen or showing the general page
 * drops it.
 */
using System.Globalization;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Services;
using Duskport.Platform.UI;

namespace Duskport.Game.Menus;

/// <summary>
/// The settings screen, opened from the main menu and the pause panel: display, sound, mouse and
/// subtitle options stepped with arrow buttons, and a key for every action of the controls, rebound
/// by pressing the new key. Each change is written to settings.json at once and the host applies it.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    /// <summary>The options, in the order the screen lists them.</summary>
    public enum Option
    {
        /// <summary>
        /// The numeric values index valueTexts and sliders, and the last one fixes OptionCount, so
        /// inserting or moving an option shifts which text and slider belong to it.
        /// </summary>
        Resolution,
        WindowMode,
        Vsync,
        AntiAliasing,
        SubtitleSize,
        TouchControls,
        MasterVolume,
        MusicVolume,
        EffectsVolume,
        MouseSensitivity,
        InvertY,
        AimToggle,
    }

    /// <summary>Window sizes offered (width, height).</summary>
    public static readonly (int Width, int Height)[] Resolutions =
    [
        (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160),
    ];

    /// <summary>
    /// Ascending order matters: StepIn moves by position, so only a sorted list makes +1 mean a
    /// larger value.
    /// </summary>
    public static readonly float[] Sensitivities = [0.25f, 0.5f, 0.75f, 1f, 1.25f, 1.5f, 2f, 2.5f, 3f, 4f, 5f];

    public static readonly float[] SubtitleSizes = [0.75f, 1f, 1.25f, 1.5f, 1.75f, 2f];

    public const int OptionCount = (int)Option.AimToggle + 1;

    /// <summary>The panel shown and hidden (the component's own object when not set).</summary>
    public SceneObject? panel;

    /// <summary>One value text per option, in <see cref="Option"/> order.</summary>
    public UIText?[] valueTexts = [];

    /// <summary>One slider per option (volumes only; the others leave null).</summary>
    public UISlider?[] sliders = [];

    /// <summary>The key rows: one button per action of the controls, with its caption.</summary>
    public UIButton?[] keyButtons = [];
    /// <summary>
    /// Shares its index with keyButtons and with the controls' actions; it may be shorter, in which
    /// case the remaining rows get no caption.
    /// </summary>
    public UIText?[] keyTexts = [];

    /// <summary>The line telling what a rebind did, or which key is awaited.</summary>
    public UIText? keyHint;

    /// <summary>The two pages and their tab buttons.</summary>
    public SceneObject? generalPage;
    public SceneObject? controlsPage;

    /// <summary>Keyboard and gamepad navigation of the screen, suspended while a key is awaited.</summary>
    public MenuNavigator? navigator;

    /// <summary>
    /// -1 means no wait, since 0 is a valid action index.
    /// </summary>
    private int _waitingFor = -1;
    /// <summary>
    /// First frame number in which a key press counts for the rebind.
    /// </summary>
    private int _waitFrom;

    /// <summary>The action waiting for a key, or -1.</summary>
    public int WaitingFor => _waitingFor;

    private static AppSettings Store => AppSettings.Current;

    public bool IsOpen => (panel ?? Owner).ActiveSelf;

    public void Open()
    {
        (panel ?? Owner).SetActive(true);
        // ShowGeneral also drops a leftover wait, so the Refresh after it shows keys and not the
        // waiting mark.
        ShowGeneral();
        Refresh();
    }

    public void Close()
    {
        // Without this the navigator would stay suspended after the screen is hidden.
        CancelRebind();
        (panel ?? Owner).SetActive(false);
    }

    public void ShowGeneral()
    {
        // The key rows are on the other page, so a wait must not go on once that page is hidden.
        CancelRebind();
        generalPage?.SetActive(true);
        controlsPage?.SetActive(false);
    }

    public void ShowControls()
    {
        generalPage?.SetActive(false);
        controlsPage?.SetActive(true);
        // ShowGeneral can drop a wait without redrawing; the row that showed "…" gets its keys
        // back here.
        Refresh();
    }

    protected override void OnUpdate()
    {
        if (_waitingFor < 0 || GameTime.FrameCount < _waitFrom)
        {
            return;
        }

        InputState input = World.Current.Input;
        // Tested ahead of the scan, so Esc ends the wait and is not handed to FinishRebind from
        // here.
        if (input.WasKeyPressed(Key.Escape))
        {
            CancelRebind();
            SetHint("Esc stays the pause and back key; nothing changed.");
            return;
        }

        // Skips value 0 and stops before Count. If two keys go down in the same frame, the one
        // with the lower number is taken.
        for (int k = 1; k < (int)Key.Count; k++)
        {
            if (input.WasKeyPressed((Key)k))
            {
                FinishRebind((Key)k);
                return;
            }
        }
    }

    /// <summary>Steps an option by one place (−1 or +1) and saves it at once.</summary>
    public void Step(Option option, int delta)
    {
        switch (option)
        {
            case Option.Resolution:
                // The ends hold instead of wrapping: a step of −1 at 1280 × 720 stays there. A
                // stored size outside the list starts from its nearest entry.
                int r = Math.Clamp(ResolutionIndex() + delta, 0, Resolutions.Length - 1);
                Store.SetInt(SettingKeys.Width, Resolutions[r].Width);
                Store.SetInt(SettingKeys.Height, Resolutions[r].Height);
                break;
            case Option.WindowMode:
                // Two-state options flip whatever the sign of delta. The fallback passed here has
                // to agree with the one in ValueText, or the first press would not match the text
                // shown.
                Toggle(SettingKeys.Fullscreen, false);
                break;
            case Option.Vsync:
                Toggle(SettingKeys.Vsync, true);
                break;
            case Option.AntiAliasing:
                int a = Math.Clamp(AntiAliasingIndex() + delta, 0, GraphicsSettings.AntiAliasingChoices.Length - 1);
                Store.SetString(SettingKeys.AntiAliasing, GraphicsSettings.AntiAliasingChoices[a]);
                break;
            case Option.TouchControls:
                Toggle(SettingKeys.TouchControls, false);
                break;
            case Option.InvertY:
                Toggle(SettingKeys.InvertY, false);
                break;
            case Option.AimToggle:
                Toggle(SettingKeys.AimToggle, false);
                break;
            case Option.SubtitleSize:
                Store.SetFloat(SettingKeys.SubtitleSize, StepIn(SubtitleSizes, Store.GetFloat(SettingKeys.SubtitleSize, 1f), delta));
                break;
            case Option.MouseSensitivity:
                Store.SetFloat(SettingKeys.MouseSensitivity, StepIn(Sensitivities, Store.GetFloat(SettingKeys.MouseSensitivity, 1f), delta));
                break;
            // Volumes move by tenths and snap to them, which also clears float drift: a slider
            // value of 0.73 steps up to 0.83, rounded to 0.8, and down to 0.63, rounded to 0.6.
            default:
                string key = VolumeKey(option);
                float v = MathF.Round(Math.Clamp(Volume(option) + (delta * 0.1f), 0f, 1f) * 10f) / 10f;
                Store.SetFloat(key, v);
                break;
        }

        Changed(KeyOf(option));
    }

    /// <summary>Sets a volume from its slider (0 to 1) and saves it.</summary>
    public void SetVolume(Option option, float value)
    {
        // VolumeKey answers with the master key for an option it does not know, so without this
        // guard a call for another option would overwrite the master volume.
        if (option is not (Option.MasterVolume or Option.MusicVolume or Option.EffectsVolume))
        {
            return;
        }

        // Hundredths, finer than the tenths of Step: 0.734 is stored as 0.73.
        Store.SetFloat(VolumeKey(option), MathF.Round(Math.Clamp(value, 0f, 1f) * 100f) / 100f);
        Changed(VolumeKey(option));
    }

    /// <summary>The text shown for an option's current value.</summary>
    public static string ValueText(Option option) => option switch
    {
        Option.Resolution => Resolutions[ResolutionIndex()].Width.ToString(CultureInfo.InvariantCulture) + " × "
            + Resolutions[ResolutionIndex()].Height.ToString(CultureInfo.InvariantCulture),
        Option.WindowMode => Store.GetBool(SettingKeys.Fullscreen, false) ? "Fullscreen" : "Windowed",
        Option.Vsync => OnOff(Store.GetBool(SettingKeys.Vsync, true)),
        Option.AntiAliasing => AntiAliasingIndex() switch
        {
            1 => "Off",
            2 => "2×",
            3 => "4×",
            _ => "Auto",
        },
        Option.TouchControls => Store.GetBool(SettingKeys.TouchControls, false) ? "Shown" : "Hidden",
        Option.InvertY => OnOff(Store.GetBool(SettingKeys.InvertY, false)),
        Option.AimToggle => Store.GetBool(SettingKeys.AimToggle, false) ? "Toggle" : "Hold",
        Option.SubtitleSize => Percent(Store.GetFloat(SettingKeys.SubtitleSize, 1f)),
        Option.MouseSensitivity => Store.GetFloat(SettingKeys.MouseSensitivity, 1f).ToString("0.##", CultureInfo.InvariantCulture) + "×",
        _ => Percent(Volume(option)),
    };

    /// <summary>Waits for the next key press to bind to the action (Esc cancels).</summary>
    public void BeginRebind(int action)
    {
        IControlBindings? controls = RebindableControls.Current;
        // The unsigned comparison rejects negative indices too, as -1 turns into the largest uint.
        if (controls is null || (uint)action >= (uint)controls.Count)
        {
            return;
        }

        _waitingFor = action;

        // The press that chose the row (Enter on it) is not the new key.
        _waitFrom = GameTime.FrameCount + 1;
        if (navigator != null)
        {
            // Otherwise the key pressed for the binding could also move or activate something in
            // the menu.
            navigator.Suspended = true;
        }

        SetHint("Press a key for " + ActionLabels.Of(controls.ActionAt(action)) + " (Esc cancels).");
        Refresh();
    }

    /// <summary>Binds the key to the action waited for and says what happened.</summary>
    public RebindOutcome FinishRebind(Key key)
    {
        IControlBindings? controls = RebindableControls.Current;
        // Copied first, because CancelRebind resets the field to -1.
        int action = _waitingFor;
        CancelRebind();
        if (controls is null || action < 0)
        {
            return RebindOutcome.Unknown;
        }

        // Looked up before Rebind, since a swap takes the key away from its holder and the name
        // could no longer be found.
        string swappedWith = Holder(controls, key, action);
        RebindOutcome outcome = controls.Rebind(action, key);
        string label = ActionLabels.Of(controls.ActionAt(action));
        SetHint(outcome switch
        {
            RebindOutcome.Swapped => label + " is now " + KeyNames.Of(key) + "; " + swappedWith + " took its old key.",
            RebindOutcome.Refused => KeyNames.Of(key) + " cannot be bound.",
            RebindOutcome.Unchanged => label + " stays on " + KeyNames.Of(key) + ".",
            _ => label + " is now " + KeyNames.Of(key) + ".",
        });
        // Saved directly and not through Changed, so a rebind sends no SettingsChanges notice from
        // here.
        Store.Save();
        // Redraws all rows, because a swap alters two of them.
        Refresh();
        return outcome;
    }

    /// <summary>
    /// Ends a finished wait as well as an abandoned one, and does no harm when none is running. It
    /// leaves texts and bindings alone.
    /// </summary>
    public void CancelRebind()
    {
        _waitingFor = -1;
        if (navigator != null)
        {
            navigator.Suspended = false;
        }
    }

    /// <summary>Writes every value and key into the screen's texts.</summary>
    public void Refresh()
    {
        // Bounded by both lengths, so a screen with fewer or more texts than options still works.
        for (int i = 0; i < valueTexts.Length && i < OptionCount; i++)
        {
            if (valueTexts[i] is UIText t)
            {
                t.Text = ValueText((Option)i);
            }
        }

        for (int i = 0; i < sliders.Length && i < OptionCount; i++)
        {
            if (sliders[i] is UISlider s)
            {
                s.Value = Volume((Option)i);
            }
        }

        IControlBindings? controls = RebindableControls.Current;
        for (int i = 0; i < keyButtons.Length; i++)
        {
            // Buttons beyond the last action are hidden, and all of them when there are no
            // controls. When this is true controls is not null, which the "!" below relies on.
            bool on = controls is not null && i < controls.Count;
            keyButtons[i]?.Owner.SetActive(on);
            if (on && i < keyTexts.Length && keyTexts[i] is UIText text)
            {
                string keys = i == _waitingFor ? "…" : KeyNames.List(controls!.KeysAt(i));
                text.Text = ActionLabels.Of(controls!.ActionAt(i)) + "   " + keys;
            }
        }
    }

    /// <summary>
    /// Finds the caption of the first other action that has the key, or an empty string. The action
    /// being rebound is skipped so that it is not named as its own swap partner.
    /// </summary>
    private static string Holder(IControlBindings controls, Key key, int except)
    {
        for (int j = 0; j < controls.Count; j++)
        {
            if (j == except)
            {
                continue;
            }

            IReadOnlyList<Key> keys = controls.KeysAt(j);
            for (int i = 0; i < keys.Count; i++)
            {
                if (keys[i] == key)
                {
                    return ActionLabels.Of(controls.ActionAt(j));
                }
            }
        }

        return string.Empty;
    }

    /// <summary>
    /// Common end of every option change; the caller must have written the store already, as this
    /// saves and redraws what is there.
    /// </summary>
    private void Changed(string key)
    {
        Store.Save();
        SettingsChanges.Notify(key);
        // A resolution step writes two values but KeyOf names only the width, so the height is
        // announced here.
        if (key == SettingKeys.Width)
        {
            SettingsChanges.Notify(SettingKeys.Height);
        }

        Refresh();
    }

    private void SetHint(string text)
    {
        if (keyHint != null)
        {
            keyHint.Text = text;
        }
    }

    /// <summary>
    /// A missing value counts as the fallback: with no Vsync entry it reads true, and the first
    /// press stores false.
    /// </summary>
    private static void Toggle(string key, bool fallback) => Store.SetBool(key, !Store.GetBool(key, fallback));

    // An unknown or missing value reads as the automatic choice.
    private static int AntiAliasingIndex()
    {
        string value = Store.GetString(SettingKeys.AntiAliasing, GraphicsSettings.Auto);
        int i = Array.IndexOf(GraphicsSettings.AntiAliasingChoices, value);
        return i < 0 ? 0 : i;
    }

    /// <summary>
    /// Picks the offered size closest in pixel count, ignoring shape, with the earlier entry
    /// winning a tie. A stored 1440 × 900 has 1,296,000 pixels; 1600 × 900 is 144,000 away and 1366
    /// × 768 is 246,912 away, so index 2 is returned and shown.
    /// </summary>
    private static int ResolutionIndex()
    {
        int w = Store.GetInt(SettingKeys.Width, 1280);
        int h = Store.GetInt(SettingKeys.Height, 720);
        int best = 0;
        long bestGap = long.MaxValue;
        for (int i = 0; i < Resolutions.Length; i++)
        {
            // Multiplied as long, so large stored sizes cannot overflow int.
            long gap = Math.Abs(((long)Resolutions[i].Width * Resolutions[i].Height) - ((long)w * h));
            if (gap < bestGap)
            {
                bestGap = gap;
                best = i;
            }
        }

        return best;
    }

    // The step list's nearest entry to the stored value, moved by delta.
    private static float StepIn(float[] steps, float value, int delta)
    {
        int at = 0;
        for (int i = 1; i < steps.Length; i++)
        {
            if (MathF.Abs(steps[i] - value) < MathF.Abs(steps[at] - value))
            {
                at = i;
            }
        }

        // With Sensitivities and a stored 1.1 the nearest entry is 1 at index 3, so +1 gives 1.25
        // and −1 gives 0.75. At either end the value stays on the last entry.
        return steps[Math.Clamp(at + delta, 0, steps.Length - 1)];
    }

    /// <summary>
    /// Names the key announced after a step; it must stay paired with the key Step writes, or
    /// listeners would hear of the wrong setting.
    /// </summary>
    private static string KeyOf(Option option) => option switch
    {
        Option.Resolution => SettingKeys.Width,
        Option.WindowMode => SettingKeys.Fullscreen,
        Option.Vsync => SettingKeys.Vsync,
        Option.AntiAliasing => SettingKeys.AntiAliasing,
        Option.TouchControls => SettingKeys.TouchControls,
        Option.InvertY => SettingKeys.InvertY,
        Option.AimToggle => SettingKeys.AimToggle,
        Option.SubtitleSize => SettingKeys.SubtitleSize,
        Option.MouseSensitivity => SettingKeys.MouseSensitivity,
        _ => VolumeKey(option),
    };

    private static string VolumeKey(Option option) => option switch
    {
        Option.MusicVolume => SettingKeys.MusicVolume,
        Option.EffectsVolume => SettingKeys.EffectsVolume,
        _ => SettingKeys.MasterVolume,
    };

    /// <summary>
    /// Clamps on reading, so an out-of-range stored value reaches neither the texts nor the steps.
    /// Options that are not volumes give 0.
    /// </summary>
    private static float Volume(Option option) => option switch
    {
        Option.MasterVolume => Math.Clamp(Store.GetFloat(SettingKeys.MasterVolume, 1f), 0f, 1f),
        Option.MusicVolume => Math.Clamp(Store.GetFloat(SettingKeys.MusicVolume, 0.8f), 0f, 1f),
        Option.EffectsVolume => Math.Clamp(Store.GetFloat(SettingKeys.EffectsVolume, 1f), 0f, 1f),
        _ => 0f,
    };

    private static string OnOff(bool on) => on ? "On" : "Off";

    /// <summary>
    /// Rounded before the cast, which would only cut off: 0.738 shows as 74%, not 73%.
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}
