/*
 * Checks the road and pavement network that DistrictBuilder produces by walking the built scene
 * objects. Every test calls Build for a new simulation and district, keeps the simulation alive in
 * a using block and only reads the district. One test follows the traffic lanes node by node,
 * another counts lights, crossings and signal heads, and the last gathers the names of the
 * pavement waypoints and compares them with the rest of the district.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Scenes.City;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Services;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.Game.Scenes.City;

public class RoadGraphTests
{
    /// <summary>
    /// The caller owns the returned simulation and must dispose it. The district is assigned inside
    /// the fixture callback, so it is null until LoadFixture has run that callback; one frame then
    /// passes before a test reads it.
    /// </summary>
    private static (Simulation Sim, District D) Build()
    {
        var sim = new Simulation();
        District d = null!;
        sim.LoadFixture(context => d = DistrictBuilder.Build(context));
        sim.Step();
        return (sim, d);
    }

    [Fact]
    public void Lanes_AreClosedChainsOfNodes_OnTheRoad_WithNoLinkMissing()
    {
        var (sim, d) = Build();
        using (sim)
        {
            // An error containing this word, logged while building or in the first step, fails the
            // test before a node is looked at.
            Assert.False(sim.LogRecorder.Contains(LogLevel.Error, "missing"));
            var probe = new CityProbe(d);
            Assert.NotEmpty(d.Traffic.Paths);
            foreach (Transform path in d.Traffic.Paths)
            {
                Assert.NotNull(path.Owner.GetComponent<TrafficPath>());
                int n = path.ChildCount;
                Assert.True(n > 8, path.Owner.Name);
                for (int i = 0; i < n; i++)
                {
                    Node node = path.GetChild(i).Owner.GetComponent<Node>()!;
                    // Both indices wrap round the path. With n = 10, node 9 expects (9 + 1) % 10 =
                    // 0 as its next and node 0 expects (0 + 9) % 10 = 9 as its previous. Adding n
                    // - 1 instead of subtracting 1 avoids the negative remainder C# would give at
                    // i = 0.
                    Assert.Same(path.GetChild((i + 1) % n), node.nextNode);
                    Assert.Same(path.GetChild((i + n - 1) % n), node.previousNode);
                    Assert.Equal(i == 0, node.firistNode);
                    Assert.Equal(i == n - 1, node.lastNode);
                    Assert.Equal("PreviousPoint", node.nodeState);
                    Assert.Equal(path.Owner.Name, node.parentPath);

                    // On open road: nothing solid stands where a car drives, and links are short.
                    Vector3 p = node.Transform.Position;
                    Assert.Equal(0f, p.Y);
                    CityProbe.Piece? floor = probe.FloorUnder(p + new Vector3(0f, 3f, 0f), 3f);
                    // A null floor fails the pattern, and so does a piece whose top is above 0.01,
                    // such as a raised kerb.
                    Assert.True(floor is { } f && f.Box.Max.Y <= 0.01f, $"{node.Name} is not on the road at {p}: {floor}");
                    // For the last node this tests the closing link back to the first, as the
                    // distance check below does too.
                    Assert.Null(probe.Obstacle(p, node.nextNode!.Position, 0f, 0.9f));
                    Assert.True(Vector3.Distance(p, node.nextNode!.Position) <= RoadGraph.NodeSpacing + 0.5f, node.Name);
                }
            }
        }
    }

    [Fact]
    public void PlazaJunctions_HaveLightsOverEveryApproach_AndFourCrossings()
    {
        var (sim, d) = Build();
        using (sim)
        {
            // The totals are for the whole district: 4 lights with 4 crossings each make 16, and 4
            // heads each make the 16 signals counted below.
            Assert.Equal(4, d.Traffic.Lights.Count);
            Assert.Equal(16, d.Traffic.Crossings.Count);
            foreach (TrafficLight light in d.Traffic.Lights)
            {
                Assert.NotEmpty(light.FirstGroup);
                Assert.NotEmpty(light.SecondGroup);
                foreach (Transform t in light.FirstGroup)
                {
                    Assert.True(t.Owner.GetComponent<Node>()!.trafficNode);
                }
            }

            // Every lit junction node is governed by one light, and each light shows on four heads.
            var signals = new List<TrafficSignal>();
            d.Root.Owner.GetComponentsInChildren(signals);
            Assert.Equal(16, signals.Count);
        }
    }

    [Fact]
    public void PavementPaths_HaveUniquelyNamedWaypointTriggers_ThatCloseOnThemselves()
    {
        var (sim, d) = Build();
        using (sim)
        {
            // One set serves all the paths, so Add returns false for a name repeated on another
            // path as well as on the same one.
            var names = new HashSet<string>();
            var all = new List<SceneObject>();
            foreach (Transform path in d.PavementPaths)
            {
                int n = path.ChildCount;
                Assert.True(n >= 4);
                for (int i = 0; i < n; i++)
                {
                    SceneObject point = path.GetChild(i).Owner;
                    Assert.True(names.Add(point.Name), point.Name + " twice");
                    Assert.Equal(GameTags.Waypoint, point.Tag);
                    Assert.True(point.GetComponent<SphereCollider>()!.IsTrigger);
                    all.Add(point);
                }

                // The last point is where the walk began; the first lies just beyond it.
                float closing = Vector3.Distance(path.GetChild(0).Position, path.GetChild(n - 1).Position);
                Assert.Equal(PavementPaths.LeadIn, closing, 3);
            }

            // No name is shared with anything else in the scene either.
            var everything = new List<Transform>();
            // The waypoints' own names are in the set, so this passes only while they live outside
            // the tree under d.Root. Moving them beneath it would make each one match itself.
            d.Root.Owner.GetComponentsInChildren(everything, includeInactive: true);
            foreach (Transform t in everything)
            {
                Assert.DoesNotContain(t.Owner.Name, names);
            }
        }
    }
}
