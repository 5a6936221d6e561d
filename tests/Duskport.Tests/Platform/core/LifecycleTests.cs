/*
 * Follows a behaviour from creation to destruction and checks which hooks it gets, in what order
 * and on which frame. Tests build objects through LoadFixture, step the simulation and read the
 * journals that Probe fills; small behaviours at the end of the class cause trouble on purpose by
 * throwing, destroying others or switching them off in the middle of a pass. Sequences and delayed
 * calls are checked against the same frame clock. Two rules recur: enabling and disabling act at
 * once, while start waits for the next frame and removal for the end of the current one.
 */
using System.Collections;
using Duskport.Platform.Core;

namespace Duskport.Tests.Platform.Core;

public class LifecycleTests
{
    /// <summary>
    /// Journal and Label are set inside the fixture callback, because create and enable are called
    /// once the callback is over and would otherwise be written to the probe's own list. With
    /// active false the object is switched off before that, so neither hook runs.
    /// </summary>
    private static Probe Make(Simulation sim, List<string> journal, string label, bool active = true)
    {
        Probe? probe = null;
        sim.LoadFixture(_ =>
        {
            var obj = new SceneObject(label);
            probe = obj.AddComponent<Probe>();
            probe.Journal = journal;
            probe.Label = label;
            obj.SetActive(active);
        });
        return probe!;
    }

    [Fact]
    public void Hooks_RunInDocumentedOrder_OverTheFirstFrame()
    {
        using var sim = new Simulation(frameTime: 0.02f);
        var journal = new List<string>();
        Make(sim, journal, "a");
        Assert.Equal(["a.create", "a.enable"], journal);

        // With this frame time the first frame holds one fixed update, and it comes before update.
        sim.Step();
        Assert.Equal(["a.create", "a.enable", "a.start", "a.fixed", "a.update", "a.late"], journal);
    }

    [Fact]
    public void ObjectActivatedLater_GetsCreateAndStartThen()
    {
        using var sim = new Simulation();
        var journal = new List<string>();
        Probe p = Make(sim, journal, "a", active: false);
        sim.Step(3);
        Assert.Empty(journal);

        // Create and enable run inside SetActive itself, ahead of the next Step; start is left to
        // that step.
        p.Owner.SetActive(true);
        Assert.Equal(["a.create", "a.enable"], journal);
        sim.Step();
        Assert.Contains("a.start", journal);
        Assert.True(journal.IndexOf("a.start") < journal.IndexOf("a.update"));
    }

    [Fact]
    public void InactiveObjectsAndDisabledBehaviours_GetNoFrameCalls()
    {
        using var sim = new Simulation();
        var journal = new List<string>();
        Probe p = Make(sim, journal, "a");
        sim.Step();
        journal.Clear();

        p.Enabled = false;
        sim.Step(2);
        Assert.Equal(["a.disable"], journal);

        p.Enabled = true;
        p.Owner.SetActive(false);
        // Clears the entries of the re-enable and the deactivation above, so that anything found
        // later would come from the two frames.
        journal.Clear();
        sim.Step(2);
        Assert.Empty(journal);
    }

