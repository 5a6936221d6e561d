/*
 * Assembles the game scene's HUD in code, with Build as the single entry point. Build creates the
 * canvas root and hands its transform to private helpers, which hang their objects beneath it.
 * Pieces the big map hides go under the "Play HUD" child, while the on-foot controls, phone, fight
 * markers and dialogs sit directly under the canvas. Most panels start inactive, and their
 * references are stored in the UIManager fields, the GameUI panels or the returned HudParts so
 * that running code can switch them. Order matters in places: the subtitle must exist before the
 * on-foot controls, and the settings panel is built last.
 */
using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Menus;
using Duskport.Game.Scenes.Menus;
using Duskport.Game.Shared;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Overlay;
using Duskport.Platform.Services;
using Duskport.Platform.UI;
using static Duskport.Game.Scenes.Hud.UiKit;

namespace Duskport.Game.Scenes.Hud;

/// <summary>
/// Builds the HUD canvas of the game scene: status, chapter and objective, the phone, subtitles, the
/// on-foot controls, the vehicle panels and the screens laid over the game, and wires them to the UI
/// manager and the HUD controller. Also the minimap and the screen fader.
/// </summary>
internal static class HudBuilder
{
    /// <summary>
    /// The UI manager must already exist, because its methods are bound as button listeners and its
    /// fields are filled along the way. The same objects may be reachable by two routes: the
    /// manager's fields and the returned parts.
    /// </summary>
    public static HudParts Build(SceneBuildContext context, UIManager ui)
    {
        SceneObject root = context.Create("HUD");
        Canvas canvas = root.AddComponent<Canvas>();

        // Play looks around with the mouse; the screens laid over the game free the pointer.
        root.AddComponent<PointerCapture>();
        GameUI gameUi = root.AddComponent<GameUI>();
        Transform c = root.Transform;

        // Red at 0.3 alpha over the full screen, so the scene still shows through. It is
        // deactivated before being handed over, so the game does not open with a red tint.
        SceneObject flash = Stretch("Damage flash", c);
        Image(flash, Color.FromHex(0xC01818, 0.3f));
        flash.SetActive(false);
        ui.damageSprite = flash;

        // The play HUD the big map covers: hidden as one while the map is open, each piece keeping
        // its own shown or hidden state for when it closes.
        Transform h = Stretch("Play HUD", c).Transform;
        UISlider health = Status(h, ui);
        // Escape is also the hotkey of Resume in the pause dialog, so the one key both opens and
        // closes the pause. Changing it here means changing it in Screens too.
        UIButton pause = RoundButton("Pause button", h, TopLeft, new Vector2(366f, 49f), 54f, "pause", HudPalette.Panel, hotkey: Key.Escape);
        pause.AddListener(ui.OnPause);

        // The label starts empty and hidden, and ui.chaptersObj receives the panel rather than the
        // text, so a writer has to go down to the "Text" child.
        SceneObject chapter = Panel("Chapter label", h, TopCentre, new Vector2(0f, 44f), new Vector2(210f, 44f), HudPalette.Accent, 1f);
        Fill("Text", chapter.Transform, string.Empty, 24f, HudPalette.OnAccent, bold: true).Shadow = false;
        chapter.SetActive(false);
        ui.chaptersObj = chapter;

        UIText objective = Objective(h);
        ObjectiveStatus(c, h);
        Subtitle(h, ui);

        // The on-foot controls stay hidden until something activates this container through
        // gameUi.panels or the returned PlayerControl. Subtitle has to run before OnFootControls,
        // which reads ui.subtitle for the key prompts.
        SceneObject playerControl = Stretch("Player controls", c);
        SceneObject shooting = OnFootControls(playerControl.Transform, ui);
        playerControl.SetActive(false);
        // Gets both parents, the canvas and the Play HUD, so vehicle pieces can be placed in
        // either, and gameUi to register them with.
        SceneObject getIn = VehicleHud.Build(c, h, gameUi);
        gameUi.panels.playerControl = playerControl;

        // The phone stays out of the play HUD: a call rings and shows over the big map too.
        UIButton phone = Phone(c, ui);

        SceneObject notCar = Panel("Not a car hint", c, Centre, new Vector2(0f, 130f), new Vector2(420f, 48f), HudPalette.Panel, 1f);
        Fill("Text", notCar.Transform, "You can't take that one.", 20f, HudPalette.Text);
        notCar.SetActive(false);
        ui.notCarText = notCar;

        FightMarks(c);
        Screens(c, ui);
        SaveProblem(c);

        // Created through the scene context like the HUD root and the fader, not as a child of the
        // canvas, so hiding the canvas or the Play HUD does not by itself hide the map.
        // WireMinimap therefore receives the Play HUD object explicitly.
        SceneObject mapObject = context.Create("Minimap");
        Minimap map = mapObject.AddComponent<Minimap>();
        map.Range = 70f;
        UIRect mapRect = mapObject.AddComponent<UIRect>();
        mapRect.AnchorMin = TopRight;
        mapRect.AnchorMax = TopRight;
        mapRect.Pivot = TopRight;
        // Anchor and pivot are both the top right corner and y grows downward, so this leaves 16
        // units to the right edge and to the top. With a size of 220 the map ends 236 below the
        // top, above the phone button at 318.
        mapRect.Position = new Vector2(-16f, 16f);
        mapRect.Size = new Vector2(220f, 220f);
        gameUi.panels.miniMap = mapObject;
        VehicleHud.WireMinimap(mapObject, h.Owner, gameUi);
        // FadeInOnStart looks for a ScreenFader on its own object and does nothing if there is
        // none, so both components must share this object, with the fader added first.
        SceneObject fader = context.Create("Screen fader");
        fader.AddComponent<ScreenFader>();
        fader.AddComponent<FadeInOnStart>();

        return new HudParts
        {
            Canvas = canvas,
            GameUi = gameUi,
            HealthSlider = health,
            ObjectiveText = objective,
            PlayerControl = playerControl,
            ShootingControls = shooting,
            PhoneButton = phone,
            PauseButton = pause,
            Minimap = map,
            GetInButton = getIn,
        };
    }

