using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Scenes.Cast;
using Duskport.Platform.Core;

namespace Duskport.Tests.Game.Player;

/// <summary>A runner copied from the game's template (its layer, body, "Player" trigger, health bar and map marker).</summary>
internal static class RunnerRig
{
    public static SpookyRunner Runner(Vector3 at, float health, string name = "Runner")
    {
        SceneObject copy = EngineObject.Instantiate(RunnerTemplate.Make(), at, Quaternion.Identity);
        copy.Name = name;
        SpookyRunner runner = copy.GetComponent<SpookyRunner>()!;
        RunnerTemplate.SetHealth(runner, runner.healthSlider, health);
        return runner;
    }
}