    [Fact]
    public void DestroyedComponent_IsNeverCalledAgain_AndTestsAsMissing()
    {
        using var sim = new Simulation();
        var journal = new List<string>();
        Probe p = Make(sim, journal, "a");
        sim.Step();
        EngineObject.Destroy(p.Owner);
        Assert.False(p == null); // removal happens at the end of the frame
        sim.Step();
        Assert.False(EngineObject.IsAlive(p));
        Assert.False(EngineObject.IsAlive(p.Owner));
        journal.Clear();
        sim.Step(3);
        // The C# object outlives its engine life, so a kept reference can still be used; neither
        // switch may call a hook on it.
        p.Owner.SetActive(true);
        p.Enabled = false;
        sim.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void DestroyingAnotherObjectDuringUpdate_IsSafe()
    {
        using var sim = new Simulation();
        var journal = new List<string>();
        Killer? killer = null;
        Probe? victim = null;
        sim.LoadFixture(_ =>
        {
            victim = new SceneObject("victim").AddComponent<Probe>();
            victim.Journal = journal;
            victim.Label = "v";
            killer = new SceneObject("killer").AddComponent<Killer>();
            killer.Victim = victim.Owner;
        });
        // The killer asks twice in its first update, and afterwards its null check sees the
        // destroyed victim as missing, hence one destroy entry.
        sim.Step(3);
        Assert.True(victim == null);
        Assert.Equal(1, journal.Count(e => e == "v.destroy"));
    }

    [Fact]
    public void BehaviourReEnabledDuringUpdate_WhileTheHookListGrows_WaitsForTheNextFrame()
    {
        // The update pass keeps walking the list it began with even when new behaviours outgrow it; a
        // behaviour switched off and on again meanwhile has moved to the end and is not called twice.
        using var sim = new Simulation();
        var journal = new List<string>();
        Grower? grower = null;
        sim.LoadFixture(_ =>
        {
            // Created before the victim so that its update comes first and the victim's turn is
            // still ahead when it is switched off and on.
            grower = new SceneObject("grower").AddComponent<Grower>();
            var victim = new SceneObject("victim").AddComponent<Probe>();
            victim.Journal = journal;
            victim.Label = "v";
            grower.Victim = victim;
        });
        sim.Step();
        journal.Clear();

        grower!.Armed = true;
        sim.Step();
        Assert.DoesNotContain("v.update", journal);
        sim.Step();
        Assert.Single(journal, e => e == "v.update");
    }

    [Fact]
    public void Updates_KeepRegistrationOrder_AsBehavioursLeaveAndComeBackBetweenFrames()
    {
        using var sim = new Simulation();
        var journal = new List<string>();
        var probes = new List<Probe>();
        sim.LoadFixture(_ =>
        {
            for (int i = 0; i < 40; i++)
            {
                var probe = new SceneObject("p" + i).AddComponent<Probe>();
                probe.Journal = journal;
                probe.Label = "p" + i;
                probes.Add(probe);
            }
        });
        sim.Step();
        var expected = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            expected.Add("p" + i);
        }

        void Frame()
        {
            // Checked before the step, so it counts the behaviours enabled right now: 36 in the
            // first call (40 less four), 37 once p5 is back, and 36 after p39 has gone.
            Assert.Equal(expected.Count, sim.World.UpdateCount);
            journal.Clear();
            sim.Step();
            var updated = journal.Where(e => e.EndsWith(".update", StringComparison.Ordinal)).Select(e => e[..e.IndexOf('.')]).ToList();
            Assert.Equal(expected, updated);
        }

        // Holes in the middle and at the start; one switched off and on again goes to the end.
        foreach (int i in (int[])[30, 5, 0, 17])
        {
            probes[i].Enabled = false;
            expected.Remove("p" + i);
        }

        probes[22].Enabled = false;
        probes[22].Enabled = true;
        expected.Remove("p22");
        expected.Add("p22");
        Frame();

        probes[5].Enabled = true;
        expected.Add("p5");
        // p39 stays in expected for the next Frame, since it still gets that frame's update before
        // it is removed.
        EngineObject.Destroy(probes[39].Owner); // at the end of the frame
        Frame();
        expected.Remove("p39");
        Frame();
    }

    /// <summary>
    /// The first contact finds no receiver. If the target kept that answer, the counter added next
    /// would miss its contacts, and a receiver kept after Destroy would raise first.Enters to 2.
    /// </summary>
    [Fact]
    public void Contacts_ReachBehavioursAddedAndMissBehavioursRemoved_AfterEarlierContacts()
    {
        using var sim = new Simulation();
        SceneObject target = null!;
        Duskport.Platform.Physics.BoxCollider other = null!;
        sim.LoadFixture(_ =>
        {
            target = new SceneObject("target");
            other = new SceneObject("other").AddComponent<Duskport.Platform.Physics.BoxCollider>();
        });
        sim.Step();
        target.SendTriggerEnter(other); // nothing on the target takes it

        TriggerCounter first = target.AddComponent<TriggerCounter>();
        target.SendTriggerEnter(other);
        target.SendTriggerExit(other);
        Assert.Equal((1, 1), (first.Enters, first.Exits));

        EngineObject.Destroy(first);
        sim.Step();
        TriggerCounter second = target.AddComponent<TriggerCounter>();
        target.SendTriggerEnter(other);
        Assert.Equal((1, 1, 1), (first.Enters, first.Exits, second.Enters));
    }

