/*
 * Checks how a robot enemy notices a target, chases, shoots, reloads, patrols and lands by
 * parachute. A test either sets isTarget and playerTarget itself or brings the target in through
 * the robot's trigger. Much of the behaviour is decided in a repeating patrol tick, at 2 s, 3 s
 * and then each half second, so the waits are chosen to end just after a tick. Outcomes are read
 * from animator bools, the navigation agent and the number of bullet copies.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;

namespace Duskport.Tests.Game.Actors;

public class EnemyRobotShooterTests
{
    /// <summary>
    /// Unchanged stands for the gap between the shooting and chasing distances, where the robot
    /// carries on with what it was doing.
    /// </summary>
    public enum Outcome
    {
        Unchanged,
        Shoot,
        Chase,
    }

    /// <summary>
    /// Below about 6.5 the robot shoots, above about 7 it chases, and between them nothing changes,
    /// which keeps it from flickering at a single limit. In the last row the player is about 67
    /// away (30² + 60² = 4500) but 60 higher, and the robot shoots, so distance is not the sole
    /// criterion.
    /// </summary>
    [Theory]
    [InlineData(6.8f, 0f, Outcome.Unchanged)]
    [InlineData(6.4f, 0f, Outcome.Shoot)]
    [InlineData(7.1f, 0f, Outcome.Chase)]
    [InlineData(30f, 60f, Outcome.Shoot)]
    public void AttackStep_FollowsTheStoppingDistanceBands(float distance, float height, Outcome expected)
    {
        using var sim = new Simulation();
        RobotRig rig = RobotRig.Build(sim, Vector3.Zero, new Vector3(0f, height, distance));
        sim.Step();
        rig.Shooter.isTarget = true;
        rig.Shooter.playerTarget = rig.Aim;
        rig.Anim.SetBool("StartWalk", true);
        // Shooting sets Move to 0 and chasing sets it to 1, so a value of 0.5 reveals whether the
        // call touched it.
        rig.Anim.SetFloat("Move", 0.5f);
        Vector3 before = rig.Robot.Transform.Position;

        // Called directly, so the result does not depend on when the patrol tick falls.
        rig.Shooter.AttackPlayer();

        switch (expected)
        {
            case Outcome.Unchanged:
                Assert.False(rig.Bool("Shoot"));
                Assert.True(rig.Bool("StartWalk"));
                Assert.Equal(0.5f, rig.Anim.GetFloat("Move"));
                Assert.True(rig.Sphere.Enabled);
                break;
            case Outcome.Shoot:
                Assert.True(rig.Bool("Shoot"));
                Assert.False(rig.Bool("StartWalk"));
                Assert.Equal(0f, rig.Anim.GetFloat("Move"));
                Assert.False(rig.Sphere.Enabled);
                Assert.True(rig.Agent.IsStopped);
                Assert.Equal(50f, rig.Agent.Acceleration);
                // A second of simulated time proves that the agent has really stopped: the
                // position must equal the earlier one exactly.
                sim.RunFor(1f);
                Assert.Equal(before, rig.Robot.Transform.Position);
                break;
            case Outcome.Chase:
                Assert.False(rig.Bool("Shoot"));
                Assert.True(rig.Bool("StartWalk"));
                // StartWalk was true beforehand, so the rise from 0.5 to 1 is what tells a chase
                // from no change.
                Assert.Equal(1f, rig.Anim.GetFloat("Move"));
                Assert.True(rig.Sphere.Enabled);
                Assert.False(rig.Agent.IsStopped);
                Assert.Equal(rig.Aim.Position, rig.Agent.Destination);
                break;
        }
    }

    [Fact]
    public void NoticedPlayer_IsChased_ThenShotFromWithinRange()
    {
        using var sim = new Simulation();
        RobotRig rig = RobotRig.Build(sim, Vector3.Zero, new Vector3(0f, 0f, 20f));
        sim.Step();
        rig.Notice();
        Assert.True(rig.Shooter.isTarget);
        Assert.Same(rig.Aim, rig.Shooter.playerTarget);

        // The robot has to cover about 13.5 units, from 20 down to below 6.5, before it may shoot.
        Assert.True(sim.RunUntil(() => rig.Bool("Shoot"), 15f));
        float d = Vector3.Distance(rig.Robot.Transform.Position, rig.Aim.Position);
        Assert.True(d < 6.5f, $"shooting from {d}");
        // The bool comes first and the bullet later, because the gun waits out its rate before the
        // first shot.
        Assert.True(sim.RunUntil(() => GunmanRig.Copies("RobotBullet") > 0, 2f));
    }

    [Fact]
    public void Shots_AreTwiceTheRateApart_AndFaceTheTarget()
    {
        using var sim = new Simulation();
        RobotRig rig = RobotRig.Build(sim, Vector3.Zero, new Vector3(3f, 0f, 3f), r =>
        {
            r.Shooter.isWalker = false;
            r.Shooter.isTarget = true;
            r.Shooter.playerTarget = r.Aim;
        });
        sim.Step();
        // Set by hand because the patrol tick does not run until 2 s; the gun can start its
        // cadence at once.
        rig.Anim.SetBool("Shoot", true);
        var times = new List<float>();
        int seen = 0;
        for (int i = 0; i < 60 * 3; i++)
        {
            sim.Step();
            int n = GunmanRig.Copies("RobotBullet");
            // Notes the time whenever the count grows. Two bullets in one step would yield a
            // single entry, and the sound count below would then disagree.
            if (n > seen)
            {
                times.Add(sim.Time);
                seen = n;
            }
        }

        // Shots land on physics steps, so "twice the rate" can come out as exactly one second.
        Assert.Equal(3, times.Count);
        Assert.True(times[0] > 0.5f);
        Assert.True(times[1] - times[0] > 0.999f);
        Assert.True(times[2] - times[1] > 0.999f);
        Assert.Equal(3, sim.Audio.CountOf("robotgun"));

        // The robot turned to the player about the vertical axis only, and so did its shots.
        Assert.Equal(45f, rig.Robot.Transform.EulerAngles.Y, 1);
        var marks = new List<CopyMark>();
        EngineObject.FindObjectsOfType(marks);
        Vector3 towards = Vector3.Normalize(rig.Aim.Position - marks[0].Transform.Position);
        // A dot product above 0.999 allows a deviation of about 2.5 degrees.
        Assert.True(Vector3.Dot(marks[0].Transform.Forward, towards) > 0.999f);
    }

    [Fact]
    public void Reload_OnlyWhileShooting_BreaksOffForThreeSeconds()
    {
        using var sim = new Simulation();
        RobotRig rig = RobotRig.Build(sim, Vector3.Zero, new Vector3(0f, 0f, 3f));
        sim.Step();

        // Without the Shoot bool the call is ignored: shooting stays true and no reload begins.
        rig.Shooter.Reload();
        Assert.True(rig.Shooter.shooting);
        Assert.False(rig.Bool("Reload"));

        rig.Shooter.isTarget = true;
        rig.Shooter.playerTarget = rig.Aim;
        rig.Shooter.AttackPlayer();
        Assert.True(rig.Bool("Shoot"));
        rig.Shooter.Reload();
        Assert.False(rig.Shooter.shooting);
        Assert.False(rig.Bool("Shoot"));
        Assert.True(rig.Bool("Reload"));

        // The patrol tick keeps the robot quiet while it reloads.
        sim.RunFor(2.9f);
        Assert.False(rig.Bool("Shoot"));
        sim.RunFor(0.15f);
        Assert.True(rig.Shooter.shooting);
        Assert.False(rig.Bool("Reload"));
        Assert.True(rig.Bool("Shoot"));
    }

    [Fact]
    public void ReloadCycle_IsTriedEverySixSecondsFromSeven_PlusARandomDelay()
    {
        using var sim = new Simulation();
        RobotRig rig = RobotRig.Build(sim, Vector3.Zero, new Vector3(0f, 0f, 3f), r =>
        {
            r.Shooter.isTarget = true;
            r.Shooter.playerTarget = r.Aim;
        });
        // A negative value means that no reload has been seen yet; if none comes, it fails the
        // range check at the end.
        float firstReload = -1f;
        // The condition doubles as an observer: it runs as time advances, stores the first reload
        // and ends the wait after 11.5 s, before the second attempt at 13 s.
        sim.RunUntil(() =>
        {
            if (firstReload < 0f && rig.Bool("Reload"))
            {
                firstReload = sim.Time;
            }

            return sim.Time > 11.5f;
        }, 12f);

        // The first attempt at 7 s plus a delay of one to four seconds gives 8 to 11, with 0.05 s
        // to spare for a late step.
        Assert.InRange(firstReload, 8f, 11.05f);
    }

    [Fact]
    public void Landing_OnGround_HidesTheParachute_AndEnablesTheAnimator()
    {
        using var sim = new Simulation();
        // Starts as a robot still in the air: not grounded, parachute showing and animator off.
        // The way points matter, since without them it would stand still after landing as well.
        RobotRig rig = RobotRig.Build(sim, new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 40f), r =>
        {
            r.Shooter.isOnGround = false;
            r.Parachute.SetActive(true);
            r.Anim.Enabled = false;
        }, wayPoints: [new Vector3(5f, 0f, 0f), new Vector3(-5f, 0f, 0f)]);
        // Four seconds include several patrol ticks, and none may make an airborne robot walk.
        sim.RunFor(4f);
        Assert.False(rig.Bool("StartWalk"));

        var wall = new SceneObject("Wall");
        wall.AddComponent<BoxCollider>();
        // Touching a wall must not count as landing; the ground object sent below does.
        rig.Robot.SendCollisionEnter(new Collision { Collider = wall.GetComponent<Collider>()! });
        Assert.False(rig.Shooter.isOnGround);
        Assert.True(rig.Parachute.ActiveSelf);

        rig.Robot.SendCollisionEnter(new Collision { Collider = rig.Ground.GetComponent<Collider>()! });
        Assert.True(rig.Shooter.isOnGround);
        Assert.False(rig.Parachute.ActiveSelf);
        Assert.True(rig.Anim.Enabled);
        // Slightly longer than the half-second tick, so at least one tick runs after the landing.
        sim.RunFor(0.6f);
        Assert.True(rig.Bool("StartWalk"));
    }

    [Fact]
    public void Patrol_WithTwoNearPoints_AlternatesBetweenThem()
    {
        using var sim = new Simulation();
        RobotRig rig = RobotRig.Build(sim, Vector3.Zero, new Vector3(0f, 0f, 60f),
            wayPoints: [new Vector3(4f, 0f, 0f), new Vector3(-4f, 0f, 0f)]);
        // Stopping 0.05 s after a tick makes each half-second wait below contain exactly one
        // further tick, and so one pick.
        sim.RunFor(3.05f); // ticks at 2 s, 3 s, then every half second
        var picks = new List<int> { rig.Shooter.random };
        for (int i = 0; i < 6; i++)
        {
            sim.RunFor(0.5f);
            picks.Add(rig.Shooter.random);
        }

        for (int i = 1; i < picks.Count; i++)
        {
            // Points four units away count as near, so the index must change on each tick; with
            // two points that means strict alternation.
            Assert.NotEqual(picks[i - 1], picks[i]);
        }

        Assert.Equal(2, rig.Shooter.wayPoint.wP.Length);
        Assert.True(rig.Bool("StartWalk"));
        Assert.Equal(rig.Shooter.wayPoint.wP[rig.Shooter.random].Position, rig.Agent.Destination);
    }

    /// <summary>
    /// With a single point there is no different index to move to, so the robot keeps index 0 and
    /// still walks there.
    /// </summary>
    [Fact]
    public void Patrol_WithOnePoint_KeepsItsPoint()
    {
        using var sim = new Simulation();
        RobotRig rig = RobotRig.Build(sim, Vector3.Zero, new Vector3(0f, 0f, 60f), wayPoints: [new Vector3(4f, 0f, 0f)]);
        sim.RunFor(4f);

        Assert.Equal(0, rig.Shooter.random);
        Assert.Equal(new Vector3(4f, 0f, 0f), rig.Agent.Destination);
        Assert.True(rig.Bool("StartWalk"));
    }

    /// <summary>
    /// At 40 units the point is not yet near, so the ticks at 2 and 3 s keep index 0 where the near
    /// points would have been swapped.
    /// </summary>
    [Fact]
    public void Patrol_ToAFarPoint_KeepsThatPoint()
    {
        using var sim = new Simulation();
        RobotRig rig = RobotRig.Build(sim, Vector3.Zero, new Vector3(0f, 0f, 60f),
            wayPoints: [new Vector3(40f, 0f, 0f), new Vector3(-40f, 0f, 0f)]);
        sim.RunFor(3.05f);
        Assert.Equal(0, rig.Shooter.random);
        Assert.Equal(new Vector3(40f, 0f, 0f), rig.Agent.Destination);
    }

    /// <summary>
    /// The first row has points but is no walker, the second is a walker with an empty point list.
    /// Both must stay exactly at the origin through the ticks.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Patrol_WithoutPointsOrWhenNotAWalker_StandsGuard(bool walker, bool noPoints)
    {
        using var sim = new Simulation();
        RobotRig rig = RobotRig.Build(sim, Vector3.Zero, new Vector3(0f, 0f, 60f), r => r.Shooter.isWalker = walker,
            wayPoints: noPoints ? [] : [new Vector3(4f, 0f, 0f), new Vector3(-4f, 0f, 0f)]);
        sim.RunFor(4f);

        Assert.False(rig.Bool("StartWalk"));
        Assert.False(rig.Bool("Shoot"));
        Assert.Equal(Vector3.Zero, rig.Robot.Transform.Position);
    }

    [Fact]
    public void Trigger_ByThePlayer_TargetsItsAimPoint_AndChecksTheObjectiveRuleInChapterSix()
    {
        using var sim = new Simulation();
        RobotRig rig = RobotRig.Build(sim, Vector3.Zero, new Vector3(0f, 0f, 40f), r => r.Manager.levelNum = 6);
        sim.Step();
        // With levelNum at 6 the flag is true after start-up, and noticing the player clears it.
        Assert.True(rig.Manager.ignoreOnce);
        rig.Notice();

        Assert.True(rig.Shooter.isTarget);
        Assert.Same(rig.Aim, rig.Shooter.playerTarget);
        Assert.False(rig.Manager.ignoreOnce);
    }

    [Fact]
    public void Trigger_BySomethingElse_TargetsTheAlternative_OnlyWhenThereIsOne()
    {
        using var sim = new Simulation();
        RobotRig rig = RobotRig.Build(sim, Vector3.Zero, new Vector3(0f, 0f, 40f));
        sim.Step();
        var crate = new SceneObject("Crate");
        Collider box = crate.AddComponent<BoxCollider>();

        // With no targetOther set, a collider that is not the player is ignored.
        rig.Robot.SendTriggerEnter(box);
        Assert.False(rig.Shooter.isTarget);
        Assert.True(rig.Shooter.playerTarget == null);

        rig.Shooter.targetOther = crate.Transform;
        rig.Robot.SendTriggerEnter(box);
        Assert.True(rig.Shooter.isTarget);
        Assert.Same(crate.Transform, rig.Shooter.playerTarget);
    }

    [Fact]
    public void Pause_SilencesTheGun_AndGameOverStopsThePatrol()
    {
        using var sim = new Simulation();
        RobotRig rig = RobotRig.Build(sim, Vector3.Zero, new Vector3(0f, 0f, 3f), r =>
        {
            r.Shooter.isTarget = true;
            r.Shooter.playerTarget = r.Aim;
        });
        // Ends just after the first tick at 2 s, the one that turns Shoot on.
        sim.RunFor(2.1f);
        Assert.True(rig.Bool("Shoot"));

        rig.Manager.gamePaused = true;
        // A paused game still ticks, and the tick switches Shoot off; half a second after
        // resuming, another tick has switched it back on.
        sim.RunFor(1f);
        Assert.False(rig.Bool("Shoot"));
        rig.Manager.gamePaused = false;
        sim.RunFor(0.5f);
        Assert.True(rig.Bool("Shoot"));

        // After the game's end the patrol tick does nothing at all.
        rig.Manager.gameOver = true;
        // Cleared by hand: a working tick would set it again with the player this close, so a bool
        // that stays false shows the tick is idle.
        rig.Anim.SetBool("Shoot", false);
        sim.RunFor(1f);
        Assert.False(rig.Bool("Shoot"));
    }

    [Fact]
    public void Facing_WithoutATarget_IsSkipped()
    {
        using var sim = new Simulation();
        RobotRig rig = RobotRig.Build(sim, Vector3.Zero, new Vector3(0f, 0f, 40f), r =>
        {
            // isTarget is set while playerTarget stays null, so turning and attacking must both
            // cope with a missing target. The yaw of 30 must survive.
            r.Shooter.isTarget = true;
            r.Robot.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        });
        sim.RunFor(3f);
        Assert.Equal(30f, rig.Robot.Transform.EulerAngles.Y, 2);
        Assert.False(rig.Bool("Shoot"));
    }
    [Fact]
    public void PlayerWalkingIntoTheTrigger_IsNoticed()
    {
        using var sim = new Simulation();
        RobotRig rig = RobotRig.Build(sim, Vector3.Zero, new Vector3(0f, 0f, 30f));
        sim.RunFor(1f);
        Assert.False(rig.Shooter.isTarget);

        // Moves the player from 30 to 9 units, inside the trigger, so the physics reports the
        // contact instead of the test sending it.
        rig.Player.Transform.Position = new Vector3(0f, 0f, 9f);
        sim.RunFor(0.1f);
        Assert.True(rig.Shooter.isTarget);
        Assert.Same(rig.Aim, rig.Shooter.playerTarget);
    }

    [Fact]
    public void ParachuteRobot_FallingOntoTheGround_Lands()
    {
        using var sim = new Simulation();
        RobotRig rig = RobotRig.Build(sim, new Vector3(0f, 6f, 0f), new Vector3(0f, 0f, 40f), r =>
        {
            r.Shooter.isOnGround = false;
            r.Parachute.SetActive(true);
            r.Anim.Enabled = false;
            // A kinematic body would ignore gravity and hang at its height of 6.
            r.Body.IsKinematic = false;
        }, wayPoints: [new Vector3(5f, 0f, 0f), new Vector3(-5f, 0f, 0f)]);
        // Free fall covers about 1.2 units in half a second, so the robot is still well above the
        // ground here.
        sim.RunFor(0.5f);
        Assert.False(rig.Shooter.isOnGround);
        Assert.True(rig.Parachute.ActiveSelf);

        Assert.True(sim.RunUntil(() => rig.Shooter.isOnGround, 3f));
        Assert.False(rig.Parachute.ActiveSelf);
        Assert.True(rig.Anim.Enabled);
        Assert.InRange(rig.Robot.Transform.Position.Y, -0.1f, 0.5f);
    }
}
