using System.Numerics;
using Duskport.Platform.Core;

namespace Duskport.Tests.Game.Actors;

public class EnemyAllocationTests
{
    [Fact]
    public void PatrollingRobotAndWaitingGunman_AllocateNothingPerFrame()
    {
        using var sim = new Simulation();
        GunmanRig? gunman = null;
        RobotRig robot = RobotRig.Build(sim, Vector3.Zero, new Vector3(0f, 0f, 80f),
            r => gunman = GunmanRig.Place(60f, e => e.Transform.Position = new Vector3(30f, 0f, 0f), manager: r.Manager),
            wayPoints: [new Vector3(6f, 0f, 0f), new Vector3(-6f, 0f, 0f)]);
        sim.RunFor(12f); // warm up: JIT, list growth, the first idle hold
        long before = GC.GetAllocatedBytesForCurrentThread();
        sim.RunFor(5f);
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.True(robot.Bool("StartWalk"));
        Assert.False(gunman!.Enemy.startFire);
        Assert.Equal(0, after - before);
    }
}
