/*
 * Checks how Damage picks the actor behind a collider for a given DamageClass and how a hit lowers
 * that actor's health. Each test builds a small scene in a Simulation fixture, steps once, then
 * calls the static Damage methods straight on a collider, with no shot fired. Locals assigned
 * inside the fixture callback carry the collider and the actor out to the assertions.
 */
using Duskport.Game.Actors;
using Duskport.Game.Flow;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;

namespace Duskport.Tests.Game.Actors;

public sealed class DamageTests
{
    /// <summary>
    /// Robot and gunman are different components that both answer to DamageClass.Robot. The false
    /// rows pair an actor with another's class and expect both a false result and untouched health.
    /// </summary>
    [Theory]
    [InlineData("robot", DamageClass.Robot, true)]
    [InlineData("gunman", DamageClass.Robot, true)]
    [InlineData("runner", DamageClass.Runner, true)]
    [InlineData("civilian", DamageClass.Civilian, true)]
    [InlineData("robot", DamageClass.Civilian, false)]
    [InlineData("civilian", DamageClass.Robot, false)]
    [InlineData("runner", DamageClass.Robot, false)]
    public void Deal_ReachesTheActorOfTheClass_ThroughItsOwnDamageOperation(string actor, DamageClass kind, bool hurts)
    {
        using var sim = new Simulation();
        Collider collider = null!;
        // Reads the actor's field at call time, so the same delegate gives the health before and
        // after the hit.
        Func<float> health = null!;
        sim.LoadFixture(_ =>
        {
            var o = new SceneObject(actor);
            collider = o.AddComponent<BoxCollider>();
            switch (actor)
            {
                case "robot":
                    EnemyFireGroundedRobot robot = o.AddComponent<EnemyFireGroundedRobot>();
                    health = () => robot.enemyHealth;
                    break;
                case "gunman":
                    new SceneObject("Body", o.Transform);
                    EnemyFireGrounded1 gunman = o.AddComponent<EnemyFireGrounded1>();
                    gunman.enemyHealth = 50f;
                    health = () => gunman.enemyHealth;
                    break;
                case "runner":
                    SpookyRunner runner = o.AddComponent<SpookyRunner>();
                    runner.enemyHealth = 100f;
                    health = () => runner.enemyHealth;

                    // A runner takes hits in its own chapters.
                    new SceneObject("GameManager").AddComponent<GameManager>().levelNum = SpookyRunner.HurtRunsChapter;
                    break;
                default:
                    CiviliansAI civilian = o.AddComponent<CiviliansAI>();
                    health = () => civilian.health;
                    break;
            }
        });
        sim.Step();

        // Taken after the step, because the robot and civilian keep whatever health their
        // component starts with. A runner at 100 should end at 88.
        float before = health();
        bool dealt = Damage.Deal(collider, kind, 12f);

        Assert.Equal(hurts, dealt);
        Assert.Equal(hurts ? before - 12f : before, health(), 3);
    }

    [Fact]
    public void Find_SkipsADestroyedActor_AndFindsNothingOnBareScenery()
    {
        using var sim = new Simulation();
        Collider robotBody = null!;
        Collider wall = null!;
        EnemyFireGroundedRobot robot = null!;
        sim.LoadFixture(_ =>
        {
            var o = new SceneObject("Robot");
            robotBody = o.AddComponent<BoxCollider>();
            robot = o.AddComponent<EnemyFireGroundedRobot>();
            wall = new SceneObject("Wall").AddComponent<BoxCollider>();
        });
        sim.Step();

        Assert.Null(Damage.Find(wall, DamageClass.Robot));
        Assert.Same(robot, Damage.Find(robotBody, DamageClass.Robot));
        // Only the component goes. The object and its collider remain, so Find gets a live
        // collider that no longer leads to a robot.
        EngineObject.Destroy(robot);
        sim.Step();
        Assert.Null(Damage.Find(robotBody, DamageClass.Robot));
    }
}
