using Duskport.Game.Actors;
using Duskport.Game.Player;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;

namespace Duskport.Tests.Game.Player;

public class MeleeCombatTests
{
    [Theory]
    [InlineData("Flesh", 19, "robot")]
    [InlineData("Flesh", 0, "robot")]
    [InlineData("Untagged", 19, "civilian")]
    [InlineData("Untagged", 16, "none")]
    [InlineData("Player", 0, "none")]
    public void Hit_DamagesByTagThenLayer_AndSoundsOnlyOnAHit(string tag, int layer, string outcome)
    {
        using var sim = new Simulation();
        MeleeCombat melee = null!;
        Collider other = null!;
        EnemyFireGroundedRobot robot = null!;
        CiviliansAI civilian = null!;
        sim.LoadFixture(_ =>
        {
            var volume = new SceneObject("PunchVolume");
            volume.AddComponent<SphereCollider>().IsTrigger = true;
            volume.AddComponent<AudioSource>();
            melee = volume.AddComponent<MeleeCombat>();
            melee.meleeAttackDamageAmt = 15f;
            melee.kickHit_SFX = AudioClip.Silent("thud", 0.1f);

            var struck = new SceneObject("Struck") { Tag = tag, Layer = layer };
            other = struck.AddComponent<BoxCollider>();
            robot = struck.AddComponent<EnemyFireGroundedRobot>();
            civilian = struck.AddComponent<CiviliansAI>();
        });
        sim.Step();

        melee.Owner.SendTriggerEnter(other);

        Assert.Equal(outcome == "robot" ? 85f : 100f, robot.enemyHealth);
        Assert.Equal(outcome == "civilian" ? 85f : 100f, civilian.health);
        Assert.Equal(outcome == "none" ? 0 : 1, sim.Audio.CountOf("thud"));
    }
}
