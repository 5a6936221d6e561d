/*
 * Puts together the showroom and the menus over it, then connects both to a single
 * VehicleSelection component that runs the scene. Build makes the room and camera first, passes
 * their transforms to that component, and then lets each screen method create its widgets, attach
 * the component's methods as listeners and store the widgets it must update back in its fields.
 * DailyBonus sits on the same object and is wired in the same way. The order of the calls matters,
 * both for what draws on top and for which cash badge the component receives.
 */
using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Menus;
using Duskport.Game.Scenes.Hud;
using Duskport.Game.Shared;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Render;
using Duskport.Platform.UI;
using static Duskport.Game.Scenes.Hud.UiKit;

namespace Duskport.Game.Scenes.Menus;

/// <summary>
/// "MainSelection": a lit showroom with the three vehicles on turntables, the menu camera, the
/// main menu (play, settings, rate us, more games, quit), the vehicle screen (cash, name, price,
/// stats, buy or select, watch an ad) and the daily bonus dialogs.
/// </summary>
public static class MainSelectionBuilder
{
    /// <summary>Cash of each reward button of the daily bonus, streak day 0 first.</summary>
    public static readonly int[] DailyRewards = [100, 200, 300, 400, 500, 750, 1000];

    /// <summary>Spacing of the turntables along the showroom.</summary>
    public const float Spacing = 9f;

    public static void Build(SceneBuildContext context)
    {
        // The two arrays share an index: camPoints[i] is the viewpoint for vehicles[i].
        Showroom(out Transform[] vehicles, out Transform[] camPoints);
        SceneObject camera = MenuCamera();

        SceneObject canvas = MenuKit.Canvas("Menu canvas");
        var menuObject = new SceneObject("Vehicle selection");
        VehicleSelection menu = menuObject.AddComponent<VehicleSelection>();
        AudioSource audio = menuObject.AddComponent<AudioSource>();
        audio.Clip = SoundBank.Click;
        menu.clickSound = SoundBank.Click;
        menu.mainCam = camera;
        menu.vehicles = vehicles;
        menu.camPoints = camPoints;
        menu.vehicleCount = -1;
        menu.rateUsLink = MenuLinks.RateUs;
        menu.moreGamesLink = MenuLinks.MoreGames;

        // Declared before the main menu because the Settings button needs something to call, yet
        // assigned only after the screens exist. The lambda captures the variable and not its
        // present null, so a later press finds the finished panel; until then the ?. makes a press
        // do nothing.
        SettingsScreen? settings = null;
        // Must run before VehicleScreen: both add a cash badge, and the first one built is the one
        // stored in menu.pointsTxt.
        menu.mainMenuScreen = MainMenu(canvas.Transform, menu, () => settings?.Open());
        menu.playerSelectionScreen = VehicleScreen(canvas.Transform, menu);
        menu.dailyBonus = Bonus(canvas.Transform, menuObject);

        // The settings and loading panels come last, so they draw over both screens.
        settings = SettingsPanelBuilder.Build(canvas.Transform, canvas.GetComponent<MenuNavigator>());
        menu.loadingDialog = MenuKit.Loading(canvas.Transform).Transform;
    }

