/*
 * Checks the timed change from an intro scene to the next. Intro registers a target scene at build
 * index 1 and loads a fixture holding only the StartNextScene component; the tests then step time
 * and watch the active scene index, which is -1 while the fixture is showing.
 */
using Duskport.Game.Flow;
using Duskport.Platform.Core;

namespace Duskport.Tests.Game.Flow;

public class StartNextSceneTests
{
    private static StartNextScene Intro(Simulation sim, float? seconds = null)
    {
        SceneBuildList.Register(1, "After intro", _ => new SceneObject("next"));
        StartNextScene? intro = null;
        sim.LoadFixture(_ =>
        {
            intro = new SceneObject("logo").AddComponent<StartNextScene>();
            // With no value given, the component keeps its own default delay.
            if (seconds is float s)
            {
                intro.mPlaySceneInSeconds = s;
            }
        });
        return intro!;
    }

    [Fact]
    public void Defaults_LoadBuildIndex1_SixSecondsAfterTheFirstFrame()
    {
        using var sim = new Simulation();
        StartNextScene intro = Intro(sim);
        Assert.Equal(1, intro.mNextScene);
        // The delay counts from this first frame, so 5.98 s later is still too early and 0.04 s
        // more is past 6 s.
        sim.Step();
        sim.RunFor(5.98f);
        Assert.Equal(-1, SceneManager.ActiveSceneIndex);
        sim.RunFor(0.04f);
        Assert.Equal(1, SceneManager.ActiveSceneIndex);
    }

    [Fact]
    public void ZeroSeconds_SwitchesOnTheFrameAfterTheFirst()
    {
        using var sim = new Simulation();
        Intro(sim, 0f);
        sim.Step();
        Assert.Equal(-1, SceneManager.ActiveSceneIndex);
        sim.Step();
        Assert.Equal(1, SceneManager.ActiveSceneIndex);
    }
}
