/*
 * Checks pointer capture, clicks, held buttons, slider drags and hotkeys in a headless Simulation.
 * Build lays out a canvas with two buttons, a slider and two hidden panels, and each test sets
 * mouse or key state and then steps the simulation so that the UI handles it. Assertions compare
 * click counters, button state and PointerCaptured after a step. The mouse coordinates in the
 * tests depend on the rectangles set in Build.
 */
using System.Numerics;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.UI;

namespace Duskport.Tests.Platform.UI;

/// <summary>The one pointer path, driven through the headless host as the window drives it.</summary>
public sealed class UIPointerTests
{
    private sealed class Fixture
    {
        public UIButton Hud = null!;
        public UIButton Held = null!;
        public SceneObject Panel = null!;
        public UIButton Resume = null!;
        public UISlider Slider = null!;
        public SceneObject Map = null!;
        public int HudClicks;
        public int ResumeClicks;
    }

    /// <summary>
    /// With capture on, the pointer is captured in play and mouse clicks do not reach the buttons.
    /// Tests that need a free mouse from the start pass false.
    /// </summary>
    private static Fixture Build(Simulation sim, bool capture = true)
    {
        var f = new Fixture();
        sim.LoadFixture(_ =>
        {
            var canvas = new SceneObject("hud");
            canvas.AddComponent<Canvas>();
            if (capture)
            {
                canvas.AddComponent<PointerCapture>();
            }

            f.Hud = Button(canvas.Transform, "pause", new Vector2(100, 100));
            f.Hud.Hotkey = Key.Escape;
            f.Held = Button(canvas.Transform, "punch", new Vector2(400, 600));
            f.Held.VirtualButton = InputNames.Punch;

            var slider = new SceneObject("volume", canvas.Transform);
            UIRect sr = slider.AddComponent<UIRect>();
            // With anchors and pivot at zero, Position is the corner where the rectangle starts,
            // so the slider covers x 800 to 1000 and y 400 to 420.
            sr.AnchorMin = sr.AnchorMax = sr.Pivot = Vector2.Zero;
            sr.Position = new Vector2(800, 400);
            sr.Size = new Vector2(200, 20);
            f.Slider = slider.AddComponent<UISlider>();
            f.Slider.Interactable = true;

            f.Map = new SceneObject("map", canvas.Transform);
            // The map frees the pointer without being modal, while the pause panel below is modal.
            // Both start hidden, so the pointer begins captured.
            f.Map.AddComponent<UIRect>().Stretch().FreesPointer = true;
            f.Map.SetActive(false);

            f.Panel = new SceneObject("pause panel", canvas.Transform);
            f.Panel.AddComponent<UIRect>().Stretch().Modal = true;
            f.Resume = Button(f.Panel.Transform, "resume", new Vector2(640, 200));
            f.Panel.SetActive(false);
        });
        // The buttons are created in the callback above, so the listeners can be added only after
        // LoadFixture has run it.
        f.Hud.AddListener(() => f.HudClicks++);
        f.Resume.AddListener(() => f.ResumeClicks++);
        sim.Step();
        return f;
    }

    /// <summary>
    /// Unlike the slider, buttons have one fixed size: "pause" at (100, 100) covers x 100 to 220
    /// and y 100 to 160.
    /// </summary>
    private static UIButton Button(Transform parent, string name, Vector2 topLeft)
    {
        var o = new SceneObject(name, parent);
        UIRect r = o.AddComponent<UIRect>();
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.Position = topLeft;
        r.Size = new Vector2(120, 60);
        return o.AddComponent<UIButton>();
    }

    [Fact]
    public void Pointer_IsCapturedInPlay_AndClicksReachButtonsOnlyWhenFree()
    {
        using var sim = new Simulation();
        Fixture f = Build(sim);
        Assert.True(sim.PointerCaptured);
        // The click is aimed straight at the button, so a count of 0 comes from the capture and
        // not from a miss.
        sim.Click(f.Hud);
        sim.Step();
        Assert.Equal(0, f.HudClicks);

        // Holding the free-pointer input lets the same click through, and letting go captures the
        // pointer again on the next step.
        sim.FreePointerHeld = true;
        sim.Click(f.Hud);
        sim.Step();
        Assert.False(sim.PointerCaptured);
        Assert.Equal(1, f.HudClicks);

        sim.FreePointerHeld = false;
        sim.Step();
        Assert.True(sim.PointerCaptured);
    }

