/*
 * Checks the order, cancelling, clean-up and error handling of calls scheduled with Invoke and
 * InvokeRepeating. Make builds callers that write to one shared journal, a test schedules calls on
 * them by method name, and the simulation is run past the due times. What ran, and in what order,
 * is then read from the journal, while DelayedCalls.Count shows whether anything is still queued.
 */
using Duskport.Platform.Core;

namespace Duskport.Tests.Platform.Core;

public class DelayedCallTests
{
    /// <summary>
    /// Takes one Step before returning, so the first frame is behind the callers and a test
    /// schedules its calls on running behaviours.
    /// </summary>
    private static Caller[] Make(Simulation sim, List<string> journal, int count)
    {
        var callers = new Caller[count];
        sim.LoadFixture(_ =>
        {
            for (int i = 0; i < count; i++)
            {
                callers[i] = new SceneObject("c" + i).AddComponent<Caller>();
                callers[i].Label = "c" + i;
                callers[i].Journal = journal;
            }
        });
        sim.Step();
        return callers;
    }

    [Fact]
    public void DelayedCalls_RunInDueOrder_AndInScheduleOrderWhenDueTogether()
    {
        using var sim = new Simulation(frameTime: 0.05f);
        var journal = new List<string>();
        Caller[] callers = Make(sim, journal, 4);
        string[] names = [nameof(Caller.A), nameof(Caller.B), nameof(Caller.C)];
        var random = new Random(3);
        // Order is the running number of the schedule, taken from expected.Count before the entry
        // is added, and it breaks ties between equal due times.
        var expected = new List<(double Due, int Order, string Entry)>();

        // Many calls on few due times, so ties are common; scheduled over three frames.
        for (int frame = 0; frame < 3; frame++)
        {
            for (int i = 0; i < 120; i++)
            {
                Caller c = callers[random.Next(callers.Length)];
                string name = names[random.Next(names.Length)];
                // Delays run from 0 to 1.1 s, so the RunFor(2f) below outlasts the last of the 360
                // calls.
                float delay = random.Next(12) * 0.1f;
                c.Invoke(name, delay);
                // Must read the clock before sim.Step moves it, as Invoke counts its delay from
                // the same moment.
                expected.Add((GameTime.TimeAsDouble + delay, expected.Count, c.Label + "." + name));
            }

            sim.Step();
        }

        sim.RunFor(2f);
        List<string> order = expected.OrderBy(e => e.Due).ThenBy(e => e.Order).Select(e => e.Entry).ToList();
        Assert.Equal(order, journal);
    }

    [Fact]
    public void CancelInvoke_ByName_DropsOnlyThatName_AndWithoutName_DropsEveryCallOfThatBehaviour()
    {
        using var sim = new Simulation();
        var journal = new List<string>();
        Caller[] c = Make(sim, journal, 2);
        c[0].Invoke(nameof(Caller.A), 0.2f);
        c[0].InvokeRepeating(nameof(Caller.B), 0.1f, 0.1f);
        c[1].Invoke(nameof(Caller.A), 0.2f);
        c[1].Invoke(nameof(Caller.B), 0.3f);

        // From here c0.A is the single survivor: c0.B is cancelled by name, and both calls of c1
        // go with the nameless cancel.
        c[0].CancelInvoke(nameof(Caller.B));
        Assert.True(c[0].IsInvoking(nameof(Caller.A)));
        Assert.False(c[0].IsInvoking(nameof(Caller.B)));
        c[1].CancelInvoke();
        Assert.False(c[1].IsInvoking(nameof(Caller.A)));

        sim.RunFor(1f);
        Assert.Equal(["c0.A"], journal);
        Assert.Equal(0, sim.World.DelayedCalls.Count);
    }

