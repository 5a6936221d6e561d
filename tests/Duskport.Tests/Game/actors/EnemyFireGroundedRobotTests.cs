/*
 * Checks how a robot enemy takes damage, dies, leaves its objective and blends its idle animation.
 * RobotRig supplies the robot with its health, shooter, mover and manager parts, and InObjective
 * adds a two-objective level around it. The tests step the simulation at least once before calling
 * a damage or shutdown method, so that start-up code has run. They then check the immediate
 * effects and let time pass for the delayed ones, the objective check and the robot's removal.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Platform.Core;
using Duskport.Platform.Services;

namespace Duskport.Tests.Game.Actors;

public class EnemyFireGroundedRobotTests
{
    /// <summary>A robot that is the only target of the first of two objectives.</summary>
    private static RobotRig InObjective(Simulation sim, Vector3 playerAt)
    {
        SceneObject? first = null;
        SceneObject? second = null;
        RobotRig rig = RobotRig.Build(sim, Vector3.Zero, playerAt, r =>
        {
            first = new SceneObject("Objective1");
            second = new SceneObject("Objective2");
            // The second objective gets a child of its own, so it is not empty the way the first
            // becomes once the dead robot has left it.
            new SceneObject("Target", second.Transform);
            second.SetActive(false);
            // Being the sole child, the robot empties the objective when death detaches it.
            r.Robot.Transform.SetParent(first.Transform);
            r.Manager.levelObjectives = [first, second];
            r.Manager.activeObjective = first;
            r.Manager.objCount = 0;
        });
        return rig;
    }

    [Fact]
    public void CarHitThenTwoShots_KillOnTheThirdHit_AndTheObjectiveAdvancesASecondLater()
    {
        using var sim = new Simulation();
        RobotRig rig = InObjective(sim, new Vector3(0f, 0f, 40f));
        sim.Step();
        // Taken before the kill, because the robot has no parent afterwards.
        SceneObject objective = rig.Robot.Transform.Parent!.Owner;

        rig.Health.ReduceEnemyHealth(50f);
        rig.Health.ReduceEnemyHealth(25f);
        Assert.False(rig.Health.dead);
        Assert.Equal(25f, rig.Slider.Value);
        // Health runs 100, 50, 25, 0, so reaching exactly zero is enough to die.
        rig.Health.ReduceEnemyHealth(25f);

        Assert.True(rig.Health.dead);
        Assert.Equal(0f, rig.Slider.Value);
        Assert.True(rig.Robot.Transform.Parent == null);
        Assert.Equal(0, objective.Transform.ChildCount);
        Assert.False(rig.Canvas.ActiveSelf);
        Assert.False(rig.Bool("Shoot"));
        Assert.Equal("Dead", rig.Anim.LastTrigger);
        Assert.False(rig.Mover.Enabled);
        Assert.False(rig.Agent.Enabled);
        Assert.False(rig.Health.Enabled);
        Assert.False(rig.Body.IsKinematic);

        // At 0.95 s the count is unchanged and at 1.05 s it has moved on, which puts the objective
        // check one second after death.
        sim.RunFor(0.95f);
        Assert.Equal(0, rig.Manager.objCount);
        sim.RunFor(0.1f);
        Assert.Equal(1, rig.Manager.objCount);
        Assert.Same(rig.Manager.levelObjectives![1], rig.Manager.activeObjective);

        // Brings the time since death to 2.95 s, with the robot still there; at 3.05 s it is gone.
        // The comparison uses the == operator, so the engine type's own notion of null applies,
        // where Assert.Null would look at the bare reference.
        sim.RunFor(1.9f);
        Assert.True(rig.Robot != null);
        sim.RunFor(0.1f);
        Assert.True(rig.Robot == null);
    }

    [Fact]
    public void HitsAfterDeath_ChangeNothing()
    {
        using var sim = new Simulation();
        RobotRig rig = InObjective(sim, new Vector3(0f, 0f, 40f));
        sim.Step();
        rig.Shooter.DisableThings();
        Assert.True(rig.Health.dead);
        Assert.False(rig.Agent.Enabled);
        // The shooter's DisableThings kills outright: 100 health ending at -400 amounts to 500
        // damage. Later hits must leave this value alone.
        Assert.Equal(-400f, rig.Health.enemyHealth);
        int triggers = rig.Anim.TriggerCount;

        rig.Shooter.DisableThings();
        rig.Health.ReduceEnemyHealth(25f);
        Assert.Equal(-400f, rig.Health.enemyHealth);
        Assert.Equal(-400f, rig.Slider.Value);
        Assert.Equal(triggers, rig.Anim.TriggerCount);

        // One death, one objective check: the second objective is not skipped.
        sim.RunFor(1.5f);
        Assert.Equal(1, rig.Manager.objCount);
    }

    [Fact]
    public void UnawareRobot_HurtFromAfar_TurnsOnThePlayer()
    {
        using var sim = new Simulation();
        RobotRig rig = RobotRig.Build(sim, Vector3.Zero, new Vector3(0f, 0f, 60f));
        sim.Step();
        Assert.False(rig.Shooter.isTarget);

        rig.Health.ReduceEnemyHealth(10f);
        Assert.True(sim.LogRecorder.Contains(LogLevel.Info, "A"));
        Assert.True(rig.Shooter.isTarget);
        Assert.Same(rig.Aim, rig.Shooter.playerTarget);
        // A robot without a target gets a trigger radius of 10 when hurt; one that already has a
        // target gets 100, as the next test shows.
        Assert.Equal(10f, rig.Sphere.Radius);

        sim.RunFor(3f);
        Assert.True(rig.Bool("StartWalk"));
        Assert.Equal(1f, rig.Anim.GetFloat("Move"));
        Assert.True(rig.Robot.Transform.Position.Z > 0.5f);
    }

    [Fact]
    public void RobotWithATarget_WhenHurt_WidensItsTrigger()
    {
        using var sim = new Simulation();
        RobotRig rig = RobotRig.Build(sim, Vector3.Zero, new Vector3(0f, 0f, 60f));
        sim.Step();
        // Gives the robot its target before the hit, which selects the wide radius.
        rig.Notice();
        rig.Health.ReduceEnemyHealth(10f);
        Assert.Equal(100f, rig.Sphere.Radius);
        Assert.Equal(90f, rig.Health.enemyHealth);
    }

    [Fact]
    public void DeadRobot_StopsShooting_AndWithoutAnimatorIsNeverRemoved()
    {
        using var sim = new Simulation();
        RobotRig rig = RobotRig.Build(sim, Vector3.Zero, new Vector3(0f, 0f, 3f), r =>
        {
            r.Shooter.isTarget = true;
            r.Shooter.playerTarget = r.Aim;
        });
        sim.RunFor(2.6f);
        int shots = GunmanRig.Copies("RobotBullet");
        Assert.True(shots > 0);

        // Cleared after the robot has fired normally, so that the death alone runs without an
        // animator. Six seconds is twice the usual time to removal.
        rig.Health.anim = null;
        rig.Health.ReduceEnemyHealth(200f);
        sim.RunFor(6f);

        Assert.True(rig.Robot != null);
        Assert.Equal(shots, GunmanRig.Copies("RobotBullet"));
    }

    [Fact]
    public void MoverDisableThings_StopsTheAgent()
    {
        using var sim = new Simulation();
        RobotRig rig = RobotRig.Build(sim, Vector3.Zero, new Vector3(0f, 0f, 60f));
        sim.Step();
        // Unlike the method of the same name on the shooter, this one stops the agent and leaves
        // the robot alive.
        rig.Mover.DisableThings();
        Assert.False(rig.Agent.Enabled);
        Assert.False(rig.Health.dead);
    }

    [Fact]
    public void Disable_DropsTheTrigger_AndRemovesTheRobotASecondLater()
    {
        using var sim = new Simulation();
        RobotRig rig = RobotRig.Build(sim, Vector3.Zero, new Vector3(0f, 0f, 60f));
        sim.Step();
        rig.Health.Disable();
        Assert.False(rig.Sphere.Enabled);
        // Still present at 0.9 s and gone at 1.05 s, so removal comes about one second after the
        // trigger is switched off.
        sim.RunFor(0.9f);
        Assert.True(rig.Robot != null);
        sim.RunFor(0.15f);
        Assert.True(rig.Robot == null);
    }

    /// <summary>
    /// The figures fit a blend moving 0.01 per step: 150 steps give 1.5, and the pick of 2 is
    /// reached near step 200 with at most a small overshoot. With maxIdleAnim at 1 the next pick is
    /// 0, yet the value comes to rest just below 1 and stays there.
    /// </summary>
    [Fact]
    public void IdleBlend_RisesToThePick_HoldsEightSeconds_ThenSettlesUnderTheNextWholeNumber()
    {
        using var sim = new Simulation();
        RobotRig rig = RobotRig.Build(sim, Vector3.Zero, new Vector3(0f, 0f, 60f), r =>
        {
            r.Mover.random = 2;
            r.Mover.maxIdleAnim = 1;
        });
        sim.Step(150);
        Assert.InRange(rig.Anim.GetFloat("Idle"), 1.4f, 1.6f);
        sim.Step(60);
        float settled = rig.Anim.GetFloat("Idle");
        Assert.InRange(settled, 2f, 2.011f);
        sim.RunFor(7.5f);
        Assert.Equal(settled, rig.Anim.GetFloat("Idle"));

        sim.RunFor(5f);
        Assert.Equal(0, rig.Mover.random);
        // The upper bound is the largest float below 1, so a value of exactly 1 fails.
        Assert.InRange(rig.Anim.GetFloat("Idle"), 0.98f, 0.99999994f);
        sim.RunFor(10f);
        Assert.InRange(rig.Anim.GetFloat("Idle"), 0.98f, 0.99999994f);
    }
}
