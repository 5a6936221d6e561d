using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Platform.Vehicles;
using Xunit.Abstractions;

namespace Duskport.Tests.EndToEnd;

/// <summary>The scripted driver on the real game scene: from the parked car to lanes all over the district, with the traffic about.</summary>
public sealed class RoadDriverTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(84f, 60f)]
    [InlineData(-84f, 100f)]
    [InlineData(-60f, -57f)]
    [InlineData(40f, -3f)]
    [InlineData(-28f, 20f)]
    [InlineData(5f, 51f)]
    public void ScriptedDriver_ReachesTheLaneNearestAGoal_FromTheParkedCar(float x, float z)
    {
        using var session = new GameSceneSession();
        session.Load();
        session.WaitForTheCall();
        GameManager game = session.Game;
        var bot = new ChapterBot(session.Sim);
        Assert.True(session.Sim.RunUntil(bot.TakeACar, 40f), "never got into a car: " + bot.State);
        float started = session.Sim.Time;
        var goal = new Vector3(x, 0f, z);
        bool arrived = session.Sim.RunUntil(() => bot.DriveTo(goal), 150f);
        Vector3 at = game.activePlayer!.Transform.Position;
        output.WriteLine($"to {goal}: {session.Sim.Time - started:0.0} s, {bot.Driven:0} m, stopped at {at}");

        Assert.True(arrived, $"never got to {goal}: {bot.State}");
        Assert.NotNull(game.activePlayer!.GetComponent<CarController>());

        // Every goal lies on a road's centre line: the car stops in a lane beside it (a corner's lane point is a little further).
        Assert.True(Vector3.Distance(new Vector3(at.X, 0f, at.Z), goal) < 5f, $"stopped at {at}, off {goal}");
    }
}
