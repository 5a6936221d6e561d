/*
 * Follows robots through a parachute drop and checks the health bar over their heads. The drop
 * test loads the real game scene, starts level 0 and watches two landings from canopy to standing.
 * The health bar tests use a small fixture instead: a tagged camera, a game manager and one robot
 * placed by the nested probe. Each changes the robot or the camera, steps the simulation so that
 * the bar catches up, and then reads its size, offset or facing.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Flow;
using Duskport.Game.Scenes;
using Duskport.Game.Scenes.Cast;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;

namespace Duskport.Tests.Game.Scenes;

/// <summary>The game scene's robots in play: they float down under a canopy, land on their feet, and show their health overhead.</summary>
public sealed class EnemyCastTests
{
    [Fact]
    public void DroppedRobots_FloatDown_LandInTheDropZone_AndPackTheirCanopy()
    {
        using var sim = new Simulation(1f / 30f);
        GameBuildList.Register();
        // This static flag has to be set before the scene loads, so that the scene opens as a
        // later visit.
        GameManager.isRestart = true;
        sim.LoadScene(GameBuildList.GameSceneName);
        GameManager game = GameManager.instance!;
        // The active player is not there at once after loading, so the level is started only when
        // it exists. The active objective is read after StartLevel.
        Assert.True(sim.RunUntil(() => game.activePlayer != null, 2f));
        game.SetLevelData(0);
        game.StartLevel();
        sim.Step();

        var drops = new List<ParachuteLanding>();
        game.activeObjective!.GetComponentsInChildren(drops);
        Assert.Equal(2, drops.Count);
        foreach (ParachuteLanding d in drops)
        {
            // The parachute parameter is already set while the animator is disabled. The pose
            // itself is read from the figure marker one step later.
            Assert.True(d.Animator!.GetBool(AnimationNames.Parachute));
            Assert.False(d.Animator.Enabled);
        }

        sim.Step();
        Assert.All(drops, d => Assert.Equal(FigureStance.Parachute, d.GetComponent<FigureMarker>()!.Stance));

        // Terminal speed under the canopy is a few metres a second: no robot is down within 4 s.
        sim.RunFor(4f);
        Assert.DoesNotContain(drops, d => d.Shooter!.isOnGround);
        // TrueForAll makes this wait for the last robot, within ten more seconds after the four
        // above.
        Assert.True(sim.RunUntil(() => drops.TrueForAll(d => d.Shooter!.isOnGround), 10f));
        sim.Step(2);
        Vector3 zone = game.activeObjective.Transform.Position;
        foreach (ParachuteLanding d in drops)
        {
            Vector3 at = d.Transform.Position;
            // Giving the landing point the zone's own Y leaves only the horizontal distance.
            // Height is checked apart on the next line, within a much tighter band.
            Assert.True(Vector3.Distance(new Vector3(at.X, zone.Y, at.Z), zone) < 5f, at.ToString());
            Assert.InRange(at.Y, zone.Y - 0.2f, zone.Y + 0.3f);
            Assert.False(d.Animator!.GetBool(AnimationNames.Parachute));
            // Stance is a set of flags, so the mask tests the parachute bit alone and lets a
            // landed robot hold other stances.
            Assert.Equal(FigureStance.None, d.GetComponent<FigureMarker>()!.Stance & FigureStance.Parachute);
            Assert.True(d.Animator.Enabled);
            Assert.True(d.Body!.IsKinematic);
            Assert.False(d.Health!.parachute!.ActiveSelf);
        }
    }

    [Fact]
    public void HealthBar_ShrinksTowardsItsLeftEnd_AsTheRobotIsHurt()
    {
        using var sim = new Simulation();
        EnemyFireGroundedRobot robot = null!;
        WorldHealthBar bar = null!;
        sim.LoadFixture(_ =>
        {
            var cam = new SceneObject("Camera") { Tag = GameTags.MainCamera };
            cam.AddComponent<Duskport.Platform.Render.Camera>();
            cam.Transform.Position = new Vector3(0f, 2f, -10f);
            var manager = new SceneObject("GameManager").AddComponent<GameManager>();
            manager.enemyWayPoints = new SceneObject("Points").Transform;
            EnemyTemplatesProbe.Place(out robot, out bar);
        });
        sim.Step();
        Assert.Equal(1f, bar.Fill!.Size.X, 3);

        robot.ReduceEnemyHealth(30f);
        sim.Step();
        // The robot starts with 40 health, so a hit of 30 leaves 10, and 10 / 40 = 0.25 of the
        // full width.
        Assert.Equal(0.25f, bar.Fill.Size.X, 3);
        // Losing 0.75 of the width moves the centre left by half of that, 0.375. The left end
        // stays at -0.375 - 0.125 = -0.5, where it was on the full bar.
        Assert.Equal(-0.375f, bar.Fill.Offset.X, 3);

        // It faces the camera, which stands to the south.
        Assert.True(Vector3.Dot(bar.Transform.Forward, Vector3.UnitZ) > 0.99f);
    }

    [Fact]
    public void HealthBar_KeepsItsFaceToTheCamera_AsTheCameraGoesRoundAndTheRobotTurnsUnderIt()
    {
        using var sim = new Simulation();
        EnemyFireGroundedRobot robot = null!;
        WorldHealthBar bar = null!;
        SceneObject cam = null!;
        sim.LoadFixture(_ =>
        {
            cam = new SceneObject("Camera") { Tag = GameTags.MainCamera };
            cam.AddComponent<Duskport.Platform.Render.Camera>();
            cam.Transform.Position = new Vector3(0f, 2f, -10f);
            var manager = new SceneObject("GameManager").AddComponent<GameManager>();
            manager.enemyWayPoints = new SceneObject("Points").Transform;
            EnemyTemplatesProbe.Place(out robot, out bar);
        });
        sim.Step(3);
        Assert.True(Vector3.Dot(bar.Transform.Forward, Vector3.UnitZ) > 0.99f);

        // The camera walks round to the east: the bar turns with it.
        cam.Transform.Position = new Vector3(10f, 2f, 0f);
        sim.Step();
        // The bar's forward axis points away from the camera, so a camera to the east gives -X.
        // The 0.99 limit leaves about eight degrees for tilt, as the camera stands higher than the
        // robot's origin.
        Assert.True(Vector3.Dot(bar.Transform.Forward, -Vector3.UnitX) > 0.99f);

        // The robot turns on the spot under a still camera: the bar still faces it.
        robot.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        // A bar carried round with its robot would be off by 1.2 radians, and the dot product
        // would drop to about 0.36.
        sim.Step(2);
        Assert.True(Vector3.Dot(bar.Transform.Forward, -Vector3.UnitX) > 0.99f);
    }

    /// <summary>A standing robot copied from the scene's template, with 40 health.</summary>
    private static class EnemyTemplatesProbe
    {
        public static void Place(out EnemyFireGroundedRobot robot, out WorldHealthBar bar)
        {
            EnemyTemplates templates = EnemyTemplates.Build();
            SceneObject copy = EngineObject.Instantiate(templates.Robot, Vector3.Zero, Quaternion.Identity);
            // An enabled animator and a kinematic body are the state the drop test finds after
            // landing, so this copy stands without having to fall first.
            copy.GetComponent<AnimationController>()!.Enabled = true;
            copy.GetComponent<RigidBody>()!.IsKinematic = true;
            robot = copy.GetComponent<EnemyFireGroundedRobot>()!;
            bar = copy.GetComponentInChildren<WorldHealthBar>()!;
        }
    }
}
