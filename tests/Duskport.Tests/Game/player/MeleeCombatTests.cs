/*
 * Checks how MeleeCombat turns a trigger contact into damage and a sound. Two tests hand a chosen
 * collider to SendTriggerEnter, so the outcome depends on the filtering alone; the third lets the
 * physics steps produce the contact. All of them create their objects inside LoadFixture, let the
 * simulation run, and compare health values and the number of times the "thud" clip was played.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Player;
using Duskport.Game.Shared;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;

namespace Duskport.Tests.Game.Player;

public class MeleeCombatTests
{
    /// <summary>
    /// The Flesh tag decides first: it hits the robot component even on the Civilians layer.
    /// Without the tag the layer decides, and there Civilians hits the civilian while Robots hits
    /// nobody.
    /// </summary>
    [Theory]
    [InlineData(GameTags.Flesh, GameLayers.Civilians, "robot")]
    [InlineData(GameTags.Flesh, GameLayers.Default, "robot")]
    [InlineData(GameTags.Untagged, GameLayers.Civilians, "civilian")]
    [InlineData(GameTags.Untagged, GameLayers.Robots, "none")]
    [InlineData(GameTags.Player, GameLayers.Default, "none")]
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

            // The struck object carries both damage components, so the health values tell which
            // rule was applied.
            var struck = new SceneObject("Struck") { Tag = tag, Layer = layer };
            other = struck.AddComponent<BoxCollider>();
            robot = struck.AddComponent<EnemyFireGroundedRobot>();
            civilian = struck.AddComponent<CiviliansAI>();
        });
        sim.Step();

        // Neither object has a RigidBody here; the hit comes from this call and not from the
        // physics step.
        melee.Owner.SendTriggerEnter(other);

        // One hit takes 15 from 100 and leaves 85; the component that was not chosen must still
        // have its full 100.
        Assert.Equal(outcome == "robot" ? 85f : 100f, robot.enemyHealth);
        Assert.Equal(outcome == "civilian" ? 85f : 100f, civilian.health);
        Assert.Equal(outcome == "none" ? 0 : 1, sim.Audio.CountOf("thud"));
    }

    [Fact]
    public void Hit_IgnoresTriggers_AndLandsOnAGunmansBody()
    {
        using var sim = new Simulation();
        MeleeCombat melee = null!;
        Collider notice = null!;
        Collider body = null!;
        EnemyFireGroundedRobot robot = null!;
        EnemyFireGrounded1 gunman = null!;
        sim.LoadFixture(_ =>
        {
            var volume = new SceneObject("PunchVolume");
            volume.AddComponent<SphereCollider>().IsTrigger = true;
            volume.AddComponent<AudioSource>();
            melee = volume.AddComponent<MeleeCombat>();
            melee.meleeAttackDamageAmt = 15f;
            melee.kickHit_SFX = AudioClip.Silent("thud", 0.1f);

            // A robot's wide notice sphere on its tagged body object is not its body.
            var sensing = new SceneObject("Robot") { Tag = GameTags.Flesh, Layer = GameLayers.Robots };
            SphereCollider sphere = sensing.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            notice = sphere;
            robot = sensing.AddComponent<EnemyFireGroundedRobot>();

            var man = new SceneObject("Gunman") { Tag = GameTags.Flesh, Layer = GameLayers.Robots };
            body = man.AddComponent<CapsuleCollider>();
            new SceneObject("Body", man.Transform);
            gunman = man.AddComponent<EnemyFireGrounded1>();
            gunman.enemyHealth = 50f;
        });
        sim.Step();

        // The tag and layer of this object would qualify for a hit, so only the trigger flag of
        // the collider explains the miss.
        melee.Owner.SendTriggerEnter(notice);
        Assert.Equal(100f, robot.enemyHealth);
        Assert.Equal(0, sim.Audio.CountOf("thud"));

        melee.Owner.SendTriggerEnter(body);
        // 50 - 15 = 35. The tag and layer are the same as the robot's, yet the damage reaches a
        // different enemy component.
        Assert.Equal(35f, gunman.enemyHealth);
        // The count covers both contacts, so a total of 1 also confirms that the first was silent.
        Assert.Equal(1, sim.Audio.CountOf("thud"));
    }

    [Fact]
    public void Hit_CountsOncePerContact_WhileTheVolumeStaysInside()
    {
        using var sim = new Simulation();
        SceneObject volume = null!;
        EnemyFireGroundedRobot robot = null!;
        sim.LoadFixture(_ =>
        {
            var character = new SceneObject("Character");
            // Kinematic bodies on both sides let the contact arise in the physics step, while
            // gravity and collisions leave the two objects where they are.
            character.AddComponent<RigidBody>().IsKinematic = true;
            volume = new SceneObject("KickVolume", character.Transform);
            volume.AddComponent<SphereCollider>().IsTrigger = true;
            volume.AddComponent<AudioSource>();
            MeleeCombat melee = volume.AddComponent<MeleeCombat>();
            melee.meleeAttackDamageAmt = 20f;
            melee.kickHit_SFX = AudioClip.Silent("thud", 0.1f);

            var body = new SceneObject("RobotBody") { Tag = GameTags.Flesh, Layer = GameLayers.Robots };
            // Half a unit ahead is close enough for the two shapes to overlap from the start, and
            // nothing moves them apart.
            body.Transform.Position = new Vector3(0f, 0f, 0.5f);
            body.AddComponent<RigidBody>().IsKinematic = true;
            body.AddComponent<BoxCollider>();
            robot = body.AddComponent<EnemyFireGroundedRobot>();
        });
        sim.RunFor(1f);
        // A whole second of overlap costs one hit, 100 - 20 = 80. Damage applied in every frame of
        // the overlap would have gone far below that.
        Assert.Equal(80f, robot.enemyHealth);
        Assert.Equal(1, sim.Audio.CountOf("thud"));

        // The volume is switched off after the attack and on again for the next one: a new contact.
        volume.SetActive(false);
        // These frames pass with the volume off, so the old contact can end before the volume
        // comes back.
        sim.Step(2);
        volume.SetActive(true);
        sim.RunFor(0.5f);
        // The second contact takes another 20 from the 80 left.
        Assert.Equal(60f, robot.enemyHealth);
        Assert.Equal(2, sim.Audio.CountOf("thud"));
    }
}
