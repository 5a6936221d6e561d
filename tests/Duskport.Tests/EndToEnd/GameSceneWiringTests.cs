/*
 * Loads the game scene in a GameSceneSession and checks it in two ways. One test steps a single
 * frame and inspects the built objects, handing the players, the story shots and the enemies to
 * the helpers Character, Story and Enemies. The other follows the opening story on simulated time
 * through three loads: a first visit, a reload in the same program run, and a load after a program
 * restart. Their order matters, because whether the story plays depends on what has already
 * happened in that run. The session reads the manager from a static instance, so a local copy has
 * to be fetched again after each load.
 */
using System.Diagnostics;
using Duskport.Game.Actors;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Game.Scenes;
using Duskport.Game.Scenes.Cast;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;
using Duskport.Platform.UI;
using Duskport.Platform.Vehicles;
using Xunit.Abstractions;

namespace Duskport.Tests.EndToEnd;

/// <summary>The real game scene, built: every reference the game's components rely on is there, and the story plays once a run.</summary>
public sealed class GameSceneWiringTests(ITestOutputHelper output)
{
    /// <summary>
    /// Inspects the scene after exactly one frame, while the story is still ahead and no character
    /// has been placed. Character depends on this, as it expects the players to be inactive.
    /// </summary>
    [Fact]
    public void GameScene_FillsEverySceneReference_OfTheManagerTheHudThePlayersAndTheEnemies()
    {
        using var session = new GameSceneSession(1f / 60f);
        // This is wall-clock time and goes only to the test output; no assertion depends on how
        // fast the machine is.
        var clock = Stopwatch.StartNew();
        session.Load();
        session.Sim.Step();
        output.WriteLine($"built and ran its first frame in {clock.Elapsed.TotalMilliseconds:0} ms");

        GameManager game = session.Game;
        UIManager ui = session.UI;
        // The manager and the HUD must sit on one scene object, and the manager's own reference
        // must lead to that same HUD, not merely to some HUD.
        Assert.Same(game.Owner, ui.Owner);
        Assert.Same(ui, game.uiManRef);
        // The fields are given as plain strings, which the compiler does not check, so a field
        // renamed in the game must be renamed in these lists too.
        SceneWiring.AssertSet(game, "enemyWayPoints", "mainPlayerCam", "mainCanvas", "healthSlider", "gameUiController", "miniMapCanvas",
            "mainLevels", "mainPlayers", "storyAnimScenes", "objTextBox");
        SceneWiring.AssertSet(ui, "pauseScreen", "rateUsScreen", "loadingScreen", "gameWinScreen", "gameLoseScreen", "cashRewardTxt", "notCarText",
            "chaptersObj", "resetGameDataDialog", "damageSprite", "skipStoryButton", "storyTxtBox", "subtitle", "disableBtn", "mobilePhoneBtn",
            "shootingControlsBtn", "gameplayCool_SFX", "gameplayFlirty_SFX", "gameplayInAction_SFX", "clickSound", "gameWinSFX", "gameLoseSFX",
            "myAudio", "cashTextBox");

        // The pieces the code reaches through those references.
        Assert.Equal(100f, game.healthSlider!.MaxValue);
        Assert.True(game.enemyWayPoints!.ChildCount >= 2);
        Assert.NotNull(game.objTextBox!.Transform.Parent);
        Assert.NotNull(game.mainCanvas!.GetComponent<GameUI>());
        Assert.Same(game.mainCanvas.GetComponent<GameUI>(), game.gameUiController);
        SceneWiring.AssertSet(game.gameUiController!, "getOutBtn");
        SceneWiring.AssertSet(game.gameUiController!.panels, "tachometer", "miniMap", "bigMap", "vehicleControl", "playerControl");
        Assert.Equal(10, game.mainLevels!.ChildCount);
        Assert.Equal(3, game.mainPlayers!.ChildCount);
        // With PlayOnEnable and Loop set, switching a music object on is enough to start its track
        // and keep it going. The pattern on Clip fails for a missing clip as well as for one of 5
        // seconds or less.
        foreach (SceneObject music in new[] { ui.gameplayCool_SFX!, ui.gameplayFlirty_SFX!, ui.gameplayInAction_SFX! })
        {
            AudioSource track = music.GetComponent<AudioSource>()!;
            Assert.True(track.PlayOnEnable && track.Loop && track.Clip is { Length: > 5f }, music.Name);
        }

        // The ring works the same way: activating the button starts the sound, which is why the
        // session can treat an active phone button as a ringing phone.
        AudioSource ring = ui.mobilePhoneBtn!.GetComponent<AudioSource>()!;
        Assert.True(ring.PlayOnEnable && ring.Loop && ring.Clip is not null);
        Assert.NotNull(ui.mobilePhoneBtn.GetComponent<UIButton>());
        // The text is reached as child 0, so an object inserted before it in the subtitle box
        // would break this lookup.
        Assert.True(ui.subtitle!.Transform.GetChild(0).Owner.GetComponent<UIText>()!.IsSubtitle);
        Assert.NotNull(ui.chaptersObj!.Transform.GetChild(0).Owner.GetComponent<UIText>());
        Assert.NotNull(ui.storyTxtBox!.GetComponent<AudioSource>());
        Assert.NotNull(GameControl.manager);
        Assert.Equal(ControlMode.touch, GameControl.manager!.controlMode);

        for (int i = 0; i < game.mainPlayers.ChildCount; i++)
        {
            Character(game.mainPlayers.GetChild(i).Owner, game, ui);
        }

        Story(game.storyAnimScenes!);
        Enemies();
    }

