/*
 * Starts the game scene headless and fills it with enemies around the player, as a repeatable load
 * to time. Start does the work in a fixed order: simulation, quiet log and audio, scene,
 * character, then the actors, which are placed around the character and, when fighting, aimed at
 * it. RandomSpot picks their places on the loaded scene's walk grid. The caller steps the result
 * through Sim and must dispose it, which disposes the simulation.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Game.Scenes;
using Duskport.Game.Scenes.Cast;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;
using Duskport.Platform.Services;

namespace Duskport.Bench;

/// <summary>
/// The real game scene with a crowd around the player: two robots for every gunman, spread over the
/// walkable district within 150 m of the character, half of them (or all) fighting: robots hunting
/// the player, gunmen in range and firing; the others patrol or stand. The player cannot die, so the fight goes on.
/// Used by the crowd bench and by the allocation guard test.
/// </summary>
internal sealed class CrowdScene : IDisposable
{
    public const float Radius = 150f;

    private CrowdScene(Simulation sim) => Sim = sim;

    public Simulation Sim { get; }

    /// <summary>
    /// Two indexes of three make robots: 600 actors give 400 robots and 200 gunmen, 100 give 67 and
    /// 33.
    /// </summary>
    public int Robots { get; private set; }

    public int Gunmen { get; private set; }

    /// <summary>
    /// The seed fixes the sequence of places drawn, so two runs on the same grid and centre put the
    /// actors on the same spots.
    /// </summary>
    public static CrowdScene Start(int actors, bool allFighting = false, float frameTime = 1f / 60f, int seed = 7)
    {
        var sim = new Simulation(frameTime, rethrowErrors: false);

        // The headless host records every line and sound for tests; the game itself keeps neither.
        Log.RemoveSink(sim.LogRecorder);
        // Set before the scene loads, so that sounds played during loading already go to the muted
        // backend.
        World.Current.GetService<AudioSystem>().Backend = new MutedAudio();
        var crowd = new CrowdScene(sim);
        GameBuildList.Register();
        sim.LoadScene(GameBuildList.GameSceneName);
        if (!sim.RunUntil(static () => GameManager.instance is { activePlayer: not null }, 60f))
        {
            throw new InvalidOperationException("the game scene never placed the character");
        }

        GameManager game = GameManager.instance!;
        game.playerHealth = 1e12f;
        SceneObject player = game.activePlayer!;
        Transform aim = player.GetComponent<PlayerController>()!.targetHitPoint ?? player.Transform;
        EnemyTemplates templates = EnemyTemplates.Build();
        var random = new Random(seed);
        var crowdRoot = new SceneObject("Crowd");
        Vector3 centre = player.Transform.Position;
        WalkGrid grid = NavigationSystem.Current.Grid;
        for (int i = 0; i < actors; i++)
        {
            // Even indexes fight. Of indexes 0 to 5, robots 0 and 4 and gunman 2 do, so half of
            // each kind fights.
            bool fighting = allFighting || (i & 1) == 0;
            Vector3 at = RandomSpot(grid, random, centre, fighting ? 8f : 30f);
            Vector3 toward = centre - at;
            toward.Y = 0f;
            // Within 0.1 m of the centre there is no usable direction, and normalising a zero
            // vector would give NaN.
            Quaternion facing = toward.LengthSquared() > 0.01f ? Rotations.LookRotation(Vector3.Normalize(toward)) : Quaternion.Identity;
            if (i % 3 == 2)
            {
                SceneObject copy = EngineObject.Instantiate(templates.Gunman, at, facing, crowdRoot.Transform);
                EnemyFireGrounded1 gunman = copy.GetComponent<EnemyFireGrounded1>()!;
                gunman.target = aim;
                gunman.fireRate = 1.2f;
                gunman.fireRateSound = 1.2f;
                gunman.damageValue = 1;
                // A fighter gets (2 × 150)² = 90,000, the square of the circle's diameter; the
                // others get 1.
                gunman.maxRange = fighting ? Radius * Radius * 4f : 1f;
                EnemyTemplates.SetGunmanHealth(gunman, 1e9f);
                crowd.Gunmen++;
            }
            else
            {
                SceneObject copy = EngineObject.Instantiate(templates.Robot, at, facing, crowdRoot.Transform);
                EnemyRobotShooter robot = copy.GetComponent<EnemyRobotShooter>()!;
                robot.isWalker = true;
                robot.bulletRate = 1.5f;
                if (fighting)
                {
                    robot.isTarget = true;
                    robot.playerTarget = aim;
                }

                EnemyTemplates.SetRobotHealth(copy, 1e9f);
                crowd.Robots++;
            }
        }

        return crowd;
    }

    private static Vector3 RandomSpot(WalkGrid grid, Random random, Vector3 centre, float minDistance)
    {
        for (int attempt = 0; attempt < 200; attempt++)
        {
            float angle = (float)(random.NextDouble() * Math.PI * 2.0);
            // Uniform in distance, not in area, so the crowd is denser near the player. With a
            // minimum of 8, a draw of 0.5 gives 8 + 0.5 × 142 = 79 m.
            float distance = minDistance + ((float)random.NextDouble() * (Radius - minDistance));
            Vector3 p = centre + new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
            if (grid.WorldToCell(p, out int x, out int z) && grid.IsWalkable(x, z))
            {
                Vector3 cell = grid.CellCenter(x, z);
                return cell + new Vector3(0f, 0.1f, 0f);
            }
        }

        // Reached after 200 misses, so the search ends even where no walkable cell turns up.
        return centre + new Vector3(minDistance, 0.1f, 0f);
    }

    public void Dispose() => Sim.Dispose();
}
