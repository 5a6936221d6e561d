/*
 * Covers PlayerController: action buttons, shooting mode, fire cadence, shot damage, weapon
 * switching and upper-body aim. Each test creates a Simulation and builds a PlayerRig in it, and
 * many add targets or settings through the extra callback. Input is scripted first and takes
 * effect in the next Step. Shots are tested at two levels: ApplyShotHit receives a chosen collider
 * to check the layer rules, and the fire button casts a ray from the camera to check which
 * collider is reached. Preferences, AppSettings.Current and GameControl.jump are static state
 * outside the rig.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Game.Scenes.Hud;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;
using Duskport.Platform.Services;

namespace Duskport.Tests.Game.Player;

public class PlayerControllerTests
{
    [Fact]
    public void Fields_HaveTheirDefaults_WhenCreated()
    {
        using var sim = new Simulation();
        PlayerController p = PlayerRig.Build(sim).Player;
        Assert.Equal(0, p.weaponCounter);
        // No weapon has been activated yet; a weapon brings its own rate, as the switch to weapon
        // 1 shows with 0.3.
        Assert.Equal(0.2f, p.fireRate);
        Assert.Equal(0.2f, p.soundRate);
        Assert.Equal(5f, p.bulletDamage);
        Assert.Equal(20f, p.minOrbitY);
        Assert.Equal(80f, p.maxOrbitY);
        Assert.Equal(0.2f, p.lerpSmoothing);
        Assert.Equal(0.02f, p.touchSmoothing);
        Assert.True(p.enableShooting);
        Assert.False(p.shootModeStatus || p.actionInProcess || p.bodyEffect || p.firing);
        Assert.NotNull(p.anim);
        Assert.NotNull(p.myAudio);
    }

    /// <summary>
    /// Every second button would leave its own mark: a weapon switch with its key, a jump request,
    /// shooting mode, or another trigger. The assertions therefore check all of these marks in
    /// every row.
    /// </summary>
    [Theory]
    [InlineData(InputNames.Punch, InputNames.SwitchWeapon, AnimationNames.Punch)]
    [InlineData(InputNames.Kick, InputNames.Jump, AnimationNames.Kick)]
    [InlineData(InputNames.RollJump, InputNames.ShowShootingMode, AnimationNames.RollJump)]
    [InlineData(InputNames.Punch, InputNames.Kick, AnimationNames.Punch)]
    public void ActionButtons_OnlyTheFirstActs_WhenTwoArePressedInOneFrame(string first, string second, string trigger)
    {
        using var sim = new Simulation();
        PlayerRig rig = PlayerRig.Build(sim);
        sim.Tap(first);
        sim.Tap(second);
        sim.Step();

        Assert.Equal(trigger, rig.Anim.LastTrigger);
        Assert.Equal(1, rig.Anim.TriggerCount);
        Assert.False(GameControl.jump);
        Assert.False(rig.Player.shootModeStatus);
        Assert.Null(rig.Player.activeWeapon); // no switch happened
        Assert.False(Preferences.HasKey("WeaponUnlocked1"));
        Assert.True(rig.Player.actionInProcess);
    }

    [Fact]
    public void JumpButton_SetsTheJumpRequest_WithoutATrigger()
    {
        using var sim = new Simulation();
        PlayerRig rig = PlayerRig.Build(sim);
        sim.Tap(InputNames.Jump);
        sim.Step();
        // The jump goes out as a static request on GameControl and not as an animation, which is
        // why the trigger count stays at 0.
        Assert.True(GameControl.jump);
        Assert.Equal(0, rig.Anim.TriggerCount);
        Assert.True(rig.Player.actionInProcess);
    }

    [Theory]
    [InlineData(InputNames.Punch, 2f)]
    [InlineData(InputNames.Kick, 3f)]
    public void HitVolume_IsActiveForItsSeconds_AfterTheAttack(string button, float seconds)
    {
        using var sim = new Simulation();
        PlayerRig rig = PlayerRig.Build(sim);
        SceneObject volume = button == InputNames.Punch ? rig.Punch : rig.Kick;
        SceneObject other = button == InputNames.Punch ? rig.Kick : rig.Punch;
        sim.Tap(button);
        sim.Step();
        // Taken after the step, so it is the time of the frame in which the press was handled.
        float pressed = sim.Time;
        Assert.True(volume.ActiveSelf);
        Assert.False(other.ActiveSelf);

        sim.RunUntil(() => !volume.ActiveSelf, seconds + 1f);
        Assert.False(volume.ActiveSelf);
        // The end is noticed only at a frame boundary, so it may come up to one frame late. For
        // the punch the range is 1.999 s to 2.001 s plus a frame; the 0.001 absorbs rounding.
        Assert.InRange(sim.Time - pressed, seconds - 0.001f, seconds + sim.FrameTime + 0.001f);
    }

    /// <summary>
    /// These delays are shorter than the life of the hit volumes: after a punch the aim returns at
    /// 1 s while the volume stays active for 2 s, and after a kick at 2 s against 3 s.
    /// </summary>
    [Theory]
    [InlineData(InputNames.Punch, 1f)]
    [InlineData(InputNames.Kick, 2f)]
    [InlineData(InputNames.RollJump, 2f)]
    [InlineData(InputNames.Jump, 1f)]
    public void ActionInShootingMode_DropsTheUpperBodyLayer_UntilItsDelayHasPassed(string button, float delay)
    {
        using var sim = new Simulation();
        PlayerRig rig = PlayerRig.Build(sim);
        // Shooting mode has to come first, because outside it the action flag is not cleared when
        // the delay ends.
        sim.Tap(InputNames.ShowShootingMode);
        sim.Step();
        Assert.Equal(1f, rig.Anim.GetLayerWeight(AnimationNames.ShootingLayer));

        sim.Tap(button);
        sim.Step();
        float pressed = sim.Time;
        Assert.Equal(0f, rig.Anim.GetLayerWeight(AnimationNames.ShootingLayer));
        Assert.True(rig.Player.actionInProcess);
        Assert.False(rig.Player.bodyEffect);

        sim.RunUntil(() => !rig.Player.actionInProcess, delay + 1f);
        Assert.InRange(sim.Time - pressed, delay - 0.001f, delay + sim.FrameTime + 0.001f);
        Assert.Equal(1f, rig.Anim.GetLayerWeight(AnimationNames.ShootingLayer));
        Assert.True(rig.Player.bodyEffect);
    }

    [Fact]
    public void ActionOutsideShootingMode_LeavesTheActionFlagSet_UntilShootingModeIsEntered()
    {
        using var sim = new Simulation();
        PlayerRig rig = PlayerRig.Build(sim);
        sim.Tap(InputNames.Punch);
        // Three seconds is well past the 1 s after which a punch in shooting mode clears the flag.
        sim.RunFor(3f);
        Assert.True(rig.Player.actionInProcess);

        sim.Tap(InputNames.ShowShootingMode);
        sim.Step();
        Assert.False(rig.Player.actionInProcess);
    }

    [Fact]
    public void FireCadence_ShootsInTheFirstFrame_ThenEachTimeMoreThanTwiceTheRateHasPassed()
    {
        // A frame time that does not divide the gaps, so no shot falls on the boundary by rounding.
        using var sim = new Simulation(frameTime: 1f / 64f);
        PlayerRig rig = PlayerRig.Build(sim);
        PlayerController p = rig.Player;
        var shots = new List<float>();
        var sounds = new List<float>();
        p.myAudio!.Clip = null;
        p.fireRate = 0.2f;
        p.soundRate = 0.3f;
        p.bulletsClip = Duskport.Platform.Audio.AudioClip.Silent("bang", 0.05f);
        sim.RunFor(2f); // a long pause before the press
        // Step advances the clock before the test reads it, so the first frame after the press
        // carries this time.
        float firstFrame = sim.Time + sim.FrameTime;

        sim.Press(InputNames.FireBullet);
        // 150 frames of 1/64 s are about 2.3 s, enough for several shots and several sounds.
        for (int i = 0; i < 150; i++)
        {
            // A shot is recognised by a change of nextFireTime and a sound by the play count, so
            // the two cadences are recorded independently.
            float before = p.nextFireTime;
            int heard = sim.Audio.CountOf("bang");
            sim.Step();
            if (p.nextFireTime != before)
            {
                shots.Add(sim.Time);
            }

            if (sim.Audio.CountOf("bang") != heard)
            {
                sounds.Add(sim.Time);
            }
        }

        Assert.Equal(firstFrame, shots[0], 3);
        Assert.Equal(firstFrame, sounds[0], 3);
        // At rate 0.2 the gap must exceed 0.4 s. That is 25.6 frames of 1/64 s, so the next shot
        // comes after 26 frames, 0.406 s.
        AssertGaps(shots, 0.4f, sim.FrameTime);
        // At rate 0.3 the gap must exceed 0.6 s, or 38.4 frames, so the next sound comes after 39
        // frames, 0.609 s.
        AssertGaps(sounds, 0.6f, sim.FrameTime);
        Assert.True(p.firing);
        Assert.True(rig.Anim.GetBool("Fire"));

        sim.Release(InputNames.FireBullet);
        sim.Step();
        Assert.False(p.firing);
        Assert.False(rig.Anim.GetBool("Fire"));
    }

    /// <summary>
    /// Requires every gap to be longer than the minimum, and by no more than about one frame. The
    /// lower bound sits slightly above the minimum because a shot exactly on it would break the
    /// "more than" rule.
    /// </summary>
    private static void AssertGaps(List<float> times, float minimum, float frame)
    {
        // Fewer than three times would leave at most one gap, too little to show a steady cadence.
        Assert.True(times.Count >= 3);
        for (int i = 1; i < times.Count; i++)
        {
            float gap = times[i] - times[i - 1];
            Assert.InRange(gap, minimum + 1e-4f, minimum + frame + 1e-3f);
        }
    }

    [Fact]
    public void FireStep_PlaysTheWeaponEffects_OnceAWeaponIsActive()
    {
        using var sim = new Simulation();
        PlayerRig rig = PlayerRig.Build(sim);
        sim.Tap(InputNames.ShowShootingMode);
        sim.Step();
        // A weapon's children are found by position: child 1 carries the muzzle effect and child 0
        // the shells. Reordering them would swap the two.
        ParticleEffect muzzle = rig.Weapons[0].GetChild(1).Owner.GetComponent<ParticleEffect>()!;
        ParticleEffect shells = rig.Weapons[0].GetChild(0).Owner.GetComponent<ParticleEffect>()!;
        Assert.Same(muzzle, rig.Player.muzzleParticle);
        Assert.Same(shells, rig.Player.bulletShellsParticle);
        // A shot waits until more than twice the fire rate has passed, so idle time comes first to
        // let the press fire within the single frame checked below.
        sim.RunFor(1f);

        sim.Press(InputNames.FireBullet);
        sim.Step();
        Assert.True(muzzle.IsPlaying && shells.IsPlaying);
        Assert.Equal(1, sim.Audio.CountOf("shot0"));

        sim.Release(InputNames.FireBullet);
        sim.Step();
        Assert.False(muzzle.IsPlaying || shells.IsPlaying);
    }

    [Fact]
    public void FireStep_SkipsTheEffects_BeforeAnyWeaponWasActivated()
    {
        using var sim = new Simulation();
        // Shooting mode is not entered and no weapon is switched to, so there is no active weapon
        // when the press arrives.
        PlayerRig rig = PlayerRig.Build(sim);
        sim.RunFor(1f);
        sim.Press(InputNames.FireBullet);
        sim.Step();
        Assert.True(rig.Player.firing);
        Assert.True(rig.Player.nextFireTime > 0f); // the shot was taken all the same
    }

    [Fact]
    public void FireStep_FiresNothing_AndReleasesTheButtonEveryFrame_WhenShootingIsDisabled()
    {
        using var sim = new Simulation();
        PlayerRig rig = PlayerRig.Build(sim);
        sim.Tap(InputNames.ShowShootingMode);
        sim.Step();
        rig.Player.enableShooting = false;
        for (int i = 0; i < 30; i++)
        {
            // The button is pressed again in every pass because the controller releases it during
            // the step.
            sim.Press(InputNames.FireBullet);
            sim.Step();
            Assert.False(InputLayer.GetButton(InputNames.FireBullet));
        }

        // Still 0, its value before any shot, so no shot was taken in any of the 30 frames.
        Assert.Equal(0f, rig.Player.nextFireTime);
        Assert.Equal(0, sim.Audio.CountOf("shot0"));
        Assert.False(rig.Anim.GetBool("Fire"));
        Assert.False(rig.Player.firing);
    }

    /// <summary>A layer no part of the game uses.</summary>
    private const int UnusedLayer = 20;

    /// <summary>
    /// Pairs a layer with what a shot on it does. For surfaces the outcome is also the key of the
    /// effect template and the end of its name, so a new surface row needs a matching template in
    /// the test.
    /// </summary>
    public static TheoryData<int, string> ShotLayers => new()
    {
        { GameLayers.Dirt, "dirt" },
        { GameLayers.Wood, "wood" },
        { GameLayers.Metal, "metal" },
        { GameLayers.Concrete, "concrete" },
        { GameLayers.Robots, "robot" },
        { GameLayers.Runners, "runner" },
        { GameLayers.NoEffect, "none" },
        { GameLayers.Civilians, "civilian" },
        { GameLayers.Default, "none" },
        { GameLayers.Heavy, "none" },
        { UnusedLayer, "none" },
    };

    [Theory]
    [MemberData(nameof(ShotLayers))]
    public void ShotHit_ActsByTheLayerOfTheColliderHit(int layer, string outcome)
    {
        using var sim = new Simulation();
        var templates = new Dictionary<string, ParticleEffect>();
        Collider target = null!;
        EnemyFireGroundedRobot robot = null!;
        SpookyRunner runner = null!;
        CiviliansAI civilian = null!;
        PlayerRig rig = PlayerRig.Build(sim, extra: r =>
        {
            foreach (string name in new[] { "dirt", "wood", "metal", "concrete" })
            {
                SceneObject t = SceneObject.CreateTemplate("ps_" + name);
                // The turn of 30 degrees makes it visible that a copy takes its rotation from the
                // template.
                t.Transform.Rotation = Rotations.Euler(0f, 30f, 0f);
                templates[name] = t.AddComponent<ParticleEffect>();
            }

            r.Player.ps_Dirt = templates["dirt"];
            r.Player.ps_Wood = templates["wood"];
            r.Player.ps_Metal = templates["metal"];
            r.Player.ps_Concrete = templates["concrete"];
            // Differs from the default of 5, so the expected 93 can only come from this field.
            r.Player.bulletDamage = 7f;

            // Every damage component on the one object, so only the layer decides.
            var obj = new SceneObject("Struck") { Layer = layer };
            target = obj.AddComponent<BoxCollider>();
            robot = obj.AddComponent<EnemyFireGroundedRobot>();
            runner = obj.AddComponent<SpookyRunner>();
            runner.enemyHealth = 100f;
            civilian = obj.AddComponent<CiviliansAI>();

            // The runner takes hits in its own chapters only.
            new SceneObject("GameManager").AddComponent<GameManager>().levelNum = SpookyRunner.HurtRunsChapter;
        });
        var point = new Vector3(1f, 2f, 3f);
        // Counted after the rig and the templates exist, so only what the hit creates makes a
        // difference.
        int before = CountEffects();
        rig.Player.ApplyShotHit(target, point);

        Assert.Equal(outcome == "robot" ? 93f : 100f, robot.enemyHealth);
        Assert.Equal(outcome == "runner" ? 93f : 100f, runner.enemyHealth);
        // A civilian loses a fixed 10, whatever bulletDamage is: the value is 90 here with a
        // damage of 7, and also 90 in the ray test with the default of 5.
        Assert.Equal(outcome == "civilian" ? 90f : 100f, civilian.health);
        bool surface = templates.ContainsKey(outcome);
        Assert.Equal(surface ? before + 1 : before, CountEffects());
        if (surface)
        {
            // The copy keeps the name of its template, so it can be found by it. The position and
            // the missing parent then confirm that it was placed at the point of impact.
            SceneObject copy = SceneObject.Find("ps_" + outcome)!;
            Assert.NotNull(copy);
            Assert.Null(copy.Transform.Parent);
            Assert.Equal(point, copy.Transform.Position);
            Assert.True(Rotations.Angle(copy.Transform.Rotation, Rotations.Euler(0f, 30f, 0f)) < 0.01f);
        }
    }

    /// <summary>
    /// The same layer also serves a second enemy type. With 10 health and 7 damage the first hit
    /// leaves 3 and the gunman alive; the second takes more than is left and kills him.
    /// </summary>
    [Fact]
    public void ShotHit_OnTheRobotLayer_BringsDownAGunmanStandingThere()
    {
        using var sim = new Simulation();
        Collider target = null!;
        EnemyFireGrounded1 gunman = null!;
        PlayerRig rig = PlayerRig.Build(sim, extra: r =>
        {
            r.Player.bulletDamage = 7f;
            var obj = new SceneObject("Gunman") { Layer = GameLayers.Robots };
            target = obj.AddComponent<CapsuleCollider>();
            new SceneObject("Body", obj.Transform);
            gunman = obj.AddComponent<EnemyFireGrounded1>();
            gunman.enemyHealth = 10f;
        });

        rig.Player.ApplyShotHit(target, Vector3.Zero);
        Assert.Equal(3f, gunman.enemyHealth);
        Assert.False(gunman.dead);
        rig.Player.ApplyShotHit(target, Vector3.Zero);
        Assert.True(gunman.dead);
    }

    /// <summary>
    /// Counts inactive effects too, which takes in those of the weapons, so only the difference
    /// between two calls is meaningful.
    /// </summary>
    private static int CountEffects()
    {
        var all = new List<ParticleEffect>();
        EngineObject.FindObjectsOfType(all, includeInactive: true);
        return all.Count;
    }

    [Fact]
    public void SwitchWeapon_MovesOnAndMarksTheWeapon_FromWeaponZero()
    {
        using var sim = new Simulation();
        PlayerRig rig = PlayerRig.Build(sim);
        sim.Tap(InputNames.SwitchWeapon);
        sim.Step();

        PlayerController p = rig.Player;
        Assert.Equal(1, p.weaponCounter);
        // The key is written for the weapon switched to, not for the one that was left.
        Assert.Equal(1, Preferences.GetInt("WeaponUnlocked1", 0));
        Assert.False(Preferences.HasKey("WeaponUnlocked0"));
        Assert.Same(rig.Weapons[1], p.activeWeapon);
        Assert.True(rig.Weapons[1].Owner.ActiveSelf); // shown even outside shooting mode
        // The switch also brings in the weapon's own fire rate and shot sound.
        Assert.Equal(0.3f, p.fireRate, 5);
        Assert.Equal("shot1", p.bulletsClip!.Name);
    }

    [Fact]
    public void SwitchWeapon_WrapsToTheFirst_WithoutWritingAKey()
    {
        using var sim = new Simulation();
        PlayerRig rig = PlayerRig.Build(sim);
        PlayerController p = rig.Player;
        p.SwitchWeapon();
        p.SwitchWeapon();
        Assert.Equal(2, p.weaponCounter);
        // The first two switches wrote keys for weapons 1 and 2. Clearing them leaves the wrap
        // from 2 to 0 as the only possible source of a key.
        Preferences.DeleteAll();

        p.SwitchWeapon();
        Assert.Equal(0, p.weaponCounter);
        Assert.False(Preferences.HasKey("WeaponUnlocked0"));
        Assert.False(Preferences.HasKey("WeaponUnlocked1"));
        Assert.False(Preferences.HasKey("WeaponUnlocked2"));
        Assert.True(rig.Weapons[0].Owner.ActiveSelf);
        Assert.False(rig.Weapons[2].Owner.ActiveSelf);
    }

    /// <summary>
    /// With one weapon the next index would be 1, past the end, so it wraps to 0; with none there
    /// is nothing to select. Neither case may write a key.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void SwitchWeapon_StaysAtZero_WithOneWeaponOrNone(int weapons)
    {
        using var sim = new Simulation();
        PlayerRig rig = PlayerRig.Build(sim, weapons);
        rig.Player.SwitchWeapon();
        rig.Player.SwitchWeapon();
        Assert.Equal(0, rig.Player.weaponCounter);
        Assert.False(Preferences.HasKey("WeaponUnlocked0"));
        Assert.False(Preferences.HasKey("WeaponUnlocked1"));
    }

    [Fact]
    public void ShootingMode_TogglesControlsWeaponAndAnimation()
    {
        using var sim = new Simulation();
        PlayerRig rig = PlayerRig.Build(sim);
        PlayerController p = rig.Player;
        sim.Tap(InputNames.ShowShootingMode);
        sim.Step();
        Assert.True(p.shootModeStatus);
        Assert.True(rig.Controls.ActiveSelf);
        Assert.True(rig.Weapons[0].Owner.ActiveSelf);
        Assert.True(rig.Anim.GetBool("ShootingMode"));
        Assert.Equal(1f, rig.Anim.GetLayerWeight(AnimationNames.ShootingLayer));
        Assert.False(p.actionInProcess);
        Assert.True(p.bodyEffect);

        sim.Tap(InputNames.ShowShootingMode);
        sim.Step();
        Assert.False(p.shootModeStatus);
        Assert.False(rig.Controls.ActiveSelf);
        Assert.False(rig.Weapons[0].Owner.ActiveSelf);
        Assert.False(rig.Anim.GetBool("ShootingMode"));
        Assert.Equal(0f, rig.Anim.GetLayerWeight(AnimationNames.ShootingLayer));
        // Entering the mode cleared this flag and leaving it sets it, so a true value outside
        // shooting mode does not mean that an action is playing.
        Assert.True(p.actionInProcess);
    }

    [Fact]
    public void ShootingMode_DropsTheAimWeight_WhileTheStickIsMoved()
    {
        // The thumb rules: on-screen touch controls showing.
        AppSettings.Current = new AppSettings();
        AppSettings.Current.SetBool(HudSettings.TouchControlsKey, true);
        // The settings are static and outlive the test, so fresh ones are put back even when an
        // assertion fails; otherwise later tests would run with touch controls on.
        try
        {
            using var sim = new Simulation();
            PlayerRig rig = PlayerRig.Build(sim);
            sim.Tap(InputNames.ShowShootingMode);
            sim.SetAxis(InputNames.VerticalJoystick, 0.5f);
            sim.Step(2);
            Assert.Equal(0f, rig.Anim.GetLayerWeight(AnimationNames.ShootingLayer));
            Assert.False(rig.Player.bodyEffect);

            sim.SetAxis(InputNames.VerticalJoystick, 0f);
            sim.Step();
            Assert.Equal(1f, rig.Anim.GetLayerWeight(AnimationNames.ShootingLayer));
            Assert.True(rig.Player.bodyEffect);
        }
        finally
        {
            AppSettings.Current = new AppSettings();
        }
    }

    [Fact]
    public void TouchDrag_KeepsTheUpperBodyPitchWithinItsClamps()
    {
        using var sim = new Simulation();
        PlayerRig rig = PlayerRig.Build(sim);
        PlayerController p = rig.Player;
        sim.Tap(InputNames.ShowShootingMode);
        sim.Step();
        // Recording the extremes shows that both limits were reached; the range check alone would
        // also pass if the pitch never moved.
        float lowest = float.MaxValue;
        float highest = float.MinValue;
        // The drags are huge and alternate in sign, so the pitch is pushed against one limit and
        // then the other. Each is held for 40 frames because the movement is smoothed.
        foreach (float drag in new[] { -2e6f, 3e6f, -1e5f, 5e6f })
        {
            sim.SetAxis(InputNames.CameraY, drag);
            for (int i = 0; i < 40; i++)
            {
                sim.Step();
                Assert.InRange(p.orbitY, 20f, 80f);
                // The dummy's pitch in degrees has to follow orbitY in every frame, to two
                // decimals.
                Assert.Equal(p.orbitY, rig.Dummy.EulerAngles.X, 2);
                lowest = MathF.Min(lowest, p.orbitY);
                highest = MathF.Max(highest, p.orbitY);
            }
        }

        Assert.Equal(20f, lowest);
        Assert.Equal(80f, highest);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UpperBodyAim_BendsTheBoneByTheCameraPitch_WhileStandingAndFiring(bool rotateUpperBody)
    {
        using var sim = new Simulation();
        PlayerRig rig = PlayerRig.Build(sim);
        PlayerController p = rig.Player;
        p.rotateUpperBody = rotateUpperBody;
        // X and Z start with different values so that the one left untouched can be recognised
        // afterwards.
        p.uperBodyRotation = new Vector3(4f, 0f, 6f);
        rig.Camera.Transform.Rotation = Rotations.Euler(10f, 0f, 0f);
        rig.Dummy.Rotation = Rotations.Euler(0f, 40f, 0f);
        sim.Tap(InputNames.ShowShootingMode);
        sim.Press(InputNames.FireBullet);
        sim.Step();

        // This is the Y component of the quaternion and not an angle in degrees, so its size is at
        // most 1. It is read after the step, in the state the step left behind.
        float q = rig.Dummy.Rotation.Y;
        // The camera pitch of 10 goes into X when rotateUpperBody is set, and Z keeps its 6.
        // Otherwise it goes into Z with its sign turned, -10, and X keeps its 4.
        Vector3 expected = rotateUpperBody ? new Vector3(10f, q, 6f) : new Vector3(4f, q, -10f);
        Assert.True(Vector3.Distance(expected, p.uperBodyRotation) < 0.01f, $"{p.uperBodyRotation}");
        Assert.True(Rotations.Angle(Rotations.Euler(expected), rig.UpperBody.LocalRotation) < 0.01f);
    }

    /// <summary>
    /// Each row gives the layer of an object in front of the robot, whether its collider is a
    /// trigger, and who takes the shot. A null layer means that no object is put in front.
    /// </summary>
    public static TheoryData<int?, bool, string> FirstOnTheRay => new()
    {
        { null, false, "robot" },   // nothing in front: the robot behind is the first hit
        { GameLayers.NoEffect, false, "none" },      // the empty layer stops the shot
        { GameLayers.Default, false, "none" },       // so does any untested layer
        { GameLayers.Civilians, false, "civilian" }, // the civilian in front takes it, not the robot
        { GameLayers.IgnoreRaycast, false, "robot" }, // a layer rays ignore is looked through
        { GameLayers.Default, true, "robot" },       // so is a trigger
    };

    [Theory]
    [MemberData(nameof(FirstOnTheRay))]
    public void Shot_IsDecidedByTheFirstColliderAlongTheCameraRay(int? frontLayer, bool frontIsTrigger, string outcome)
    {
        using var sim = new Simulation();
        EnemyFireGroundedRobot robot = null!;
        CiviliansAI? civilian = null;
        PlayerRig rig = PlayerRig.Build(sim, extra: r =>
        {
            // The camera looks along z at height 1.6, and both the front object at z 2 and the
            // robot at z 6 stand on that line.
            r.Camera.Transform.SetPositionAndRotation(new Vector3(0f, 1.6f, -3f), Quaternion.Identity);
            var back = new SceneObject("Robot") { Layer = GameLayers.Robots, Tag = GameTags.Flesh };
            back.Transform.Position = new Vector3(0f, 1.6f, 6f);
            back.AddComponent<BoxCollider>();
            robot = back.AddComponent<EnemyFireGroundedRobot>();
            if (frontLayer is int layer)
            {
                var front = new SceneObject("Front") { Layer = layer };
                front.Transform.Position = new Vector3(0f, 1.6f, 2f);
                front.AddComponent<BoxCollider>().IsTrigger = frontIsTrigger;
                civilian = front.AddComponent<CiviliansAI>();
            }
        });
        sim.RunFor(1f);
        sim.Press(InputNames.FireBullet);
        sim.Step();

        // A robot loses the default bulletDamage of 5, which leaves 95.
        Assert.Equal(outcome == "robot" ? 95f : 100f, robot.enemyHealth);
        if (civilian != null)
        {
            Assert.Equal(outcome == "civilian" ? 90f : 100f, civilian.health);
        }
    }

    [Fact]
    public void Shot_PassesThroughTheShootersOwnBody_WhenTheCameraIsBehindIt()
    {
        using var sim = new Simulation();
        EnemyFireGroundedRobot robot = null!;
        PlayerRig rig = PlayerRig.Build(sim, extra: r =>
        {
            // A camera pulled in against a wall looks along the character's back.
            CapsuleCollider own = r.Player.Owner.AddComponent<CapsuleCollider>();
            // Puts the shooter's own capsule on the line from the camera at z -1 to the robot at z
            // 6, so it is the first collider the ray meets.
            own.Center = new Vector3(0f, 0.9f, 0f);
            r.Camera.Transform.SetPositionAndRotation(new Vector3(0f, 1.2f, -1f), Quaternion.Identity);
            var target = new SceneObject("Robot") { Layer = GameLayers.Robots, Tag = GameTags.Flesh };
            target.Transform.Position = new Vector3(0f, 1.2f, 6f);
            target.AddComponent<BoxCollider>();
            robot = target.AddComponent<EnemyFireGroundedRobot>();
        });
        sim.RunFor(1f);
        sim.Press(InputNames.FireBullet);
        sim.Step();

        Assert.Equal(95f, robot.enemyHealth);
    }

    /// <summary>Over-the-shoulder camera places around a shooter at the origin: offset and where the target stands.</summary>
    public static TheoryData<float, float, float, float, float> CameraPlaces => new()
    {
        { 0.7f, 1.9f, -2.4f, 0f, 10f },     // aiming over the right shoulder, straight ahead
        { 0.9f, 2.4f, -4.5f, 3f, 14f },     // the wider on-foot view, a target off to the right
        { -2.2f, 1.8f, 1.2f, 12f, 1f },     // turned to the right: the camera stands at his left side
        { 0.6f, 3.2f, -2f, -1f, 6f },       // looking down from high, a target close by
    };

    [Theory]
    [MemberData(nameof(CameraPlaces))]
    public void Shot_LandsUnderTheCrosshair_AndSceneryBehindTheShooterTakesNothing(float cx, float cy, float cz, float tx, float tz)
    {
        using var sim = new Simulation();
        EnemyFireGroundedRobot robot = null!;
        Vector3 camera = new(cx, cy, cz);
        Vector3 target = new(tx, 1.2f, tz);
        // The camera is aimed straight at the target, so the middle of the view, where the
        // crosshair is, lies on it.
        Vector3 view = Vector3.Normalize(target - camera);
        PlayerRig rig = PlayerRig.Build(sim, extra: r =>
        {
            r.Camera.Transform.SetPositionAndRotation(camera, Rotations.LookRotation(view, Vector3.UnitY));
            var enemy = new SceneObject("Robot") { Layer = GameLayers.Robots, Tag = GameTags.Flesh };
            enemy.Transform.Position = target;
            // The target is smaller than one unit, so a shot that strays from the view line misses
            // it.
            enemy.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
            robot = enemy.AddComponent<EnemyFireGroundedRobot>();

            // A lamp post on the view line between the camera and the shooter's back.
            float shooterDepth = Vector3.Dot(new Vector3(0f, r.Camera.PivotHeight, 0f) - camera, view);
            var post = new SceneObject("Lamp post") { Layer = GameLayers.Concrete };
            post.Transform.Position = camera + (view * (shooterDepth * 0.5f));
            post.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        });
        sim.RunFor(1f);
        sim.Press(InputNames.FireBullet);
        sim.Step();

        // The post stands on the same line as the target, so full damage to the robot means that
        // colliders nearer to the camera than the shooter are passed over.
        Assert.Equal(95f, robot.enemyHealth);
    }

    [Fact]
    public void Shot_IsStoppedByCoverInFrontOfTheShooter_OverTheShoulder()
    {
        using var sim = new Simulation();
        EnemyFireGroundedRobot robot = null!;
        Vector3 camera = new(0.7f, 1.9f, -2.4f);
        Vector3 view = Vector3.Normalize(new Vector3(0f, 1.2f, 10f) - camera);
        PlayerRig rig = PlayerRig.Build(sim, extra: r =>
        {
            r.Camera.Transform.SetPositionAndRotation(camera, Rotations.LookRotation(view, Vector3.UnitY));
            var enemy = new SceneObject("Robot") { Layer = GameLayers.Robots, Tag = GameTags.Flesh };
            enemy.Transform.Position = new Vector3(0f, 1.2f, 10f);
            enemy.AddComponent<BoxCollider>();
            robot = enemy.AddComponent<EnemyFireGroundedRobot>();
            var cover = new SceneObject("Planter") { Layer = GameLayers.Concrete };
            // The geometry is that of the first camera place, where the shooter stands about 2.4
            // along the view and the target about 12.4. At 4 the planter is past the shooter and
            // before the robot, so it must stop the shot.
            cover.Transform.Position = camera + (view * 4f);
            cover.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.4f, 0.4f);
        });
        sim.RunFor(1f);
        sim.Press(InputNames.FireBullet);
        sim.Step();

        // The robot keeps its full health; cover may be ignored only on the camera's side of the
        // shooter.
        Assert.Equal(100f, robot.enemyHealth);
    }

    [Fact]
    public void Shot_ThatHitsNothing_DoesNothing()
    {
        using var sim = new Simulation();
        PlayerRig rig = PlayerRig.Build(sim);
        int objects = CountEffects();
        sim.RunFor(1f);
        sim.Press(InputNames.FireBullet);
        // The button stays down for a whole second, so the result covers repeated firing and not
        // just one shot.
        sim.RunFor(1f);
        // A value above 1 confirms that shots were taken after the idle second, so the unchanged
        // effect count is not due to a weapon that never fired.
        Assert.True(rig.Player.nextFireTime > 1f);
        Assert.Equal(objects, CountEffects());
    }
}
