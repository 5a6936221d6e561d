/*
 * Checks how the in-game HUD draws a vehicle's gear, revs and speed, and when it swaps its
 * driving, on-foot and map panels. The display tests aim the vehicle camera at a bare AIVehicle
 * through Dashboard, set its values by hand, step one frame and read the HUD. The others use the
 * real cars, buttons and managers of VehicleScene. The HUD refreshes as frames run, so a changed
 * value has to be followed by a step before it can be asserted.
 */
using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Platform.Core;
using Duskport.Platform.Render;
using Duskport.Platform.Vehicles;
using Duskport.Tests.Game.Player;

namespace Duskport.Tests.Game.Flow;

public class GameUITests
{
    /// <summary>Points the vehicle camera at a bare dashboard: an AI vehicle the test sets by hand.</summary>
    private static AIVehicle Dashboard(VehicleScene scene)
    {
        // The object has no body, wheels or driver, so its values stay under the test's control.
        var dash = new SceneObject("Dashboard");
        AIVehicle ai = dash.AddComponent<AIVehicle>();
        Camera cam = TrafficManager.Instance!.VehicleCamera!;
        cam.GetComponent<VehicleCamera>()!.target = dash.Transform;
        // The enabled vehicle camera with this target is what puts the HUD in driving mode. One
        // frame then runs on the vehicle's starting values, and the caller sets its own and steps
        // again.
        cam.Enabled = true;
        scene.Sim.Step();
        return ai;
    }

    /// <summary>
    /// An automatic shows N when it is nearly standing still, as at speed 0.5 in gear 2, whatever
    /// its gear; a manual shows N only through its Neutral flag, even at speed 40. Gear 0 reads R
    /// in both. R is red, a number is green and N is white.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 5f, false, "R", 1f, 0f)]
    [InlineData(true, 2, 0.5f, false, "N", 1f, 1f)]
    [InlineData(true, 2, 30f, false, "2", 0f, 1f)]
    [InlineData(false, 3, 40f, true, "N", 1f, 1f)]
    [InlineData(false, 3, 40f, false, "3", 0f, 1f)]
    [InlineData(false, 0, 10f, false, "R", 1f, 0f)]
    public void GearText_ShowsTheGearInItsColour_ByGearbox(bool automatic, int gear, float speed, bool neutral, string text, float red, float green)
    {
        using var scene = new VehicleScene();
        AIVehicle ai = Dashboard(scene);
        ai.Automatic = automatic;
        ai.CurrentGear = gear;
        ai.Speed = speed;
        ai.Neutral = neutral;
        scene.Sim.Step();
        VehicleUI ui = VehicleScene.Hud.vehicleUI;
        Assert.Equal(text, ui.gearText!.Text);
        Assert.Equal(red, ui.gearText.Color.R);
        Assert.Equal(green, ui.gearText.Color.G);
        // Blue is worked out from the text instead of being another parameter, because N, being
        // white, is the one case that has any.
        Assert.Equal(text == "N" ? 1f : 0f, ui.gearText.Color.B);
    }

    /// <summary>
    /// The expected angle is rpm * 0.05 - 175, held between -180 and 90. So 3000 gives 150 - 175 =
    /// -25, 5300 just reaches 90, 10000 would give 325 and stops at 90, and -200 would give -185
    /// and stops at -180.
    /// </summary>
    [Theory]
    [InlineData(0f, -175f)]
    [InlineData(5300f, 90f)]
    [InlineData(10000f, 90f)]
    [InlineData(-200f, -180f)]
    [InlineData(3000f, -25f)]
    public void Needle_TurnsWithTheRevs_WithinItsClamp(float rpm, float angle)
    {
        using var scene = new VehicleScene();
        AIVehicle ai = Dashboard(scene);
        ai.EngineRpm = rpm;
        scene.Sim.Step();
        GameUI hud = VehicleScene.Hud;
        Assert.Equal(angle, hud.thisAngle, 3);
        Vector3 e = hud.vehicleUI.tachometerNeedle!.Transform.LocalEulerAngles;
        // The needle turns the opposite way to thisAngle. Euler angles may be read back a full
        // turn away, such as 270 for -90, so the check takes the shortest difference between the
        // two angles.
        Assert.Equal(0f, Mathx.DeltaAngle(-angle, e.Z), 2);
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(0f, e.Y, 3);
    }

    /// <summary>
    /// A speed of 37.9 must read "37", which rounding would turn into "38", and a PowerShift of 50
    /// fills half the bar, since its scale is the value over 100.
    /// </summary>
    [Fact]
    public void VehiclePanel_ShowsSpeedDroppingTheFractionAndTheShiftBar()
    {
        using var scene = new VehicleScene();
        AIVehicle ai = Dashboard(scene);
        ai.Speed = 37.9f;
        ai.PowerShift = 50f;
        scene.Sim.Step();
        GameUI hud = VehicleScene.Hud;
        Assert.Equal("37", hud.vehicleUI.speedText!.Text);
        Assert.Equal(new Vector3(0.5f, 1f, 1f), hud.vehicleUI.barShiftGUI!.Transform.LocalScale);
        Assert.True(hud.panels.tachometer!.ActiveSelf);
        Assert.True(hud.panels.vehicleControl!.ActiveSelf);
        Assert.False(hud.panels.playerControl!.ActiveSelf);
    }