    [Fact]
    public void Pointer_IsFreeWhileAPanelNeedsIt_AndCapturedAgainWhenItCloses()
    {
        using var sim = new Simulation();
        Fixture f = Build(sim);
        // Covers both ways a panel can free the pointer, Modal and FreesPointer. The panel's name
        // is the assertion message, so a failure tells which one broke.
        foreach (SceneObject panel in new[] { f.Panel, f.Map })
        {
            panel.SetActive(true);
            sim.Step();
            Assert.False(sim.PointerCaptured, panel.Name);
            panel.SetActive(false);
            sim.Step();
            Assert.True(sim.PointerCaptured, panel.Name);
        }

        // A freed pointer must also be usable: the click has to reach a button inside the modal
        // itself.
        f.Panel.SetActive(true);
        sim.Step();
        sim.Click(f.Resume);
        sim.Step();
        Assert.Equal(1, f.ResumeClicks);
    }

    [Fact]
    public void Pointer_IsAlwaysFree_WithoutACaptureRequest()
    {
        using var sim = new Simulation();
        Fixture f = Build(sim, capture: false);
        Assert.False(sim.PointerCaptured);
        sim.Click(f.Hud);
        sim.Step();
        Assert.Equal(1, f.HudClicks);
    }

    [Fact]
    public void Click_LandsOnRelease_OnlyOverTheButtonItPressed()
    {
        using var sim = new Simulation();
        Fixture f = Build(sim, capture: false);
        // (130, 130) lies inside the pause button, and (700, 700) is outside both visible buttons.
        sim.SetMousePosition(new Vector2(130, 130));
        sim.MouseDown(MouseButton.Left);
        sim.Step();
        Assert.True(f.Hud.IsPressed);
        Assert.Equal(0, f.HudClicks);
        sim.SetMousePosition(new Vector2(700, 700));
        // The release happens away from the button, which cancels the click although the press
        // began on it.
        sim.MouseUp(MouseButton.Left);
        sim.Step();
        Assert.Equal(0, f.HudClicks);

        sim.SetMousePosition(new Vector2(130, 130));
        sim.MouseDown(MouseButton.Left);
        sim.Step();
        sim.MouseUp(MouseButton.Left);
        sim.Step();
        Assert.Equal(1, f.HudClicks);
    }

    [Fact]
    public void OnScreenButton_HoldsItsVirtualButton_WhileThePointerHoldsIt()
    {
        using var sim = new Simulation();
        Fixture f = Build(sim, capture: false);
        // Inside the punch button, which covers x 400 to 520 and y 600 to 660.
        sim.SetMousePosition(new Vector2(420, 620));
        sim.MouseDown(MouseButton.Left);
        sim.Step();
        // GetButtonDown is checked on the step of the press and GetButton one step later, to show
        // that the button stays held and does not just fire once.
        Assert.True(InputLayer.GetButtonDown(InputNames.Punch));
        sim.Step();
        Assert.True(InputLayer.GetButton(InputNames.Punch));
        // The mouse button is still down here. Sliding off the on-screen button is enough to let
        // go of the virtual one.
        sim.SetMousePosition(new Vector2(700, 100));
        sim.Step();
        Assert.False(InputLayer.GetButton(InputNames.Punch));
        sim.MouseUp(MouseButton.Left);
        sim.Step();
    }

    [Fact]
    public void Slider_IsDragged_UnlessAModalPanelCoversIt()
    {
        using var sim = new Simulation();
        Fixture f = Build(sim, capture: false);
        // The panel covers the whole canvas, so a press at the slider's position must leave its
        // value at 0.
        f.Panel.SetActive(true);
        sim.SetMousePosition(new Vector2(850, 410));
        sim.MouseDown(MouseButton.Left);
        sim.Step();
        Assert.Equal(0f, f.Slider.Value);
        // Releases the mouse so that the next press is a new one and not the rest of the blocked
        // one.
        sim.MouseUp(MouseButton.Left);
        sim.Step();

        f.Panel.SetActive(false);
        sim.MouseDown(MouseButton.Left);
        sim.Step();
        // The mouse is still at x 850, so the value is (850 - 800) / 200 = 0.25.
        Assert.Equal(0.25f, f.Slider.Value, 3);
        // Past the right end at x 1000, where the plain sum would give 1.5. The drag goes on
        // outside the rectangle and the value is held at 1.
        sim.SetMousePosition(new Vector2(1100, 410));
        sim.Step();
        Assert.Equal(1f, f.Slider.Value, 3);
        sim.MouseUp(MouseButton.Left);
        sim.Step();
    }

    [Fact]
    public void Hotkey_ClicksItsButton_WhileCaptured_ButNotUnderAModalPanel()
    {
        using var sim = new Simulation();
        Fixture f = Build(sim);
        // The pointer is captured here, which stops mouse clicks but must not stop hotkeys.
        sim.TapKey(Key.Escape);
        sim.Step();
        Assert.Equal(1, f.HudClicks);
        f.Panel.SetActive(true);
        // The panel needs a step to take effect before the key is tapped. The count then stays at
        // 1 because the pause button is behind the modal.
        sim.Step();
        sim.TapKey(Key.Escape);
        sim.Step();
        Assert.Equal(1, f.HudClicks);
    }
}
