/*
 * Exercises a table that turns an animation controller's state into a figure's stance flags and
 * current action. Build makes a controller and a figure, binds them through a table and steps
 * once; the tests then change the controller, step again and read the figure. The step matters
 * because the figure takes its pose from the table during a simulation pass. The last two tests
 * cover tables that do not fit their controller, which end in an exception.
 */
using Duskport.Game.Scenes.Cast;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Core;
using Duskport.Platform.Render;

namespace Duskport.Tests.Platform.Render;

public sealed class FigurePoseTableTests
{
    /// <summary>
    /// Rows read separate inputs and their flags add up: Aim on with Move at 0.9 gives Aiming,
    /// Firing and Walking together. "Fall" has two rows, one for the action while it plays and one
    /// for the stance that remains afterwards.
    /// </summary>
    private static readonly FigurePoseTable Table = new FigurePoseTable("test person")
        .Bool("Aim", FigureStance.Aiming | FigureStance.Firing)
        .FloatAbove("Move", 0.5f, FigureStance.Walking)
        .LayerAbove(3, 0.5f, FigureStance.Phone)
        .Loop("Run", FigureStance.Running)
        .Action("Punch", FigureAction.Punch)
        .Action("Fall", FigureAction.Death)
        .AfterTrigger("Fall", FigureStance.Dead);

    /// <summary>
    /// Declares the parameters and defines the actions before BindPose, because a table that reads
    /// a missing name makes the scene load fail.
    /// </summary>
    private static (FigureMarker Figure, AnimationController Anim) Build(Simulation sim, FigurePoseTable table)
    {
        // Both are filled in by the fixture callback, so they are usable only after LoadFixture
        // has run it.
        FigureMarker figure = null!;
        AnimationController anim = null!;
        sim.LoadFixture(_ =>
        {
            var o = new SceneObject("Person");
            anim = o.AddComponent<AnimationController>().DeclareParameters("Aim", "Move");
            anim.DefineAction("Punch", 0.5f);
            anim.DefineAction("Fall", 1f);

            // The marker on a child, the controller on the root: a gunman's body.
            figure = new SceneObject("Body", o.Transform).AddComponent<FigureMarker>();
            figure.BindPose(table, anim);
        });
        sim.Step();
        return (figure, anim);
    }

    [Theory]
    [InlineData("bool", FigureStance.Aiming | FigureStance.Firing)]
    [InlineData("float", FigureStance.Walking)]
    [InlineData("layer", FigureStance.Phone)]
    [InlineData("loop", FigureStance.Running)]
    [InlineData("none", FigureStance.None)]
    public void Stance_FollowsTheRowsOfTheTable_EveryFrame(string set, FigureStance expected)
    {
        using var sim = new Simulation();
        (FigureMarker figure, AnimationController anim) = Build(sim, Table);
        anim.SetFloat("Move", 0.4f); // below the threshold: no walk
        // Also below its threshold of 0.5. The switch then raises at most one input, so the "none"
        // case shows that 0.4 sets no flag through either row.
        anim.SetLayerWeight(3, 0.4f);
        switch (set)
        {
            case "bool": anim.SetBool("Aim", true); break;
            case "float": anim.SetFloat("Move", 1f); break;
            case "layer": anim.SetLayerWeight(3, 1f); break;
            case "loop": anim.Loop = "Run"; break;
        }

        sim.Step();
        Assert.Equal(expected, figure.Stance);
    }

