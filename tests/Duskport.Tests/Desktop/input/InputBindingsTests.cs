/*
 * Checks the bindings table from two sides: what a rebind writes to the settings and a later load
 * reads back, and how the aim setting decides what the right mouse button does. The second test
 * runs a world frame with fake devices, so it covers the path from raw button to InputLayer.
 */
using Duskport.Desktop.Input;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Services;
using Duskport.Tests.Platform.Services;

namespace Duskport.Tests.Desktop.Input;

/// <summary>The bindings table: rebinding by action name, kept in the settings, and the aim modes.</summary>
public sealed class InputBindingsTests
{
    [Fact]
    public void Rebinding_IsStoredByActionName_AndReadBack_WhileABadRowKeepsItsDefault()
    {
        var settings = new AppSettings();
        InputBindings b = InputBindings.Default();
        Assert.True(b.Rebind(InputNames.Punch, [Key.P, Key.Digit1], null, settings));
        Assert.True(b.Rebind(InputNames.FreePointer, [Key.Tab], null, settings));
        // An action name missing from the table is refused with false.
        Assert.False(b.Rebind("Teleport", [Key.Z], null, settings));
        // Written straight to the settings, past Rebind, so that Load meets a key name it can't
        // parse.
        settings.SetString(InputBindings.SettingPrefix + InputNames.Kick, "NoSuchKey");
        using var log = new LogCapture();

        InputBindings again = InputBindings.Load(settings);
        Assert.Equal([Key.P, Key.Digit1], again.Find(InputNames.Punch)!.Keys);
        Assert.Equal([Key.Tab], again.FreePointer);
        Assert.Equal([Key.K], again.Find(InputNames.Kick)!.Keys);
        Assert.True(log.Sink.Contains(LogLevel.Error, "bind.Kick"));
        // The fallback equals the expected text, so this passes when nothing was stored for Aim
        // and fails if another value was.
        Assert.Equal("Mouse.Right", settings.GetString(InputBindings.SettingPrefix + InputNames.Aim, "Mouse.Right"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RightMouse_HoldsAimOrSwitchesShootingMode_AsTheSettingSays(bool toggle)
    {
        InputBindings b = InputBindings.Default();
        b.SetAimToggle(toggle);
        var raw = new FakeRawInput();
        World world = World.Create();
        var input = new DesktopInput(raw, b);
        world.InputBackend = input;
        new SceneObject("Play").AddComponent<Duskport.Platform.UI.PointerCapture>();
        raw.MouseButtons.Add(MouseButton.Right);
        world.Frame(1f / 60f);
        // One button feeds one of two actions: with toggle false Aim is down and ShowShootingMode
        // is not, with true the reverse.
        Assert.Equal(!toggle, InputLayer.GetButton(InputNames.Aim));
        Assert.Equal(toggle, InputLayer.GetButton(InputNames.ShowShootingMode));
        Assert.Equal(toggle ? string.Empty : "RMB", b.Describe(InputNames.Aim));
    }
}
