/*
 * Feeds made-up device state to DesktopInput and checks what the game sees through InputLayer,
 * Keyboard and the UI. A test changes the FakeRawInput, runs World.Frame so that the backend reads
 * it, then checks the result; a change has no effect until the next frame. Presses and releases
 * show for one frame only, so the number of Frame calls between checks matters.
 */
using System.Numerics;
using Duskport.Desktop.Input;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.UI;

namespace Duskport.Tests.Desktop.Input;

public sealed class DesktopInputTests
{
    private const float Frame = 1f / 60f;

    private readonly FakeRawInput _raw = new();
    private readonly World _world;
    private readonly DesktopInput _input;

    /// <summary>
    /// xUnit builds a new instance for each test, so every test starts with its own world and no
    /// keys held.
    /// </summary>
    public DesktopInputTests()
    {
        _world = World.Create();
        _input = new DesktopInput(_raw, InputBindings.Default());
        _world.InputBackend = _input;
    }

    [Theory]
    [InlineData(Key.J, InputNames.Punch)]
    [InlineData(Key.K, InputNames.Kick)]
    [InlineData(Key.LeftShift, InputNames.RollJump)]
    [InlineData(Key.Space, InputNames.Jump)]
    [InlineData(Key.Q, InputNames.ShowShootingMode)]
    [InlineData(Key.E, InputNames.SwitchWeapon)]
    public void Key_PressesItsVirtualButton_WhileHeld(Key key, string button)
    {
        _raw.Keys.Add(key);
        _world.Frame(Frame);
        Assert.True(InputLayer.GetButtonDown(button));
        _world.Frame(Frame);
        Assert.True(InputLayer.GetButton(button));
        // The key is still held, but the press itself was reported in the frame before.
        Assert.False(InputLayer.GetButtonDown(button));
        _raw.Keys.Remove(key);
        _world.Frame(Frame);
        Assert.True(InputLayer.GetButtonUp(button));
    }

    [Fact]
    public void Keys_DriveTheMovementAxes_AndOppositeKeysCancel()
    {
        _raw.Keys.Add(Key.W);
        _raw.Keys.Add(Key.D);
        _world.Frame(Frame);
        Assert.Equal(1f, InputLayer.GetAxis(InputNames.VerticalJoystick));
        Assert.Equal(1f, InputLayer.GetAxis(InputNames.HorizontalJoystick));
        // D gives +1 and A gives -1, so with both held the axis is 0.
        _raw.Keys.Add(Key.A);
        _world.Frame(Frame);
        Assert.Equal(0f, InputLayer.GetAxis(InputNames.HorizontalJoystick));
    }

    [Fact]
    public void Button_StaysUp_WhenTheGameReleasedItWhileTheKeyIsHeld()
    {
        _raw.Keys.Add(Key.J);
        _world.Frame(Frame);
        // The game lets go of the button itself while J is still down.
        InputLayer.SetButtonUp(InputNames.Punch);
        _world.Frame(Frame);
        // A held key must not press the button again each frame; only a new press, after a
        // release, may do so.
        Assert.False(InputLayer.GetButton(InputNames.Punch));
        _raw.Keys.Remove(Key.J);
        _world.Frame(Frame);
        _raw.Keys.Add(Key.J);
        _world.Frame(Frame);
        Assert.True(InputLayer.GetButtonDown(InputNames.Punch));
    }

    [Fact]
    public void Gamepad_PressesButtonsAndTheKeysTheGameReads()
    {
        _raw.GamepadAvailable = true;
        _raw.Pad.Add(GamepadButton.West);
        _raw.Pad.Add(GamepadButton.DpadLeft);
        // Pushing the stick up reads as -1 on this axis, so the sign is turned to give +1 for
        // forward.
        _raw.Axes[1] = -1f;
        _world.Frame(Frame);
        Assert.True(InputLayer.GetButton(InputNames.Punch));
        // The left direction on the pad acts as F, so code that reads the keyboard directly works
        // with a gamepad too.
        Assert.True(Keyboard.GetKey(Key.F));
        Assert.True(Keyboard.GetKey(Key.W), "the stick stands in for W when driving");
        Assert.Equal(1f, InputLayer.GetAxis(InputNames.VerticalJoystick), 3);
    }

