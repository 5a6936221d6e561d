using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Game.Scenes;
using Duskport.Platform.Core;
using Duskport.Platform.UI;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.Game.Player;

/// <summary>
/// The real game scene with the character placed, and the handles the vehicle tests use: the parked
/// vehicles, the bridge's buttons and a way to stand the character at a vehicle's door.
/// </summary>
internal sealed class VehicleScene : IDisposable
{
    public VehicleScene()
    {
        Sim = new Simulation(1f / 30f);
        GameBuildList.Register();
        Sim.LoadScene(GameBuildList.GameSceneName);
        Assert.True(Sim.RunUntil(() => GameManager.instance?.activePlayer != null, 60f), "the character was never placed");
        Character = Game.activePlayer!;
    }

    public Simulation Sim { get; }

    public SceneObject Character { get; }

    public static GameManager Game => GameManager.instance!;

    public static GameControl Control => GameControl.manager!;

    public DriveVehicle Drive => Character.GetComponent<DriveVehicle>()!;

    public static GameUI Hud => Game.gameUiController!;

    public static SceneObject Vehicle(string name) => SceneObject.Find(name)!;

    /// <summary>Puts the character beside the driver's door of <paramref name="vehicle"/>, inside its entry trigger.</summary>
    public void StandAtDoor(SceneObject vehicle)
    {
        Transform door = vehicle.Transform.Find("Entry trigger")!;
        Vector3 side = vehicle.Transform.TransformDirection(-Vector3.UnitX);
        Vector3 p = door.Position + (side * 0.4f);
        Character.Transform.Position = new Vector3(p.X, vehicle.Transform.Position.Y, p.Z);
        Sim.Step(3);
    }

    /// <summary>Clicks a button as a player does in play: holding the key that frees the pointer, press and release.</summary>
    public void Click(SceneObject button)
    {
        Sim.FreePointerHeld = true;
        Sim.Click(button.GetComponent<UIButton>()!);
        Sim.Step(2);
        Sim.FreePointerHeld = false;
    }

    /// <summary>Stands at the door, presses get-in and waits until the vehicle is the active player.</summary>
    public void GetIn(SceneObject vehicle)
    {
        StandAtDoor(vehicle);
        Click(Control.getInVehicle!);
        Assert.True(Sim.RunUntil(() => Game.activePlayer == vehicle, 3f), "the vehicle never became the active player");
    }

    public void Dispose() => Sim.Dispose();
}
