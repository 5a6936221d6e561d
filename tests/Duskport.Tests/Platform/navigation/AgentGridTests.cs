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
        NavigationAgent[] agents = LoadAgents(sim, count, spread, seed: 3, holder: null);
        sim.Step();

        AssertMatchesEveryAgent(agents, range: 7f, stride: 7);
    }

    /// <summary>
    /// What the grid keeps of each agent between its rebuilds (where it stands, its radius, its bucket)
    /// follows every change other code makes in between: a move of the object, a move or turn of a
    /// parent (or a parent's parent) it was put under, a new radius, an agent that left and came back,
    /// one pushed over its cell's edge. Checked before and after the next
    /// frame's rebuild against a walk over every agent.
    /// </summary>
    [Fact]
    public void Gather_FollowsMovesAndChanges_MadeByOtherCodeBetweenRebuilds()
    {
        using var sim = new Simulation();
        var holder = new SceneObject[1];
        NavigationAgent[] agents = LoadAgents(sim, 40, spread: 12f, seed: 5, holder);
        agents[7].Transform.Position = new Vector3(3.9f, 0f, 9f); // near a cell's east edge, away from the rest
        agents[8].Transform.Position = new Vector3(5.8f, 0f, 9f);
        sim.Step();

        agents[0].Transform.Position += new Vector3(0.3f, 0f, -0.2f);
        agents[1].Transform.SetParent(holder[0].Transform);
        holder[0].Transform.Position += new Vector3(-0.25f, 0f, 0.3f);
        agents[5].Transform.SetParent(agents[6].Transform); // an agent under an agent under the holder
        agents[6].Transform.SetParent(holder[0].Transform);
        holder[0].Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f);
        agents[2].Radius = 0.9f;
        agents[3].Transform.SetPositionAndRotation(agents[3].Transform.Position + new Vector3(0f, 0f, 0.35f), Quaternion.Identity);
        agents[4].Enabled = false;
        agents[4].Transform.Position += new Vector3(0.2f, 0f, 0.2f);
        agents[4].Enabled = true;
        agents[7].Transform.Position = new Vector3(4.35f, 0f, 9f); // over the edge, still bucketed west of it
        AssertMatchesEveryAgent(agents, range: 3f, stride: 1);

        sim.Step();
        holder[0].Transform.Position += new Vector3(0.3f, 0f, 0f);
        agents[6].Transform.SetParent(null);
        agents[6].Transform.Position += new Vector3(0f, 0f, -0.3f);
        agents[2].Radius = 0.4f;
        AssertMatchesEveryAgent(agents, range: 3f, stride: 1);
    }

    // Agents scattered over a square of ground (and an empty object to hang one on, when asked for).
    private static NavigationAgent[] LoadAgents(Simulation sim, int count, float spread, int seed, SceneObject[]? holder)
    {
        var agents = new NavigationAgent[count];
        sim.LoadFixture(_ =>
        {
            var ground = new SceneObject("ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
            if (holder is not null)
            {
                holder[0] = new SceneObject("holder");
            }

            var random = new Random(seed);
            for (int i = 0; i < count; i++)
            {
                var obj = new SceneObject("a" + i);
                obj.Transform.Position = new Vector3((float)(random.NextDouble() - 0.5) * spread, 0f, (float)(random.NextDouble() - 0.5) * spread);
                agents[i] = obj.AddComponent<NavigationAgent>();
            }
        });
        return agents;
    }

    // Gathers round every stride-th agent and compares with a walk over every agent in registration order.
    private static void AssertMatchesEveryAgent(NavigationAgent[] agents, float range, int stride)
    {
        NavigationSystem nav = NavigationSystem.Current;
        float reach = range + 0.5f;
        var near = new List<AgentNeighbour>();
        var expected = new List<NavigationAgent>();
        for (int i = 0; i < agents.Length; i += stride)
        {
            Vector3 at = agents[i].Transform.Position;
            nav.Neighbours.Gather(agents[i], at, range, near);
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
                Assert.Equal(expected[k].Radius, near[k].Radius);
            }

            // Kept to two boxes (a strip ahead and a square round the agent), the same agents less those outside both.
            var strip = new FlatBox(at.X, at.Z - 0.8f, at.X + range, at.Z + 0.8f);
            FlatBox square = FlatBox.Around(at.X, at.Z, 1.5f);
            nav.Neighbours.GatherWithin(agents[i], at, range, strip, square, near);
            var inBoxes = new List<NavigationAgent>();
            foreach (NavigationAgent other in expected)
            {
                Vector3 p = other.Transform.Position;
                if (strip.Contains(p.X, p.Z) || square.Contains(p.X, p.Z))
                {
                    inBoxes.Add(other);
                }
            }

            Assert.Equal(inBoxes.Count, near.Count);
            foreach (AgentNeighbour n in near)
            {
                Assert.Contains(n.Agent, inBoxes);
            }
        }
    }
}