    // Health and cash, top left.
    private static UISlider Status(Transform c, UIManager ui)
    {
        // Anchor and pivot are both top left, so the offset is the panel's corner, not its middle.
        SceneObject panel = Panel("Status", c, TopLeft, new Vector2(20f, 20f), new Vector2(310f, 86f), HudPalette.Panel, 0.32f, TopLeft);
        Transform p = panel.Transform;
        Icon("Heart", p, TopLeft, new Vector2(28f, 27f), 28f, "heart", HudPalette.Danger);
        // The pivot on the middle of the left edge makes x the bar's left end: it runs from 52 to
        // 52 + 238 = 290 in a panel 310 wide. The cash label below uses the same x, width and
        // pivot, so the two line up.
        UISlider health = Rect("Health bar", p, TopLeft, new Vector2(52f, 27f), new Vector2(238f, 16f), new Vector2(0f, 0.5f)).AddComponent<UISlider>();
        // Health is shown on a scale of 0 to 100 and starts full. A caller that sets HealthSlider
        // must use that scale, not a fraction.
        health.MinValue = 0f;
        health.MaxValue = 100f;
        health.Value = 100f;
        health.FillColor = HudPalette.Health;
        health.BackgroundColor = HudPalette.Bar;
        Icon("Coin", p, TopLeft, new Vector2(28f, 60f), 26f, "coin", HudPalette.Accent);
        UIText cash = Label("Cash", p, TopLeft, new Vector2(52f, 60f), new Vector2(238f, 30f), "0", 25f, HudPalette.Text, TextAlignment.Left, bold: true, new Vector2(0f, 0.5f));
        ui.cashTextBox = cash;
        return health;
    }