    /// <summary>
    /// The speed text keeps its last value, 42, when the camera follows an object without an
    /// AIVehicle and when it has no target at all.
    /// </summary>
    [Fact]
    public void ShowVehicleUI_ChangesNothing_WhenTheTargetHasNoAIVehicle()
    {
        using var scene = new VehicleScene();
        AIVehicle ai = Dashboard(scene);
        ai.Speed = 42f;
        scene.Sim.Step();
        TrafficManager.Instance!.VehicleCamera!.GetComponent<VehicleCamera>()!.target = new SceneObject("Bare").Transform;
        scene.Sim.Step();
        Assert.Equal("42", VehicleScene.Hud.vehicleUI.speedText!.Text);

        TrafficManager.Instance!.VehicleCamera!.GetComponent<VehicleCamera>()!.target = null;
        // Called directly, without a step, so that only the HUD has to deal with the missing
        // target.
        VehicleScene.Hud.ShowVehicleUI();
        Assert.Equal("42", VehicleScene.Hud.vehicleUI.speedText!.Text);
    }

    [Fact]
    public void Hud_StaysOnFoot_InASceneWithoutATrafficManager()
    {
        using var scene = new VehicleScene();
        // The steps after this let the destruction take effect before Instance is expected to be
        // null.
        SceneObject.Destroy(TrafficManager.Instance!.Owner);
        scene.Sim.Step(2);
        Assert.Null(TrafficManager.Instance);
        GameUI hud = VehicleScene.Hud;
        Assert.True(hud.panels.playerControl!.ActiveSelf);
        Assert.False(hud.panels.vehicleControl!.ActiveSelf);
        Assert.False(hud.panels.tachometer!.ActiveSelf);
    }

    /// <summary>
    /// The first two rows are objectives that hide the button in a car. The third is a car in a
    /// chapter that leaves it alone, and the last repeats the first row's objective on a motorbike,
    /// where the button stays.
    /// </summary>
    [Theory]
    [InlineData("Parked saloon", 1, 0, false)]
    [InlineData("Parked saloon", 8, 1, false)]
    [InlineData("Parked saloon", 3, 0, true)]
    [InlineData("Parked motorbike", 1, 0, true)]
    public void GetOutButton_HidesDuringSomeObjectives_OnlyInACar(string vehicle, int chapter, int objective, bool shown)
    {
        using var scene = new VehicleScene();
        scene.GetIn(VehicleScene.Vehicle(vehicle));
        GameManager game = VehicleScene.Game;
        // Chapter and objective are written straight into the game manager, so no chapter has to
        // be started or played.
        game.levelNum = chapter;
        game.objCount = objective;
        scene.Sim.Step();
        Assert.Equal(shown, VehicleScene.Hud.getOutBtn!.ActiveSelf);

        // Once hidden it stays hidden when the objective moves on.
        game.objCount = objective + 2;
        scene.Sim.Step(3);
        Assert.Equal(shown, VehicleScene.Hud.getOutBtn!.ActiveSelf);
    }

    /// <summary>
    /// With the map open, the HUD must not follow the change from driving to walking. The
    /// tachometer therefore stays on after the character is out, and the on-foot controls appear
    /// only once the map has been closed and a frame has run.
    /// </summary>
    [Fact]
    public void BigMap_FreezesTheHud_WhileOpenDuringGettingOut()
    {
        using var scene = new VehicleScene();
        SceneObject car = VehicleScene.Vehicle("Parked saloon");
        scene.GetIn(car);
        scene.Sim.RunFor(1.2f);
        GameUI hud = VehicleScene.Hud;
        scene.Click(SceneObject.Find("Map button")!);
        Assert.True(hud.panels.bigMap!.ActiveSelf);
        Assert.False(hud.panels.vehicleControl!.ActiveSelf);
        Assert.False(hud.panels.playerControl!.ActiveSelf);

        VehicleScene.Control.GetOutVehicle();
        // Getting out takes time, so this waits until the character is the active player again,
        // for 6 s at most.
        Assert.True(scene.Sim.RunUntil(() => VehicleScene.Game.activePlayer == scene.Character, 6f));
        scene.Sim.Step(3);
        Assert.True(hud.panels.tachometer!.ActiveSelf);
        Assert.False(hud.panels.playerControl.ActiveSelf);

        scene.Click(hud.panels.bigMap.Transform.Find("Close")!.Owner);
        Assert.False(hud.panels.bigMap.ActiveSelf);
        // Closing the map changes only the map; this frame is what brings the other panels up to
        // date.
        scene.Sim.Step();
        Assert.False(hud.panels.tachometer.ActiveSelf);
        Assert.False(hud.panels.vehicleControl.ActiveSelf);
        Assert.True(hud.panels.playerControl.ActiveSelf);
    }

    /// <summary>
    /// The value is added to the camera's orthographic size, so -10 and then 25 end 15 above the
    /// start.
    /// </summary>
    [Fact]
    public void MapSize_ZoomsByTheValue_AndNeverBelowTheSmallestSize()
    {
        using var scene = new VehicleScene();
        GameUI hud = VehicleScene.Hud;
        Camera view = hud.mapUI.bigMapView!;
        float start = view.OrthographicSize;
        hud.MapSize(-10f);
        Assert.Equal(start - 10f, view.OrthographicSize);
        hud.MapSize(25f);
        Assert.Equal(start + 15f, view.OrthographicSize);
        for (int i = 0; i < 100; i++)
        {
            hud.MapSize(-10f);
        }

        // A hundred steps of -10 are more than enough to reach the bottom. The final size may lie
        // anywhere from the minimum to just under 10 above it, so the test holds whether the last
        // step is cut short or refused.
        Assert.True(view.OrthographicSize >= GameUI.MinMapSize);
        Assert.True(view.OrthographicSize < GameUI.MinMapSize + 10f);
    }
}
