/*
 * Tests key rebinding from the settings screen down to the stored file. DesktopControls changes an
 * InputBindings object and records each change in AppSettings, while the screen reaches it through
 * RebindableControls.Current. That property and AppSettings.Current are static, so each test that
 * uses them sets them before opening the screen, and Dispose puts them back.
 */
using System.Numerics;
using Duskport.Desktop.Input;
using Duskport.Game.Menus;
using Duskport.Game.Scenes;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Services;
using Duskport.Platform.UI;

namespace Duskport.Tests.Desktop.Input;

public sealed class DesktopControlsTests : IDisposable
{
    /// <summary>
    /// The name is unique to each test instance; only the test that saves to disk creates the
    /// folder, which is why Dispose checks that it exists.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "duskport-controls-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Static state would otherwise carry this test's bindings into the next one.
        RebindableControls.Current = null;
        AppSettings.Current = new AppSettings();
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private static int IndexOf(IControlBindings controls, string action)
    {
        for (int i = 0; i < controls.Count; i++)
        {
            if (controls.ActionAt(i) == action)
            {
                return i;
            }
        }

        // Throwing here names the missing action, where a returned -1 would fail later as a bad
        // index.
        throw new InvalidOperationException(action);
    }

    /// <summary>
    /// Moves the pointer over the button, presses and releases, with a step after each, because a
    /// button has to see the press and the release in separate frames.
    /// </summary>
    private static void Click(Simulation sim, FakeRawInput raw, UIButton button)
    {
        raw.MousePosition = button.GetComponent<UIRect>()!.ComputeRect().Center;
        sim.Step();
        raw.MouseButtons.Add(MouseButton.Left);
        sim.Step();
        raw.MouseButtons.Remove(MouseButton.Left);
        sim.Step();
    }

    [Fact]
    public void KeyRebound_InTheSettingsScreen_PressesTheActionAtOnce_AndAfterARestart()
    {
        Directory.CreateDirectory(_dir);
        // Loading from the folder ties the settings to a file there, which the end of the test
        // reads again.
        AppSettings.Current = AppSettings.Load(_dir);
        // The same object goes to DesktopControls and to DesktopInput, so a rebind takes effect
        // without rebuilding the input.
        InputBindings bindings = InputBindings.Default();
        var controls = new DesktopControls(bindings, AppSettings.Current);
        RebindableControls.Current = controls;
        var raw = new FakeRawInput();

        using var sim = new Simulation();
        GameBuildList.Register();
        sim.LoadScene(GameBuildList.MainSelection);
        sim.World.InputBackend = new DesktopInput(raw, bindings);
        sim.Step();

        var buttons = new List<UIButton>();
        // The buttons on the settings screen are inactive until it opens, so they are collected
        // with the inactive ones included.
        EngineObject.FindObjectsOfType(buttons, includeInactive: true);
        Click(sim, raw, buttons.Find(b => b.Name == "Settings")!);
        SettingsScreen screen = EngineObject.FindObjectOfType<SettingsScreen>()!;
        Assert.True(screen.IsOpen);
        Click(sim, raw, buttons.Find(b => b.Name == "Controls tab")!);

        // Punch takes K, which Kick had: Kick takes J.
        int punch = IndexOf(controls, InputNames.Punch);
        Click(sim, raw, screen.keyButtons[punch]!);
        Assert.Equal(punch, screen.WaitingFor);
        raw.Keys.Add(Key.K);
        sim.Step();
        // K is let go before the new binding is tried, so that the later press counts as a new
        // one.
        raw.Keys.Remove(Key.K);
        sim.Step();
        Assert.Equal(-1, screen.WaitingFor);
        Assert.Equal(new[] { Key.K }, controls.KeysAt(punch));
        // Kick held K, so it receives the J that Punch gave up; no action is left without a key.
        Assert.Equal(new[] { Key.J }, controls.KeysAt(IndexOf(controls, InputNames.Kick)));
        Assert.StartsWith("Punch   K", screen.keyTexts[punch]!.Text, StringComparison.Ordinal);

        raw.Keys.Add(Key.K);
        sim.Step();
        Assert.True(InputLayer.GetButtonDown(InputNames.Punch));
        // Kick must stay up, or K would still be bound to both actions.
        Assert.False(InputLayer.GetButton(InputNames.Kick));
        raw.Keys.Remove(Key.K);

        // A new run reads the file again.
        var again = new DesktopControls(InputBindings.Default(), AppSettings.Load(_dir));
        // These bindings start from the defaults, where K belongs to Kick, so K on Punch can only
        // come from the saved file.
        Assert.Equal(new[] { Key.K }, again.KeysAt(punch));
        Assert.Equal(new[] { Key.J }, again.KeysAt(IndexOf(again, InputNames.Kick)));
    }

    [Fact]
    public void Esc_WhileAKeyIsAwaited_CancelsAndBindsNothing()
    {
        AppSettings.Current = new AppSettings();
        var controls = new DesktopControls(InputBindings.Default(), AppSettings.Current);
        RebindableControls.Current = controls;
        using var sim = new Simulation();
        GameBuildList.Register();
        sim.LoadScene(GameBuildList.MainSelection);
        sim.Step();
        SettingsScreen screen = EngineObject.FindObjectOfType<SettingsScreen>(includeInactive: true)!;
        screen.Open();
        screen.ShowControls();
        // Waits for a key for the first action, whose default is J.
        screen.BeginRebind(0);
        sim.Step();
        sim.TapKey(Key.Escape);
        sim.Step(2);

        Assert.Equal(-1, screen.WaitingFor);
        // The Esc that cancels the wait must not close the screen as well.
        Assert.True(screen.IsOpen);
        Assert.Equal(new[] { Key.J }, controls.KeysAt(0));
        // A cancelled rebind writes no entry, so the action keeps following the default.
        Assert.False(AppSettings.Current.HasKey(DesktopControls.SettingPrefix + controls.ActionAt(0)));
    }

    [Fact]
    public void SavedBinding_NamingNoKey_KeepsTheDefault()
    {
        var store = new AppSettings();
        store.SetString(DesktopControls.SettingPrefix + InputNames.Kick, "Banana");
        // Escape is the name of a real key, yet it is refused as a binding too, and Jump keeps
        // Space.
        store.SetString(DesktopControls.SettingPrefix + InputNames.Jump, "Escape");
        var controls = new DesktopControls(InputBindings.Default(), store);
        Assert.Equal(new[] { Key.K }, controls.KeysAt(IndexOf(controls, InputNames.Kick)));
        Assert.Equal(new[] { Key.Space }, controls.KeysAt(IndexOf(controls, InputNames.Jump)));
    }
}