    /// <summary>
    /// Goes through the story three times with one simulation: played in full, left out on a
    /// reload, and played again but skipped after a program restart. Each part builds on the state
    /// left by the one before, so they cannot be reordered.
    /// </summary>
    [Fact]
    public void Story_PlaysOnTheFirstVisitOfAProgramRun_AndNotOnTheNext()
    {
        using var session = new GameSceneSession();
        Simulation sim = session.Sim;
        session.Load();
        sim.Step();
        GameManager game = session.Game;
        Transform story = game.storyAnimScenes!;
        Assert.True(story.Owner.ActiveSelf);
        // While the story runs the player camera is off and the canvas is on display 3. Both are
        // put back, the canvas to display 0, once the character is placed.
        Assert.False(game.mainPlayerCam!.Camera!.Enabled);
        Assert.Equal(3, game.mainCanvas!.TargetDisplay);

        // Every shot of every story scene is on screen in turn, then the character is placed.
        var seen = new List<string>();
        // The condition doubles as a per-frame recorder. A name is added only when it differs from
        // the last one, so a shot that stays on for 60 frames counts once. Two shots live together
        // would keep alternating and push the count past four.
        Assert.True(sim.RunUntil(() =>
        {
            foreach (Camera cam in Camera.AllLive)
            {
                if (cam.Owner.Name.StartsWith("Shot", StringComparison.Ordinal) && (seen.Count == 0 || seen[^1] != cam.Owner.Name))
                {
                    seen.Add(cam.Owner.Name);
                }
            }

            return game.activePlayer != null;
        }, 30f));
        Assert.Equal(4, seen.Count);
        // This is the simulation's total time, with no start time subtracted as in the later
        // checks. Four shots of 2 to 3 seconds each allow 8 to 12 seconds, and this range pins the
        // sum down further.
        Assert.InRange(sim.Time, 11f, 11.6f);
        Assert.False(story.Owner.ActiveSelf);
        Assert.True(game.mainPlayerCam.Camera.Enabled);
        Assert.Equal(0, game.mainCanvas.TargetDisplay);
        // Kept so that the reload can be shown to reuse this very grid object, not an equal one
        // built anew.
        WalkGrid grid = NavigationSystem.Current.Grid;

        // Restart within the run: straight into the street, on the walk grid already made.
        var clock = Stopwatch.StartNew();
        // Loading without RestartProgram keeps the program run going, which is what makes this a
        // later visit.
        sim.LoadScene(GameBuildList.GamePlay);
        sim.Step();
        output.WriteLine($"a later load built and ran its first frame in {clock.Elapsed.TotalMilliseconds:0} ms");
        // Simulated time carries on across loads, so the wait is measured from here. The range
        // below, 0.15 to 0.3 seconds, is about 5 to 9 frames at 30 frames a second.
        float loaded = sim.Time;
        // Fetched again because the local still refers to the manager of the scene just left.
        game = session.Game;
        Assert.False(game.storyAnimScenes!.Owner.ActiveSelf);
        Assert.True(sim.RunUntil(() => game.activePlayer != null, 1f));
        Assert.InRange(sim.Time - loaded, 0.15f, 0.3f);
        Assert.Same(grid, NavigationSystem.Current.Grid);

        // A new program run tells the story again; skipping cuts it after the shot on screen.
        sim.RestartProgram();
        session.Load();
        sim.Step();
        loaded = sim.Time;
        game = session.Game;
        Assert.True(game.storyAnimScenes!.Owner.ActiveSelf);
        // The click comes right after the first frame, yet the character is placed only after 3 to
        // 3.6 seconds: the shot on screen runs out first, and the remaining ones are dropped. The
        // full story takes over 11 seconds.
        sim.Click(session.UI.skipStoryButton!.GetComponent<UIButton>()!);
        Assert.True(sim.RunUntil(() => game.activePlayer != null, 30f));
        Assert.InRange(sim.Time - loaded, 3f, 3.6f);
    }

