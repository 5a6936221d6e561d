/*
 * Checks that the settings screen changes a value, saves it at once, announces it and shows it,
 * and that it opens over the pause panel. Each test works on its own temporary settings folder,
 * installed as the current settings before the test and replaced by fresh ones afterwards. Open
 * finds the screen in a real scene, and the tests then either call it directly or go through
 * clicks and keys.
 */
using Duskport.Game.Flow;
using Duskport.Game.Menus;
using Duskport.Game.Scenes;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Services;
using Duskport.Platform.UI;
using Option = Duskport.Game.Menus.SettingsScreen.Option;

namespace Duskport.Tests.Game.Menus;

public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test instance keeps one test's saved file out of another's reach.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "duskport-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsScreenTests()
    {
        Directory.CreateDirectory(_dir);
        // The screen works on this shared instance, so it has to point at the temporary folder
        // before a scene is loaded.
        AppSettings.Current = AppSettings.Load(_dir);
    }

    public void Dispose()
    {
        AppSettings.Current = new AppSettings();
        Directory.Delete(_dir, recursive: true);
    }

    private static SettingsScreen Open(Simulation sim, string scene)
    {
        GameBuildList.Register();
        sim.LoadScene(scene);
        sim.Step();
        // The search includes inactive objects, so the screen is found even while it is closed.
        SettingsScreen screen = EngineObject.FindObjectOfType<SettingsScreen>(includeInactive: true)!;
        screen.Open();
        return screen;
    }

    /// <summary>
    /// Each row starts from the defaults and takes one step. Master volume falls by a tenth, from 1
    /// to 0.9, and is shown as 90%. Anti-aliasing is stepped both ways, since up and down lead to
    /// different choices.
    /// </summary>
    [Theory]
    [InlineData(Option.MasterVolume, -1, SettingKeys.MasterVolume, "0.9", "90%")]
    [InlineData(Option.Resolution, 1, SettingKeys.Width, "1366", "1366 × 768")]
    [InlineData(Option.WindowMode, 1, SettingKeys.Fullscreen, "true", "Fullscreen")]
    [InlineData(Option.Vsync, 1, SettingKeys.Vsync, "false", "Off")]
    [InlineData(Option.AntiAliasing, 1, SettingKeys.AntiAliasing, "off", "Off")]
    [InlineData(Option.AntiAliasing, -1, SettingKeys.AntiAliasing, "auto", "Auto")]
    [InlineData(Option.MouseSensitivity, 1, SettingKeys.MouseSensitivity, "1.25", "1.25×")]
    [InlineData(Option.InvertY, 1, SettingKeys.InvertY, "true", "On")]
    [InlineData(Option.AimToggle, 1, SettingKeys.AimToggle, "true", "Toggle")]
    [InlineData(Option.SubtitleSize, 1, SettingKeys.SubtitleSize, "1.25", "125%")]
    [InlineData(Option.TouchControls, 1, SettingKeys.TouchControls, "true", "Shown")]
    public void Step_WritesSettingsJsonAtOnce_TellsTheHost_AndShowsTheNewValue(Option option, int delta, string key, string stored, string shown)
    {
        using var sim = new Simulation();
        var heard = new List<string>();
        SettingsChanges.Changed += heard.Add;
        SettingsScreen screen = Open(sim, GameBuildList.MainSelection);

        screen.Step(option, delta);
        // Reads the folder again into a new object, so the value must already be on disk and not
        // just in the current settings.
        Assert.Equal(stored, AppSettings.Load(_dir).GetString(key));
        Assert.Contains(key, heard);
        Assert.Equal(shown, screen.valueTexts[(int)option]!.Text);
    }

    [Fact]
    public void Volumes_StayBetweenZeroAndFull_AndTheSliderSetsThemToo()
    {
        using var sim = new Simulation();
        SettingsScreen screen = Open(sim, GameBuildList.MainSelection);
        // Fifteen steps of a tenth are more than the whole range, so the volume has to stop at
        // exactly 1.
        for (int i = 0; i < 15; i++)
        {
            screen.Step(Option.MusicVolume, 1);
        }

        Assert.Equal(1f, AppSettings.Current.GetFloat(SettingKeys.MusicVolume));
        screen.SetVolume(Option.EffectsVolume, 0.333f);
        // The slider's value is rounded to hundredths. Comparing to three decimals matters,
        // because at two an unrounded 0.333 would pass as well.
        Assert.Equal(0.33f, AppSettings.Load(_dir).GetFloat(SettingKeys.EffectsVolume), 3);
    }

    [Fact]
    public void PausePanel_OpensTheSettingsOverItself_AndEscClosesThemFirst()
    {
        using var sim = new Simulation(1f / 30f);
        GameBuildList.Register();
        sim.LoadScene(GameBuildList.GameSceneName);
        // The pause panel belongs to the running game, so the test first waits, for up to 40
        // simulated seconds, until a player is active.
        Assert.True(sim.RunUntil(() => GameManager.instance?.activePlayer != null, 40f));
        UIManager.instance!.OnPause();
        sim.Step();

        var buttons = new List<UIButton>();
        EngineObject.FindObjectsOfType(buttons);
        sim.Click(buttons.Find(b => b.Name == "Settings")!);
        sim.Step(2);
        // This search leaves out inactive objects, so it finds the screen only if the click really
        // opened it.
        SettingsScreen screen = EngineObject.FindObjectOfType<SettingsScreen>()!;
        Assert.True(screen.IsOpen);

        sim.TapKey(Key.Escape);
        sim.Step(2);
        Assert.False(screen.IsOpen);
        // One press of Escape must close just the upper layer; the pause panel beneath stays up.
        Assert.True(UIManager.instance.pauseScreen!.ActiveSelf);
    }
}