    // The line that stays under the chapter label while a chapter runs.
    private static void ObjectiveStatus(Transform c, Transform parent)
    {
        SceneObject panel = Panel("Objective line", parent, TopCentre, new Vector2(0f, 78f), new Vector2(560f, 26f), HudPalette.Dim, 0.5f);
        UIText line = Fill("Text", panel.Transform, string.Empty, 16f, HudPalette.Text);
        // The strip is only 26 high, so a wrapped second line would not fit.
        line.Wrap = false;
        panel.SetActive(false);
        // The component goes on the canvas root, not on the panel it is given, so hiding the panel
        // or the whole Play HUD does not deactivate the component's own object.
        ObjectiveLine status = c.Owner.AddComponent<ObjectiveLine>();
        status.text = line;
        status.panel = panel;
    }

    /// <summary>
    /// Builds the objective card hidden and returns only its text. Showing an objective therefore
    /// means activating the parent panel as well as setting the text.
    /// </summary>
    private static UIText Objective(Transform c)
    {
        SceneObject panel = Panel("Objective panel", c, TopCentre, new Vector2(0f, 142f), new Vector2(640f, 78f), HudPalette.Panel, 0.3f);
        Panel("Stripe", panel.Transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(6f, 50f), HudPalette.Accent, 1f);
        Label("Caption", panel.Transform, TopCentre, new Vector2(0f, 15f), new Vector2(600f, 18f), "OBJECTIVE", 15f, HudPalette.Accent, bold: true);
        UIText text = Label("Text", panel.Transform, TopCentre, new Vector2(0f, 47f), new Vector2(590f, 46f), string.Empty, 21f, HudPalette.Text);
        panel.SetActive(false);
        return text;
    }

