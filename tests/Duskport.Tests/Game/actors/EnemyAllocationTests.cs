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
        long bytes = AllocatedOver(sim, 5f);
        if (bytes != 0)
        {
            // In a full test run a one-off of the runtime's own (about 8 KB in one frame, seen in a few
            // runs in ten, never when this test runs alone) can land in the window; an allocation the
            // robot or the gunman makes every frame or every few seconds shows again in the next one.
            bytes = AllocatedOver(sim, 5f);
        }

        Assert.True(robot.Bool("StartWalk"));
        Assert.False(gunman!.Enemy.startFire);
        Assert.Equal(0, bytes);
    }

    private static long AllocatedOver(Simulation sim, float seconds)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        sim.RunFor(seconds);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
