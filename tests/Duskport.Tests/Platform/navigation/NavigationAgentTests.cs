/*
 * Runs navigation agents through small scenes and checks where they walk, how near they come to
 * each other and when they stop. Tests build ground, walls and agents inside LoadFixture, call
 * SetDestination and then advance the Simulation. A path is planned within SetDestination, so its
 * result can be checked before a frame runs, and HasPath turning false is the usual sign of
 * arrival. Several RunUntil conditions also record the closest approach or a wall contact on the
 * way, which the final positions couldn't show.
 */
using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;
using Duskport.Platform.Physics;

namespace Duskport.Tests.Platform.Navigation;

public class NavigationAgentTests
{
    /// <summary>
    /// The position is the centre of the box and the size its full extent, so a box's top lies at
    /// position.Y + size.Y / 2.
    /// </summary>
    private static SceneObject Solid(string name, Vector3 position, Vector3 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    /// <summary>
    /// The centre at -0.5 and a thickness of 1 put the walking surface at y = 0; the square reaches
    /// 20 out from the origin on both axes.
    /// </summary>
    private static void Ground() => Solid("ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));

    private static NavigationAgent Walker(string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        return obj.AddComponent<NavigationAgent>();
    }

    /// <summary>
    /// Ignores height, so an agent's offset above the floor doesn't count as distance.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void Agent_ReachesDestination_AroundAWall()
    {
        using var sim = new Simulation();
        NavigationAgent agent = null!;
        sim.LoadFixture(_ =>
        {
            Ground();
            Solid("wall", new Vector3(0f, 1.5f, 0f), new Vector3(0.4f, 3f, 12f));
            // Starts 0.7 above the ground; the check for y = 0 at the end shows that walking
            // brings the agent down to the floor.
            agent = Walker("walker", new Vector3(-5f, 0.7f, 0f));
        });
        var goal = new Vector3(5f, 0f, 0f);

        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        // The straight line is only 10 long. Going round the wall's end at z = 6 takes at least 2
        // * sqrt(25 + 36), about 15.6, so more than 12 means the path already makes the detour.
        Assert.True(agent.RemainingDistance > 12f);
        bool touchedWall = false;
        bool arrived = sim.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            // The wall's half extents, 0.2 and 6, are grown by the agent's radius less 0.15 of
            // tolerance. The |= keeps a contact from an earlier frame.
            touchedWall |= MathF.Abs(p.X) < 0.2f + agent.Radius - 0.15f && MathF.Abs(p.Z) < 6f + agent.Radius - 0.15f;
            return !agent.HasPath;
        }, 20f);

        Assert.True(arrived);
        Assert.False(touchedWall);
        Assert.True(Flat(agent.Transform.Position, goal) < 0.01f);
        Assert.Equal(0f, agent.Transform.Position.Y, 4);
        // Arrival clears the path and the remaining distance, but the destination stays readable.
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(goal, agent.Destination);
    }

