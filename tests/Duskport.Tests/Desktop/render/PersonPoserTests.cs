using Duskport.Desktop.Render;
using Duskport.Platform.Animation;
using Duskport.Platform.Core;

namespace Duskport.Tests.Desktop.Render;

public sealed class PersonPoserTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Punch_ThrowsTheRightArmForward_AtTheMiddleOfTheAction()
    {
        World world = World.Create();
        AnimationController anim = Figure(out FigureState st);
        PersonPose rest = PersonPoser.Compute(st, anim, Frame);
        anim.SetTrigger("Punch");
        PersonPose p = StepUntil(world, anim, st, () => anim.ActionProgress >= 0.4f);

        Assert.True(p.ShoulderPitchR > 1.3f, "arm pitch " + p.ShoulderPitchR);
        Assert.True(p.ElbowR < 0.4f, "elbow " + p.ElbowR);
        Assert.True(rest.ShoulderPitchR < 0.3f);
    }

    [Fact]
    public void Death_KeepsTheBodyOnTheGround_AfterTheActionEnds()
    {
        World world = World.Create();
        AnimationController anim = Figure(out FigureState st);
        anim.SetTrigger("Death");
        for (int i = 0; i < 180; i++)
        {
            world.Frame(Frame);
        }

        Assert.Null(anim.CurrentAction);
        PersonPose p = default;
        for (int i = 0; i < 90; i++)
        {
            p = PersonPoser.Compute(st, anim, Frame);
        }

        Assert.Equal(1f, p.Fall, 3);
        anim.SetTrigger("Punch");
        world.Frame(Frame);
        Assert.Equal(0f, PersonPoser.Compute(st, anim, Frame).Fall);
    }

    [Theory]
    [InlineData("ShootingMode")]
    [InlineData("Shoot")]
    public void Aiming_BendsTheUpperBodyAndShowsTheGun_WhenTheStanceIsHeld(string parameter)
    {
        World world = World.Create();
        AnimationController anim = Figure(out FigureState st);
        anim.SetBool(parameter, true);
        PersonPose p = default;
        for (int i = 0; i < 30; i++)
        {
            world.Frame(Frame);
            p = PersonPoser.Compute(st, anim, Frame);
        }

        Assert.True(p.Gun);
        Assert.True(p.SpineBend > 0.2f);
        Assert.True(p.ShoulderPitchR > 1.3f && p.ShoulderPitchL > 1.1f);
    }

    [Fact]
    public void Walk_SwingsLegsOppositely_WhenMoving()
    {
        var st = new FigureState { Speed = 1.4f, Stride = 0.25f };
        PersonPose p = PersonPoser.Compute(st, null, Frame);
        Assert.True(p.HipPitchL > 0.3f);
        Assert.Equal(-p.HipPitchL, p.HipPitchR, 4);
        Assert.True(p.ShoulderPitchR > 0f && p.ShoulderPitchL < 0f, "arms swing against the legs");
    }

    private static AnimationController Figure(out FigureState st)
    {
        var o = new SceneObject("Person");
        AnimationController anim = o.AddComponent<AnimationController>();
        anim.DefineAction("Punch", 0.6f);
        anim.DefineAction("Death", 1.2f);
        st = new FigureState();
        return anim;
    }

    private static PersonPose StepUntil(World world, AnimationController anim, FigureState st, Func<bool> done)
    {
        PersonPose p = default;
        for (int i = 0; i < 120; i++)
        {
            world.Frame(Frame);
            p = PersonPoser.Compute(st, anim, Frame);
            if (done())
            {
                return p;
            }
        }

        _ = anim;
        return p;
    }
}