    /// <summary>
    /// Checks one playable character, which must start inactive because placing it is what ends the
    /// wait for activePlayer.
    /// </summary>
    private static void Character(SceneObject character, GameManager game, UIManager ui)
    {
        Assert.Equal(GameTags.Player, character.Tag);
        Assert.False(character.ActiveSelf);
        Assert.NotNull(character.GetComponent<RigidBody>());
        Assert.NotNull(character.GetComponent<CapsuleCollider>());
        Assert.NotNull(character.GetComponent<AnimationController>());
        Assert.NotNull(character.GetComponent<AudioSource>());
        Assert.Same(FigurePoses.Player, character.GetComponent<FigureMarker>()!.PoseTable);
        CharacterMotor motor = character.GetComponent<CharacterMotor>()!;
        // Compared by identity with the manager's camera, since a reference to some other camera
        // would pass a null check and still steer by the wrong view.
        Assert.Same(game.mainPlayerCam!.Transform, motor.View);

        PlayerController p = character.GetComponent<PlayerController>()!;
        SceneWiring.AssertSet(p, "playerCam", "shootingControls", "playerUperBody", "dummyUperRotation", "mainCharacter", "weaponsList",
            "ps_Wood", "ps_Dirt", "ps_Metal", "ps_Concrete", "targetHitPoint", "punchCollider", "kickCollider", "mobilePhone", "cashCivilian", "meleeAttackSwap");
        Assert.Same(game.mainPlayerCam, p.playerCam);
        Assert.Same(ui.shootingControlsBtn, p.shootingControls);
        Assert.Same(character.Transform, p.mainCharacter);
        Assert.InRange(p.weaponsList.Length, 2, 3);
        // Each weapon's first two children must both be particle effects. They are found by index,
        // so any other child has to come after them.
        foreach (Transform weapon in p.weaponsList)
        {
            WeaponStats stats = weapon.Owner.GetComponent<WeaponStats>()!;
            Assert.True(stats.fireRate > 0f && stats.bulletSFX is not null, weapon.Owner.Name);
            Assert.NotNull(weapon.GetChild(0).Owner.GetComponent<ParticleEffect>());
            Assert.NotNull(weapon.GetChild(1).Owner.GetComponent<ParticleEffect>());
        }

        // The punch and kick volumes must be triggers, so they report overlaps without pushing
        // bodies, and each needs damage above zero and a hit sound.
        foreach (SceneObject volume in new[] { p.punchCollider!, p.kickCollider! })
        {
            Assert.True(volume.GetComponent<Collider>()!.IsTrigger);
            MeleeCombat melee = volume.GetComponent<MeleeCombat>()!;
            Assert.True(melee.meleeAttackDamageAmt > 0f && melee.kickHit_SFX is not null);
        }
    }