    /// <summary>
    /// Builds the lit room and fills both arrays, one entry per vehicle in ShowroomLineup. Each
    /// vehicle gets its own light, turntable, stats and camera point, so the lineup table decides
    /// what is on show while the room's size stays fixed.
    /// </summary>
    private static void Showroom(out Transform[] vehicles, out Transform[] camPoints)
    {
        RenderSettings light = new SceneObject("Showroom light").AddComponent<RenderSettings>();
        light.SunDirection = new Vector3(-0.2f, -1f, 0.3f);
        light.SunColor = new Color(0.72f, 0.7f, 0.66f);
        light.SkyLight = new Color(0.62f, 0.64f, 0.7f);
        light.GroundLight = new Color(0.34f, 0.32f, 0.3f);
        light.FogColor = new Color(0.09f, 0.1f, 0.12f);
        light.FogDensity = 0.012f;

        var room = new SceneObject("Showroom");
        // 9 * 3 + 10 = 37, so the side walls stand at x = -18.5 and 18.5. The 3 is a fixed number
        // of turntables and does not follow the length of the lineup.
        float width = (Spacing * 3f) + 10f;
        // Centred at -0.1 and 0.2 thick, the floor has its top at y = 0, and the heights below
        // count from there. The room runs from z = -21 to 9 with no front wall; the menu camera
        // and the camera points stand inside that span.
        Shape("Floor", room, new Vector3(0f, -0.1f, -6f), new Vector3(width, 0.2f, 30f), Color.FromHex(0x5A5F66));
        Shape("Ceiling", room, new Vector3(0f, 8.4f, -6f), new Vector3(width, 0.2f, 30f), Color.FromHex(0x15191F));
        Shape("Back wall", room, new Vector3(0f, 4f, 9f), new Vector3(width, 8.4f, 0.4f), Color.FromHex(0x323B4C));
        Shape("Left wall", room, new Vector3(-width * 0.5f, 4f, -6f), new Vector3(0.4f, 8.4f, 30f), Color.FromHex(0x252B36));
        Shape("Right wall", room, new Vector3(width * 0.5f, 4f, -6f), new Vector3(0.4f, 8.4f, 30f), Color.FromHex(0x252B36));
        // The back wall's near face is at z = 8.8, so at 8.75 the stripe and the wall panels show
        // just in front of it instead of being buried inside.
        Shape("Stripe", room, new Vector3(0f, 1.2f, 8.75f), new Vector3(width - 1f, 0.12f, 0.05f), HudPalette.Accent, unlit: true);

        vehicles = new Transform[ShowroomLineup.Vehicles.Length];
        camPoints = new Transform[ShowroomLineup.Vehicles.Length];
        for (int i = 0; i < vehicles.Length; i++)
        {
            ShowroomLineup.Entry entry = ShowroomLineup.Vehicles[i];
            // Gives -9, 0 and 9 for the first three vehicles, centring them in the room. A fourth
            // would stand at 18, where its turntable base, 6 wide, would cut through the right
            // wall.
            float x = (i - 1) * Spacing;

            // A ceiling light over each turntable, and a pool of light on the floor under it.
            Shape("Ceiling light " + (i + 1), room, new Vector3(x, 8.28f, 1f), new Vector3(5f, 0.12f, 3f), Color.FromHex(0xFFF4DC), unlit: true);
            Shape("Wall panel " + (i + 1), room, new Vector3(x, 3.6f, 8.75f), new Vector3(6.4f, 3.6f, 0.05f), Color.FromHex(0x43506A));
            // Only 0.01 thick and resting on the floor, so its top lies slightly above the floor's
            // and the two surfaces do not coincide.
            Shape("Light pool " + (i + 1), room, new Vector3(x, 0.005f, 0f), new Vector3(7.4f, 0.01f, 7.4f), Color.FromHex(0x8C8F94), ShapeKind.Cylinder);
            Shape("Turntable base " + (i + 1), room, new Vector3(x, 0.1f, 0f), new Vector3(6f, 0.2f, 6f), Color.FromHex(0x30353D), ShapeKind.Cylinder);

            var table = new SceneObject("Turntable " + (i + 1), room.Transform);
            table.Transform.Position = new Vector3(x, 0.22f, 0f);
            // Each table has its own speed, 12, 15 and 18 for the first three, so they do not move
            // in step.
            table.AddComponent<Turntable>().Speed = 12f + (i * 3f);
            ShapeRenderer top = table.AddComponent<ShapeRenderer>();
            top.Shape = ShapeKind.Cylinder;
            top.Size = new Vector3(5.6f, 0.06f, 5.6f);
            top.Color = Color.FromHex(0xC9CED6);

            // A child of the turntable, so it is carried round as the table turns.
            var vehicle = new SceneObject(entry.Name, table.Transform);
            // 0.22 for the table plus 0.03 here puts the vehicle at y = 0.25, the top face of the
            // disc, which is 0.06 thick. Changing the disc's thickness or height means changing
            // this too.
            vehicle.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
            // Starting headings of 35, 55 and 75 degrees for the first three, so the vehicles do
            // not all face the same way.
            vehicle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (35f + (i * 20f)) * Mathx.Deg2Rad);
            FigureMarker figure = vehicle.AddComponent<FigureMarker>();
            figure.Kind = entry.Figure;
            figure.PrimaryColor = entry.Paint;
            figure.SecondaryColor = entry.Trim;
            // The stats go on the same object whose transform is put in the vehicles array, so
            // whoever holds that transform can reach the price, name and ratings from it.
            VehicleStats stats = vehicle.AddComponent<VehicleStats>();
            stats.pointsPrice = entry.Price;
            stats.vehicleName = entry.Name;
            stats.topSpeed = entry.TopSpeed;
            stats.acceleration = entry.Acceleration;
            stats.handling = entry.Handling;
            vehicles[i] = vehicle.Transform;

            var point = new SceneObject("Camera point " + (i + 1), room.Transform);
            // Set before LookAt, which aims from the object's current position. The viewpoint is 2
            // to the side of the vehicle and 9.6 in front of it, so it is seen at a slight angle
            // from above.
            point.Transform.Position = new Vector3(x + 2f, 2.9f, -9.6f);
            point.Transform.LookAt(new Vector3(x, 0.2f, 0.6f));
            camPoints[i] = point.Transform;
        }
    }

    /// <summary>
    /// Adds one coloured solid under the parent. The position is set in world space, so it would
    /// not be offset by a parent that had been moved.
    /// </summary>
    private static void Shape(string name, SceneObject parent, Vector3 position, Vector3 size, Color color, ShapeKind kind = ShapeKind.Box, bool unlit = false)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.Position = position;
        ShapeRenderer r = o.AddComponent<ShapeRenderer>();
        r.Shape = kind;
        r.Size = size;
        r.Color = color;
        r.Unlit = unlit;
    }

    private static SceneObject MenuCamera()
    {
        var o = new SceneObject("Menu camera") { Tag = GameTags.MainCamera };
        Camera cam = o.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.FarClip = 200f;
        cam.BackgroundColor = Color.FromHex(0x0C0F14);

        // The opening view takes in the whole showroom behind the main menu.
        o.Transform.Position = new Vector3(-7.5f, 3.4f, -15f);
        o.Transform.LookAt(new Vector3(1.5f, 1f, 1f));
        return o;
    }

    /// <summary>
    /// Builds the opening screen, which stays active while the vehicle screen starts hidden.
    /// Settings arrives as a callback because its panel does not exist yet at this point.
    /// </summary>
    private static SceneObject MainMenu(Transform canvas, VehicleSelection menu, Action openSettings)
    {
        SceneObject screen = Stretch("Main menu", canvas);
        Panel("Shade", screen.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(460f, 720f), Color.FromHex(0x070A0E, 0.78f), 0f, new Vector2(0f, 0.5f));
        MenuKit.Title(screen.Transform, TopLeft, new Vector2(230f, 110f), 64f);
        Label("Tagline", screen.Transform, TopLeft, new Vector2(230f, 168f), new Vector2(420f, 30f), "A harbour city after dark", 20f, HudPalette.TextDim);
        CashBadge(screen.Transform, menu, "Cash on main menu");

        float y = 250f;
        // The text is a key that ShowScreens receives, not a caption, so it must change together
        // with that method. The buttons below sit at 328, 396, 464 and 532; the first step is
        // longer to clear the taller Play button.
        TextButton("Play", screen.Transform, TopLeft, new Vector2(230f, y), new Vector2(320f, 62f), "Play", true, () => menu.ShowScreens("playerselection"));
        TextButton("Settings", screen.Transform, TopLeft, new Vector2(230f, y + 78f), new Vector2(320f, 54f), "Settings", false, openSettings);
        TextButton("Rate us", screen.Transform, TopLeft, new Vector2(230f, y + 146f), new Vector2(320f, 54f), "Rate us", false, menu.RateUs);
        TextButton("More games", screen.Transform, TopLeft, new Vector2(230f, y + 214f), new Vector2(320f, 54f), "More games", false, menu.MoreGames);
        TextButton("Quit", screen.Transform, TopLeft, new Vector2(230f, y + 282f), new Vector2(320f, 54f), "Quit", false, menu.QuitGame);
        Label("Keys", screen.Transform, BottomLeft, new Vector2(230f, -30f), new Vector2(420f, 26f), "Arrows or Tab move · Enter chooses · Esc back", 15f,
            HudPalette.TextDim, pivot: new Vector2(0.5f, 1f));
        return screen;
    }

    /// <summary>
    /// Adds a cash counter in the top right corner of a screen. Who keeps it current depends on the
    /// order of calls: the first badge finds pointsTxt null and is handed to the menu, and a later
    /// one gets a CashLabel that reads the saved cash itself. With MainMenu called first, the main
    /// menu's badge is the one the menu holds.
    /// </summary>
    private static void CashBadge(Transform parent, VehicleSelection menu, string name)
    {
        SceneObject badge = Panel(name, parent, TopRight, new Vector2(-30f, 30f), new Vector2(230f, 56f), HudPalette.Panel, 0.5f, new Vector2(1f, 0f));
        Icon("Coin", badge.Transform, new Vector2(0f, 0.5f), new Vector2(32f, 0f), 34f, "cash", HudPalette.Accent);
        UIText cash = Label("Cash", badge.Transform, new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(160f, 40f), "0", 28f, HudPalette.Text,
            TextAlignment.Left, bold: true, pivot: new Vector2(0f, 0.5f));

        // Both screens show the cash; the vehicle screen's is the one the showroom updates.
        if (menu.pointsTxt is null)
        {
            menu.pointsTxt = cash;
        }
        else
        {
            cash.Owner.AddComponent<CashLabel>();
        }
    }

    /// <summary>
    /// Builds the showroom screen, hidden at first, and stores in the menu the labels, buttons and
    /// notices that change with the vehicle on view. Name, stats and price start empty because
    /// their text depends on that vehicle.
    /// </summary>
    private static SceneObject VehicleScreen(Transform canvas, VehicleSelection menu)
    {
        SceneObject screen = Stretch("Vehicle screen", canvas);
        screen.SetActive(false);
        Label("Heading", screen.Transform, TopLeft, new Vector2(180f, 58f), new Vector2(440f, 50f), "SHOWROOM", 40f, HudPalette.Accent,
            TextAlignment.Left, bold: true, pivot: new Vector2(0f, 0.5f));
        MenuKit.Cancel(TextButton("Back", screen.Transform, TopLeft, new Vector2(90f, 58f), new Vector2(130f, 50f), "Back", false, menu.BackToMain));
        CashBadge(screen.Transform, menu, "Cash");

        SceneObject card = Panel("Card", screen.Transform, BottomCentre, new Vector2(0f, -24f), new Vector2(760f, 214f), HudPalette.Panel, 0.16f, new Vector2(0.5f, 1f));
        menu.nameTxt = Label("Name", card.Transform, TopCentre, new Vector2(0f, 30f), new Vector2(600f, 44f), string.Empty, 34f, HudPalette.Text, bold: true);
        menu.statsTxt = Label("Stats", card.Transform, TopCentre, new Vector2(0f, 70f), new Vector2(720f, 26f), string.Empty, 17f, HudPalette.TextDim);
        Icon("Price coin", card.Transform, TopCentre, new Vector2(-70f, 110f), 28f, "cash", HudPalette.Accent);
        menu.priceTxt = Label("Price", card.Transform, TopCentre, new Vector2(10f, 110f), new Vector2(140f, 34f), string.Empty, 26f, HudPalette.Accent,
            TextAlignment.Left, bold: true);
        SceneObject locked = Rect("Locked", card.Transform, TopCentre, new Vector2(250f, 110f), new Vector2(160f, 32f));
        Icon("Lock", locked.Transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), 24f, "lock", HudPalette.TextDim);
        UiKit.Fill("Text", locked.Transform, "Locked", 20f, HudPalette.TextDim, bold: true);
        menu.lockedTxt = locked;

        // Buy and Select take exactly the same place and size, so only one should be visible at a
        // time. The menu is given their owners, not the buttons, so it can switch each whole
        // object on or off.
        menu.BuyBtn = TextButton("Buy", card.Transform, TopCentre, new Vector2(-110f, 170f), new Vector2(200f, 54f), "Buy", true, menu.BuyVehicleViaPoints).Owner;
        menu.SelectBtn = TextButton("Select", card.Transform, TopCentre, new Vector2(-110f, 170f), new Vector2(200f, 54f), "Select", true, menu.SelectVehicle).Owner;
        // The 500 here and in the notice below is only text; nothing in this method sets the
        // amount paid, so the captions must be kept in line with it by hand.
        TextButton("Watch ad", card.Transform, TopCentre, new Vector2(130f, 170f), new Vector2(250f, 54f), "Watch an ad · +500", false, menu.watchaddd);

        // The arrows' stored names are crossed: the right arrow is the one closed at the last vehicle.
        menu.NextVehicleBtn = RoundButton("Left arrow", screen.Transform, new Vector2(0f, 0.5f), new Vector2(70f, -40f), 84f, "back", HudPalette.Secondary);
        // The listener follows the arrow's direction on screen and not the field's name: left
        // steps back and right steps on.
        menu.NextVehicleBtn.AddListener(menu.PrevVehicle);
        menu.PrevVehicleBtn = RoundButton("Right arrow", screen.Transform, new Vector2(1f, 0.5f), new Vector2(-70f, -40f), 84f, "next", HudPalette.Secondary);
        menu.PrevVehicleBtn.AddListener(menu.NextVehicle);

        menu.notEnoughPointsTxt = MenuKit.Notice("Not enough cash", screen.Transform, BottomCentre, new Vector2(0f, -262f),
            "Not enough cash for this one yet.", HudPalette.Danger, 1.5f);
        // With its AutoHide disabled, this notice is not taken down by the timer, so whoever shows
        // it must also hide it. The lookup relies on MenuKit.Notice having added that component.
        menu.notEnoughPointsTxt.GetComponent<AutoHide>()!.Enabled = false;
        // Told apart by position alone: index 0 is the failure and index 1 the reward, so the
        // order must stay.
        menu.AdsResult =
        [
            MenuKit.Notice("No internet", screen.Transform, BottomCentre, new Vector2(0f, -262f), "No internet connection: no ad, no cash.", HudPalette.Danger),
            MenuKit.Notice("Cash granted", screen.Transform, BottomCentre, new Vector2(0f, -262f), "+500 cash. Thanks for watching!", HudPalette.Health),
        ];
        return screen;
    }

    /// <summary>
    /// Builds the reward dialog and the confirmation that follows a claim, and adds the DailyBonus
    /// component that controls them to the menu's own object. The number of day buttons comes from
    /// DailyRewards, so lengthening that table adds buttons, though the dialog's width of 900 is
    /// fixed.
    /// </summary>
    private static DailyBonus Bonus(Transform canvas, SceneObject owner)
    {
        DailyBonus bonus = owner.AddComponent<DailyBonus>();
        SceneObject dialog = Modal("Daily bonus", canvas, HudPalette.Dim);
        SceneObject box = Dialog(dialog, new Vector2(900f, 360f), "DAILY BONUS", HudPalette.Accent);
        Label("Text", box.Transform, TopCentre, new Vector2(0f, 104f), new Vector2(800f, 30f),
            "Welcome back! Come back every day to climb the streak.", 20f, HudPalette.Text);
        bonus.days7Reward = new UIButton[DailyRewards.Length];
        for (int i = 0; i < DailyRewards.Length; i++)
        {
            // Copied into a local so that each button's listener pays its own amount. GiveReward
            // receives the cash, not the day.
            int reward = DailyRewards[i];
            // Centres the row for any number of days: with seven, i = 0 gives -354, i = 3 gives 0
            // and i = 6 gives 354. Buttons 106 wide at steps of 118 leave gaps of 12, and the
            // row's 814 fits the box.
            float x = (i - ((DailyRewards.Length - 1) * 0.5f)) * 118f;
            Label("Day " + (i + 1) + " label", box.Transform, TopCentre, new Vector2(x, 160f), new Vector2(106f, 26f), "Day " + (i + 1), 17f, HudPalette.TextDim);
            UIButton b = TextButton("Day " + (i + 1), box.Transform, TopCentre, new Vector2(x, 214f), new Vector2(106f, 70f),
                reward.ToString(System.Globalization.CultureInfo.InvariantCulture), true, () => bonus.GiveReward(reward));
            // All days start closed; a reward can be pressed only after its button is made
            // interactable through days7Reward, where index 0 is Day 1.
            b.Interactable = false;
            bonus.days7Reward[i] = b;
        }

        // Only hides the dialog: GiveReward is not called, so putting the bonus off claims
        // nothing.
        MenuKit.Cancel(TextButton("Later", box.Transform, TopCentre, new Vector2(0f, 300f), new Vector2(200f, 48f), "Later", false, () => dialog.SetActive(false)));
        bonus.bonusDialog = dialog;

        SceneObject claimed = Modal("Claimed", canvas, HudPalette.Dim);
        SceneObject claimedBox = Dialog(claimed, new Vector2(560f, 280f), "CASH CLAIMED", HudPalette.Accent);
        // Left empty here; DailyBonus holds the label so the message can be filled in when a
        // reward is claimed.
        bonus.claimedTxt = Label("Text", claimedBox.Transform, TopCentre, new Vector2(0f, 130f), new Vector2(500f, 60f), string.Empty, 22f, HudPalette.Text);
        MenuKit.Cancel(TextButton("Close", claimedBox.Transform, TopCentre, new Vector2(0f, 220f), new Vector2(200f, 54f), "Close", true, bonus.CloseClaimedDialog));
        bonus.claimedDialog = claimed;
        return bonus;
    }
}