    [Fact]
    public void FailingUpdate_IsReportedOncePerFrame_AndTheBehavioursAfterItStillRun()
    {
        using var sim = new Simulation(rethrowErrors: false);
        var journal = new List<string>();
        sim.LoadFixture(_ =>
        {
            foreach (string label in (string[])["a", "b"])
            {
                var probe = new SceneObject(label).AddComponent<Probe>();
                probe.Journal = journal;
                probe.Label = label;
                // Comes after its probe, so b can update only if the pass goes on past the first
                // thrower.
                new SceneObject("thrower " + label).AddComponent<Thrower>();
            }
        });
        sim.Step();
        journal.Clear();
        int before = sim.World.ErrorCount;
        sim.Step(3);
        // Two throwers over three frames make six.
        Assert.Equal(before + 6, sim.World.ErrorCount);
        Assert.Equal(3, journal.Count(e => e == "a.update"));
        Assert.Equal(3, journal.Count(e => e == "b.update"));
    }

    /// <summary>
    /// The behaviour has already disabled itself when the error is raised, yet the report has to
    /// name it and the behaviour after it has to run.
    /// </summary>
    [Fact]
    public void FailingUpdate_IsReportedByName_WhenTheBehaviourDisabledItselfBeforeThrowing()
    {
        using var sim = new Simulation(rethrowErrors: false);
        var journal = new List<string>();
        sim.LoadFixture(_ =>
        {
            new SceneObject("quitter").AddComponent<QuitThenThrow>();
            var after = new SceneObject("after").AddComponent<Probe>();
            after.Journal = journal;
            after.Label = "after";
        });
        sim.Step();
        Assert.True(sim.LogRecorder.Contains(Duskport.Platform.Services.LogLevel.Error, "quitter (QuitThenThrow) failed in OnUpdate"));
        Assert.Contains("after.update", journal);
        Assert.Equal(1, sim.World.ErrorCount);
    }

    [Fact]
    public void TimeScaleZero_HoldsATwoSecondWaitForever()
    {
        using var sim = new Simulation();
        Waiter? w = null;
        sim.LoadFixture(_ => w = new SceneObject("w").AddComponent<Waiter>());
        // Has to be set before the first Step, in which OnStart begins the sequence that reads it.
        w!.Seconds = 2f;
        sim.Step();
        GameTime.TimeScale = 0f;
        sim.Step(600);
        Assert.False(w.Done);
        GameTime.TimeScale = 1f;
        // The 600 frames at scale 0 add nothing to the wait, so nearly the full 2 s still have to
        // pass here.
        sim.RunFor(2.1f);
        Assert.True(w.Done);
    }

    [Fact]
    public void WaitsAndDelayedCalls_LandOnTheFrameTheyAreDue_AtFixedFrameTimes()
    {
        using var sim = new Simulation(frameTime: 0.01f);
        Waiter? w = null;
        sim.LoadFixture(_ => w = new SceneObject("w").AddComponent<Waiter>());
        w!.Seconds = 0.02f;
        sim.Step(); // frame 1: the sequence starts and waits 0.02 s
        int started = sim.Frame;
        w.Probe.Journal = [];
        w.Probe.Invoke(nameof(Probe.Ping), 0.02f);
        sim.Step(2);
        Assert.True(w.Done);
        // At 0.01 s a frame, 0.02 s is two frames exactly, so both the wait and the ping must land
        // on started + 2; a small rounding error in the comparison could push them to started + 3.
        Assert.Equal(started + 2, w.DoneFrame);
        Assert.Equal(["p.ping@" + (started + 2)], w.Probe.Journal.Where(e => e.Contains("ping")).ToList());
    }

