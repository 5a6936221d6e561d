/*
 * Runs a gunman enemy inside a stepped simulation and checks when it fires, breaks off, resumes
 * and dies. Each test owns its simulation, has GunmanRig build the scene, sets the enemy's fields
 * through a callback or directly, and then advances time with Step, RunFor or RunUntil. Results
 * are read back from the enemy's flags, the animator's bools, the number of copied prefabs and the
 * recorded sounds or log lines. Timing is checked by bracketing: one assertion just before the
 * expected moment and one just after it.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;

namespace Duskport.Tests.Game.Actors;

public class EnemyFireGrounded1Tests
{
    /// <summary>
    /// The range check is strict and works on squares: with maxRange 100, a distance of 9.9 gives
    /// 98.01 and fires, while 10 gives exactly 100 and does not.
    /// </summary>
    [Theory]
    [InlineData(9.9f, true)]
    [InlineData(10f, false)]
    public void Range_ComparesTheSquaredDistance_WithMaxRange(float distance, bool fires)
    {
        using var sim = new Simulation();
        GunmanRig rig = GunmanRig.Build(sim, distance, e =>
        {
            e.maxRange = 100f;
            // Height would count in the square as well. Seen from a gunman at the origin, a target
            // raised by 1.5 would turn 98.01 into 100.26 and put the 9.9 case out of range.
            e.target!.Position = new Vector3(0f, 0f, distance);
        });
        sim.RunFor(1.2f);

        Assert.Equal(fires, rig.Enemy.isInRange);
        Assert.Equal(fires, rig.Enemy.startFire);
        Assert.Equal(fires, rig.Bool("Shoot"));
        Assert.Equal(fires, GunmanRig.Copies("GunmanBullet") > 0);
        Assert.Equal(fires, sim.Audio.CountOf("gunshot") > 0);
    }

    /// <summary>
    /// Pins the cadence by counting bullets at chosen times. With the first shot just after 0.5 s
    /// and the following ones slightly over 1 s apart, shots fall near 0.5, 1.5 and 2.5 s, so the
    /// count is still one at 1.5 s and three at 3 s.
    /// </summary>
    [Fact]
    public void Shots_AreMoreThanTwiceTheRateApart_FirstAfterTheRatePasses()
    {
        using var sim = new Simulation();
        GunmanRig.Build(sim, 5f);

        sim.RunUntil(() => sim.Time >= 0.5f, 2f);
        Assert.Equal(0, GunmanRig.Copies("GunmanBullet"));
        sim.RunUntil(() => sim.Time >= 0.55f, 2f);
        Assert.Equal(1, GunmanRig.Copies("GunmanBullet"));
        sim.RunUntil(() => sim.Time >= 1.5f, 2f);
        Assert.Equal(1, GunmanRig.Copies("GunmanBullet"));
        sim.RunUntil(() => sim.Time >= 3f, 2f);
        Assert.Equal(3, GunmanRig.Copies("GunmanBullet"));

        // The gun sound keeps its own cadence: 0.25 s gives a sound at most every half second.
        Assert.InRange(sim.Audio.CountOf("gunshot"), 5, 6);
    }

    [Fact]
    public void LeavingRange_StopsFiring_AndTheNextInRangeFrameRestartsTheCycle()
    {
        using var sim = new Simulation();
        GunmanRig rig = GunmanRig.Build(sim, 5f);
        sim.RunFor(1f);
        Assert.True(rig.Enemy.startFire);

        rig.Target.Transform.Position = new Vector3(0f, 0f, 50f);
        sim.Step();
        Assert.False(rig.Enemy.startFire);
        Assert.False(rig.Bool("Shoot"));
        // The flag stands at true while the target is away, and the return below then restarts the
        // cycle within a single step.
        Assert.True(rig.Enemy.triggerAnime);
        int shots = GunmanRig.Copies("GunmanBullet");
        // Two seconds span about two shot intervals, so a shot timer left running would show up as
        // an extra bullet.
        sim.RunFor(2f);
        Assert.Equal(shots, GunmanRig.Copies("GunmanBullet"));

        rig.Target.Transform.Position = new Vector3(0f, 0f, 5f);
        sim.Step();
        Assert.True(rig.Enemy.startFire);
        Assert.True(rig.Bool("Shoot"));
    }

    [Fact]
    public void GameOver_StopsFiringEveryFrame()
    {
        using var sim = new Simulation();
        GunmanRig rig = GunmanRig.Build(sim, 5f);
        sim.RunFor(1f);
        // The target stays in range, so the end of the game alone has to stop the firing.
        rig.Manager.gameOver = true;
        sim.Step();
        Assert.False(rig.Enemy.startFire);
        Assert.False(rig.Bool("Shoot"));
        int shots = GunmanRig.Copies("GunmanBullet");
        sim.RunFor(3f);
        Assert.Equal(shots, GunmanRig.Copies("GunmanBullet"));
    }

    [Fact]
    public void Start_InvertsTheLayerMask_AndLevelsTheGunman()
    {
        using var sim = new Simulation();
        GunmanRig rig = GunmanRig.Build(sim, 5f);
        // Set before the first step, so the enemy's start-up code meets a tilted body. Pitch and
        // roll must go to zero while the yaw of 30 survives.
        rig.Enemy.Transform.EulerAngles = new Vector3(20f, 30f, 10f);
        sim.Step();
        // 512 is bit 9, so the inverted mask covers all layers but that one. The "layer 9" case of
        // the ray test depends on this.
        Assert.Equal(~512, rig.Enemy.layerMask);
        Vector3 e = rig.Enemy.Transform.EulerAngles;
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(30f, e.Y, 3);
        Assert.Equal(0f, e.Z, 3);
    }

    [Fact]
    public void Gunman_IsLevelledAgain_EachTimeSomethingTiltsIt()
    {
        using var sim = new Simulation();
        GunmanRig rig = GunmanRig.Build(sim, 5f);
        Transform body = rig.Enemy.Transform;
        // The third tilt repeats the first, which would expose levelling that skips an angle it
        // has corrected before. The last one is already level and must come through with its yaw
        // intact.
        foreach (Vector3 tilt in (Vector3[])[new(20f, 30f, 10f), new(-15f, 120f, 5f), new(20f, 30f, 10f), new(0f, 200f, 0f)])
        {
            body.EulerAngles = tilt;
            sim.Step(3);
            Vector3 e = body.EulerAngles;
            Assert.Equal(0f, e.X, 3);
            Assert.Equal(tilt.Y, e.Y, 3);
            Assert.Equal(0f, e.Z, 3);
        }
    }

    /// <summary>
    /// The rows fit picks numbered 0 for reload, 1 for hide and 2 for walk, with animLength as an
    /// exclusive upper limit. Hide therefore needs a length of at least 2, and in the third row
    /// walk is allowed but out of reach at length 1.
    /// </summary>
    public static TheoryData<bool, bool, bool, int, string> PickTable => new()
    {
        // reLoad, hide, walk, animLength, the only break-off seen
        { false, true, false, 2, "Hide" },
        { true, false, false, 1, "Reload" },
        { true, false, true, 1, "Reload" },
    };

    [Theory]
    [MemberData(nameof(PickTable))]
    public void ActionPick_AlwaysEndsInTheOnlyReachableAction(bool reLoad, bool hide, bool walk, int animLength, string expected)
    {
        using var sim = new Simulation();
        GunmanRig rig = GunmanRig.Build(sim, 5f, e =>
        {
            e.reLoad = reLoad;
            e.hide = hide;
            e.walk = walk;
            e.animLength = animLength;
        });

        var seen = new HashSet<string>();
        for (int i = 0; i < 60 * 8; i++)
        {
            sim.Step();
            // The bools drop again when a break ends, so they are sampled after each step and
            // gathered in a set.
            foreach (string p in new[] { "Reload", "Hide", "Walk", "Look" })
            {
                if (rig.Bool(p))
                {
                    seen.Add(p);
                }
            }
        }

        // An empty set fails as well: the expected action must occur at least once, and none of
        // the other three may.
        Assert.Equal([expected], seen);
    }

    /// <summary>
    /// Guards against delayed calls that breed. If each round left twice as many pending as the one
    /// before, six rounds would turn one call into 64 and break the limit of 40.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, 2)]
    [InlineData(false, true, true, 3)]
    public void DoubledActions_DoNotMultiplyTheirRestarts_OverAMinute(bool reLoad, bool hide, bool walk, int animLength)
    {
        using var sim = new Simulation();
        GunmanRig.Build(sim, 5f, e =>
        {
            e.reLoad = reLoad;
            e.hide = hide;
            e.walk = walk;
            e.animLength = animLength;
        });

        sim.RunFor(60f);
        Assert.True(sim.World.DelayedCalls.Count < 40, $"{sim.World.DelayedCalls.Count} delayed calls pending");
    }

    [Fact]
    public void Hide_BreaksOffAfterHideTime_AndFiringResumesTwoAndAHalfSecondsLater()
    {
        using var sim = new Simulation();
        GunmanRig rig = GunmanRig.Build(sim, 5f, e =>
        {
            e.hide = true;
            e.animLength = 2;
            e.hideTime = 1f;
        });
        sim.Step(); // first in-range frame: the cycle starts and a hide is scheduled
        Assert.True(rig.Enemy.startFire);
        // IsInvoking sees a call that is still waiting, which shows that the pick settled on hide
        // within this one step and that the break itself has not begun.
        Assert.True(rig.Enemy.IsInvoking(nameof(EnemyFireGrounded1.Hide)));

        sim.RunUntil(() => rig.Bool("Hide"), 1.2f);
        Assert.False(rig.Enemy.startFire);
        Assert.InRange(sim.Time, 0.99f, 1.05f);
        int shots = GunmanRig.Copies("GunmanBullet");
        // The break lasts 2.5 s: at 2.4 s the gunman is still quiet, and at 2.55 s he fires again.
        sim.RunFor(2.4f);
        Assert.False(rig.Enemy.startFire);
        Assert.Equal(shots, GunmanRig.Copies("GunmanBullet"));
        sim.RunFor(0.15f);
        Assert.True(rig.Enemy.startFire);
        Assert.False(rig.Bool("Hide"));
        Assert.True(rig.Bool("Shoot"));
    }

    /// <summary>
    /// Settings that leave no allowed action within reach. By the numbering of PickTable, hide is 1
    /// and fails at length 1, and walk is 2 and fails at length 2. The last row allows reload but
    /// presets pick 2, walk's number, and has no animator.
    /// </summary>
    public static TheoryData<bool, bool, bool, int, bool, int> EndlessPicks => new()
    {
        // reLoad, hide, walk, animLength, animator, preset pick
        { false, false, false, 4, true, 0 },
        { false, true, false, 1, true, 0 },
        { false, false, true, 2, true, 0 },
        { false, false, false, 4, false, 1 },
        { true, false, false, 4, false, 2 },
    };

    [Theory]
    [MemberData(nameof(EndlessPicks))]
    public void ActionPick_ThatCanNeverEnd_JustKeepsFiring(bool reLoad, bool hide, bool walk, int animLength, bool animator, int preset)
    {
        using var sim = new Simulation();
        GunmanRig rig = GunmanRig.Build(sim, 5f, e =>
        {
            e.reLoad = reLoad;
            e.hide = hide;
            e.walk = walk;
            e.animLength = animLength;
            e.randomAnim = preset;
        }, withAnimator: animator);

        sim.RunFor(5f);

        Assert.True(rig.Enemy.startFire);
        Assert.False(rig.Enemy.IsInvoking(nameof(EnemyFireGrounded1.Reloading)));
        Assert.False(rig.Enemy.IsInvoking(nameof(EnemyFireGrounded1.Hide)));
        Assert.False(rig.Enemy.IsInvoking(nameof(EnemyFireGrounded1.Walk)));
        // Unbroken fire gives shots near 0.5, 1.5, 2.5, 3.5 and 4.5 s; a break of two seconds or
        // more would lower the count.
        Assert.Equal(5, GunmanRig.Copies("GunmanBullet"));
    }

    [Fact]
    public void WalkProbe_ThatHitsNothing_LeavesTheGunmanFiring()
    {
        using var sim = new Simulation();
        GunmanRig rig = GunmanRig.Build(sim, 5f, e =>
        {
            e.walk = true;
            e.animLength = 3;
            e.randomAnim = 2;
        });
        // Turned before the first step, because the first in-range frame already picks an action.
        rig.Probe.LocalRotation = Rotations.Euler(-90f, 0f, 0f); // into the empty sky
        sim.RunFor(6f);

        Assert.True(rig.Enemy.startFire);
        Assert.False(rig.Bool("Walk"));
        Assert.False(rig.Bool("Look"));
        Assert.False(rig.Enemy.IsInvoking(nameof(EnemyFireGrounded1.Walk)));
        // With no call to end a break pending either, the missed probe leaves nothing behind that
        // could act later.
        Assert.False(rig.Enemy.IsInvoking(nameof(EnemyFireGrounded1.StopAnimation1)));
    }

    /// <summary>
    /// Health runs 50, 20, -10, and the slider shows the negative value unclamped. The second hit
    /// crosses zero and sets off the death effects once; the trigger count saved afterwards proves
    /// that a third hit does not repeat them.
    /// </summary>
    [Fact]
    public void ReduceEnemy_DiesOnce_LeavesRagdollAndBlast_FadesAudio_AndGoesInactiveAfterSixSeconds()
    {
        using var sim = new Simulation();
        GunmanRig rig = GunmanRig.Build(sim, 5f, e => e.enemyHealth = 50f);
        sim.RunFor(1f);

        rig.Enemy.ReduceEnemy(30f);
        Assert.False(rig.Enemy.dead);
        Assert.Equal(20f, rig.Slider.Value);

        rig.Enemy.ReduceEnemy(30f);
        Assert.True(rig.Enemy.dead);
        Assert.Equal(-10f, rig.Slider.Value);
        Assert.Equal("Dead", rig.Anim!.LastTrigger);
        Assert.False(rig.Capsule.Enabled);
        Assert.False(rig.Body.ActiveSelf);
        Assert.Equal(1, GunmanRig.Copies("Ragdoll"));
        Assert.Equal(1, GunmanRig.Copies("Blast"));
        int triggers = rig.Anim.TriggerCount;

        // A hit after death only lowers the bar.
        rig.Enemy.ReduceEnemy(30f);
        Assert.Equal(-40f, rig.Slider.Value);
        Assert.Equal(triggers, rig.Anim.TriggerCount);
        Assert.Equal(1, GunmanRig.Copies("Ragdoll"));

        int shots = GunmanRig.Copies("GunmanBullet");
        // Checkpoints after death: at 1.05 s the blast is gone but the ragdoll remains, at 5.05 s
        // the ragdoll is gone but the enemy is active, and at 6.05 s it is inactive. A volume near
        // 0.9 at the first one means a loss of roughly 0.1 a second from a full 1.
        sim.RunFor(1.05f);
        Assert.Equal(0, GunmanRig.Copies("Blast"));
        Assert.Equal(1, GunmanRig.Copies("Ragdoll"));
        Assert.InRange(rig.Audio.Volume, 0.88f, 0.91f);
        sim.RunFor(4f);
        Assert.Equal(0, GunmanRig.Copies("Ragdoll"));
        Assert.True(rig.Enemy.Owner.ActiveSelf);
        sim.RunFor(1f);
        Assert.False(rig.Enemy.Owner.ActiveSelf);
        Assert.Equal(shots, GunmanRig.Copies("GunmanBullet"));
    }

    [Fact]
    public void Death_WithoutAnimator_StaysActive_AndHarmless()
    {
        using var sim = new Simulation();
        GunmanRig rig = GunmanRig.Build(sim, 5f, e => e.blast = null, withAnimator: false);
        sim.RunFor(1f);
        rig.Enemy.ReduceEnemy(500f);
        int shots = GunmanRig.Copies("GunmanBullet");
        // Runs well past the six seconds after which an enemy with an animator goes inactive.
        sim.RunFor(8f);

        Assert.True(rig.Enemy.Owner.ActiveSelf);
        Assert.Equal(shots, GunmanRig.Copies("GunmanBullet"));
        Assert.Equal(0, GunmanRig.Copies("Blast"));
    }
    [Theory]
    [InlineData("none", 3)]
    [InlineData("wall", 0)]
    [InlineData("car", 0)]
    [InlineData("layer 9", 3)]
    public void Ray_HurtsThePlayer_OnlyWhenItMeetsThePlayerFirst(string obstacle, int hits)
    {
        using var sim = new Simulation();
        GunmanRig rig = GunmanRig.Build(sim, 6f, scenery: () =>
        {
            if (obstacle == "none")
            {
                return;
            }

            // The box reaches from the ground to a height of 3, halfway to the player. Wall and
            // car stop the ray; on layer 9 the inverted mask lets it through.
            var thing = new SceneObject(obstacle) { Layer = obstacle == "layer 9" ? GameLayers.SeeThrough : GameLayers.Default, Tag = obstacle == "car" ? "Car" : GameTags.Untagged };
            thing.Transform.Position = new Vector3(0f, 1.5f, 3f);
            thing.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 0.3f);
            if (obstacle == "car")
            {
                thing.AddComponent<RigidBody>().IsKinematic = true;
            }
        });
        sim.RunFor(3f);

        Assert.Equal(3, GunmanRig.Copies("GunmanBullet"));
        // Bullets are copied whatever the ray meets, but health drops by 5 per hit on the player,
        // so three clear shots leave 85.
        Assert.Equal(100f - (5f * hits), rig.Manager.playerHealth);
        Assert.Equal(hits, CountLines(sim, "ShootingNow"));
    }

    [Theory]
    [InlineData(GameTags.Seat, "Look")]
    [InlineData(GameTags.Untagged, "Walk")]
    public void WalkProbe_LooksAroundAtASeat_AndWalksOtherwise(string tag, string action)
    {
        using var sim = new Simulation();
        GunmanRig rig = GunmanRig.Build(sim, 6f, e =>
        {
            e.walk = true;
            // Walk is the one allowed action, and a length of 3 is the smallest that reaches it.
            e.animLength = 3;
            e.walkTime = 1f;
        }, scenery: () =>
        {
            var thing = new SceneObject("Chair") { Tag = tag };
            thing.Transform.Position = new Vector3(0f, 1f, 2f);
            thing.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.6f, 0.4f);
        });

        float delay = action == "Look" ? 2f : 1f;
        Assert.True(sim.RunUntil(() => rig.Bool(action), delay + 0.1f));
        Assert.InRange(sim.Time, delay, delay + 0.05f);
        Assert.False(rig.Enemy.startFire);
        Assert.False(rig.Bool(action == "Look" ? "Walk" : "Look"));

        // Two seconds later firing resumes: straight away after a walk, on the next in-range frame
        // after looking around.
        sim.RunFor(1.95f);
        // 1.95 s and then 2.05 s after the break began bracket the two-second pause.
        Assert.False(rig.Enemy.startFire);
        sim.RunFor(0.1f);
        Assert.True(rig.Enemy.startFire);
        Assert.False(rig.Bool(action));
        Assert.True(rig.Bool("Shoot"));
    }

    /// <summary>
    /// Counts matching lines, not occurrences: a line holding the text twice adds one. The
    /// comparison is case-sensitive.
    /// </summary>
    private static int CountLines(Simulation sim, string text)
    {
        int n = 0;
        foreach (string line in sim.LogRecorder.Lines)
        {
            if (line.Contains(text, StringComparison.Ordinal))
            {
                n++;
            }
        }

        return n;
    }
}
