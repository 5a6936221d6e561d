/*
 * Checks how AnimationController times actions and loops, calls event methods by name, and stores
 * parameters and layer weights. The timing tests put the controller and a Listener on one object,
 * run frames of 0.05 s and read the Listener's counters. The parameter tests need no frames: they
 * set values on a bare controller and read them back at once.
 */
using Duskport.Platform.Animation;
using Duskport.Platform.Core;

namespace Duskport.Tests.Platform.Animation;

public class AnimationControllerTests
{
    /// <summary>
    /// Receives the events by method name, on the same object as the controller. PunchLands is
    /// private and Footstep public, so between them the tests need both kinds of method to be
    /// reachable.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public int Footsteps;
        public int Hits;

        public void Footstep() => Footsteps++;

        private void PunchLands() => Hits++;
    }

    [Fact]
    public void Trigger_PlaysItsAction_FiresItsEvent_AndEnds()
    {
        using var sim = new Simulation(frameTime: 0.05f);
        AnimationController? anim = null;
        Listener? listener = null;
        sim.LoadFixture(_ =>
        {
            var o = new SceneObject("hero");
            anim = o.AddComponent<AnimationController>();
            anim.DefineAction("Punch", 0.5f).AddEvent(0.2f, "PunchLands");
            listener = o.AddComponent<Listener>();
        });
        sim.Step();
        anim!.SetTrigger("Punch");
        sim.Step();
        Assert.True(anim.IsPlaying("Punch"));
        // With the step after the trigger, about 0.35 s have now passed: beyond the event at 0.2
        // s, short of the end at 0.5 s. The next run reaches about 0.65 s, where the action is
        // over and the hit count must still be 1.
        sim.RunFor(0.3f);
        Assert.Equal(1, listener!.Hits);
        sim.RunFor(0.3f);
        Assert.Null(anim.CurrentAction);
        Assert.Equal(1, listener.Hits);
    }

    [Fact]
    public void LoopEvents_FireEachPeriod_OnlyForTheLoopPlayed()
    {
        using var sim = new Simulation(frameTime: 0.05f);
        AnimationController? anim = null;
        Listener? listener = null;
        sim.LoadFixture(_ =>
        {
            var o = new SceneObject("hero");
            anim = o.AddComponent<AnimationController>();
            anim.LoopPeriod = 0.5f;
            anim.LoopEvents.Add(new AnimationController.LoopEvent("Walk", 0.25f, "Footstep"));
            listener = o.AddComponent<Listener>();
        });
        // A full second with no loop chosen would cover two periods, yet must give no footstep.
        sim.RunFor(1f);
        Assert.Equal(0, listener!.Footsteps);
        // One second of a 0.5 s period puts the event at about 0.25 s and 0.75 s, hence two
        // footsteps.
        anim!.Loop = "Walk";
        sim.RunFor(1f);
        Assert.Equal(2, listener.Footsteps);
    }

    [Fact]
    public void Parameters_AndLayerWeights_ReadBackWhatWasSet()
    {
        using var sim = new Simulation();
        var anim = new SceneObject("a").AddComponent<AnimationController>();
        anim.SetBool("Fire", true);
        anim.SetFloat("Speed", 3.5f);
        anim.SetInteger("Weapon", 2);
        anim.SetLayerWeight(2, 1f);
        // A weight above 1 is held at 1, so 7 reads back as 1. Layer 99, which was never set,
        // reads 0 instead of throwing.
        anim.SetLayerWeight(3, 7f);
        Assert.True(anim.GetBool("Fire"));
        Assert.False(anim.GetBool("Missing"));
        Assert.Equal(3.5f, anim.GetFloat("Speed"));
        Assert.Equal(2, anim.GetInteger("Weapon"));
        Assert.Equal(1f, anim.GetLayerWeight(2));
        Assert.Equal(1f, anim.GetLayerWeight(3));
        Assert.Equal(0f, anim.GetLayerWeight(99));
    }

    [Fact]
    public void Parameters_ManyNames_KeepTheirOwnValues_WhateverStringCarriesTheName()
    {
        using var sim = new Simulation();
        var anim = new SceneObject("a").AddComponent<AnimationController>();
        for (int i = 0; i < 20; i++)
        {
            anim.SetBool("b" + i, i % 3 == 0);
            anim.SetFloat("f" + i, i * 0.5f);
            anim.SetInteger("b" + i, i); // a bool and an int of one name are two parameters
        }

        anim.SetFloat(new string("f7".AsSpan()), -1f); // the same name in another string overwrites
        anim.SetFloat("f8", -0f); // kept as written, sign and all
        for (int i = 0; i < 20; i++)
        {
            // The name is built as a separate string object, so a lookup that compared references
            // would miss it.
            Assert.Equal(i % 3 == 0, anim.GetBool(new string(("b" + i).AsSpan())));
            Assert.Equal(i, anim.GetInteger("b" + i));
        }

        Assert.Equal(-1f, anim.GetFloat("f7"));
        // -0f equals 0f in a comparison, so only the sign test can tell them apart.
        Assert.True(float.IsNegative(anim.GetFloat("f8")));
        Assert.Equal(9.5f, anim.GetFloat("f19"));
        // b3 exists as a bool and as an int but not as a float, so the float lookup gives the
        // default.
        Assert.Equal(0f, anim.GetFloat("b3"));
        // A null name throws, unlike an unknown one, which reads as the default.
        Assert.Throws<ArgumentNullException>(() => anim.GetBool(null!));
    }
}
