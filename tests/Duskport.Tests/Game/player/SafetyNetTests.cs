/*
 * Checks that a character or a parked car that drops below the world is moved to the nearest
 * street point, and that the screen fade accompanies only the character's rescue. Each test adds a
 * SafetyNet while the rig's scene is built, places one body under the floor, then runs the
 * simulation until the rescue counter reaches one.
 */
using System.Numerics;
using Duskport.Game.Player;
using Duskport.Platform.Core;

namespace Duskport.Tests.Game.Player;

public sealed class SafetyNetTests
{
    private static readonly Vector3[] Streets = [new(0f, 0f, 0f), new(40f, 0f, 0f), new(0f, 0f, 60f)];

    [Fact]
    public void CharacterFallingOutOfTheWorld_IsPutBackOnTheNearestStreet_BehindAFade()
    {
        using var sim = new Simulation();
        SafetyNet net = null!;
        DetectorRig rig = DetectorRig.Build(sim, extra: r =>
        {
            net = new SceneObject("Safety net").AddComponent<SafetyNet>();
            net.streetPoints = Streets;
        });

        // Through a hole at (38, 52): it falls past the floor and comes back at the nearest lane point.
        rig.Character.Transform.Position = new Vector3(38f, -8f, 52f);
        // Of the three points, (0, 60) is nearest to (38, 52) at about 38.8 units; (40, 0) is
        // about 52 away and the origin about 64.
        Assert.True(sim.RunUntil(() => net.Rescues == 1, 3f), "never brought back");
        Assert.Equal(0f, rig.Character.Transform.Position.X, 3);
        Assert.Equal(60f, rig.Character.Transform.Position.Z, 3);
        Assert.True(rig.Character.Transform.Position.Y > -0.1f);
        // Read at the moment of the rescue, so the move happens while the screen is covered.
        Assert.True(rig.Fader.Alpha > 0.9f);
        sim.RunFor(1.5f);
        Assert.Equal(0f, rig.Fader.Alpha);
        Assert.InRange(rig.Character.Transform.Position.Y, -0.1f, 0.6f);
        // Still one after another 1.5 seconds: the character landed and did not set off a second
        // rescue.
        Assert.Equal(1, net.Rescues);
    }

    [Fact]
    public void ParkedCarBelowTheWorld_IsBroughtBack_WithoutFadingThePlayersScreen()
    {
        using var sim = new Simulation();
        SafetyNet net = null!;
        DetectorRig rig = DetectorRig.Build(sim, extra: r =>
        {
            net = new SceneObject("Safety net").AddComponent<SafetyNet>();
            net.streetPoints = Streets;
        });
        rig.Car.Transform.Position = new Vector3(44f, -12f, 3f);
        Assert.True(sim.RunUntil(() => net.Rescues == 1, 3f));
        // From (44, 3) the point (40, 0) is exactly 5 units away, far closer than the other two.
        Assert.Equal(40f, rig.Car.Transform.Position.X, 3);
        Assert.Equal(0f, rig.Fader.Alpha);
        sim.RunFor(1f);
        Assert.True(rig.Car.Transform.Position.Y > 0f);
    }
}