    [Fact]
    public void CancelInvoke_FromAnEarlierCallOfTheSameFrame_StopsTheLaterOne()
    {
        using var sim = new Simulation();
        var journal = new List<string>();
        Caller[] c = Make(sim, journal, 2);
        c[0].Victim = c[1];
        // Scheduled first, so at 0.1 s it runs ahead of c1.A and can still remove it from the
        // calls due in that frame.
        c[0].Invoke(nameof(Caller.CancelVictim), 0.1f);
        c[1].Invoke(nameof(Caller.A), 0.1f); // due at the same moment, after the cancel
        c[1].Invoke(nameof(Caller.B), 0.5f);
        sim.RunFor(1f);
        Assert.Equal(["c0.CancelVictim"], journal);
    }

    [Fact]
    public void InvokeRepeating_CancelledFromItsOwnCall_RunsNoMore()
    {
        using var sim = new Simulation(frameTime: 0.05f);
        var journal = new List<string>();
        Caller[] c = Make(sim, journal, 1);
        // Two seconds would leave room for about twenty ticks at 0.1 s, so a count of 3 shows that
        // a cancel from inside the call also stops the next repeat.
        c[0].InvokeRepeating(nameof(Caller.CancelSelfOnThird), 0.1f, 0.1f);
        sim.RunFor(2f);
        Assert.Equal(3, journal.Count);
        Assert.False(c[0].IsInvoking(nameof(Caller.CancelSelfOnThird)));
    }

    [Fact]
    public void DelayedCalls_OfADestroyedBehaviour_NeverRunAndAreDropped_AndOthersKeepTheirOrder()
    {
        using var sim = new Simulation();
        var journal = new List<string>();
        Caller[] c = Make(sim, journal, 3);
        c[0].Invoke(nameof(Caller.A), 0.1f);
        c[1].Invoke(nameof(Caller.A), 0.1f);
        c[2].Invoke(nameof(Caller.A), 0.1f);
        c[1].Invoke(nameof(Caller.B), 0.3f);
        c[1].InvokeRepeating(nameof(Caller.C), 0.2f, 0.1f);
        // c1 has a call between those of c0 and c2, so dropping it tests that removal from the
        // middle keeps the others in order.
        EngineObject.Destroy(c[1].Owner);
        sim.RunFor(1f);
        Assert.Equal(["c0.A", "c2.A"], journal);
        Assert.Equal(0, sim.World.DelayedCalls.Count);
    }

    [Fact]
    public void FailingDelayedCall_IsReportedByName_AndTheCallsAfterItStillRun()
    {
        using var sim = new Simulation(rethrowErrors: false);
        var journal = new List<string>();
        Caller[] c = Make(sim, journal, 2);
        c[0].Invoke(nameof(Caller.A), 0.1f);
        // Due at 0.1, 0.2 and 0.3 s within the 0.35 s run, which gives the three errors counted
        // below.
        c[0].InvokeRepeating(nameof(Caller.Fail), 0.1f, 0.1f);
        c[1].Invoke(nameof(Caller.A), 0.1f);
        c[1].Invoke(nameof(Caller.B), 0.15f);
        sim.RunFor(0.35f);
        Assert.Equal(["c0.A", "c1.A", "c1.B"], journal);
        Assert.True(sim.LogRecorder.Contains(Duskport.Platform.Services.LogLevel.Error, "c0 (Caller) failed in Fail"));
        Assert.Equal(3, sim.World.ErrorCount); // the repeating call keeps its schedule
    }

    private sealed class Caller : Behaviour
    {
        public List<string> Journal = [];
        public string Label = "c";
        public Caller? Victim;

        public void A() => Journal.Add(Label + ".A");

        public void B() => Journal.Add(Label + ".B");

        public void C() => Journal.Add(Label + ".C");

        public void Fail() => throw new InvalidOperationException("broken call");

        public void CancelVictim()
        {
            Journal.Add(Label + ".CancelVictim");
            Victim!.CancelInvoke();
        }

        /// <summary>
        /// Uses the journal's length as its tick counter, so the journal must belong to this caller
        /// alone.
        /// </summary>
        public void CancelSelfOnThird()
        {
            Journal.Add(Label + ".tick");
            if (Journal.Count == 3)
            {
                CancelInvoke(nameof(CancelSelfOnThird));
            }
        }
    }
}