    [Fact]
    public void MouseLook_TurnsTheCamera_OnlyWhileThePointerIsCaptured()
    {
        _raw.MouseDelta = new Vector2(10f, 5f);
        _world.Frame(Frame);
        // No PointerCapture exists yet, so moving the mouse must leave the camera alone.
        Assert.Equal(0f, InputLayer.GetAxis(InputNames.CameraX));
        new SceneObject("Play").AddComponent<PointerCapture>();
        _input.InvertY = true;
        _world.Frame(Frame);
        // The mouse counts a tenth per unit, so 10 gives 1 and 5 gives 0.5. The vertical result is
        // positive because InvertY is on.
        Assert.Equal(1f, InputLayer.GetAxis(InputNames.CameraX), 3);
        Assert.Equal(0.5f, InputLayer.GetAxis(InputNames.CameraY), 3);
    }

    [Fact]
    public void OnScreenButton_HoldsItsVirtualButtonAndClicksOnRelease()
    {
        UIButton button = Button("Punch button", new Vector2(100f, 100f));
        button.VirtualButton = InputNames.Punch;
        int clicks = 0;
        button.AddListener(() => clicks++);
        _raw.MousePosition = new Vector2(100f, 100f);
        _world.Frame(Frame);
        Assert.True(button.IsHovered);

        _raw.MouseButtons.Add(MouseButton.Left);
        _world.Frame(Frame);
        Assert.True(button.IsPressed);
        Assert.True(InputLayer.GetButtonDown(InputNames.Punch));
        _raw.MouseButtons.Remove(MouseButton.Left);
        _world.Frame(Frame);
        // The click is counted on release, not when the mouse button goes down.
        Assert.Equal(1, clicks);
        Assert.False(InputLayer.GetButton(InputNames.Punch));
    }

    [Fact]
    public void ModalPanel_BlocksClicksAndHotkeys_OnButtonsBeneathIt()
    {
        UIButton under = Button("Under", new Vector2(200f, 200f));
        under.Hotkey = Key.G;
        int clicks = 0;
        under.AddListener(() => clicks++);
        // The panel shares the canvas with the button, comes after it and is stretched over all of
        // it, so it lies between the pointer and the button.
        var modal = new SceneObject("Modal", under.Transform.Parent);
        modal.AddComponent<UIRect>().Stretch().Modal = true;
        _raw.MousePosition = new Vector2(200f, 200f);
        _raw.MouseButtons.Add(MouseButton.Left);
        _world.Frame(Frame);
        _raw.MouseButtons.Remove(MouseButton.Left);
        // The mouse and the hotkey are both tried, since each reaches the button by its own path.
        _raw.Keys.Add(Key.G);
        _world.Frame(Frame);
        Assert.Equal(0, clicks);

        modal.SetActive(false);
        // G is released for a frame so that pressing it again counts as a new press once the panel
        // is gone.
        _raw.Keys.Remove(Key.G);
        _world.Frame(Frame);
        _raw.Keys.Add(Key.G);
        _world.Frame(Frame);
        // The single click comes from the hotkey, as the mouse button was already up.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Slider_FollowsThePointer_WhileDragged()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Volume", canvas.Transform);
        UIRect r = o.AddComponent<UIRect>();
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.Position = new Vector2(100f, 100f);
        r.Size = new Vector2(200f, 20f);
        UISlider slider = o.AddComponent<UISlider>();
        slider.Interactable = true;
        float reported = -1f;
        slider.OnValueChanged = v => reported = v;
        // The slider spans x from 100 to 300, so 150 gives (150 - 100) / 200 = 0.25.
        _raw.MousePosition = new Vector2(150f, 110f);
        _raw.MouseButtons.Add(MouseButton.Left);
        _world.Frame(Frame);
        Assert.Equal(0.25f, slider.Value, 3);
        // The pointer is now past the right end and above the slider; the drag goes on and the
        // value is held at 1.
        _raw.MousePosition = new Vector2(400f, 300f);
        _world.Frame(Frame);
        Assert.Equal(1f, slider.Value, 3);
        Assert.Equal(1f, reported, 3);
        _raw.MouseButtons.Remove(MouseButton.Left);
        _world.Frame(Frame);
        // After the release the pointer returns to the left end, which must not move the slider.
        _raw.MousePosition = new Vector2(100f, 110f);
        _world.Frame(Frame);
        Assert.Equal(1f, slider.Value, 3);
    }

