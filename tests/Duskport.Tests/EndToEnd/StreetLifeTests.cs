using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Platform.Core;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.EndToEnd;

public class StreetLifeTests
{
    [Fact]
    public void GameScene_FillsTheStreetsWithWalkers_AwayFromThePlayer()
    {
        using var session = new GameSceneSession();
        session.Load();
        Simulation sim = session.Sim;
        Assert.True(sim.RunUntil(() => session.Game.activePlayer != null, 40f), "the character was never placed");
        TrafficSpawner spawner = EngineObject.FindObjectOfType<TrafficSpawner>()!;
        TrafficManager manager = TrafficManager.Instance!;
        Assert.True(sim.RunUntil(() => manager.LivePedestrians == spawner.MaxPedestrians, 30f), $"{manager.LivePedestrians} people");

        var people = new List<CiviliansAI>();
        EngineObject.FindObjectsOfType(people);
        Vector3 player = session.Game.activePlayer!.Transform.Position;
        foreach (CiviliansAI c in people)
        {
            Assert.True(Vector3.Distance(c.Transform.Position, player) >= spawner.MinDistance - 5f);
        }

        sim.RunFor(30f);
        EngineObject.FindObjectsOfType(people);
        int walked = 0;
        foreach (CiviliansAI c in people)
        {
            Assert.True(c.Transform.Position.Y > -0.2f, c.Name + " fell below the street");
            walked += c.counter != c.startingPoint ? 1 : 0;
        }

        Assert.True(walked > people.Count / 2, $"{walked} of {people.Count} walked on");
        Assert.Equal(0, sim.World.ErrorCount);
    }
}
