/*
 * Asserts that running frames allocates no managed memory once the simulation has warmed up. Each
 * test builds its objects, runs long enough for one-time costs to pass, then compares the thread's
 * allocated byte count before and after a further run. Busy exercises the update callbacks, a
 * repeating call and an endless sequence, while Blinker switches a panel on and off each frame.
 */
using System.Collections;
using Duskport.Platform.Core;

namespace Duskport.Tests.Platform.Core;

public class AllocationTests
{
    private sealed class Busy : Behaviour
    {
        public int Ticks;

        protected override void OnStart()
        {
            InvokeRepeating(nameof(Tick), 0.1f, 0.25f);
            // The iterator is created here once, during warm-up; afterwards its loop only resumes,
            // so the waits it yields must not allocate either.
            StartSequence(Loop());
        }

        protected override void OnUpdate() => Ticks++;

        protected override void OnLateUpdate() => Ticks++;

        protected override void OnFixedUpdate() => Ticks++;

        private void Tick() => Ticks++;

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return Wait.Seconds(0.3f);
                yield return Wait.NextFrame;
            }
        }
    }

    private sealed class Blinker : Behaviour
    {
        public SceneObject? Panel;

        protected override void OnUpdate() => Panel!.SetActive(!Panel.ActiveSelf);
    }

    [Fact]
    public void TogglingPanelsEveryFrame_AllocatesNothing()
    {
        using var sim = new Simulation();
        sim.LoadFixture(_ =>
        {
            var panel = new SceneObject("panel");
            // Busy sits on a child, so each toggle reaches it through its parent's active state.
            new SceneObject("child", panel.Transform).AddComponent<Busy>();
            new SceneObject("blinker").AddComponent<Blinker>().Panel = panel;
        });
        sim.RunFor(2f);
        // The counter covers only the calling thread: tests on other threads do not disturb it,
        // and it sees only frame work done on this one.
        long before = GC.GetAllocatedBytesForCurrentThread();
        sim.RunFor(3f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void SteadyStateFrames_AllocateNothing()
    {
        using var sim = new Simulation();
        sim.LoadFixture(_ =>
        {
            for (int i = 0; i < 300; i++)
            {
                new SceneObject("b" + i).AddComponent<Busy>();
            }
        });
        sim.RunFor(3f); // warm up: JIT, list growth
        long before = GC.GetAllocatedBytesForCurrentThread();
        sim.RunFor(5f);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}