    [Fact]
    public void StickLook_TurnsAsFarPerSecond_AtAnyFrameRate()
    {
        _raw.GamepadAvailable = true;
        _raw.Axes[2] = 1f;
        _world.Frame(1f / 60f);
        _world.Frame(1f / 60f);
        float perFrameAt60 = InputLayer.GetAxis(InputNames.CameraX);
        // A frame of 1/30 s lasts twice as long as one of 1/60 s, so the stick must turn the
        // camera twice as far in it.
        _world.Frame(1f / 30f);
        _world.Frame(1f / 30f);
        float perFrameAt30 = InputLayer.GetAxis(InputNames.CameraX);
        Assert.True(perFrameAt60 > 0f);
        Assert.Equal(2f * perFrameAt60, perFrameAt30, 3);
    }

    [Fact]
    public void KeyTap_ShorterThanAFrame_CountsOnce()
    {
        // A tap is a press and release that both fall between two frames, so the key is never seen
        // as held.
        _raw.KeyTaps.Add(Key.J);
        _world.Frame(Frame);
        Assert.True(InputLayer.GetButtonDown(InputNames.Punch));
        Assert.True(Keyboard.GetKeyDown(Key.J));
        _world.Frame(Frame);
        // The press is reported in one frame and the release in the next, so game code sees both.
        Assert.True(InputLayer.GetButtonUp(InputNames.Punch));
        Assert.False(InputLayer.GetButton(InputNames.Punch));
        _world.Frame(Frame);
        Assert.False(InputLayer.GetButtonDown(InputNames.Punch));
    }

    [Fact]
    public void MouseTap_ShorterThanAFrame_ClicksTheButtonOnce()
    {
        UIButton button = Button("Resume", new Vector2(300f, 300f));
        int clicks = 0;
        button.AddListener(() => clicks++);
        _raw.MousePosition = new Vector2(300f, 300f);
        // The whole tap must act as press and release within a single frame, and the next frame
        // must not repeat it.
        _raw.MouseTaps.Add(MouseButton.Left);
        _world.Frame(Frame);
        Assert.Equal(1, clicks);
        _world.Frame(Frame);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void FreePointerKey_LetsThePointerGoWhileHeld_AndTheMouseStopsFiring()
    {
        new SceneObject("Play").AddComponent<PointerCapture>();
        _raw.MouseButtons.Add(MouseButton.Left);
        _world.Frame(Frame);
        Assert.True(_input.PointerCaptured);
        Assert.True(InputLayer.GetButton(InputNames.FireBullet));
        // The left mouse button stays down from here on, so firing stops only because the pointer
        // was let go.
        _raw.Keys.Add(Key.LeftAlt);
        _world.Frame(Frame);
        Assert.False(_input.PointerCaptured);
        Assert.False(InputLayer.GetButton(InputNames.FireBullet));
        _raw.Keys.Remove(Key.LeftAlt);
        _world.Frame(Frame);
        // Letting go of Alt captures the pointer again without a click.
        Assert.True(_input.PointerCaptured);
    }

    /// <summary>
    /// Makes a 60 by 60 button on a canvas of its own and returns it without a listener or hotkey,
    /// which each test adds as needed.
    /// </summary>
    private static UIButton Button(string name, Vector2 centre)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = new SceneObject(name, canvas.Transform);
        UIRect r = o.AddComponent<UIRect>();
        // With both anchors at zero, Position is measured from the canvas origin, so a test can
        // use the same numbers for the mouse.
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.Zero;
        r.Position = centre;
        r.Size = new Vector2(60f, 60f);
        return o.AddComponent<UIButton>();
    }
}
