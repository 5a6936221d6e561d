/*
 * Checks what happens when the player's character or car touches tagged things: sea water,
 * enemies, cash, mission points, passenger points and the zone that wakes civilians. Each test
 * builds a DetectorRig, calls Drive when the car should be the live body, places the target, and
 * lets a few steps pass before moving the body into it. The results are read from the rig's shared
 * game state, UI and fader, or from the target itself. Tests often assert the untouched state
 * first, so that a later change can only come from the contact.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Game.Scenes.Cast;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;
using Duskport.Platform.Overlay;
using Duskport.Platform.Physics;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.Game.Player;

public sealed class TagDetectorTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SeaWater_KillsThePlayer_OnFootOrInACar(bool inCar)
    {
        using var sim = new Simulation();
        SceneObject sea = null!;
        DetectorRig rig = DetectorRig.Build(sim, extra: r =>
        {
            sea = new SceneObject("Sea bed") { Tag = GameTags.SeaWater };
            sea.Transform.Position = new Vector3(-30f, 0.5f, 0f);
            // The box is one unit high around y = 0.5, so a body dropped from y = 4 has to fall
            // onto it instead of starting in contact.
            sea.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        });
        SceneObject mover = rig.Character;
        if (inCar)
        {
            // Drive has to come before the drop, because it makes the car the body whose contacts
            // count.
            rig.Drive(sim);
            mover = rig.Car;
        }

        // Dropped from above onto the tagged bed.
        mover.Transform.Position = new Vector3(-30f, 4f, 0f);
        Assert.True(sim.RunUntil(() => rig.Game.dead, 3f), "the sea did not hurt");
        Assert.Equal(0f, rig.Game.playerHealth);
    }

    /// <summary>
    /// The limits are exclusive: a car at 50 does nothing and at 50.1 takes 50 health, while a bike
    /// at 30 does nothing and at 30.5 takes 40.
    /// </summary>
    [Theory]
    [InlineData(true, 50f, 0f)]
    [InlineData(true, 50.1f, 50f)]
    [InlineData(true, 45f, 0f)]
    [InlineData(false, 30f, 0f)]
    [InlineData(false, 30.5f, 40f)]
    public void VehicleImpact_HurtsARobot_OnlyAboveTheSpeedOfItsKind(bool car, float speed, float damage)
    {
        using var sim = new Simulation();
        var templates = EnemyTemplates.Build();
        DetectorRig rig = DetectorRig.Build(sim);
        rig.Drive(sim);
        if (!car)
        {
            // A bike: the same body without the car's parts or drive.
            EngineObject.Destroy(rig.CarDrive);
            // With the car's parts and drive both gone, only the motorbike drive added next can
            // supply a speed.
            EngineObject.Destroy(rig.Parts);
            rig.Car.AddComponent<MotorbikeController>().CurrentSpeed = speed;
        }
        else
        {
            // A slow car also carrying a fast bike drive must not fall back to the bike rule.
            rig.CarDrive.CurrentSpeed = speed;
            // In the 45 case the bike rule would see 80, well above 30, and take 40 health; the
            // expected loss of 0 proves the car rule alone decides.
            rig.Car.AddComponent<MotorbikeController>().CurrentSpeed = 80f;
        }

        EnemyFireGroundedRobot robot = Robot(templates, rig.CarHome + new Vector3(0f, -0.8f, 6f), 100f);
        sim.Step(2);
        rig.Ram(sim);
        // A robot starting at 100 ends at 50 after a hit at 50.1, so one ram must count once even
        // though the car has two colliders.
        Assert.Equal(100f - damage, robot.enemyHealth);
    }

    /// <summary>
    /// Damage is twice the full speed, not twice the excess over 25: at 40 the runner loses 80 and
    /// keeps 20, whereas the excess would give only 30. Exactly 25 still does no harm.
    /// </summary>
    [Theory]
    [InlineData(40f, 80f)]
    [InlineData(25f, 0f)]
    public void CarImpact_HurtsARunner_ByTwiceItsSpeedAbove25(float speed, float damage)
    {
        using var sim = new Simulation();
        DetectorRig rig = DetectorRig.Build(sim, chapter: SpookyRunner.HurtRunsChapter);
        rig.Drive(sim);
        rig.CarDrive.CurrentSpeed = speed;
        SpookyRunner runner = RunnerRig.Runner(rig.CarHome + new Vector3(0f, -0.8f, 6f), 100f);
        sim.Step(2);
        rig.Ram(sim);
        Assert.Equal(100f - damage, runner.enemyHealth);
    }

    [Fact]
    public void VehicleImpact_AimsARobotWithNoTargetAtTheCharacter_NotTheVehicle()
    {
        using var sim = new Simulation();
        var templates = EnemyTemplates.Build();
        DetectorRig rig = DetectorRig.Build(sim);
        rig.Drive(sim);
        rig.CarDrive.CurrentSpeed = 70f;
        EnemyFireGroundedRobot robot = Robot(templates, rig.CarHome + new Vector3(0f, -0.8f, 6f), 100f);
        EnemyRobotShooter shooter = robot.GetComponent<EnemyRobotShooter>()!;
        sim.Step(2);
        // The robot must start without a target, or the check after the ram would not show that
        // the impact supplied one.
        Assert.Null(shooter.playerTarget);

        rig.Ram(sim);
        // The loss for a car is a fixed 50, the same at 70 as at 50.1, unlike the runner's, which
        // grows with speed.
        Assert.Equal(50f, robot.enemyHealth);
        Assert.Same(rig.AimPoint, shooter.playerTarget);
    }

    [Fact]
    public void CashPickUp_PaysOnceAndDisappears_WhenTheCarsTwoCollidersAndTheCharacterMeetIt()
    {
        using var sim = new Simulation();
        var templates = EnemyTemplates.Build();
        DetectorRig rig = DetectorRig.Build(sim);
        rig.Drive(sim);

        // The character stands beside the car (its detector is not the live one while driving).
        rig.Character.SetActive(true);
        rig.Character.Transform.Position = rig.CarHome + new Vector3(0f, -0.8f, 9f);
        SceneObject cash = EngineObject.Instantiate(templates.Cash, rig.CarHome + new Vector3(0f, -0.8f, 9f), Quaternion.Identity);
        Assert.Equal(GameLayers.Cash, cash.Layer);
        sim.Step(3);
        // The character already stands on the cash here, so a count of zero shows that its contact
        // pays nothing while the car is being driven.
        Assert.Equal(0, rig.UI.inGameCashCount);

        DetectorRig.MoveTo(sim, rig.Car, rig.CarHome + new Vector3(0f, 0f, 9f));
        sim.Step(3);
        // The first check ties the payment to the car detector's own setting and the second pins
        // that setting at 50. A payment for each collider would give 100.
        Assert.Equal(rig.CarDetector.deadCashAmt, rig.UI.inGameCashCount);
        Assert.Equal(50, rig.UI.inGameCashCount);
        Assert.True(cash.IsDestroyed);
    }

    [Fact]
    public void CashPickUp_PaysFiftyAndDisappears_WhenTheCharacterWalksIn()
    {
        using var sim = new Simulation();
        var templates = EnemyTemplates.Build();
        DetectorRig rig = DetectorRig.Build(sim);
        SceneObject cash = EngineObject.Instantiate(templates.Cash, new Vector3(0f, 0f, 5f), Quaternion.Identity);
        // These steps pass with the character still away from the cash, so the payment below comes
        // from walking in.
        sim.Step(3);
        DetectorRig.MoveTo(sim, rig.Character, new Vector3(0f, 0f, 5f));
        Assert.Equal(50, rig.UI.inGameCashCount);
        Assert.True(cash.IsDestroyed);
    }

    /// <summary>
    /// The three tags share one outcome, so a single body covers them: the objective count goes
    /// from 0 to 1 and the second objective becomes active.
    /// </summary>
    [Theory]
    [InlineData(GameTags.PickPackage)]
    [InlineData(GameTags.DropPackage)]
    [InlineData(GameTags.SafeLocation)]
    public void MissionPoint_LeavesTheSceneAndTheMap_AndAdvancesTheObjectiveOnce(string tag)
    {
        using var sim = new Simulation();
        DetectorRig rig = DetectorRig.Build(sim);
        SceneObject point = rig.Point(tag, new Vector3(0f, 0.5f, 8f));
        MinimapMarker marker = point.GetComponent<MinimapMarker>()!;
        sim.Step(2);
        Assert.Equal(0, rig.Game.objCount);

        DetectorRig.MoveTo(sim, rig.Character, new Vector3(0f, 0f, 8f));
        sim.Step(2);
        Assert.Equal(1, rig.Game.objCount);
        Assert.False(point.ActiveSelf);
        // The point is only switched off, but its map marker is destroyed, which is why the marker
        // was fetched before the contact.
        Assert.True(marker.IsDestroyed);
        Assert.Same(rig.Objectives[1], rig.Game.activeObjective);
    }

    [Fact]
    public void MissionPoint_AdvancesOnce_WhenBothCollidersOfTheCarMeetItInOneStep()
    {
        using var sim = new Simulation();
        DetectorRig rig = DetectorRig.Build(sim);
        rig.Drive(sim);
        rig.Point(GameTags.SafeLocation, rig.CarHome + new Vector3(0f, 0f, 8f), 2.5f);
        sim.Step(2);

        // One jump puts the hull and the cabin inside the point together.
        rig.Car.Transform.Position = rig.CarHome + new Vector3(0f, 0f, 8f);
        // Four steps leave room for a late second contact to show; counting both colliders would
        // give 2.
        sim.Step(4);
        Assert.Equal(1, rig.Game.objCount);
    }

    [Fact]
    public void PickPassenger_OnFoot_ShowsTheHintForThreeSeconds_AndTheFirstHideKeepsItsTime()
    {
        using var sim = new Simulation();
        DetectorRig rig = DetectorRig.Build(sim);
        SceneObject point = rig.Point(GameTags.PickPassenger, new Vector3(0f, 0.5f, 6f));
        sim.Step(2);
        DetectorRig.MoveTo(sim, rig.Character, new Vector3(0f, 0f, 6f), steps: 4);
        Assert.True(rig.UI.notCarText!.ActiveSelf);
        // The three seconds are measured from here, just after the walk in, so the range checked
        // at the end allows a tenth of a second either way.
        float shown = sim.Time;

        // Out and back in 1.5 s later: a second hide is scheduled, the first still acts at 3 s.
        DetectorRig.MoveTo(sim, rig.Character, new Vector3(0f, 0f, 0f), steps: 4);
        // Subtracting the time already spent walking out puts the return at 1.5 seconds after the
        // hint was seen, however long the walk took.
        sim.RunFor(1.5f - (sim.Time - shown));
        DetectorRig.MoveTo(sim, rig.Character, new Vector3(0f, 0f, 6f), steps: 2);
        // The limit separates the two hides: the first is due about 1.5 seconds from now, but one
        // restarted by the second visit would be due after about 3 and miss the 2 second wait.
        Assert.True(sim.RunUntil(() => !rig.UI.notCarText.ActiveSelf, 2f));
        Assert.InRange(sim.Time - shown, 2.9f, 3.1f);
        // On foot the visit only shows the hint: the point stays usable, no objective advances and
        // no fade starts.
        Assert.True(point.ActiveSelf);
        Assert.Equal(0, rig.Game.objCount);
        Assert.Equal(0f, rig.Fader.Alpha);
    }

    [Fact]
    public void DropPassenger_InACarWithNoPassenger_DoesNothing()
    {
        using var sim = new Simulation();
        DetectorRig rig = DetectorRig.Build(sim);
        rig.Drive(sim);
        SceneObject point = rig.Point(GameTags.DropPassenger, rig.CarHome + new Vector3(0f, 0f, 8f));
        sim.Step(2);
        DetectorRig.MoveTo(sim, rig.Car, rig.CarHome + new Vector3(0f, 0f, 8f));
        // A full second gives a wrongly started drop-off time to show itself as a fade, a frozen
        // car body, a lost marker or an advanced objective.
        sim.RunFor(1f);
        Assert.Equal(0f, rig.Fader.Alpha);
        Assert.False(rig.CarBody.IsKinematic);
        Assert.NotNull(point.GetComponent<MinimapMarker>());
        Assert.Equal(0, rig.Game.objCount);
    }

    [Fact]
    public void Civilians_WalkInsideThePlayersZone_StopOutsideIt_AndTheDeadStayDown()
    {
        using var sim = new Simulation();
        const float R = CivilianWakeZone.DefaultRadius;
        CiviliansAI near = null!;
        CiviliansAI dead = null!;
        DetectorRig rig = DetectorRig.Build(sim, extra: r =>
        {
            near = r.Civilian(new Vector3(0f, 0f, R + 15f));
            dead = r.Civilian(new Vector3(3f, 0f, R + 15f));
            // Set while the scene is still being built, so the civilian is already dead when the
            // zone first comes near.
            dead.isDead = true;
        });
        SceneObject farPoint = rig.Point(GameTags.PickPackage, new Vector3(0f, 0.5f, R + 5f));
        sim.Step(2);
        Assert.False(near.Enabled);

        // This puts the character 30 units from the living civilian and about the same from the
        // dead one, so only the death flag explains their different results.
        DetectorRig.MoveTo(sim, rig.Character, new Vector3(0f, 0f, R - 15f));
        Assert.True(near.Enabled);
        Assert.True(near.GetComponent<NavigationAgent>()!.Enabled);
        Assert.True(near.GetComponent<AnimationController>()!.GetBool(AnimationNames.CivilianWalk));
        Assert.False(dead.Enabled);
        Assert.False(dead.GetComponent<AnimationController>()!.GetBool(AnimationNames.CivilianWalk));

        // The zone is wide, but only the character's own body reaches points.
        Assert.True(farPoint.ActiveSelf);

        // The distance to the civilian is now R + 10, outside the zone, and stopping must switch
        // off the behaviour, the navigation agent and the walk animation together.
        DetectorRig.MoveTo(sim, rig.Character, new Vector3(0f, 0f, 5f));
        Assert.False(near.Enabled);
        Assert.False(near.GetComponent<NavigationAgent>()!.Enabled);
        Assert.False(near.GetComponent<AnimationController>()!.GetBool(AnimationNames.CivilianWalk));
    }

    [Fact]
    public void Civilian_LeavingTheZoneBesideASleeper_WalksOnUntilClear()
    {
        using var sim = new Simulation();
        const float R = CivilianWakeZone.DefaultRadius;
        CiviliansAI walker = null!;
        CiviliansAI sleeper = null!;
        DetectorRig rig = DetectorRig.Build(sim, extra: r =>
        {
            walker = r.Civilian(new Vector3(0f, 0f, R - 10f));
            sleeper = r.Civilian(new Vector3(0.5f, 0f, R + 20f));
        });
        sim.Step(2);
        Assert.True(walker.Enabled);
        Assert.False(sleeper.Enabled);

        // The walker reaches the sleeper's spot as the player walks off: it does not stop on top of them.
        walker.Transform.Position = new Vector3(0f, 0f, R + 20f);
        // The walker is now R + 45 from the character but only 0.5 from the sleeper, so distance
        // alone would stop it and the crowding rule keeps it going.
        DetectorRig.MoveTo(sim, rig.Character, new Vector3(0f, 0f, -25f));
        Assert.True(walker.Enabled);
        Assert.True(walker.GetComponent<NavigationAgent>()!.Enabled);

        // A step further on it is clear, and stops.
        walker.Transform.Position = new Vector3(0f, 0f, R + 22f);
        // At R + 22 the walker is about 2.06 units from the sleeper, which counts as clear, so the
        // stop that was put off takes effect without the player moving.
        sim.Step(2);
        Assert.False(walker.Enabled);
        Assert.False(walker.GetComponent<AnimationController>()!.GetBool(AnimationNames.CivilianWalk));
        Assert.False(sleeper.Enabled);
    }

    [Fact]
    public void Civilians_AlreadyAroundTheCharacter_WalkOnceThePlayerIsPlaced_AndNotWhileTheCarIsDriven()
    {
        using var sim = new Simulation();
        CiviliansAI close = null!;
        DetectorRig rig = DetectorRig.Build(sim, extra: r => close = r.Civilian(new Vector3(-25f, 0f, 0f)));
        // Nobody has moved since the rig was built, so a civilian already inside the zone wakes
        // without having to cross its edge.
        Assert.True(close.Enabled);

        // The character's zone stands down while the player drives: leaving it stops nobody.
        rig.Drive(sim);
        // The character is switched on again so that its zone really could react; with the object
        // inactive, the last check would prove nothing.
        rig.Character.SetActive(true);
        DetectorRig.MoveTo(sim, rig.Character, new Vector3(0f, 0f, -80f));
        Assert.True(close.Enabled);
    }

    /// <summary>A robot soldier copied from the game's template, standing and full of health.</summary>
    private static EnemyFireGroundedRobot Robot(EnemyTemplates templates, Vector3 at, float health)
    {
        // The robot faces down the Z axis, towards the car that the ramming tests place 6 units in
        // front of it.
        SceneObject robot = EngineObject.Instantiate(templates.Robot, at, Rotations.LookRotation(-Vector3.UnitZ));
        EnemyTemplates.SetRobotHealth(robot, health);
        return robot.GetComponent<EnemyFireGroundedRobot>()!;
    }
}
