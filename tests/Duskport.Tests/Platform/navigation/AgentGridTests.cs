using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;
using Duskport.Platform.Physics;

namespace Duskport.Tests.Platform.Navigation;

public class AgentGridTests
{
    /// <summary>
    /// The neighbours an agent is given are exactly those a walk over every agent in registration order
    /// would find within reach (the search's half metre of slack included), in that order: separation
    /// pushes one neighbour at a time, so the order decides where a crowd settles.
    /// </summary>
    [Theory]
    [InlineData(300, 60f)] // spread over many cells: the buckets' runs interleave
    [InlineData(300, 8f)] // packed: more neighbours than the gather's first buffer holds
    public void Gather_GivesTheAgentsInReach_InRegistrationOrder(int count, float spread)
    {
        using var sim = new Simulation();
        var agents = new NavigationAgent[count];
        sim.LoadFixture(_ =>
        {
            var ground = new SceneObject("ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
            var random = new Random(3);
            for (int i = 0; i < count; i++)
            {
                var obj = new SceneObject("a" + i);
                obj.Transform.Position = new Vector3((float)(random.NextDouble() - 0.5) * spread, 0f, (float)(random.NextDouble() - 0.5) * spread);
                agents[i] = obj.AddComponent<NavigationAgent>();
            }
        });
        sim.Step();

        NavigationSystem nav = NavigationSystem.Current;
        const float range = 7f;
        float reach = range + 0.5f;
        var near = new List<AgentNeighbour>();
        var expected = new List<NavigationAgent>();
        for (int i = 0; i < count; i += 7)
        {
            Vector3 at = agents[i].Transform.Position;
            nav.Neighbours.Gather(nav.Agents, agents[i], at, range, near);
            expected.Clear();
            for (int k = 0; k < nav.Agents.Count; k++)
            {
                NavigationAgent other = nav.Agents[k];
                Vector3 p = other.Transform.Position;
                if (!ReferenceEquals(other, agents[i]) && (((p.X - at.X) * (p.X - at.X)) + ((p.Z - at.Z) * (p.Z - at.Z))) <= reach * reach)
                {
                    expected.Add(other);
                }
            }

            Assert.Equal(expected.Count, near.Count);
            for (int k = 0; k < near.Count; k++)
            {
                Assert.Same(expected[k], near[k].Agent);
                Assert.Equal(expected[k].Transform.Position, near[k].Position);
            }
        }
    }
}