    [Fact]
    public void Agent_StaysPut_WhenTheDestinationIsUnreachable()
    {
        using var sim = new Simulation();
        NavigationAgent agent = null!;
        sim.LoadFixture(_ =>
        {
            Ground();
            // Each wall is 6.4 long, and the centres lie 3 from (10, 10), so the ends overlap at
            // the corners and leave no gap.
            Solid("pen-n", new Vector3(10f, 1f, 13f), new Vector3(6.4f, 2f, 0.4f));
            Solid("pen-s", new Vector3(10f, 1f, 7f), new Vector3(6.4f, 2f, 0.4f));
            Solid("pen-e", new Vector3(13f, 1f, 10f), new Vector3(0.4f, 2f, 6.4f));
            Solid("pen-w", new Vector3(7f, 1f, 10f), new Vector3(0.4f, 2f, 6.4f));
            agent = Walker("walker", new Vector3(-5f, 0f, -5f));
        });
        var nav = NavigationSystem.Current;
        var start = agent.Transform.Position;

        // A goal with no route gives no partial path: the agent must not set off towards the pen.
        Assert.False(agent.SetDestination(new Vector3(10f, 0f, 10f)));
        Assert.Equal(PathStatus.Unreachable, agent.PathStatus);
        Assert.False(agent.HasPath);
        sim.RunFor(2f);
        Assert.Equal(start, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // Reachable, but further than the search may look.
        nav.PathFinder.MaxExpansions = 50;
        // This goal is outside the pen and can be reached, so only the limit of 50 expansions
        // makes the search fail. The status has to tell this apart from an unreachable goal.
        Assert.False(agent.SetDestination(new Vector3(15f, 0f, 15f)));
        Assert.Equal(PathStatus.LimitReached, agent.PathStatus);
        Assert.Equal(50, nav.PathFinder.LastExpansions);
        sim.RunFor(1f);
        Assert.Equal(start, agent.Transform.Position);

        // A point inside the pen's wall is reached from the outside.
        nav.PathFinder.MaxExpansions = PathFinder.DefaultMaxExpansions;
        // The south wall covers z from 6.8 to 7.2, so 6.9 lies within it. The agent is expected to
        // stop short of the outer face at 6.8, which is why the accepted range ends at 6.5. The
        // search limit must be restored first, or this search could end early too.
        Assert.True(agent.SetDestination(new Vector3(10f, 0f, 6.9f)));
        Assert.True(sim.RunUntil(() => !agent.HasPath, 20f));
        Assert.InRange(agent.Transform.Position.Z, 5.8f, 6.5f);
    }

    /// <summary>
    /// Each row holds a label, then start and goal of agent a, then start and goal of agent b. The
    /// exact head-on case gives no hint which side to pass on; the offset one does, by 0.1.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3> Crossings => new()
    {
        { "head on", new(-6f, 0f, 0f), new(6f, 0f, 0f), new(6f, 0f, 0f), new(-6f, 0f, 0f) },
        { "head on, slightly offset", new(-6f, 0f, 0.1f), new(6f, 0f, 0.1f), new(6f, 0f, 0f), new(-6f, 0f, 0f) },
        { "at right angles", new(-6f, 0f, 0f), new(6f, 0f, 0f), new(0f, 0f, -6f), new(0f, 0f, 6f) },
        { "swap places", new(-1.5f, 0f, 0f), new(1.5f, 0f, 0f), new(1.5f, 0f, 0f), new(-1.5f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void Agents_Crossing_KeepApartAndBothArrive(string how, Vector3 fromA, Vector3 toA, Vector3 fromB, Vector3 toB)
    {
        using var sim = new Simulation();
        NavigationAgent a = null!;
        NavigationAgent b = null!;
        sim.LoadFixture(_ =>
        {
            Ground();
            a = Walker("a", fromA);
            b = Walker("b", fromB);
        });
        Assert.True(a.SetDestination(toA));
        Assert.True(b.SetDestination(toB));
        // Starts at infinity so the first sample replaces it; the minimum has to be taken while
        // they walk, since both end far apart.
        float closest = float.PositiveInfinity;
        bool done = sim.RunUntil(() =>
        {
            closest = MathF.Min(closest, Flat(a.Transform.Position, b.Transform.Position));
            return !a.HasPath && !b.HasPath;
        }, 30f);

        Assert.True(done, how);
        // The two may touch but not overlap: the limit is the sum of their radii, less 0.02 of
        // tolerance.
        Assert.True(closest >= a.Radius + b.Radius - 0.02f, $"{how}: came within {closest:0.000}");
        Assert.True(Flat(a.Transform.Position, toA) < 0.05f, how);
        Assert.True(Flat(b.Transform.Position, toB) < 0.05f, how);
    }

    [Fact]
    public void Agents_SentToOnePoint_SettleRoundItWithoutOverlapping()
    {
        using var sim = new Simulation();
        var agents = new NavigationAgent[4];
        sim.LoadFixture(_ =>
        {
            Ground();
            agents[0] = Walker("a", new Vector3(-6f, 0f, 0f));
            agents[1] = Walker("b", new Vector3(6f, 0f, 0.2f));
            agents[2] = Walker("c", new Vector3(0.3f, 0f, 7f));
            agents[3] = Walker("d", new Vector3(-4f, 0f, -5f));
        });
        var goal = new Vector3(0f, 0f, 0f);
        foreach (var agent in agents)
        {
            Assert.True(agent.SetDestination(goal));
        }
        // Only one agent can stand on the goal itself, so the others must give up their paths near
        // it; otherwise this would run into the timeout.
        Assert.True(sim.RunUntil(() => Array.TrueForAll(agents, a => !a.HasPath), 20f));
        var settled = new Vector3[agents.Length];
        for (int i = 0; i < agents.Length; i++)
        {
            settled[i] = agents[i].Transform.Position;
            Assert.True(Flat(settled[i], goal) < 3f);
            for (int j = 0; j < i; j++)
            {
                Assert.True(Flat(settled[i], settled[j]) >= 0.98f);
            }
        }
        // The positions are compared exactly after two more seconds, so a settled group that still
        // jitters or pushes fails.
        sim.RunFor(2f);
        for (int i = 0; i < agents.Length; i++)
        {
            Assert.Equal(settled[i], agents[i].Transform.Position);
        }
    }

    /// <summary>Switches agents off from inside the update pass, after some agents have already walked this frame.</summary>
    private sealed class Leaver : Behaviour
    {
        public NavigationAgent[] Leaving = [];

        /// <summary>
        /// Compared for equality, so it must be set to a frame still to come; a frame already past
        /// would never match.
        /// </summary>
        public int AtFrame;

        protected override void OnUpdate()
        {
            if (GameTime.FrameCount == AtFrame)
            {
                foreach (NavigationAgent agent in Leaving)
                {
                    agent.Enabled = false;
                }
            }
        }
    }

    [Fact]
    public void Crowd_PackedIntoOneCell_KeepsApartAndAllocatesNothing_WhenSomeLeaveMidFrame()
    {
        using var sim = new Simulation();
        const int count = 48;
        var agents = new NavigationAgent[count];
        Leaver leaver = null!;
        sim.LoadFixture(_ =>
        {
            Ground();
            for (int i = 0; i < count; i++)
            {
                if (i == count / 2)
                {
                    leaver = new SceneObject("leaver").AddComponent<Leaver>(); // walks between the two halves
                }

                // Spaces the agents evenly on a circle of radius 12, 7.5 degrees or about 1.57
                // apart, so none overlap at the start.
                float angle = i * MathF.Tau / count;
                agents[i] = Walker("a" + i, new Vector3(MathF.Cos(angle) * 12f, 0f, MathF.Sin(angle) * 12f));
            }
        });
        var goal = Vector3.Zero;
        foreach (NavigationAgent agent in agents)
        {
            Assert.True(agent.SetDestination(goal));
        }

        // Every fourth agent, from both halves, leaves once the crowd is packed round the goal.
        var leaving = new List<NavigationAgent>();
        // Picks 1, 5, 9 up to 45: twelve agents, six created before the leaver and six after it,
        // which leaves 36.
        for (int i = 1; i < count; i += 4)
        {
            leaving.Add(agents[i]);
        }

        leaver.Leaving = [.. leaving];
        leaver.AtFrame = GameTime.FrameCount + 240;
        // Runs before the first reading, so whatever is allocated while the crowd gets going isn't
        // counted.
        sim.RunFor(0.5f); // the crowd is still spread over many cells
        // Counts only this thread's allocations. The code between the two readings must not
        // allocate either, so the lists and the leaver are prepared above and the checks come
        // after.
        long before = GC.GetAllocatedBytesForCurrentThread();
        sim.RunFor(9.5f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var staying = Array.FindAll(agents, a => a.Enabled);
        // Also proves that the leaver's frame was reached during the run.
        Assert.Equal(count - leaving.Count, staying.Length);
        float closest = float.MaxValue;
        for (int i = 0; i < staying.Length; i++)
        {
            // Stopping at j < i visits each pair once and never compares an agent with itself.
            for (int j = 0; j < i; j++)
            {
                closest = MathF.Min(closest, Flat(staying[i].Transform.Position, staying[j].Transform.Position));
            }
        }

        Assert.Equal(0, bytes);
        Assert.True(closest >= 0.9f, $"closest {closest}");
    }

    [Fact]
    public void Agent_DoesNothing_WhileDisabled()
    {
        using var sim = new Simulation();
        NavigationAgent agent = null!;
        sim.LoadFixture(_ =>
        {
            Ground();
            agent = Walker("walker", new Vector3(-5f, 0f, 0f));
        });
        var start = agent.Transform.Position;
        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 0f)));
        sim.RunFor(0.5f);
        var before = agent.Transform.Position;
        // Makes sure the agent was really walking, so that standing still later is the effect of
        // disabling it.
        Assert.NotEqual(start, before);

        agent.Enabled = false;
        Assert.False(agent.HasPath);
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(5f, 0f, 5f)));
        sim.RunFor(1f);
        Assert.Equal(before, agent.Transform.Position);

        // Disabling dropped the path, so the agent is given its destination again after it's
        // enabled.
        agent.Enabled = true;
        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 0f)));
        Assert.True(sim.RunUntil(() => !agent.HasPath, 10f));
    }

    [Fact]
    public void Agent_BrakesToAStop_WhenStoppedAndAtItsStoppingDistance()
    {
        using var sim = new Simulation();
        NavigationAgent agent = null!;
        sim.LoadFixture(_ =>
        {
            Ground();
            agent = Walker("walker", new Vector3(-8f, 0f, 0f));
        });
        agent.StoppingDistance = 2f;
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        sim.RunFor(1f);
        Assert.Equal(agent.Speed, agent.Velocity.Length(), 2);

        // Unlike disabling, this only brakes: the path is kept, and clearing the flag lets the
        // agent walk on without a new SetDestination.
        agent.IsStopped = true;
        sim.RunFor(0.5f);
        Assert.Equal(0f, agent.Velocity.Length(), 3);
        Assert.True(agent.HasPath);
        var held = agent.Transform.Position;
        sim.RunFor(0.5f);
        Assert.Equal(held, agent.Transform.Position);

        agent.IsStopped = false;
        // Runs for a fixed time because an agent resting at its stopping distance still has its
        // path; waiting for HasPath to turn false would time out here.
        sim.RunFor(8f);
        Assert.True(agent.HasPath);
        Assert.Equal(2f, agent.RemainingDistance, 1);
        Assert.Equal(0f, agent.Velocity.Length(), 3);
    }

    [Fact]
    public void Agent_TurnsAtItsAngularSpeed_TowardsWhereItWalks()
    {
        // With 0.025 per frame, 0.25 seconds is ten frames. A turn of 30 degrees in that time
        // means 3 per frame, or 120 per second, so the full 90 takes 0.75 seconds.
        using var sim = new Simulation(frameTime: 0.025f);
        NavigationAgent agent = null!;
        sim.LoadFixture(_ =>
        {
            Ground();
            agent = Walker("walker", new Vector3(-8f, 0f, 0f));
        });
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        sim.RunFor(0.25f);
        Assert.Equal(30f, agent.Transform.EulerAngles.Y, 0);
        sim.RunFor(1f);
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1);

        // The new goal lies directly behind, so any turning would show at once as a yaw other than
        // 90.
        agent.UpdateRotation = false;
        agent.SetDestination(new Vector3(-8f, 0f, 0f));
        sim.RunFor(0.5f);
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Agent_ReplansAroundNewObstacles_AfterRebuild()
    {
        using var sim = new Simulation();
        NavigationAgent agent = null!;
        sim.LoadFixture(_ =>
        {
            Ground();
            agent = Walker("walker", new Vector3(-8f, 0f, 0f));
        });
        Assert.True(agent.SetDestination(new Vector3(8f, 0f, 0f)));
        // Two corners mean a straight line from start to goal; more than two after the rebuild
        // means a bend.
        Assert.Equal(2, agent.Corners.Count);

        Solid("new wall", new Vector3(0f, 1.5f, 0f), new Vector3(0.4f, 3f, 10f));
        // The new collider enters the grid with the rebuild, and the agent replans in the Step
        // after it, with no second SetDestination.
        NavigationSystem.Current.Rebuild();
        sim.Step();
        Assert.True(agent.Corners.Count > 2);
        bool clipped = false;
        Assert.True(sim.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            // The wall reaches 0.2 either side of x = 0 and 5 along z, so this catches the agent's
            // centre passing through it or within 0.1 of its faces.
            clipped |= MathF.Abs(p.X) < 0.3f && MathF.Abs(p.Z) < 5f;
            return !agent.HasPath;
        }, 20f));
        Assert.False(clipped);
    }

    [Fact]
    public void Warp_PutsTheAgentOnTheFloor_AndDropsItsPath()
    {
        using var sim = new Simulation();
        NavigationAgent agent = null!;
        sim.LoadFixture(_ =>
        {
            Ground();
            Solid("kerb", new Vector3(5f, 0.1f, 5f), new Vector3(4f, 0.2f, 4f));
            agent = Walker("walker", new Vector3(-8f, 0f, 0f));
        });
        agent.BaseOffset = 1f;
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        Assert.True(agent.Warp(new Vector3(5f, 3f, 5f)));
        Assert.False(agent.HasPath);
        // The kerb's top is at 0.1 + 0.1 = 0.2, and the base offset of 1 lifts the agent to 1.2;
        // the requested height of 3 isn't kept.
        Assert.Equal(new Vector3(5f, 1.2f, 5f), agent.Transform.Position);
        // The ground ends at x = 20, so there's no floor to land on: the call fails and also
        // leaves the agent off the mesh.
        Assert.False(agent.Warp(new Vector3(500f, 0f, 0f)));
        Assert.False(agent.IsOnNavMesh);
    }
}