    [Fact]
    public void Stance_FollowsEachChange_FrameAfterFrame_AndOverridesAWrittenPose()
    {
        using var sim = new Simulation();
        (FigureMarker figure, AnimationController anim) = Build(sim, Table);

        // Each step changes one thing the table reads (or nothing) on top of the one before.
        (Action Change, FigureStance Expected)[] steps =
        [
            (() => anim.SetBool("Aim", true), FigureStance.Aiming | FigureStance.Firing),
            (() => { }, FigureStance.Aiming | FigureStance.Firing),
            (() => anim.SetBool("Aim", true), FigureStance.Aiming | FigureStance.Firing),
            (() => anim.SetFloat("Move", 0.9f), FigureStance.Aiming | FigureStance.Firing | FigureStance.Walking),
            (() => anim.SetBool("Aim", false), FigureStance.Walking),
            (() => anim.SetFloat("Move", 0.9f), FigureStance.Walking),
            (() => anim.SetFloat("Move", 0.1f), FigureStance.None),
            (() => anim.SetLayerWeight(3, 2f), FigureStance.Phone),
            (() => anim.SetLayerWeight(3, 0f), FigureStance.None),
            (() => anim.Loop = new string("Run".AsSpan()), FigureStance.Running), // equal text, another string
            (() => anim.Loop = "Walk", FigureStance.None),
            (() => figure.Stance = FigureStance.Crouch, FigureStance.None), // a pose written by hand lasts until the next pass
            (() => anim.SetTrigger("Fall"), FigureStance.Dead),
            (() => anim.SetBool("Aim", true), FigureStance.Dead | FigureStance.Aiming | FigureStance.Firing),
        ];
        // The order counts, since a step keeps what earlier ones set: Move goes to 0.9 while Aim
        // is on, so Walking alone remains once Aim is off. The repeated and empty steps check that
        // the stance holds when nothing new is set.
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i].Change();
            sim.Step();
            // Assert.True accepts a message, which names the failing step; the index counts from
            // 0.
            Assert.True(steps[i].Expected == figure.Stance, $"step {i}: {figure.Stance}, expected {steps[i].Expected}");
        }
    }

    [Fact]
    public void Stance_FollowsANewController_OrANewTable_AtOnce()
    {
        using var sim = new Simulation();
        (FigureMarker figure, AnimationController anim) = Build(sim, Table);
        AnimationController other = anim.Owner.AddComponent<AnimationController>().DeclareParameters("Aim", "Move");
        anim.SetBool("Aim", true);
        // Set before the swap, so the later change of stance comes from reading another controller
        // and not from a new value.
        other.SetFloat("Move", 1f);
        sim.Step();
        Assert.Equal(FigureStance.Aiming | FigureStance.Firing, figure.Stance);

        figure.Animator = other; // neither controller changes meanwhile
        sim.Step();
        Assert.Equal(FigureStance.Walking, figure.Stance);

        // Move is still 1 on this controller: above the old threshold of 0.5 but not above the new
        // one of 2, so Walking goes.
        figure.BindPose(new FigurePoseTable("walker only").FloatAbove("Move", 2f, FigureStance.Walking), other);
        sim.Step();
        Assert.Equal(FigureStance.None, figure.Stance);
    }

    [Fact]
    public void Actions_AreTyped_AndADeathStaysUntilAnotherTrigger()
    {
        // With steps of 0.05 s, three steps make 0.15 s, which is 0.3 of the 0.5 s punch. The
        // accepted range of 0.2 to 0.4 leaves one step either way.
        using var sim = new Simulation(0.05f);
        (FigureMarker figure, AnimationController anim) = Build(sim, Table);
        anim.SetTrigger("Punch");
        sim.Step(3);
        Assert.Equal(FigureAction.Punch, figure.Action);
        Assert.InRange(figure.ActionProgress, 0.2f, 0.4f);

        anim.SetTrigger("Fall");
        sim.Step();
        Assert.Equal(FigureAction.Death, figure.Action);
        Assert.Equal(FigureStance.Dead, figure.Stance);
        // Longer than the 1 s fall, so the action ends and its progress returns to 0, while the
        // stance stays Dead.
        sim.RunFor(2f);
        Assert.Equal(FigureAction.None, figure.Action);
        Assert.Equal(0f, figure.ActionProgress);
        Assert.Equal(FigureStance.Dead, figure.Stance);

        // The Dead row holds while "Fall" is the latest trigger, so a punch is enough to end it.
        anim.SetTrigger("Punch");
        sim.Step();
        Assert.Equal(FigureStance.None, figure.Stance);
    }

    [Fact]
    public void RenamedParameter_FailsAtSceneBuild_NamingWhatIsMissing()
    {
        using var sim = new Simulation();

        // The character's controller as if its aiming bool had been renamed and its kick dropped.
        var ex = Assert.Throws<InvalidOperationException>(() => sim.LoadFixture(_ =>
        {
            var o = new SceneObject("Niko");
            AnimationController anim = o.AddComponent<AnimationController>();
            anim.DeclareParameters("AimMode", AnimationNames.Fire, AnimationNames.AttendCall);
            anim.DefineAction(AnimationNames.Punch, 0.5f);
            anim.DefineAction(AnimationNames.RollJump, 0.9f);
            anim.DefineAction(AnimationNames.Jump, 0.6f);
            anim.DefineAction(AnimationNames.Death, 1.2f);
            o.AddComponent<FigureMarker>().BindPose(FigurePoses.Player, anim);
        }));

        // One message must name the object and both missing names, so a single failed load shows
        // the whole mismatch. Fire is declared above and must not be listed.
        Assert.Contains("\"Niko\"", ex.Message);
        Assert.Contains("character", ex.Message);
        Assert.Contains("\"" + AnimationNames.ShootingMode + "\"", ex.Message);
        Assert.Contains("\"" + AnimationNames.Kick + "\"", ex.Message);
        Assert.DoesNotContain("\"" + AnimationNames.Fire + "\"", ex.Message);
    }

    [Fact]
    public void Check_RejectsALayerPastTheLast()
    {
        using var sim = new Simulation();
        AnimationController anim = null!;
        sim.LoadFixture(_ => anim = new SceneObject("Person").AddComponent<AnimationController>());
        // Layers count from 0, so MaxLayers is the first index out of range.
        FigurePoseTable table = new FigurePoseTable("odd").LayerAbove(AnimationController.MaxLayers, 0.5f, FigureStance.Phone);
        // Check is called directly here, so the rule is tested without a figure or a binding.
        var ex = Assert.Throws<InvalidOperationException>(() => table.Check(anim, "Person"));
        Assert.Contains("layer " + AnimationController.MaxLayers, ex.Message);
    }
}
