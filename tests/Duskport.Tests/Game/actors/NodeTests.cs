/*
 * Checks how a Node works out its nodeState, reports missing links and answers through
 * ITrafficNode. The first test links a middle node inside the fixture callback, before the scene
 * starts, then reads its state and the log. The second writes through the interface and reads the
 * node's own fields, and the other way round, to show that both work on the same data.
 */
using Duskport.Game.Actors;
using Duskport.Platform.Core;
using Duskport.Platform.Services;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.Game.Actors;

public class NodeTests
{
    /// <summary>
    /// The next link decides the state: a TrafficPath there gives "NextPoint", a plain Node gives
    /// "PreviousPoint", and no link leaves the state alone. A missing previous link is logged but
    /// does not stop the direction being worked out. With both missing, the row looks for the
    /// NextNode message.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, "PreviousPoint", null)]
    [InlineData(true, true, true, "NextPoint", null)]
    [InlineData(false, true, false, "PreviousPoint", "previousNode is missing on : Harbour lane Node Middle")]
    [InlineData(true, false, false, "kept", "NextNode is missing on : Harbour lane Node Middle")]
    [InlineData(false, false, false, "kept", "NextNode is missing on : Harbour lane Node Middle")]
    public void LinkCheck_WorksOutTheDirection_AndLogsMissingLinks(bool hasPrevious, bool hasNext, bool nextIsPath, string state, string? error)
    {
        using var sim = new Simulation();
        Node node = null!;
        sim.LoadFixture(_ =>
        {
            var before = new SceneObject("Before");
            before.AddComponent<Node>();
            var after = new SceneObject("After");
            if (nextIsPath)
            {
                after.AddComponent<TrafficPath>();
            }
            else
            {
                after.AddComponent<Node>();
            }

            node = new SceneObject("Middle").AddComponent<Node>();
            node.parentPath = "Harbour lane";
            // A marker value that is still there afterwards only if the check did not write the
            // state.
            node.nodeState = "kept";
            node.previousNode = hasPrevious ? before.Transform : null;
            node.nextNode = hasNext ? after.Transform : null;
        });

        Assert.Equal(state, node.nodeState);
        if (error is null)
        {
            // Searching for the object's name catches an error about either link.
            Assert.False(sim.LogRecorder.Contains(LogLevel.Error, "Middle"));
        }
        else
        {
            Assert.True(sim.LogRecorder.Contains(LogLevel.Error, error));
        }

        // Holds for the rows that log an error too, so a missing link is reported without raising
        // the world's error count.
        Assert.Equal(0, sim.World.ErrorCount);
    }

    [Fact]
    public void Defaults_AndTheTrafficSeam_ReadTheNodesOwnFields()
    {
        using var sim = new Simulation();
        Node node = null!;
        sim.LoadFixture(_ => node = new SceneObject("Lone").AddComponent<Node>());
        Assert.Equal(5f, node.widthDistance);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), node.nodeColor);
        Assert.Equal(TrafficMode.Go, node.trafficMode);
        Assert.Equal("OneWay", node.mode);
        // The interface passes the state as a plain int, so these numbers are part of the
        // contract: writing 3 below must read back as Stop.
        Assert.Equal(1, (int)TrafficMode.Go);
        Assert.Equal(3, (int)TrafficMode.Stop);

        ITrafficNode seam = node;
        seam.TrafficState = 3;
        Assert.Equal(TrafficMode.Stop, node.trafficMode);

        // No state 0 and nothing above stop: the node keeps what it shows.
        seam.TrafficState = 0;
        seam.TrafficState = 7;
        Assert.Equal(TrafficMode.Stop, node.trafficMode);
        node.trafficNode = true;
        node.lastNode = true;
        Assert.True(seam.IsTrafficNode && seam.IsLastNode && !seam.IsFirstNode);
    }
}