    [Fact]
    public void InvokeOfUnknownName_WritesAnErrorLine_AndDoesNotThrow()
    {
        using var sim = new Simulation();
        Probe p = Make(sim, [], "a");
        p.Invoke("NoSuchMethod", 0.1f);
        // Runs past the 0.1 s delay, so the error line is found whether it is written on
        // scheduling or when the call falls due.
        sim.RunFor(0.5f);
        Assert.True(sim.LogRecorder.Contains(Duskport.Platform.Services.LogLevel.Error, "NoSuchMethod"));
    }

    [Fact]
    public void InvokeRepeating_RunsAtEachInterval_UntilDestroyed()
    {
        using var sim = new Simulation(frameTime: 0.05f);
        Probe p = Make(sim, [], "a");
        p.InvokeRepeating(nameof(Probe.Ping), 1f, 0.5f);
        sim.RunFor(2.02f); // 1.0, 1.5, 2.0
        Assert.Equal(3, p.Calls);
        EngineObject.Destroy(p.Owner);
        // Four more pings would fall due in this time if destroying the owner left the schedule
        // alive.
        sim.RunFor(2f);
        Assert.Equal(3, p.Calls);
    }

    [Fact]
    public void Sequence_EndsWhenItsObjectIsDeactivated()
    {
        using var sim = new Simulation();
        Waiter? w = null;
        sim.LoadFixture(_ => w = new SceneObject("w").AddComponent<Waiter>());
        w!.Seconds = 0.5f;
        sim.Step();
        w.Owner.SetActive(false);
        // Reactivating does not bring the sequence back: OnStart does not run a second time, so
        // nothing starts Run again and Done stays false after twice the wait.
        w.Owner.SetActive(true);
        sim.RunFor(1f);
        Assert.False(w.Done);
    }

    private sealed class Grower : Behaviour
    {
        public bool Armed;
        public Probe? Victim;

        protected override void OnUpdate()
        {
            if (!Armed || Victim == null)
            {
                return;
            }
            // Disarms first so that the growth happens in one frame and the next can be checked
            // undisturbed.
            Armed = false;
            for (int i = 0; i < 100; i++)
            {
                // These probes keep their own default journals, so they add nothing to the one the
                // test reads.
                new SceneObject("extra").AddComponent<Probe>();
            }
            Victim.Enabled = false;
            Victim.Enabled = true;
        }
    }

    private sealed class Thrower : Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("broken update");
    }

    private sealed class QuitThenThrow : Behaviour
    {
        protected override void OnUpdate()
        {
            Enabled = false;
            throw new InvalidOperationException("quit and broke");
        }
    }

    private sealed class Killer : Behaviour
    {
        public SceneObject? Victim;

        protected override void OnUpdate()
        {
            if (Victim != null)
            {
                Destroy(Victim);
                Destroy(Victim);
            }
        }
    }

    private sealed class TriggerCounter : Behaviour
    {
        public int Enters;
        public int Exits;

        protected override void OnTriggerEnter(Duskport.Platform.Physics.Collider other) => Enters++;

        protected override void OnTriggerExit(Duskport.Platform.Physics.Collider other) => Exits++;
    }

    private sealed class Waiter : Behaviour
    {
        public float Seconds;
        public bool Done;
        public int DoneFrame;
        public Probe Probe = null!;

        /// <summary>
        /// Adds the probe at creation, so a test can reach it as soon as the fixture is loaded.
        /// </summary>
        protected override void OnCreate() => Probe = Owner.AddComponent<Probe>();

        protected override void OnStart() => StartSequence(Run());

        private IEnumerator Run()
        {
            yield return Wait.Seconds(Seconds);
            Done = true;
            // Records the frame that resumes the sequence, which the test compares with sim.Frame.
            DoneFrame = GameTime.FrameCount;
        }
    }
}
