/*
 * Checks the body poses computed from a figure's animation state. Most tests build a person with
 * Figure, trigger an action or hold a parameter, advance the world and then ask PersonPoser for
 * the pose. The same FigureState is passed to each call, so a pose can ease in over several
 * frames; tests therefore loop before they compare. Two tests do without a controller and pose
 * from a bare state or a fixed stance.
 */
using Duskport.Desktop.Render;
using Duskport.Game.Scenes.Cast;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Core;
using Duskport.Platform.Render;

namespace Duskport.Tests.Desktop.Render;

public sealed class PersonPoserTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Punch_ThrowsTheRightArmForward_AtTheMiddleOfTheAction()
    {
        World world = World.Create();
        FigureMarker figure = Figure(FigurePoses.Player, out AnimationController anim, out FigureState st);
        // Taken before the trigger, to prove that the raised arm comes from the punch and not from
        // the resting pose.
        PersonPose rest = PersonPoser.Compute(st, figure, Frame);
        anim.SetTrigger(AnimationNames.Punch);
        // The punch lasts 0.6 s, so it is caught shortly before its middle, while the arm is out.
        PersonPose p = StepUntil(world, figure, st, () => anim.ActionProgress >= 0.4f);

        Assert.True(p.ShoulderPitchR > 1.3f, "arm pitch " + p.ShoulderPitchR);
        Assert.True(p.ElbowR < 0.4f, "elbow " + p.ElbowR);
        Assert.True(rest.ShoulderPitchR < 0.3f);
    }

    [Fact]
    public void Death_KeepsTheBodyOnTheGround_AfterTheActionEnds()
    {
        World world = World.Create();
        FigureMarker figure = Figure(FigurePoses.Player, out AnimationController anim, out FigureState st);
        anim.SetTrigger(AnimationNames.Death);
        // 180 frames are 3 s, well past the 1.2 s of the death action, so the action is over
        // before the pose is read.
        for (int i = 0; i < 180; i++)
        {
            world.Frame(Frame);
        }

        Assert.Null(anim.CurrentAction);
        PersonPose p = default;
        // Only the poser runs here, for 1.5 s of pose time; the world stands still, so the fall
        // can't come from a running action.
        for (int i = 0; i < 90; i++)
        {
            p = PersonPoser.Compute(st, figure, Frame);
        }

        Assert.Equal(1f, p.Fall, 3);
        anim.SetTrigger(AnimationNames.Punch);
        world.Frame(Frame);
        // A new action ends the fall at once: the first pose after it must be exactly 0, with no
        // easing back up.
        Assert.Equal(0f, PersonPoser.Compute(st, figure, Frame).Fall);
    }

    [Theory]
    [InlineData("character", AnimationNames.ShootingMode)]
    [InlineData("robot", AnimationNames.Shoot)]
    public void Aiming_BendsTheUpperBodyAndShowsTheGun_WhenTheStanceIsHeld(string kind, string parameter)
    {
        World world = World.Create();
        FigureMarker figure = Figure(kind == "robot" ? FigurePoses.Robot : FigurePoses.Player, out AnimationController anim, out FigureState st);
        anim.SetBool(parameter, true);
        PersonPose p = default;
        // Half a second of frames gives the stance time to blend in before the limits are checked.
        for (int i = 0; i < 30; i++)
        {
            world.Frame(Frame);
            p = PersonPoser.Compute(st, figure, Frame);
        }

        Assert.True(p.Gun);
        Assert.True(p.SpineBend > 0.2f);
        Assert.True(p.ShoulderPitchR > 1.3f && p.ShoulderPitchL > 1.1f);
    }

    [Fact]
    public void Walk_SwingsLegsOppositely_WhenMoving()
    {
        var st = new FigureState { Speed = 1.4f, Stride = 0.25f };
        // Without a figure, the walk must come from Speed and Stride alone.
        PersonPose p = PersonPoser.Compute(st, null, Frame);
        Assert.True(p.HipPitchL > 0.3f);
        Assert.Equal(-p.HipPitchL, p.HipPitchR, 4);
        Assert.True(p.ShoulderPitchR > 0f && p.ShoulderPitchL < 0f, "arms swing against the legs");
    }

    [Fact]
    public void HeldStance_PosesAFigureWithoutAController()
    {
        World.Create();
        var o = new SceneObject("Caller");
        FigureMarker figure = o.AddComponent<FigureMarker>();
        figure.Stance = FigureStance.Phone;
        var st = new FigureState();
        PersonPose p = default;
        // The world is never stepped: the stance set on the marker has one second of Compute calls
        // to reach full weight.
        for (int i = 0; i < 60; i++)
        {
            p = PersonPoser.Compute(st, figure, Frame);
        }

        Assert.Equal(1f, p.Phone, 3);
        Assert.True(p.ElbowR > 2f, "the hand is at the ear");
    }

    /// <summary>A person built the way the game's builders build one: declared parameters, actions and a bound table.</summary>
    private static FigureMarker Figure(FigurePoseTable table, out AnimationController anim, out FigureState st)
    {
        var o = new SceneObject("Person");
        anim = o.AddComponent<AnimationController>();
        // The tests' frame counts rest on these lengths in seconds, so a longer action may need a
        // longer loop.
        anim.DefineAction(AnimationNames.Punch, 0.6f);
        anim.DefineAction(AnimationNames.Kick, 0.7f);
        anim.DefineAction(AnimationNames.RollJump, 0.9f);
        anim.DefineAction(AnimationNames.Jump, 0.6f);
        anim.DefineAction(AnimationNames.Death, 1.2f);
        anim.DefineAction(AnimationNames.Dead, 1.2f);
        // Both parameter sets are declared on one controller, so the same builder serves the
        // player and the robot table.
        FigurePoses.DeclarePlayer(anim);
        FigurePoses.DeclareRobot(anim);
        FigureMarker figure = o.AddComponent<FigureMarker>();
        figure.BindPose(table, anim);
        st = new FigureState();
        return figure;
    }

    /// <summary>
    /// Steps the world before posing, so the pose matches the state that done is asked about. After
    /// 120 frames, or 2 s, it gives up and returns the last pose, leaving the caller's asserts to
    /// fail.
    /// </summary>
    private static PersonPose StepUntil(World world, FigureMarker figure, FigureState st, Func<bool> done)
    {
        PersonPose p = default;
        for (int i = 0; i < 120; i++)
        {
            world.Frame(Frame);
            p = PersonPoser.Compute(st, figure, Frame);
            if (done())
            {
                return p;
            }
        }

        return p;
    }
}
