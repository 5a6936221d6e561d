/*
 * Checks that a launcher spawns copies of its cartridge while the mouse button is held. Build sets
 * up the launcher with a template, a half-second cool-down and an optional spawn point, and Copies
 * collects what has been spawned. The tests hold the button for a set time and then count the
 * copies, with and without a spawn point.
 */
using System.Numerics;
using Duskport.Game.Player;
using Duskport.Platform.Core;
using Duskport.Platform.Input;

namespace Duskport.Tests.Game.Player;

public class FP_ShootingTests
{
    /// <summary>
    /// An empty marker on the template that each copy carries, so copies can be found by type. The
    /// template itself is not found, as the empty result without a spawn point shows.
    /// </summary>
    private sealed class Projectile : Component
    {
    }

    private static FP_Shooting Build(Simulation sim, bool withSpawnPoint)
    {
        FP_Shooting launcher = null!;
        sim.LoadFixture(_ =>
        {
            SceneObject cartridge = SceneObject.CreateTemplate("Cartridge");
            cartridge.AddComponent<Projectile>();
            var spawn = new SceneObject("Spawn");
            spawn.Transform.Position = new Vector3(0f, 1f, 2f);
            spawn.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
            launcher = new SceneObject("Launcher").AddComponent<FP_Shooting>();
            launcher.ShootingSlowness = 0.5f;
            launcher.Cardridge = cartridge;
            launcher.SpawnPositionCar = withSpawnPoint ? spawn : null;
        });
        sim.Step();
        return launcher;
    }

    private static List<Projectile> Copies()
    {
        var found = new List<Projectile>();
        EngineObject.FindObjectsOfType(found);
        return found;
    }

    [Fact]
    public void HoldingTheButton_SpawnsOneCopyPerCoolDown()
    {
        using var sim = new Simulation();
        Build(sim, withSpawnPoint: true);
        sim.MouseDown(MouseButton.Left);
        sim.RunFor(1.2f);

        // With a cool-down of 0.5, holding for 1.2 seconds leaves room for shots at about 0, 0.5
        // and 1.0, hence three.
        List<Projectile> copies = Copies();
        Assert.Equal(3, copies.Count);

        // One unit to the right of the spawn point, turned like it: facing +X, so right is -Z.
        Transform t = copies[0].Transform;
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 1f), t.Position) < 1e-4f, $"{t.Position}");
        Assert.True(Rotations.Angle(Rotations.Euler(0f, 90f, 0f), t.Rotation) < 0.01f);
        Assert.Null(t.Parent);

        sim.MouseUp(MouseButton.Left);
        // Two more cool-downs pass with the button up, and the count must not grow.
        sim.RunFor(1f);
        Assert.Equal(3, Copies().Count);
    }

    [Fact]
    public void SpawnCycle_DoesNotRun_WithoutASpawnPoint()
    {
        using var sim = new Simulation();
        FP_Shooting launcher = Build(sim, withSpawnPoint: false);
        sim.MouseDown(MouseButton.Left);
        sim.RunFor(1f);
        Assert.Empty(Copies());
        // The flag must also stay down, so a missing spawn point does not leave the launcher stuck
        // in a cycle.
        Assert.False(launcher.beingHandled);
    }
}