    /// <summary>
    /// The movement stick, the camera drag area and the action buttons (the touch controls: shown on
    /// phones, or on the desktop when the settings ask), the key prompts that stand in for them on
    /// the desktop, and the shooting controls with the crosshair; returns the shooting controls.
    /// </summary>
    private static SceneObject OnFootControls(Transform p, UIManager ui)
    {
        // Read once, for the starting state only. The objects that depend on it are also given to
        // TouchControlsSwitch at the end of the method.
        bool touch = HudSettings.ShowTouchControls;
        SceneObject touchControls = Stretch("Touch controls", p);
        Transform t = touchControls.Transform;
        Rect("Camera drag area", t, Centre, new Vector2(0f, 30f), new Vector2(700f, 360f));

        SceneObject stick = Panel("Joystick", t, BottomLeft, new Vector2(150f, -150f), new Vector2(176f, 176f), Color.White.WithAlpha(0.08f), 1f);
        Image(Stretch("Ring", stick.Transform), Color.White.WithAlpha(0.35f), 1f).Outline = true;
        SceneObject knob = Panel("Knob", stick.Transform, Centre, Vector2.Zero, new Vector2(74f, 74f), Color.White.WithAlpha(0.55f), 1f);
        // The view sits on the stick's base and is given the knob's rect and image, so the knob
        // has to be created before this.
        JoystickView view = stick.AddComponent<JoystickView>();
        view.Knob = knob.GetComponent<UIRect>();
        view.KnobImage = knob.GetComponent<UIImage>();
        Label("Keys", stick.Transform, BottomCentre, new Vector2(0f, 18f), new Vector2(160f, 20f), "W  A  S  D", 14f, HudPalette.TextDim, bold: true);

        // The six buttons get a container of their own so that a single entry in ui.disableBtn
        // covers them all. The stick is the second entry.
        SceneObject actions = Stretch("Action buttons", t);
        Transform a = actions.Transform;
        // These buttons carry an input name and a key instead of a listener, so a press reaches
        // the game as a named input and no method is bound here.
        RoundButton("Jump", a, BottomRight, new Vector2(-78f, -78f), 96f, "jump", HudPalette.Jump, InputNames.Jump, Key.Space);
        RoundButton("Punch", a, BottomRight, new Vector2(-190f, -66f), 80f, "punch", HudPalette.Punch, InputNames.Punch, Key.J);
        RoundButton("Kick", a, BottomRight, new Vector2(-70f, -190f), 80f, "kick", HudPalette.Kick, InputNames.Kick, Key.K);
        RoundButton("Switch weapon", a, BottomRight, new Vector2(-176f, -176f), 60f, "switch", HudPalette.Switch, InputNames.SwitchWeapon, Key.E);
        RoundButton("Roll", a, BottomRight, new Vector2(-292f, -56f), 64f, "roll", HudPalette.Roll, InputNames.RollJump, Key.LeftShift);
        RoundButton("Shooting mode", a, BottomRight, new Vector2(-64f, -296f), 64f, "gun", HudPalette.Gun, InputNames.ShowShootingMode, Key.Q);
        ui.disableBtn = [actions, stick];

        SceneObject shooting = Stretch("Shooting controls", p);
        // Fire has its own container inside the shooting controls, so that it can be hidden on the
        // desktop while the crosshair beside it still appears when aiming.
        SceneObject touchFire = Stretch("Touch fire", shooting.Transform);
        RoundButton("Fire", touchFire.Transform, BottomRight, new Vector2(-300f, -170f), 104f, "fire", HudPalette.Fire, InputNames.FireBullet);
        Image(Rect("Crosshair", shooting.Transform, Centre, Vector2.Zero, new Vector2(30f, 30f)), Color.White.WithAlpha(0.85f), 1f).Outline = true;
        Image(Rect("Crosshair dot", shooting.Transform, Centre, Vector2.Zero, new Vector2(5f, 5f)), Color.White.WithAlpha(0.95f), 1f);
        shooting.SetActive(false);
        ui.shootingControlsBtn = shooting;

        // The touch controls stay in the scene (the game switches them as it always does) but their
        // containers hide them on the desktop, where the key prompts take their place.
        touchControls.SetActive(touch);
        touchFire.SetActive(touch);
        SceneObject strip = Panel("Key prompts", p, BottomCentre, new Vector2(0f, -22f), new Vector2(900f, 34f), HudPalette.Dim, 0.5f, BottomCentre);
        KeyPrompts prompts = strip.AddComponent<KeyPrompts>();
        // Both prompts fill the same strip and would be drawn over each other if both held text at
        // once.
        prompts.onFoot = Fill("On foot", strip.Transform, string.Empty, 16f, HudPalette.Text, bold: true);
        prompts.aiming = Fill("Aiming", strip.Transform, string.Empty, 16f, HudPalette.Text, bold: true);
        prompts.onFoot.Wrap = false;
        prompts.aiming.Wrap = false;
        prompts.shootingControls = shooting;
        // Copies the reference as it is now. If Subtitle had not run yet, the prompts would not
        // get the subtitle panel.
        prompts.subtitle = ui.subtitle;
        prompts.background = strip.GetComponent<UIImage>();
        strip.SetActive(!touch);
        // Placed on the parent of the three objects it is given, so that hiding any of them leaves
        // the switch's own object active.
        TouchControlsSwitch toggle = p.Owner.AddComponent<TouchControlsSwitch>();
        toggle.touchControls = touchControls;
        toggle.touchFire = touchFire;
        toggle.keyPrompts = strip;
        return shooting;
    }

