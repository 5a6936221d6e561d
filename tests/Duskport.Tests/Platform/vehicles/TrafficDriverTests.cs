/*
 * Runs traffic cars along straight test lanes and checks how they stop, give way, back off, corner
 * and find a lane again. LaneRig.Build lays out lanes from pairs of start point and direction, and
 * AddCar puts a car on a lane at a given node. A test then runs the simulation for a set time or
 * until a condition holds, and reads the car's position, speed and Hold, the reason it is being
 * held. The step is 1/30 s throughout, and positions can be read straight off the axes because
 * lanes run along +Z or +X.
 */
using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;
using Duskport.Platform.Physics;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.Platform.Vehicles;

public class TrafficDriverTests
{
    /// <summary>
    /// One lane from the origin heading north, so X is the sideways error and Z the progress along
    /// it.
    /// </summary>
    private static readonly (Vector3, Vector3)[] OneLane = [(Vector3.Zero, Vector3.UnitZ)];

    [Fact]
    public void Cars_QueueBehindARedLight_AndPullAwayOnGreen()
    {
        using var sim = new Simulation(1f / 30f);

        // Red from the start for 14 s (the light starts 14 s into its 28 s cycle); node 5 is at z = 100.
        LaneRig rig = LaneRig.Build(sim, OneLane, litNode: 5, lightOffset: 14f);
        // Nodes are 20 m apart, so this car starts 40 m ahead of the second and must be the one to
        // reach the light first.
        TrafficDriver first = rig.AddCar(0, 2);
        TrafficDriver second = rig.AddCar(0, 0);
        // Stops two seconds before the red ends at 14 s, which leaves time to arrive and settle
        // but not to see green.
        sim.RunFor(12f);

        float line = rig.Lanes[0][5].Transform.Position.Z;
        Assert.True(LaneRig.Speed(first) < 1f && LaneRig.Speed(second) < 1f, "the queue is still moving");
        Assert.Equal(TrafficHold.Light, first.Hold);
        Assert.True(first.IsWaitingItsTurn && second.IsWaitingItsTurn);
        float nose = first.Transform.Position.Z + first.HalfLength;
        Assert.InRange(nose, line - 3f, line);
        // Centre distance less half a length for each car, both being the same size. With centres
        // 8 m apart and a half length of 2 m, the gap would be 4 m.
        float gap = first.Transform.Position.Z - second.Transform.Position.Z - (2f * first.HalfLength);
        Assert.InRange(gap, 1f, 6f);

        // Green at 14 s: both go through.
        Assert.True(sim.RunUntil(() => second.Transform.Position.Z > line + 5f, 12f), "the queue never pulled away");
        Assert.True(first.Transform.Position.Z > second.Transform.Position.Z);
    }

    /// <summary>
    /// The asleep case disables the NavigationAgent, so the car has to notice a person whose agent
    /// is not running.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Car_StopsForAPersonInTheLane_AwakeOrAsleep_AndDrivesOnWhenTheyHaveGone(bool asleep)
    {
        using var sim = new Simulation(1f / 30f);
        SceneObject person = null!;
        LaneRig rig = LaneRig.Build(sim, OneLane, extra: _ =>
        {
            person = new SceneObject("Pedestrian");
            person.Transform.Position = new Vector3(0.4f, 0f, 70f);
            person.AddComponent<NavigationAgent>().Enabled = !asleep;
            person.AddComponent<PedestrianWalker>();
        });
        TrafficDriver car = rig.AddCar(0, 0);
        sim.RunFor(10f);
        Assert.True(LaneRig.Speed(car) < 1f);
        Assert.Equal(TrafficHold.Traffic, car.Hold);
        // Measured from the car's centre, so taking off HalfLength means the nose stops 1 to 5 m
        // short of the person.
        Assert.InRange(70f - car.Transform.Position.Z, car.HalfLength + 1f, car.HalfLength + 5f);

        person.Transform.Position = new Vector3(8f, 0f, 70f);
        Assert.True(sim.RunUntil(() => car.Transform.Position.Z > 75f, 10f), "the car never went on");
    }

