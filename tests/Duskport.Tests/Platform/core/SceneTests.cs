/*
 * Exercises scene switching, load timing and the state a new scene starts from, using a Simulation
 * that advances one frame per Step. Tests that load by name or index first call Register, which
 * refills the static SceneBuildList; the others pass a builder lambda straight to LoadFixture. A
 * switch requested through SceneManager is checked only after the following Step.
 */
using Duskport.Platform.Core;

namespace Duskport.Tests.Platform.Core;

public class SceneTests
{
    /// <summary>
    /// Static, so a count survives from one test to the next; a test that reads it must set it to
    /// zero first.
    /// </summary>
    private static int _builds;

    private static void Register()
    {
        SceneBuildList.Clear();
        SceneBuildList.Register(0, "First", _ =>
        {
            _builds++;
            new SceneObject("first-thing");
        });
        SceneBuildList.Register(1, "Second", _ => new SceneObject("second-thing"));
    }

    [Fact]
    public void SceneSwitch_KeepsSurvivors_AndDropsTheRest()
    {
        Register();
        using var sim = new Simulation();
        sim.LoadScene("First");
        SceneObject keeper = new("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        SceneObject dropped = SceneObject.Find("first-thing")!;
        SceneManager.LoadScene("Second");
        sim.Step();
        Assert.Equal("Second", SceneManager.ActiveSceneName);
        // Assert.Null would look at the reference, which this local still holds; the == comparison
        // is what reports a destroyed object as null.
        Assert.True(dropped == null);
        Assert.False(keeper == null);
        Assert.NotNull(SceneObject.Find("keeper"));
    }

    [Fact]
    public void LoadSections_NameTheBuildersSectionsInOrder_ThenTheWholeBuildAndTheActivation()
    {
        using var sim = new Simulation();
        Scene scene = sim.LoadFixture(context =>
        {
            using (context.Section("outer"))
            {
                using (context.Section("inner"))
                {
                    Thread.Sleep(2);
                }
            }
        });

        string[] names = [.. scene.LoadSections.Select(static s => s.Name)];
        // A section is listed when it closes, not when it opens, so the nested "inner" comes
        // before "outer" and the whole build follows both.
        Assert.Equal([LoadSectionNames.Unload, "inner", "outer", LoadSectionNames.Build, LoadSectionNames.Activation], names);
        Assert.True(scene.LoadSections[1].Milliseconds > 1.0);
        Assert.True(scene.LoadSections[2].Milliseconds >= scene.LoadSections[1].Milliseconds);
        Assert.True(scene.LoadSections[3].Milliseconds >= scene.LoadSections[2].Milliseconds);
    }

    /// <summary>
    /// A ball dropped in a scene falls frame by frame the same whether its scene is the first one
    /// loaded or comes after another that ran a few frames (leaving part of a fixed step behind).
    /// </summary>
    [Fact]
    public void SceneLoadedAfterAnother_StepsItsPhysicsOnTheSameFramesAsWhenLoadedFirst()
    {
        Assert.Equal(DropBall(framesBefore: 0), DropBall(framesBefore: 2));
        Assert.Equal(DropBall(framesBefore: 0), DropBall(framesBefore: 5));
    }

    /// <summary>
    /// Both fixtures load even when framesBefore is 0; the first scene then simply runs no frames.
    /// The heights are compared exactly, so a single fixed step landing on another frame fails the
    /// test.
    /// </summary>
    private static List<float> DropBall(int framesBefore)
    {
        using var sim = new Simulation();
        sim.LoadFixture(_ => new SceneObject("before"));
        sim.Step(framesBefore);
        SceneObject? ball = null;
        sim.LoadFixture(_ =>
        {
            ball = new SceneObject("ball");
            ball.Transform.Position = new System.Numerics.Vector3(0, 10, 0);
            ball.AddComponent<Duskport.Platform.Physics.SphereCollider>();
            ball.AddComponent<Duskport.Platform.Physics.RigidBody>();
        });

        var heights = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            sim.Step();
            heights.Add(ball!.Transform.Position.Y);
        }

        return heights;
    }

    [Fact]
    public void BackgroundLoad_CompletesOnALaterFrame()
    {
        Register();
        using var sim = new Simulation();
        sim.LoadScene("First");
        SceneLoadOperation? op = null;
        sim.Step();
        op = SceneManager.LoadSceneAsync("Second");
        Assert.NotNull(op);
        // The request only queues the load; the next Step finishes it.
        Assert.False(op!.IsDone);
        sim.Step();
        Assert.True(op.IsDone);
        Assert.Equal("Second", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void LoadingByIndexAndByName_ReachTheSameBuilder()
    {
        Register();
        using var sim = new Simulation();
        // Only "First" raises the counter: the loads run Second, First by index, Second, First by
        // name, which gives 2.
        _builds = 0;
        sim.LoadScene("Second");
        SceneManager.LoadScene(0);
        sim.Step();
        SceneManager.LoadScene("Second");
        sim.Step();
        SceneManager.LoadScene("First");
        sim.Step();
        Assert.Equal(2, _builds);
        Assert.Equal(0, SceneManager.ActiveSceneIndex);
    }
}