    /// <summary>
    /// Builds the ringing phone with its caller tag, hidden. The ring is a component of the
    /// button's own object, so activating ui.mobilePhoneBtn is enough to show the button, its tag
    /// and start the sound.
    /// </summary>
    private static UIButton Phone(Transform c, UIManager ui)
    {
        // The key is repeated in the "Press T to answer" hint below, which is fixed text, so the
        // two must be changed together.
        UIButton phone = RoundButton("Phone button", c, TopRight, new Vector2(-126f, 318f), 92f, "phone", HudPalette.Call, hotkey: Key.T);
        phone.AddListener(ui.AttendCall);
        phone.Owner.AddComponent<UIPulse>();
        AudioSource ring = phone.Owner.AddComponent<AudioSource>();
        ring.Clip = SoundBank.Ring;
        ring.Loop = true;
        // Together with Loop this starts the ring whenever the object is enabled and repeats it;
        // no code here calls play.
        ring.PlayOnEnable = true;
        ring.Volume = 0.8f;
        // Anchored to the middle of the button's left edge with its pivot on its own right edge,
        // so the tag extends to the left, from 14 to 250 units away from the button.
        SceneObject tag = Panel("Caller", phone.Transform, new Vector2(0f, 0.5f), new Vector2(-14f, 0f), new Vector2(236f, 62f), HudPalette.Panel, 0.35f, new Vector2(1f, 0.5f));
        Label("Title", tag.Transform, TopCentre, new Vector2(0f, 20f), new Vector2(220f, 22f), "INCOMING CALL", 19f, HudPalette.Call, bold: true);
        Label("Hint", tag.Transform, TopCentre, new Vector2(0f, 43f), new Vector2(220f, 18f), "Press T to answer", 15f, HudPalette.TextDim);
        phone.Owner.SetActive(false);
        ui.mobilePhoneBtn = phone.Owner;
        return phone;
    }

    /// <summary>
    /// Builds the subtitle box hidden and stores the panel, not the text, in ui.subtitle.
    /// OnFootControls later passes that same panel to the key prompts.
    /// </summary>
    private static void Subtitle(Transform c, UIManager ui)
    {
        // Along the bottom between the stick and the buttons, clear of the character in the middle.
        SceneObject panel = Panel("Subtitle", c, BottomCentre, new Vector2(0f, -60f), new Vector2(610f, 72f), HudPalette.Dim, 0.3f);
        UIText line = Stretch("Line", panel.Transform).AddComponent<UIText>();
        line.FontSize = 22f;
        line.Color = HudPalette.Text;
        line.IsSubtitle = true;
        // On a stretched rect a negative size is a margin against the parent: 610 - 28 leaves 582
        // for the width and 72 - 8 leaves 64 for the height.
        line.GetComponent<UIRect>()!.Size = new Vector2(-28f, -8f);
        panel.SetActive(false);
        ui.subtitle = panel;
    }

    // Progress is written before the window closes; the host's loop ends on the request.
    private static void Quit()
    {
        ProgressKeys.Save();
        AppExit.Request();
    }

    // The hit marker on the crosshair and the marker toward whoever hurt the player.
    private static void FightMarks(Transform c)
    {
        SceneObject hit = Icon("Hit marker", c, Centre, Vector2.Zero, 34f, "close", Color.White);
        hit.SetActive(false);
        // The offset matches the 170 of FightFeedback.ringRadius and its formula for a source
        // straight ahead. It is only a starting place: while the marker shows, FightFeedback
        // rewrites the position, for example to (170, 0) for a hurt from the right. To move the
        // ring, change ringRadius.
        SceneObject hurt = Panel("Damage marker", c, Centre, new Vector2(0f, -170f), new Vector2(26f, 26f), HudPalette.Danger, 1f);
        hurt.SetActive(false);
        // Goes on the canvas root because its update is what activates the two hidden markers; on
        // a marker it would be switched off along with it.
        FightFeedback feedback = c.Owner.AddComponent<FightFeedback>();
        feedback.hitMarker = hit;
        feedback.damageMarker = hurt.GetComponent<UIRect>();
        // Needed for the fade: FightFeedback replaces the alpha of this image's colour, from 0.9
        // down to 0, so halfway through its 1.4 seconds it is at 0.45.
        feedback.damageImage = hurt.GetComponent<UIImage>();
    }

