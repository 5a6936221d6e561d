using Duskport.Bench;

namespace Duskport.Tests.EndToEnd;

public class FightAllocationTests
{
    [Fact]
    public void FightOfAHundredActors_OnTheGameScene_AllocatesNothingPerFrame_AfterWarmUp()
    {
        using CrowdScene crowd = CrowdScene.Start(100, allFighting: true);

        // Warm up (simulated time): JIT, the template pools and lists grow to the most bullets the
        // fight ever has in flight at once, the paths are planned, the traffic has been round.
        crowd.Sim.RunFor(150f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        crowd.Sim.RunFor(5f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(67, crowd.Robots);
        Assert.Equal(0, bytes);
    }
}
