/*
 * Drives the real main menu scene through a fake gamepad and checks which screens open and where
 * the focus goes. Each press is held for one simulation step and released for another, and the
 * steps build on one another, so their order matters.
 */
using Duskport.Desktop.Input;
using Duskport.Game.Menus;
using Duskport.Game.Scenes;
using Duskport.Platform.Core;
using Duskport.Platform.Input;

namespace Duskport.Tests.Desktop.Input;

public sealed class GamepadMenuTests
{
    private static void Tap(Simulation sim, FakeRawInput raw, GamepadButton button)
    {
        // The step after the release lets the next Tap of the same button count as a new press.
        raw.Pad.Add(button);
        sim.Step();
        raw.Pad.Remove(button);
        sim.Step();
    }

    [Fact]
    public void Pad_WalksTheMainMenu_OpensSettingsWithA_AndBClosesThem()
    {
        var raw = new FakeRawInput { GamepadAvailable = true };
        using var sim = new Simulation();
        GameBuildList.Register();
        sim.LoadScene(GameBuildList.MainSelection);
        sim.World.InputBackend = new DesktopInput(raw, InputBindings.Default());
        sim.Step(2);

        Tap(sim, raw, GamepadButton.DpadDown);
        Tap(sim, raw, GamepadButton.DpadDown);
        Tap(sim, raw, GamepadButton.South);
        SettingsScreen screen = EngineObject.FindObjectOfType<SettingsScreen>(includeInactive: true)!;
        Assert.True(screen.IsOpen);

        Tap(sim, raw, GamepadButton.East);
        Assert.False(screen.IsOpen);
        sim.Step();
        Assert.True(SceneObject.Find("Settings")!.GetComponent<Duskport.Platform.UI.UIButton>()!.IsFocused);

        // The stick moves the focus too: up from Settings is Play, and A opens the showroom.
        raw.Axes[1] = -1f;
        // The stick is pushed for one step and then centred, so the focus moves by one entry.
        sim.Step();
        raw.Axes[1] = 0f;
        sim.Step();
        Tap(sim, raw, GamepadButton.South);
        Assert.True(SceneObject.Find("Vehicle screen")!.ActiveSelf);
    }
}
