using System.Numerics;
using Duskport.Game.Player;
using Duskport.Platform.Core;
using Duskport.Platform.Render;
using Duskport.Platform.UI;
using Duskport.Platform.Vehicles;

namespace Duskport.Game.Flow;

/// <summary>
/// The HUD controller: every frame it shows the vehicle panel and the driving controls while the
/// vehicle camera is on (the player drives) and the on-foot controls otherwise, fills the vehicle
/// panel from the driven vehicle, hides the get-out button during a few chapter objectives, and
/// serves the big map's buttons. While the big map is open the HUD stays as it is.
/// </summary>
public sealed class GameUI : Behaviour
{
    /// <summary>The big map's orthographic size never goes below this (metres), so the view stays valid.</summary>
    public const float MinMapSize = 5f;

    private static readonly Color Green = new(0f, 1f, 0f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color White = new(1f, 1f, 1f, 1f);

    public Panels panels = new();
    public MapUI mapUI = new();
    public VehicleUI vehicleUI = new();
    public int gearst;
    public float thisAngle = -150f;
    public AIVehicle? AIVehicleComponent;
    public SceneObject? getOutBtn;

    private readonly NumberText _speed = new();

    private readonly NumberText _gear = new();

    /// <summary>Fills the vehicle panel from the vehicle the vehicle camera follows; changes nothing without one.</summary>
    public void ShowVehicleUI()
    {
        Camera? camera = VehicleCameraOf();
        Transform? target = camera != null && camera.GetComponent<VehicleCamera>() is { } rig ? rig.target : null;
        AIVehicle? vehicle = target != null ? target.Owner.GetComponent<AIVehicle>() : null;
        AIVehicleComponent = vehicle;
        if (vehicle == null)
        {
            return;
        }

        if (panels.tachometer != null && !panels.tachometer.ActiveSelf)
        {
            panels.tachometer.SetActive(true);
        }

        gearst = vehicle.CurrentGear;
        float speed = vehicle.Speed;
        VehicleUI ui = vehicleUI;
        if (ui.speedText != null)
        {
            ui.speedText.Text = _speed.Of((int)speed);
        }

        if (ui.gearText != null)
        {
            GearText(vehicle, speed, out string text, out Color color);
            ui.gearText.Text = text;
            ui.gearText.Color = color;
        }

        thisAngle = Mathx.Clamp((vehicle.EngineRpm / 20f) - 175f, -180f, 90f);
        if (ui.tachometerNeedle != null)
        {
            ui.tachometerNeedle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -thisAngle * Mathx.Deg2Rad);
        }

        if (ui.barShiftGUI != null)
        {
            ui.barShiftGUI.Transform.LocalScale = new Vector3(vehicle.PowerShift / 100f, 1f, 1f);
        }
    }

    /// <summary>Opening the big map (true) hides both control panels; closing it shows them.</summary>
    public void ShowBigMap(bool active)
    {
        if (panels.playerControl != null)
        {
            panels.playerControl.SetActive(!active);
        }

        if (panels.vehicleControl != null)
        {
            panels.vehicleControl.SetActive(!active);
        }
    }

    /// <summary>Zooms the big map by <paramref name="value"/> metres of orthographic size (negative zooms in).</summary>
    public void MapSize(float value)
    {
        Camera? view = mapUI.bigMapView;
        if (view == null)
        {
            return;
        }

        float size = view.OrthographicSize + value;
        if (size >= MinMapSize)
        {
            view.OrthographicSize = size;
        }
    }

    protected override void OnUpdate()
    {
        if (panels.bigMap != null && panels.bigMap.ActiveSelf)
        {
            return;
        }

        Camera? camera = VehicleCameraOf();
        if (camera != null && camera.Enabled)
        {
            ShowVehicleUI();
            if (panels.vehicleControl != null)
            {
                panels.vehicleControl.SetActive(true);
                if (HidesGetOut())
                {
                    getOutBtn!.SetActive(false);
                }
            }

            if (panels.playerControl != null)
            {
                panels.playerControl.SetActive(false);
            }

            return;
        }

        if (panels.tachometer != null)
        {
            panels.tachometer.SetActive(false);
        }

        if (panels.vehicleControl != null)
        {
            panels.vehicleControl.SetActive(false);
        }

        if (panels.playerControl != null)
        {
            panels.playerControl.SetActive(true);
        }
    }

    /// <summary>The gear text and its colour, by gearbox kind.</summary>
    private void GearText(AIVehicle vehicle, float speed, out string text, out Color color)
    {
        if (vehicle.Automatic)
        {
            if (gearst >= 1 && speed > 1f)
            {
                text = _gear.Of(gearst);
                color = Green;
            }
            else if (speed > 1f)
            {
                text = "R";
                color = Red;
            }
            else
            {
                text = "N";
                color = White;
            }

            return;
        }

        if (vehicle.Neutral)
        {
            text = "N";
            color = White;
        }
        else if (vehicle.CurrentGear != 0)
        {
            text = _gear.Of(gearst);
            color = Green;
        }
        else
        {
            text = "R";
            color = Red;
        }
    }

    /// <summary>During a few objectives the player may not leave a car (a motorbike is always left freely).</summary>
    private bool HidesGetOut()
    {
        GameManager? game = GameManager.instance;
        if (getOutBtn == null || game == null || game.activePlayer == null || game.activePlayer.GetComponent<CarController>() == null)
        {
            return false;
        }

        return (game.objCount == 0 && (game.levelNum == 1 || game.levelNum == 5))
            || (game.objCount == 1 && (game.levelNum == 2 || game.levelNum == 8));
    }

    private static Camera? VehicleCameraOf()
    {
        TrafficManager? traffic = TrafficManager.Instance;
        return traffic != null ? traffic.VehicleCamera : null;
    }
}
