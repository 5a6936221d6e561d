using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Render;
using Duskport.Platform.UI;
using static Duskport.Game.Scenes.Hud.UiKit;

namespace Duskport.Game.Scenes.Hud;

/// <summary>
/// The driving side of the HUD: the get-in button, the driving controls with the get-out and camera
/// buttons, the tachometer panel (needle, gear, speed, power-shift bar) and the big map with its
/// orthographic camera and zoom buttons, wired to the HUD controller and the control bridge.
/// </summary>
internal static class VehicleHud
{
    /// <summary>Metres of orthographic size one press of + or − changes, and one notch of the wheel.</summary>
    public const float ZoomStep = 10f;

    /// <summary>Where the big map's camera looks from and how much of the district it first shows.</summary>
    public const float MapHeight = 320f;

    public const float MapStartSize = 125f;

    /// <summary>
    /// Builds the driving HUD under the canvas, and the tachometer, the map button and the get-in
    /// button in the play HUD <paramref name="play"/> that the big map covers; answers the get-in
    /// button, which the drive-vehicle component shows.
    /// </summary>
    public static SceneObject Build(Transform c, Transform play, GameUI gameUi)
    {
        // In the play HUD, so the big map hides it (and its F key) with the rest while it is open.
        UIButton getIn = RoundButton("Get in", play, BottomCentre, new Vector2(0f, -150f), 78f, "car", HudPalette.Accent, hotkey: Key.F);
        getIn.AddListener(static () => GameControl.manager?.GetInVehicle());
        Label("Hint", getIn.Transform, BottomCentre, new Vector2(0f, 18f), new Vector2(180f, 20f), "F  GET IN", 15f, HudPalette.Text, bold: true);
        getIn.Owner.SetActive(false);

        SceneObject driving = Stretch("Vehicle controls", c);
        UIButton getOut = RoundButton("Get out", driving.Transform, BottomRight, new Vector2(-70f, -300f), 70f, "car", HudPalette.Switch, hotkey: Key.F);
        getOut.AddListener(static () => GameControl.manager?.GetOutVehicle());
        Label("Hint", getOut.Transform, BottomCentre, new Vector2(0f, 16f), new Vector2(140f, 18f), "F  GET OUT", 13f, HudPalette.TextDim, bold: true);
        UIButton view = RoundButton("Camera", driving.Transform, BottomRight, new Vector2(-70f, -190f), 60f, "switch", HudPalette.Secondary);
        view.AddListener(static () => GameControl.manager?.CameraSwitch());
        Label("Hint", view.Transform, BottomCentre, new Vector2(0f, 16f), new Vector2(140f, 18f), "C  VIEW", 13f, HudPalette.TextDim, bold: true);
        Label("Keys", driving.Transform, BottomCentre, new Vector2(0f, -24f), new Vector2(640f, 22f), "W S  DRIVE     A D  STEER     SPACE  HAND BRAKE     SHIFT  POWER", 14f,
            HudPalette.TextDim, bold: true);
        driving.SetActive(false);

        gameUi.panels.vehicleControl = driving;
        gameUi.panels.tachometer = Tachometer(play, gameUi.vehicleUI);
        gameUi.panels.bigMap = BigMap(c, play, gameUi);
        gameUi.getOutBtn = getOut.Owner;
        return getIn.Owner;
    }