    [Fact]
    public void Car_BlockedByThePlayer_BacksAwayAfterAWhile()
    {
        using var sim = new Simulation(1f / 30f);
        SceneObject player = null!;
        LaneRig rig = LaneRig.Build(sim, OneLane, extra: r =>
        {
            player = new SceneObject("Player");
            player.Transform.Position = new Vector3(0f, 0f, 50f);
            r.Traffic.PlayerObject = player;
        });
        TrafficDriver car = rig.AddCar(0, 0);
        Assert.True(sim.RunUntil(() => car.Hold == TrafficHold.Traffic && LaneRig.Speed(car) < 0.5f, 15f));
        float stopped = car.Transform.Position.Z;
        // Being blocked by the player is not a queue, unlike the red light case where both cars
        // report that they wait their turn. Backing away follows from this kind of hold.
        Assert.False(car.IsWaitingItsTurn);
        Assert.True(sim.RunUntil(() => car.Hold == TrafficHold.Backing, 10f), "it never backed away");
        sim.RunFor(car.BackingTime);
        Assert.True(car.Transform.Position.Z < stopped - 1f, "it did not move back");
    }

    [Fact]
    public void CrossingCars_AtAJunction_OneGivesWay_NoneCollides()
    {
        using var sim = new Simulation(1f / 30f);

        // Two lanes that cross at (0, 0, 60): one north, one east, the cars the same distance away.
        LaneRig rig = LaneRig.Build(sim, [(new Vector3(0f, 0f, 0f), Vector3.UnitZ), (new Vector3(-60f, 0f, 60f), Vector3.UnitX)], nodes: 8);
        TrafficDriver north = rig.AddCar(0, 0);
        TrafficDriver east = rig.AddCar(1, 0);
        bool gaveWay = false;
        float closest = float.MaxValue;
        // 30 steps a second for 14 s is 420 steps. Stepping by hand lets the test catch a brief
        // GiveWay and the smallest distance, which a check at the end would miss.
        for (int i = 0; i < 30 * 14; i++)
        {
            sim.Step();
            gaveWay |= north.Hold == TrafficHold.GiveWay || east.Hold == TrafficHold.GiveWay;
            closest = MathF.Min(closest, Vector3.Distance(north.Transform.Position, east.Transform.Position));
        }

        Assert.True(gaveWay, "nobody gave way");
        Assert.True(closest > 2.5f, $"they came within {closest:F1} m");
        Assert.True(north.Transform.Position.Z > 70f && east.Transform.Position.X > 10f, "not both went through");
    }

    [Fact]
    public void Car_SlowsForACorner_AndFollowsTheTurn()
    {
        using var sim = new Simulation(1f / 30f);

        // North for 100 m, then east.
        LaneRig rig = LaneRig.Build(sim, [(Vector3.Zero, Vector3.UnitZ), (new Vector3(20f, 0f, 100f), Vector3.UnitX)], nodes: 6);
        // Joins the last node of the northbound lane to the first of the eastbound one; without
        // this link the route ends at z = 100.
        rig.Lanes[0][5].nextNode = rig.Lanes[1][0].Transform;
        TrafficDriver car = rig.AddCar(0, 0);
        float atCorner = -1f;
        Assert.True(sim.RunUntil(() =>
        {
            // Records the speed once, on the first step past z = 97, just before the corner. The
            // start value of -1 marks "not yet recorded" and would also fail the range check
            // below.
            if (atCorner < 0f && car.Transform.Position.Z > 97f)
            {
                atCorner = LaneRig.Speed(car);
            }

            return car.Transform.Position.X > 60f;
        }, 30f), "it never got round the corner");
        Assert.InRange(atCorner, 3f, car.CornerSpeed + 6f);
        Assert.InRange(car.Transform.Position.Z, 97f, 103f);
    }

    [Fact]
    public void CarLeftByThePlayer_PicksUpTheNearestLaneGoingItsWay()
    {
        using var sim = new Simulation(1f / 30f);
        LaneRig rig = LaneRig.Build(sim, OneLane);
        var lanes = new List<Transform>();
        foreach (var node in rig.Lanes[0])
        {
            lanes.Add(node.Transform);
        }

        // The lane list is set on the type rather than on one car, and it is what a car without a
        // route searches for a new lane.
        TrafficDriver.SetLanes(lanes);
        TrafficDriver car = rig.AddCar(0, 0);
        AIVehicle ai = car.GetComponent<AIVehicle>()!;
        sim.RunFor(1f);

        // The player takes it, sits a while off to one side of the lane, and gets out.
        ai.PlayerDriven = true;
        // Clears the speed left from driving, so the car does not roll away from the spot it is
        // moved to.
        car.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        car.Transform.Position = new Vector3(4f, 0.1f, 105f);
        sim.RunFor(3f);
        ai.PlayerDriven = false;
        Assert.True(sim.RunUntil(() => car.Transform.Position.Z > 150f, 15f), "it never drove on");
        // The car was left at x = 4, so ending within 1 m of x = 0 shows it steered back onto the
        // lane and did not just drive on parallel to it.
        Assert.InRange(car.Transform.Position.X, -1f, 1f);
    }
}
