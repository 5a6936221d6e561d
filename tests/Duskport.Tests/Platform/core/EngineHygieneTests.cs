/*
 * Covers three rules of the world's frame and scene building: a failing animation event is counted
 * while the pass goes on, systems run by Order, and objects made during a scene build join that
 * scene. Actor pairs an AnimationController with a Clumsy whose method its event calls by name,
 * and Module is a system that logs its turn and can run an action in the middle of a pass.
 */
using Duskport.Platform.Animation;
using Duskport.Platform.Core;

namespace Duskport.Tests.Platform.Core;

public class EngineHygieneTests
{
    private sealed class Clumsy : Behaviour
    {
        public AnimationController? Other;
        public int Lands;

        public void Fumble()
        {
            // Switching another controller off in the middle of the animation pass.
            if (Other != null)
            {
                Other.Enabled = false;
            }

            throw new InvalidOperationException("dropped it");
        }

        public void Land() => Lands++;
    }

    private sealed class Module(string name, List<string> log, int order, Action? during = null) : IWorldSystem
    {
        public int Order => order;

        public void AfterUpdate()
        {
            log.Add(name);
            during?.Invoke();
        }

        public void EndOfFrame()
        {
        }
    }

    [Fact]
    public void FailingAnimationEvent_IsReportedByTheWorld_AndThePassCarriesOn()
    {
        using var sim = new Simulation(frameTime: 0.05f, rethrowErrors: false);
        AnimationController? first = null;
        AnimationController? second = null;
        AnimationController? third = null;
        Clumsy? landing = null;
        sim.LoadFixture(context =>
        {
            first = Actor("first", "Fumble", out Clumsy clumsy);
            second = Actor("second", "Land", out _);
            third = Actor("third", "Land", out landing);
            // The first actor's event switches off the second and then throws, so the pass meets a
            // changed set of controllers and an error at once.
            clumsy.Other = second;
        });
        sim.Step();
        first!.SetTrigger("Go");
        second!.SetTrigger("Go");
        third!.SetTrigger("Go");
        // Taken after the set-up step so that the count below covers the animation run alone.
        int before = sim.World.ErrorCount;
        sim.RunFor(0.5f);

        Assert.Equal(before + 1, sim.World.ErrorCount);
        Assert.Equal(1, landing!.Lands); // the controller after the one switched off still ran
    }

    [Fact]
    public void Systems_RunInTheirDeclaredOrder_AndOneAddedDuringAPassWaitsForTheNext()
    {
        using var sim = new Simulation();
        sim.LoadFixture(_ => { });
        var log = new List<string>();
        var late = new Module("late", log, 50);
        sim.World.AddSystem(new Module("last", log, 500));
        // The action runs in both passes, so late is handed over again in the second one; that
        // pass still logs it once.
        sim.World.AddSystem(new Module("first", log, -10, () => sim.World.AddSystem(late)));
        sim.Step();
        int firstPass = log.Count;
        sim.Step();

        Assert.Equal(["first", "last"], log[..firstPass]);
        Assert.Equal(["first", "late", "last"], log[firstPass..]);
    }

    [Fact]
    public void BuildContext_CreatesRootsOfTheSceneBeingBuilt_AndTheyComeToLife()
    {
        using var sim = new Simulation();
        Clumsy? made = null;
        Scene scene = sim.LoadFixture(context =>
        {
            SceneObject root = context.Create("Root");
            made = new SceneObject("Child", root.Transform).AddComponent<Clumsy>();
        });

        Assert.Single(scene.RootObjects);
        Assert.Same(scene, made!.Owner.Scene);
        // No Step has run, so the child has been created but not started.
        Assert.Equal(LifecycleStage.Created, made.Stage);
    }

    private static AnimationController Actor(string name, string method, out Clumsy behaviour)
    {
        var o = new SceneObject(name);
        AnimationController anim = o.AddComponent<AnimationController>();
        // The event at 0.1 s falls well inside the 0.5 s the test runs, and it finds its method by
        // name on the same object.
        anim.DefineAction("Go", 0.4f).AddEvent(0.1f, method);
        behaviour = o.AddComponent<Clumsy>();
        return anim;
    }
}