    /// <summary>
    /// Checks the story scenes under the story root. The loop leaves out the last child, which
    /// therefore needs no AnimScenes: with three children, only 0 and 1 are examined.
    /// </summary>
    private static void Story(Transform story)
    {
        Assert.True(story.ChildCount >= 3);
        for (int i = 0; i < story.ChildCount - 1; i++)
        {
            AnimScenes shots = story.GetChild(i).Owner.GetComponent<AnimScenes>()!;
            Assert.InRange(shots.cameraScenes.Length, 2, 3);
            // Every shot needs a time at its own index. Spare times are allowed, but the range
            // check below covers them too.
            Assert.True(shots.camSwitchTime.Length >= shots.cameraScenes.Length);
            foreach (SceneObject shot in shots.cameraScenes)
            {
                Assert.NotNull(shot.GetComponent<Camera>());
            }

            foreach (float seconds in shots.camSwitchTime)
            {
                Assert.InRange(seconds, 2f, 3f);
            }
        }
    }

    /// <summary>
    /// Checks every robot and gunman in the scene, including those on inactive objects. The
    /// NotEmpty assertions matter, because a search that found nothing would let the loops pass
    /// without testing anything.
    /// </summary>
    private static void Enemies()
    {
        var robots = new List<EnemyRobotShooter>();
        EngineObject.FindObjectsOfType(robots, includeInactive: true);
        Assert.NotEmpty(robots);
        foreach (EnemyRobotShooter r in robots)
        {
            SceneObject robot = r.Owner;
            Assert.Equal(GameLayers.Robots, robot.Layer);
            Assert.Same(FigurePoses.Robot, robot.GetComponent<FigureMarker>()!.PoseTable);
            Assert.Equal(GameTags.Flesh, robot.Tag);
            SceneWiring.AssertSet(r, "bulletParticle", "bulletSpawnPoint", "gunSound");
            Assert.True(r.bulletRate > 0f);
            // The bullet object itself must carry the mover and the rigid body.
            Assert.NotNull(r.bulletParticle!.GetComponent<EnemyBulletMover>());
            Assert.NotNull(r.bulletParticle.GetComponent<RigidBody>());
            SceneWiring.AssertSet(robot.GetComponent<EnemyFireGroundedRobot>()!, "healthSlider", "mainCanvas", "parachute");
            Assert.True(robot.GetComponent<EnemyRobotMover>()!.maxIdleAnim > 0);
            Assert.NotNull(robot.GetComponent<NavigationAgent>());
            Assert.True(robot.GetComponent<SphereCollider>()!.IsTrigger);
            Assert.Equal(FigureKind.Robot, robot.GetComponent<FigureMarker>()!.Kind);
        }

        var gunmen = new List<EnemyFireGrounded1>();
        EngineObject.FindObjectsOfType(gunmen, includeInactive: true);
        Assert.NotEmpty(gunmen);
        foreach (EnemyFireGrounded1 g in gunmen)
        {
            SceneWiring.AssertSet(g, "bullet", "bulletSpawnLocation", "gunSound", "target", "Slider", "blast", "detectionPt", "ragdollDummy");
            Assert.True(g.fireRate > 0f && g.maxRange > 0f && g.animLength > 0 && g.enemyHealth > 0f);
            // A gunman's figure is on his first child while the animation controller is on his
            // root, so the marker must point back to that same controller. A robot has its marker
            // on the root object.
            FigureMarker body = g.Transform.GetChild(0).Owner.GetComponent<FigureMarker>()!;
            Assert.NotNull(g.GetComponent<AnimationController>());
            Assert.Same(FigurePoses.Gunman, body.PoseTable);
            Assert.Same(g.GetComponent<AnimationController>(), body.Animator);
        }
    }
}