    // Over everything, small and out of the way: progress that cannot be written is never silent.
    private static void SaveProblem(Transform c)
    {
        SceneObject panel = Panel("Save notice", c, BottomCentre, new Vector2(0f, -8f), new Vector2(760f, 30f), HudPalette.Dim, 0.4f, BottomCentre);
        UIText line = Fill("Text", panel.Transform, string.Empty, 16f, HudPalette.Danger);
        line.Wrap = false;
        panel.SetActive(false);
        // Sits on the canvas root, apart from the panel it is given, so the notice can be hidden
        // without deactivating this component's object.
        SaveNotice notice = c.Owner.AddComponent<SaveNotice>();
        notice.text = line;
        notice.panel = panel;
    }

    /// <summary>
    /// Builds the pause, win, lose, completion, rating and loading screens and stores each in the
    /// UI manager, then the settings panel. Buttons call the manager's methods directly, except for
    /// Settings, Quit and the star that opens the rating panel.
    /// </summary>
    private static void Screens(Transform c, UIManager ui)
    {
        SceneObject pause = Modal("Pause panel", c, HudPalette.Dim);
        SceneObject box = Dialog(pause, new Vector2(460f, 510f), "PAUSED", HudPalette.Accent);
        // The five buttons are 56 high and 72 apart, which leaves gaps of 16. A sixth would go at
        // 434 + 72 = 506, so the box, 510 high, would have to grow with it.
        TextButton("Resume", box.Transform, TopCentre, new Vector2(0f, 146f), new Vector2(290f, 56f), "Resume", true, ui.OnResume, Key.Escape);
        TextButton("Restart", box.Transform, TopCentre, new Vector2(0f, 218f), new Vector2(290f, 56f), "Restart chapter", false, ui.OnRestart);
        // Declared empty because the settings panel is built at the end of the method. The
        // button's lambda captures the variable, not its value, so it sees the later assignment;
        // until then the null check makes a click do nothing.
        SettingsScreen? settings = null;
        TextButton("Settings", box.Transform, TopCentre, new Vector2(0f, 290f), new Vector2(290f, 56f), "Settings", false, () => settings?.Open());
        TextButton("Main menu", box.Transform, TopCentre, new Vector2(0f, 362f), new Vector2(290f, 56f), "Main menu", false, ui.GoToMainMenu);
        TextButton("Quit", box.Transform, TopCentre, new Vector2(0f, 434f), new Vector2(290f, 56f), "Quit game", false, Quit);
        ui.pauseScreen = pause;

        SceneObject win = Modal("Win panel", c, HudPalette.Dim);
        // The same variable is reused for each dialog, so from here on it means the win box.
        // Additions to the pause dialog belong above this line.
        box = Dialog(win, new Vector2(580f, 380f), "MISSION COMPLETE", HudPalette.Accent);
        ui.cashRewardTxt = Label("Reward", box.Transform, TopCentre, new Vector2(0f, 130f), new Vector2(520f, 36f), string.Empty, 26f, HudPalette.Text, bold: true);
        // Places the stars at x = -62, 0 and 62, with the middle one larger and 8 units higher.
        // Their number is fixed and does not depend on how the chapter went.
        for (int i = 0; i < 3; i++)
        {
            Icon("Star", box.Transform, TopCentre, new Vector2((i - 1) * 62f, i == 1 ? 182f : 190f), i == 1 ? 58f : 46f, "star", HudPalette.Accent);
        }

        Label("Next", box.Transform, TopCentre, new Vector2(0f, 232f), new Vector2(520f, 24f), "Marco will call with the next job.", 18f, HudPalette.TextDim);
        TextButton("Resume", box.Transform, TopCentre, new Vector2(-135f, 310f), new Vector2(240f, 58f), "Resume", true, ui.OnResume);
        TextButton("Next chapter", box.Transform, TopCentre, new Vector2(135f, 310f), new Vector2(240f, 58f), "Next chapter", false, ui.NextLevel);
        // Gets its listener further down, once the rating panel it opens exists.
        UIButton star = RoundButton("Rate us", box.Transform, TopRight, new Vector2(-40f, 40f), 46f, "star", HudPalette.Secondary);
        ui.gameWinScreen = win;

        SceneObject lose = Modal("Lose panel", c, Color.FromHex(0x1A0406, 0.66f));
        box = Dialog(lose, new Vector2(520f, 330f), "MISSION FAILED", HudPalette.Danger);
        Label("Why", box.Transform, TopCentre, new Vector2(0f, 126f), new Vector2(460f, 50f), "You went down in the fight. The machines hold the street for now.", 19f, HudPalette.TextDim);
        TextButton("Restart", box.Transform, TopCentre, new Vector2(-120f, 250f), new Vector2(210f, 58f), "Restart", true, ui.OnRestart);
        TextButton("Main menu", box.Transform, TopCentre, new Vector2(120f, 250f), new Vector2(210f, 58f), "Main menu", false, ui.GoToMainMenu);
        ui.gameLoseScreen = lose;

        SceneObject done = Modal("Completion dialog", c, HudPalette.Dim);
        box = Dialog(done, new Vector2(600f, 350f), "DUSKPORT IS SAFE", HudPalette.Accent);
        Label("Question", box.Transform, TopCentre, new Vector2(0f, 140f), new Vector2(540f, 70f),
            "You have played every chapter. Start the story again from the first chapter?", 20f, HudPalette.Text);
        // Both answers go to the same method, with true for starting over and false for roaming
        // on, so swapping the flags would reset the story for a player who wanted to stay.
        TextButton("Start again", box.Transform, TopCentre, new Vector2(-135f, 270f), new Vector2(240f, 58f), "Start again", true, () => ui.AfterGameDecision(true));
        TextButton("Keep roaming", box.Transform, TopCentre, new Vector2(135f, 270f), new Vector2(240f, 58f), "Keep roaming", false, () => ui.AfterGameDecision(false));
        ui.resetGameDataDialog = done;

        SceneObject rate = Modal("Rate us panel", c, HudPalette.Dim);
        box = Dialog(rate, new Vector2(500f, 330f), "ENJOYING DUSKPORT?", HudPalette.Accent);
        // Places the stars from x = -100 to 100 in steps of 50. They are plain icons without
        // listeners, so the choice is made with the two buttons below.
        for (int i = 0; i < 5; i++)
        {
            Icon("Star", box.Transform, TopCentre, new Vector2((i - 2) * 50f, 130f), 40f, "star", HudPalette.Accent);
        }

        Label("Ask", box.Transform, TopCentre, new Vector2(0f, 180f), new Vector2(440f, 26f), "A few stars help the harbour a lot.", 19f, HudPalette.TextDim);
        TextButton("Rate", box.Transform, TopCentre, new Vector2(-115f, 260f), new Vector2(200f, 56f), "Rate us", true, ui.RateUs);
        TextButton("Later", box.Transform, TopCentre, new Vector2(115f, 260f), new Vector2(200f, 56f), "Later", false, ui.CloseRateUs);
        ui.rateUsScreen = rate;
        // Opens the rating panel without closing the win panel, which is still there when the
        // rating is dismissed.
        star.AddListener(() => rate.SetActive(true));

        // Has no dialog box and no buttons, so the player cannot dismiss it; only code holding
        // ui.loadingScreen can.
        SceneObject loading = Modal("Loading panel", c, Color.FromHex(0x0B1016));
        Label("Title", loading.Transform, Centre, new Vector2(0f, -20f), new Vector2(600f, 60f), "LOADING", 44f, HudPalette.Accent, bold: true);
        Label("Hint", loading.Transform, Centre, new Vector2(0f, 36f), new Vector2(600f, 28f), "The harbour never sleeps.", 20f, HudPalette.TextDim);
        ui.loadingScreen = loading;

        // The settings panel opens over the pause panel; arrows, Enter and the pad walk every open dialog.
        MenuNavigator navigator = c.Owner.AddComponent<MenuNavigator>();
        navigator.OnlyWithModal = true;
        // The builder needs the navigator, so that is created first. This assignment also gives
        // the pause dialog's Settings button its target.
        settings = SettingsPanelBuilder.Build(c, navigator);
    }
}
