/*
 * Assembles the settings screen's objects once and hands their references to a SettingsScreen
 * component, which does the work when a control is used. Build creates the panel and that
 * component first, because the tabs, the Done button and both pages bind their handlers to it.
 * General and Controls then fill the component's arrays, indexed by option number and by action
 * number. The panel is returned hidden, with General as the page that shows first.
 */
using System.Numerics;
using Duskport.Game.Menus;
using Duskport.Game.Scenes.Hud;
using Duskport.Platform.Core;
using Duskport.Platform.UI;
using static Duskport.Game.Scenes.Hud.UiKit;

namespace Duskport.Game.Scenes.Menus;

/// <summary>
/// Builds the settings screen as a modal panel under a canvas: a General page of options stepped
/// with arrow buttons (volumes also take a slider) and a Controls page with one button per action.
/// Used by the main menu and by the game's pause panel.
/// </summary>
public static class SettingsPanelBuilder
{
    /// <summary>Most actions the Controls page has room for.</summary>
    public const int KeyRows = 24;

    /// <summary>
    /// Indexed by the numeric value of SettingsScreen.Option, so the order must follow that enum
    /// and there must be a label for each index below OptionCount; a missing one throws while the
    /// page is built.
    /// </summary>
    private static readonly string[] OptionLabels =
    [
        "Resolution", "Window mode", "VSync", "Anti-aliasing", "Subtitle size", "Touch controls",
        "Master volume", "Music volume", "Effects volume", "Mouse sensitivity", "Invert look Y", "Aim (right mouse)",
    ];

    /// <summary>Makes the (closed) settings panel under <paramref name="canvas"/>.</summary>
    public static SettingsScreen Build(Transform canvas, MenuNavigator? navigator)
    {
        SceneObject panel = Modal("Settings panel", canvas, HudPalette.Dim);
        SettingsScreen screen = panel.AddComponent<SettingsScreen>();
        screen.panel = panel;
        screen.navigator = navigator;
        SceneObject box = Dialog(panel, new Vector2(1100f, 680f), "SETTINGS", HudPalette.Accent);

        TextButton("General tab", box.Transform, TopCentre, new Vector2(-110f, 104f), new Vector2(200f, 44f), "General", false, screen.ShowGeneral);
        TextButton("Controls tab", box.Transform, TopCentre, new Vector2(110f, 104f), new Vector2(200f, 44f), "Controls", false, screen.ShowControls);
        MenuKit.Cancel(TextButton("Close", box.Transform, BottomCentre, new Vector2(0f, -44f), new Vector2(220f, 52f), "Done", true, screen.Close));

        // Both pages stay children of the box, and only Controls is switched off, so opening the
        // panel shows General alone.
        screen.generalPage = General(box.Transform, screen);
        screen.controlsPage = Controls(box.Transform, screen);
        screen.controlsPage.SetActive(false);
        panel.SetActive(false);
        return screen;
    }

    private static SceneObject General(Transform box, SettingsScreen screen)
    {
        SceneObject page = Stretch("General", box);
        screen.valueTexts = new UIText[SettingsScreen.OptionCount];
        screen.sliders = new UISlider[SettingsScreen.OptionCount];
        for (int i = 0; i < SettingsScreen.OptionCount; i++)
        {
            // Declared inside the loop, so each row's handlers capture their own option rather
            // than the shared counter.
            var option = (SettingsScreen.Option)i;
            bool right = option >= SettingsScreen.Option.MasterVolume;
            // Options from MasterVolume on go to the right column and count rows from zero again.
            // With MasterVolume at 6, as in the label order, option 7 gets row 1 and y = 176 + 62
            // = 238, level with option 1 on the left.
            int row = right ? i - (int)SettingsScreen.Option.MasterVolume : i;
            float x = right ? 280f : -270f;
            float y = 176f + (row * 62f);
            Label(OptionLabels[i], page.Transform, TopCentre, new Vector2(x - 140f, y), new Vector2(230f, 40f), OptionLabels[i], 20f, HudPalette.Text,
                TextAlignment.Left, pivot: new Vector2(0.5f, 0.5f));
            UIButton less = RoundButton(OptionLabels[i] + " less", page.Transform, TopCentre, new Vector2(x + 10f, y), 40f, "back", HudPalette.Secondary);
            less.AddListener(() => screen.Step(option, -1));
            UIButton more = RoundButton(OptionLabels[i] + " more", page.Transform, TopCentre, new Vector2(x + 230f, y), 40f, "next", HudPalette.Secondary);
            more.AddListener(() => screen.Step(option, 1));
            screen.valueTexts[i] = Label(OptionLabels[i] + " value", page.Transform, TopCentre, new Vector2(x + 120f, y - 6f), new Vector2(176f, 30f),
                string.Empty, 18f, HudPalette.Accent, bold: true);
            // Only the three volumes get a slider, so the other entries of the sliders array stay
            // null. The bar sits midway between the arrows, 20 units below the value text.
            if (option is SettingsScreen.Option.MasterVolume or SettingsScreen.Option.MusicVolume or SettingsScreen.Option.EffectsVolume)
            {
                SceneObject bar = Rect(OptionLabels[i] + " slider", page.Transform, TopCentre, new Vector2(x + 120f, y + 14f), new Vector2(150f, 8f));
                UISlider slider = bar.AddComponent<UISlider>();
                slider.Interactable = true;
                slider.FillColor = HudPalette.Accent;
                slider.OnValueChanged = v => screen.SetVolume(option, v);
                screen.sliders[i] = slider;
            }
        }

        return page;
    }

    private static SceneObject Controls(Transform box, SettingsScreen screen)
    {
        SceneObject page = Stretch("Controls", box);
        screen.keyButtons = new UIButton[KeyRows];
        screen.keyTexts = new UIText[KeyRows];
        for (int i = 0; i < KeyRows; i++)
        {
            // The handler needs this copy: a for loop has one counter, and capturing it would make
            // every button rebind index 24.
            int action = i;
            // Fills three columns from left to right, then moves down: index 4 gives column 1, row
            // 1, so x = 0 and y = 214. The 24 buttons make eight rows.
            int column = i % 3;
            int row = i / 3;
            UIButton b = TextButton("Key " + (i + 1), page.Transform, TopCentre, new Vector2((column - 1) * 350f, 166f + (row * 48f)), new Vector2(330f, 42f),
                string.Empty, false, () => screen.BeginRebind(action));
            // Includes inactive objects, so the caption is found even under a hidden parent.
            UIText caption = b.Owner.GetComponentInChildren<UIText>(includeInactive: true)!;
            caption.FontSize = 18f;
            screen.keyButtons[i] = b;
            screen.keyTexts[i] = caption;
        }

        screen.keyHint = Label("Hint", page.Transform, BottomCentre, new Vector2(0f, -100f), new Vector2(1000f, 30f),
            "Choose an action, then press its new key. A key in use swaps over; Esc stays the pause key.", 17f, HudPalette.TextDim);
        return page;
    }
}