    private static SceneObject Tachometer(Transform c, VehicleUI widgets)
    {
        SceneObject panel = Panel("Tachometer", c, BottomLeft, new Vector2(24f, -24f), new Vector2(300f, 180f), HudPalette.Panel, 0.2f, BottomLeft);
        Transform p = panel.Transform;

        // The dial: a ring of ticks, with the needle pivoting at its centre.
        SceneObject dial = Rect("Dial", p, new Vector2(0.3f, 0.5f), new Vector2(0f, 4f), new Vector2(132f, 132f));
        Image(Stretch("Ring", dial.Transform), Color.White.WithAlpha(0.3f), 1f).Outline = true;
        for (int i = 0; i <= 5; i++)
        {
            // Ticks every 1000 rpm, where the needle stands at those revolutions.
            float angle = ((i * 1000f / 20f) - 175f) * Mathx.Deg2Rad;
            var at = new Vector2(MathF.Sin(-angle) * -56f, -MathF.Cos(-angle) * 56f);
            Color tick = i >= 5 ? HudPalette.Danger : Color.White.WithAlpha(0.7f);
            Image(Rect("Tick " + i, dial.Transform, Centre, at, new Vector2(6f, 6f)), tick, 1f);
        }

        SceneObject needle = Rect("Needle", dial.Transform, Centre, Vector2.Zero, new Vector2(5f, 58f), new Vector2(0.5f, 1f));
        widgets.tachometerNeedle = Image(needle, HudPalette.Danger, 1f);
        Image(Rect("Hub", dial.Transform, Centre, Vector2.Zero, new Vector2(16f, 16f)), HudPalette.PanelSolid, 1f);
        Label("Rpm", dial.Transform, Centre, new Vector2(0f, 34f), new Vector2(90f, 16f), "x1000 RPM", 11f, HudPalette.TextDim, bold: true);

        widgets.gearText = Label("Gear", p, new Vector2(0.78f, 0f), new Vector2(0f, 48f), new Vector2(90f, 60f), "N", 52f, Color.White, bold: true);
        widgets.speedText = Label("Speed", p, new Vector2(0.78f, 0f), new Vector2(0f, 104f), new Vector2(120f, 40f), "0", 34f, HudPalette.Text, bold: true);
        Label("Unit", p, new Vector2(0.78f, 0f), new Vector2(0f, 132f), new Vector2(120f, 18f), "KM/H", 14f, HudPalette.TextDim, bold: true);

        // Power-shift reserve along the bottom: the bar is scaled from its left end.
        SceneObject track = Rect("Shift track", p, BottomCentre, new Vector2(0f, -14f), new Vector2(264f, 10f));
        Image(track, HudPalette.Bar, 1f);
        SceneObject bar = Rect("Shift bar", track.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(264f, 10f), new Vector2(0f, 0.5f));
        widgets.barShiftGUI = Image(bar, HudPalette.Accent, 1f);
        Label("Shift", p, BottomLeft, new Vector2(18f, -30f), new Vector2(200f, 16f), "SHIFT  POWER", 11f, HudPalette.TextDim, TextAlignment.Left, bold: true,
            new Vector2(0f, 0.5f));
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject BigMap(Transform c, Transform play, GameUI gameUi)
    {
        // M and a click on the minimap open it. The map camera draws under every canvas, so the
        // play HUD over it (the map button too) hides while it is open.
        SceneObject covered = play.Owner;
        UIButton open = RoundButton("Map button", play, TopRight, new Vector2(-40f, 262f), 46f, "map", HudPalette.Panel, hotkey: Key.M);
        open.AddListener(() => OpenMap(gameUi, covered));

        // The map camera fills the screen; the modal panel over it is clear, so only its strips and buttons show.
        SceneObject map = Modal("Big map", c, Color.White.WithAlpha(0f));
        map.GetComponent<UIRect>()!.FreesPointer = true;
        Transform m = map.Transform;
        SceneObject top = Panel("Title strip", m, TopCentre, Vector2.Zero, new Vector2(1280f, 64f), HudPalette.Dim, 0f, new Vector2(0.5f, 0f));
        Label("Title", top.Transform, Centre, Vector2.Zero, new Vector2(600f, 40f), "DUSKPORT", 30f, HudPalette.Accent, bold: true);
        SceneObject bottom = Panel("Hint strip", m, BottomCentre, Vector2.Zero, new Vector2(1280f, 40f), HudPalette.Dim, 0f, new Vector2(0.5f, 1f));
        Label("Hint", bottom.Transform, Centre, Vector2.Zero, new Vector2(1200f, 24f), "+ AND - OR THE WHEEL TO ZOOM      M OR ESC TO CLOSE", 16f, HudPalette.Text, bold: true);

        var eye = new SceneObject("Big map view", m);
        eye.Transform.SetPositionAndRotation(new Vector3(0f, MapHeight, 0f), Rotations.Euler(90f, 0f, 0f));
        Camera view = eye.AddComponent<Camera>();
        view.Orthographic = true;
        view.OrthographicSize = MapStartSize;
        view.NearClip = 1f;
        view.FarClip = MapHeight + 50f;
        view.Depth = 10f;
        view.BackgroundColor = Color.FromHex(0x1C2630);

        // Between the title strip and the hint strip (viewports count from the bottom of the screen).
        view.ViewportY = 40f / 720f;
        view.ViewportHeight = (720f - 64f - 40f) / 720f;
        gameUi.mapUI.bigMapView = view;
        eye.AddComponent<MapWheelZoom>().Hud = gameUi;

        TextButton("Close", m, new Vector2(1f, 0.5f), new Vector2(-56f, -90f), new Vector2(64f, 64f), "X", true, () => CloseMap(gameUi, covered), Key.Escape);
        TextButton("Zoom in", m, new Vector2(1f, 0.5f), new Vector2(-56f, 0f), new Vector2(64f, 64f), "+", false, () => gameUi.MapSize(-ZoomStep), Key.Plus);
        TextButton("Zoom out", m, new Vector2(1f, 0.5f), new Vector2(-56f, 76f), new Vector2(64f, 64f), "-", false, () => gameUi.MapSize(ZoomStep), Key.Minus);
        TextButton("Close with M", m, new Vector2(1f, 0.5f), new Vector2(-56f, -150f), new Vector2(64f, 40f), "MAP", false, () => CloseMap(gameUi, covered), Key.M);

        return map;
    }

    /// <summary>Opens the big map from a click on the minimap, hiding the play HUD <paramref name="covered"/> under it.</summary>
    public static void WireMinimap(SceneObject minimap, SceneObject covered, GameUI gameUi)
    {
        UIButton click = minimap.AddComponent<UIButton>();
        click.NormalColor = Color.White.WithAlpha(0f);
        click.HoverColor = Color.White.WithAlpha(0.06f);
        click.PressedColor = Color.White.WithAlpha(0.12f);
        click.AddListener(() => OpenMap(gameUi, covered));
    }

    private static void OpenMap(GameUI gameUi, SceneObject covered)
    {
        if (gameUi.panels.bigMap == null)
        {
            return;
        }

        gameUi.panels.bigMap.SetActive(true);
        gameUi.ShowBigMap(true);
        covered.SetActive(false);

        // The big map covers the minimap's corner; the minimap waits until it closes.
        if (gameUi.panels.miniMap != null)
        {
            gameUi.panels.miniMap.SetActive(false);
        }
    }

    private static void CloseMap(GameUI gameUi, SceneObject covered)
    {
        if (gameUi.panels.bigMap == null)
        {
            return;
        }

        gameUi.panels.bigMap.SetActive(false);
        gameUi.ShowBigMap(false);
        covered.SetActive(true);
        if (gameUi.panels.miniMap != null)
        {
            gameUi.panels.miniMap.SetActive(true);
        }
    }
}
