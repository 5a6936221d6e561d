using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Scenes;
using Duskport.Game.Scenes.Menus;
using Duskport.Platform.Core;
using Duskport.Platform.Services;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.Game.Scenes.City;

/// <summary>The game scene parks the vehicle chosen in the showroom beside the start, for the character it places.</summary>
public sealed class ParkedVehiclesTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void SelectedShowroomVehicle_IsParkedNextToTheStart_ForTheCharacterPlaced(int selected)
    {
        using var sim = new Simulation(1f / 30f);
        Preferences.SetInt(ProgressKeys.PlayerSelected, selected);
        GameManager.isRestart = true; // a later visit of the run: no story
        GameBuildList.Register();
        sim.LoadScene(GameBuildList.GameSceneName);
        Assert.True(sim.RunUntil(() => GameManager.instance!.activePlayer != null, 2f));
        GameManager game = GameManager.instance!;
        Assert.Same(game.mainPlayers!.GetChild(selected).Owner, game.activePlayer);

        var vehicles = new List<AIVehicle>();
        SceneObject parked = SceneObject.Find("Vehicles")!;
        parked.GetComponentsInChildren(vehicles);
        Vector3 start = game.activePlayer!.Transform.Position;
        AIVehicle nearest = vehicles[0];
        foreach (AIVehicle v in vehicles)
        {
            if (Vector3.Distance(v.Transform.Position, start) < Vector3.Distance(nearest.Transform.Position, start))
            {
                nearest = v;
            }
        }

        Assert.Equal(ShowroomLineup.Vehicles[selected].Name, nearest.Owner.Name);
        Assert.InRange(Vector3.Distance(nearest.Transform.Position, start), 0f, 20f);

        // Every showroom vehicle and every street vehicle is still parked somewhere, once.
        Assert.Equal(7, vehicles.Count);
        foreach (ShowroomLineup.Entry entry in ShowroomLineup.Vehicles)
        {
            Assert.Single(vehicles, v => v.Owner.Name == entry.Name);
        }
    }
}
