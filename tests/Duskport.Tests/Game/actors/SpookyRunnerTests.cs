/*
 * Tests which hits cost a SpookyRunner health, what its death sets off and where it flees.
 * DetectorRig supplies the scene with its car, character and manager, and RunnerRig places the
 * runner in it. The first test strikes the runner with the car, while the others call
 * ReduceEnemyHealth directly once the simulation has stepped. Outcomes are read from the runner,
 * its animator and the manager's objCount, which rises when the runner dies.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;
using Duskport.Platform.Overlay;
using Duskport.Platform.Physics;
using Duskport.Tests.Game.Player;

namespace Duskport.Tests.Game.Actors;

public sealed class SpookyRunnerTests
{
    [Fact]
    public void CarImpacts_InTheLastChapter_StartTheRun_AndTheSecondKillsAndCompletesTheObjective()
    {
        using var sim = new Simulation();
        DetectorRig rig = DetectorRig.Build(sim, chapter: SpookyRunner.HurtRunsChapter);
        SpookyRunner runner = RunnerRig.Runner(rig.CarHome + new Vector3(0f, -0.8f, 6f), 100f);
        // Fetched while the runner is alive, since its death destroys the marker and the test
        // needs the reference to see that.
        MinimapMarker marker = runner.GetComponent<MinimapMarker>()!;
        rig.Drive(sim);
        rig.CarDrive.CurrentSpeed = 30f;
        sim.Step(2);

        rig.Ram(sim);
        // Each ram costs 60: 100 falls to 40 here, and the second ram takes it to -20, with no
        // stop at zero.
        Assert.Equal(40f, runner.enemyHealth);
        Assert.Equal(40f, runner.healthSlider!.Value);
        Assert.True(runner.anim!.GetBool(AnimationNames.RunNow));
        Assert.Equal(0, rig.Game.objCount);

        // Back off and strike again.
        rig.Car.Transform.Position = rig.CarHome;
        // Stepping with the car back home ends the first contact, so the next ram counts as a new
        // one.
        sim.Step(3);
        rig.Ram(sim);
        Assert.True(runner.dead);
        Assert.Equal(1, rig.Game.objCount);
        Assert.False(runner.mainCanvas!.ActiveSelf);
        Assert.Equal(AnimationNames.Dead, runner.anim.LastTrigger);
        Assert.False(runner.anim.GetBool(AnimationNames.RunNow));
        Assert.False(runner.Enabled);
        Assert.True(marker.IsDestroyed);
        // No longer kinematic, so physics takes the body over once the runner's own component is
        // disabled.
        Assert.False(runner.rb!.IsKinematic);

        // Later hits are ignored.
        runner.ReduceEnemyHealth(500f);
        // Neither the 500 damage nor a second completion gets through once the runner is dead.
        Assert.Equal(-20f, runner.enemyHealth);
        Assert.Equal(1, rig.Game.objCount);
    }

    /// <summary>
    /// Chapter 6 counts a hit only if the runner's name matches the active objective, chapter 9
    /// counts it under any name, and chapter 2 ignores it even with a match. A counted hit gives
    /// 100 - 30 = 70.
    /// </summary>
    [Theory]
    [InlineData(6, true, 70f)]
    [InlineData(6, false, 100f)]
    [InlineData(2, true, 100f)]
    [InlineData(9, false, 70f)]
    public void Hits_CountOnlyInTheRunnersChapters_AndInChapter6OnlyWhileItIsTheObjective(int chapter, bool namedAsObjective, float healthAfter)
    {
        using var sim = new Simulation();
        DetectorRig rig = DetectorRig.Build(sim, chapter);
        SpookyRunner runner = RunnerRig.Runner(new Vector3(0f, 0f, 30f), 100f, namedAsObjective ? rig.Game.activeObjective!.Name : "Somebody else");
        sim.Step();
        runner.ReduceEnemyHealth(30f);
        Assert.Equal(healthAfter, runner.enemyHealth);
        Assert.False(runner.dead);
    }

    [Fact]
    public void ChapterSixHit_WithNoObjectiveInPlay_DoesNotCount()
    {
        using var sim = new Simulation();
        DetectorRig rig = DetectorRig.Build(sim, SpookyRunner.NamedRunnerChapter);
        SpookyRunner runner = RunnerRig.Runner(new Vector3(0f, 0f, 30f), 100f, rig.Game.activeObjective!.Name);
        sim.Step();
        EngineObject.Destroy(rig.Game.activeObjective);
        // Lets the destruction take effect. The runner still holds the name it was given, but
        // there is no objective left to compare it with, and that must not raise an error.
        sim.Step();
        runner.ReduceEnemyHealth(30f);
        Assert.Equal(100f, runner.enemyHealth);
        Assert.Equal(0, sim.World.ErrorCount);
    }

    [Fact]
    public void RunnerWithNoHealth_DiesOnTheFirstHit_EvenWhereHitsDoNotCount()
    {
        using var sim = new Simulation();
        DetectorRig rig = DetectorRig.Build(sim, chapter: 2);
        SpookyRunner runner = RunnerRig.Runner(new Vector3(0f, 0f, 30f), 0f);
        sim.Step();
        // Chapter 2 discards the damage, yet health is already zero and the death check runs all
        // the same.
        runner.ReduceEnemyHealth(1f);
        Assert.True(runner.dead);
        Assert.Equal(1, rig.Game.objCount);
    }

    [Fact]
    public void Runner_FleesAlongTheWalkGrid_WhenThePlayerComesNear()
    {
        using var sim = new Simulation();
        // The far points behind the player are the furthest from them, but running there means running past them.
        Vector3[] points = [new(-40f, 0f, 40f), new(40f, 0f, 40f), new(0f, 0f, 60f), new(0f, 0f, -150f), new(60f, 0f, -140f)];
        DetectorRig rig = DetectorRig.Build(sim);
        SpookyRunner runner = RunnerRig.Runner(new Vector3(0f, 0f, 15f), 100f);
        RunnerFlight flight = runner.GetComponent<RunnerFlight>()!;
        flight.fleePoints = points;
        // Rebuilt after the runner is placed, so that the walk grid matches the finished scene.
        NavigationSystem.Current.Rebuild();
        sim.RunFor(1f);
        Assert.Equal(new Vector3(0f, 0f, 15f), runner.Transform.Position);

        // The player walks up from the south: the runner makes off to the north, away from them.
        DetectorRig.MoveTo(sim, rig.Character, new Vector3(0f, 0f, 9f), steps: 20);
        Assert.True(runner.anim!.GetBool(AnimationNames.RunNow));
        sim.Step(2);
        // Seen from the player at Z 9, the point at Z -150 is 159 away and the one at Z 60 only
        // 51. Choosing by distance alone would send the runner south, so a goal beyond 30 proves
        // it did not.
        Assert.True(flight.Goal.Z > 30f, $"the runner makes for {flight.Goal}, past the player");
        sim.RunFor(4f);
        Assert.True(flight.IsFleeing);
        Assert.True(runner.Transform.Position.Z > 22f, $"the runner is at {runner.Transform.Position}");
        // The gap was about 6 when the player arrived, so it must at least double.
        Assert.True(Vector3.Distance(runner.Transform.Position, rig.Character.Transform.Position) > 12f);

        // Dead, it stops where it falls.
        runner.enemyHealth = 0f;
        runner.ReduceEnemyHealth(1f);
        sim.Step(2);
        Vector3 fell = runner.Transform.Position;
        sim.RunFor(1f);
        // Height is left out because the body may still be dropping, and 0.2 allows for a little
        // sliding.
        Assert.True(Vector3.Distance(new Vector3(fell.X, 0f, fell.Z), new Vector3(runner.Transform.Position.X, 0f, runner.Transform.Position.Z)) < 0.2f);
    }
}
