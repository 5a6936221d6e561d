/*
 * Checks how MenuNavigator moves the focus and presses buttons from the keyboard and the gamepad.
 * Load builds a small menu in a headless Simulation and steps it once; each test then taps keys or
 * pad buttons, steps the simulation and looks at Focused or at the recorded clicks. Button
 * positions matter, because the expected moves follow from the layout.
 */
using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.UI;

namespace Duskport.Tests.Platform.UI;

public sealed class MenuNavigatorTests
{
    /// <summary>
    /// The fields stay null until Build runs inside the fixture callback, so tests get their Menu
    /// through Load.
    /// </summary>
    private sealed class Menu
    {
        public readonly List<string> Clicks = [];
        public MenuNavigator Navigator = null!;
        public UIButton Play = null!;
        public UIButton Settings = null!;
        public UIButton Quit = null!;
        public UIButton Right = null!;
        public SceneObject Dialog = null!;
        public UIButton DialogOk = null!;

        public void Build()
        {
            var root = new SceneObject("Canvas");
            root.AddComponent<Canvas>();
            root.AddComponent<UIRect>().Stretch();
            Navigator = root.AddComponent<MenuNavigator>();
            // Play, Settings and Quit form a column at x 200. Right stands at x 700 level with
            // Settings, so it is straight across from it and shares its row in reading order.
            Play = Button(root, "Play", new Vector2(200f, 200f));
            Settings = Button(root, "Settings", new Vector2(200f, 300f));
            Quit = Button(root, "Quit", new Vector2(200f, 400f));
            // Marks Quit as the button that the cancel input presses while no modal is open.
            Quit.Owner.AddComponent<UICancel>();
            Right = Button(root, "Right", new Vector2(700f, 300f));

            Dialog = new SceneObject("Dialog", root.Transform);
            UIRect cover = Dialog.AddComponent<UIRect>().Stretch();
            // The cover fills the canvas and is modal, so while the dialog is active the buttons
            // behind it are out of reach. It starts inactive and a test opens it.
            cover.Modal = true;
            DialogOk = Button(Dialog, "Ok", new Vector2(640f, 360f));
            Button(Dialog, "Close", new Vector2(640f, 460f)).Owner.AddComponent<UICancel>();
            Dialog.SetActive(false);
        }

        private UIButton Button(SceneObject parent, string name, Vector2 centre)
        {
            var o = new SceneObject(name, parent.Transform);
            UIRect r = o.AddComponent<UIRect>();
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.Position = centre;
            r.Size = new Vector2(160f, 50f);
            UIButton b = o.AddComponent<UIButton>();
            // Clicks records names in the order pressed, so a test can check both which buttons
            // fired and that nothing else did.
            b.AddListener(() => Clicks.Add(name));
            return b;
        }
    }

    private static Menu Load(Simulation sim)
    {
        var m = new Menu();
        sim.LoadFixture(_ => m.Build());
        sim.Step();
        return m;
    }

    [Fact]
    public void Keys_ShowTheFocusFirst_ThenMoveToTheNearestButtonThatWay_AndEnterPressesIt()
    {
        using var sim = new Simulation();
        Menu m = Load(sim);

        // Nothing is focused yet, so the first Down shows the focus on Play and does not move on
        // to Settings.
        sim.TapKey(Key.Down);
        sim.Step();
        Assert.Same(m.Play, m.Navigator.Focused);
        Assert.True(m.Play.IsFocused);

        sim.TapKey(Key.Down);
        sim.Step(2);
        Assert.Same(m.Settings, m.Navigator.Focused);
        Assert.False(m.Play.IsFocused);

        sim.TapKey(Key.Right);
        sim.Step(2);
        Assert.Same(m.Right, m.Navigator.Focused);

        sim.TapKey(Key.Enter);
        sim.Step(2);
        Assert.Equal(["Right"], m.Clicks);
    }

    [Fact]
    public void Tab_StepsInReadingOrder_AndShiftTabGoesBack()
    {
        using var sim = new Simulation();
        Menu m = Load(sim);
        // The order is Play, Settings, Right, Quit: rows from top to bottom, then left to right.
        // Two taps therefore reach Settings, and the third goes to Right before Quit.
        sim.TapKey(Key.Tab);
        sim.Step(2);
        sim.TapKey(Key.Tab);
        sim.Step(2);
        Assert.Same(m.Settings, m.Navigator.Focused);
        sim.TapKey(Key.Tab);
        sim.Step(2);
        Assert.Same(m.Right, m.Navigator.Focused);

        // Shift is held down, not tapped, so that it is still down when Tab is handled.
        sim.KeyDown(Key.LeftShift);
        sim.TapKey(Key.Tab);
        sim.Step(2);
        Assert.Same(m.Settings, m.Navigator.Focused);
    }

    [Fact]
    public void Gamepad_DpadAndA_WorkLikeArrowsAndEnter_AndBPressesTheCancelButton()
    {
        using var sim = new Simulation();
        Menu m = Load(sim);
        // The first press shows the focus on Play, the second moves it to Settings, and South
        // presses it.
        Pad(sim, GamepadButton.DpadDown);
        Pad(sim, GamepadButton.DpadDown);
        Pad(sim, GamepadButton.South);
        Assert.Equal(["Settings"], m.Clicks);

        // The focus is still on Settings, yet Quit is pressed: East goes to the UICancel button
        // wherever the focus is.
        Pad(sim, GamepadButton.East);
        Assert.Equal(["Settings", "Quit"], m.Clicks);
    }

    [Fact]
    public void OpenModal_KeepsTheFocusAndEscInsideIt()
    {
        using var sim = new Simulation();
        Menu m = Load(sim);
        sim.TapKey(Key.Down);
        sim.Step(2);
        m.Dialog.SetActive(true);
        sim.Step();
        // Play was focused but now lies behind the modal, so the focus is dropped and not moved
        // into the dialog unasked.
        Assert.Null(m.Navigator.Focused);

        // With no focus, any direction just shows it. Up lands on Ok, the upper of the dialog's
        // two buttons.
        sim.TapKey(Key.Up);
        sim.Step(2);
        Assert.Same(m.DialogOk, m.Navigator.Focused);
        sim.TapKey(Key.Escape);
        sim.Step(2);
        // Quit carries a UICancel too, but it is outside the modal, so Escape must press Close
        // alone.
        Assert.Equal(["Close"], m.Clicks);
    }

    private static void Pad(Simulation sim, GamepadButton button)
    {
        sim.TapPad(button);
        sim.Step(2);
    }
}
