/*
 * Checks how scripted presses appear to game code frame by frame. A Reader behaviour records the
 * button state during its update, so the tap test sees what a component would see; the forced
 * release is read directly, between frames.
 */
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Input;

namespace Duskport.Tests.Platform.Input;

public class InputScriptTests
{
    private sealed class Reader : Behaviour
    {
        public List<string> Seen = [];

        protected override void OnUpdate()
        {
            // Each entry reads frame:down/held/up, so "2:True/True/False" is the frame on which
            // the press arrives.
            Seen.Add($"{GameTime.FrameCount}:{InputLayer.GetButtonDown(InputNames.Punch)}/{InputLayer.GetButton(InputNames.Punch)}/{InputLayer.GetButtonUp(InputNames.Punch)}");
        }
    }

    [Fact]
    public void Tap_IsDownForExactlyOneFrame_ThenUp()
    {
        using var sim = new Simulation();
        Reader? r = null;
        sim.LoadFixture(_ => r = new SceneObject("r").AddComponent<Reader>());
        sim.Step();
        sim.Tap(InputNames.Punch);
        sim.Step(3);
        Assert.Equal(["1:False/False/False", "2:True/True/False", "3:False/False/True", "4:False/False/False"], r!.Seen);
    }

    [Fact]
    public void ForcedRelease_ReleasesAHeldButtonThisFrame()
    {
        using var sim = new Simulation();
        sim.Press(InputNames.FireBullet);
        sim.Step();
        Assert.True(InputLayer.GetButton(InputNames.FireBullet));
        // No Step follows, so the release has to show in the same frame's queries.
        InputLayer.SetButtonUp(InputNames.FireBullet);
        Assert.False(InputLayer.GetButton(InputNames.FireBullet));
        Assert.True(InputLayer.GetButtonUp(InputNames.FireBullet));
    }
}
