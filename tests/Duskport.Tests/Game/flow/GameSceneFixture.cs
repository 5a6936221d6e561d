/*
 * Builds a small gameplay scene from platform objects and wires it by hand into one GameManager
 * and one UIManager, so tests can play chapters, calls and panels without real assets. The public
 * fields are read while Build runs, so they must be set before the scene loads. Load runs Build
 * for the first scene, and the factory from RegisterScenes runs it again when the game changes to
 * its own scene. Build then points the same fixture at the new objects, so a test should reach
 * them through the fixture after a reload instead of keeping old references.
 */
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Game.Scenes.Cast;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Overlay;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;
using Duskport.Platform.UI;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.Game.Flow;

/// <summary>
/// A minimal game scene: the game manager object with its UI manager, panels, texts and sounds, a
/// HUD, a player camera, a minimap, characters with a player controller, chapters of objectives
/// with targets, and optionally an opening story. Set the shape, then <see cref="Load"/> it or
/// register it as "GamePlay"; every build refreshes the references below.
/// </summary>
public sealed class GameSceneFixture
{
    public const int GamePlayIndex = 4;
    public const int MainSelectionIndex = 2;

    /// <summary>
    /// Chapters are numbered from 0, so the default of 10 makes chapter 9 the last, and the tests
    /// of completing the game count on that.
    /// </summary>
    public int Chapters = 10;
    public int ObjectivesPerChapter = 3;
    public int TargetsPerObjective = 1;
    /// <summary>
    /// The same reward goes to every chapter, so the cash a test expects doesn't depend on which
    /// chapter it wins: 1100 in the bank becomes 1600.
    /// </summary>
    public int CashReward = 500;
    public int Characters = 2;

    /// <summary>Lengths of the mission call's voice lines, the same for every chapter.</summary>
    public float[] VoiceLines = [1f];

    /// <summary>Shot lengths of each story scene that plays; a last story child that never plays is added.</summary>
    public float[][] StoryScenes = [];

    /// <summary>
    /// Tells a reload from the first load: Load brings it to 1, and a scene change that lands on
    /// the registered factory brings it to 2.
    /// </summary>
    public int Builds { get; private set; }

    public GameManager Game { get; private set; } = null!;
    public UIManager UI { get; private set; } = null!;
    public SceneObject[] Players { get; private set; } = [];
    public SceneObject[] ChapterObjects { get; private set; } = [];
    /// <summary>
    /// Null when StoryScenes is empty; the game manager's storyAnimScenes is then left unassigned
    /// as well.
    /// </summary>
    public Transform? Story { get; private set; }
    public PlayerCamera PlayerCam { get; private set; } = null!;
    public Canvas HudCanvas { get; private set; } = null!;
    public GameUI Hud { get; private set; } = null!;
    public Minimap Map { get; private set; } = null!;
    public UISlider HealthSlider { get; private set; } = null!;
    public UIText Instruction { get; private set; } = null!;
    public UIText ChapterLabel { get; private set; } = null!;
    public UIText SubtitleLine { get; private set; } = null!;

    /// <summary>
    /// The index is the character's position under mainPlayers, from 0 to Characters - 1.
    /// </summary>
    public PlayerController Controller(int character) => Players[character].GetComponent<PlayerController>()!;

    public AnimationController PlayerAnim(int character) => Players[character].GetComponent<AnimationController>()!;

    public LevelStats Stats(int chapter) => ChapterObjects[chapter].GetComponent<LevelStats>()!;

    /// <summary>Builds the scene as a fixture and activates it (the first frame comes with the next step).</summary>
    public GameSceneFixture Load(Simulation sim)
    {
        // The name given here is the one SceneManager reports as active, which the tests of scene
        // changes compare with.
        sim.LoadFixture(_ => Build(), "GamePlay");
        return this;
    }

    /// <summary>Registers this scene as "GamePlay" and a bare "MainSelection", so the in-game scene changes land.</summary>
    public GameSceneFixture RegisterScenes()
    {
        // The factory keeps hold of this fixture instead of a finished scene, so each build uses
        // the field values of that moment and updates the same properties.
        SceneBuildList.Register(GamePlayIndex, "GamePlay", _ => Build());
        SceneBuildList.Register(MainSelectionIndex, "MainSelection", _ => new SceneObject("main menu"));
        return this;
    }

    /// <summary>Steps until the character has been placed (0.2 s after the first frame without a story).</summary>
    public void RunUntilPlaced(Simulation sim, float maxSeconds = 60f) =>
        Assert.True(sim.RunUntil(() => Game.activePlayer != null, maxSeconds), "the character was never placed");

    /// <summary>Sets and starts a chapter as the end of a mission call does.</summary>
    public void StartChapter(int chapter)
    {
        // StartLevel isn't told which chapter to run, so SetLevelData has to choose it first.
        Game.SetLevelData(chapter);
        Game.StartLevel();
    }

    /// <summary>Every target of the objective in play leaves it at once; one report, as from the last dying robot.</summary>
    public void ClearActiveObjective()
    {
        // The report goes out while the targets are still children of the objective; detaching
        // them afterwards leaves it with a child count of 0. It needs an objective in play,
        // because activeObjective is used without a null check.
        Game.UpdateSubObjective();
        Game.activeObjective!.Transform.DetachChildren();
    }

    /// <summary>
    /// Makes the managers and their UI first, then the HUD, camera and minimap, and last the
    /// characters, chapters and story that hang on the game manager. Components get their
    /// references after AddComponent, so all of this must be finished before the scene's first
    /// frame.
    /// </summary>
    public void Build()
    {
        Builds++;
        var root = new SceneObject("GameManager");
        UIManager ui = root.AddComponent<UIManager>();
        GameManager game = root.AddComponent<GameManager>();
        ui.myAudio = root.AddComponent<AudioSource>();
        // The clips are silent but have real lengths, because sounds and waits are measured in
        // simulated seconds.
        ui.clickSound = AudioClip.Silent("click", 0.1f);
        ui.gameWinSFX = AudioClip.Silent("win", 1f);
        ui.gameLoseSFX = AudioClip.Silent("lose", 1f);

        ui.pauseScreen = Panel("pause", root);
        ui.rateUsScreen = Panel("rate us", root);
        ui.loadingScreen = Panel("loading", root);
        ui.gameWinScreen = Panel("win", root);
        ui.gameLoseScreen = Panel("lose", root);
        ui.resetGameDataDialog = Panel("completion dialog", root);
        ui.damageSprite = Panel("damage", root);
        // Starts visible, unlike the panels around it, which Panel hides unless told otherwise.
        ui.skipStoryButton = Panel("skip story", root, active: true);
        ui.notCarText = Panel("not a car", root);
        ui.cashRewardTxt = Text("reward text", root);
        ui.cashTextBox = Text("cash", root);
        ui.chaptersObj = Panel("chapter label", root);
        // Only the parent panel is handed to the UI manager, so this text has to stay beneath it
        // for the chapter title to reach it. The property gives tests a direct way in.
        ChapterLabel = Text("label", ui.chaptersObj);
        ui.subtitle = Panel("subtitle", root);
        SubtitleLine = Text("line", ui.subtitle);
        ui.storyTxtBox = Text("story text", root);
        // The source sits on the text box's own object, and its clip name, "typing", is what the
        // typer test counts.
        AudioSource typing = ui.storyTxtBox.Owner.AddComponent<AudioSource>();
        typing.Clip = AudioClip.Silent("typing", 0.05f);
        // Both buttons start visible, so a test that wants to see them come back must hide them
        // first.
        ui.disableBtn = [Panel("punch button", root, active: true), Panel("kick button", root, active: true)];
        ui.mobilePhoneBtn = Panel("phone button", root);
        // The button is already hidden when the looping source is added, so nothing rings during
        // the build. Showing the button enables the source and starts the ring, and hiding it ends
        // the ring.
        AudioSource ring = ui.mobilePhoneBtn.AddComponent<AudioSource>();
        ring.Clip = AudioClip.Silent("ring", 2f);
        ring.Loop = true;
        ring.PlayOnEnable = true;
        ui.shootingControlsBtn = Panel("shooting controls", root);
        ui.gameplayCool_SFX = Music("cool", root);
        ui.gameplayFlirty_SFX = Music("flirty", root);
        ui.gameplayInAction_SFX = Music("in action", root);

        var hud = new SceneObject("HUD");
        HudCanvas = hud.AddComponent<Canvas>();
        Hud = hud.AddComponent<GameUI>();
        Hud.panels.playerControl = Panel("player control", hud);
        Hud.getOutBtn = Panel("get out", hud);
        var slider = new SceneObject("health", hud.Transform);
        HealthSlider = slider.AddComponent<UISlider>();
        // Matches a full health of 100, the value a freshly loaded game starts with.
        HealthSlider.MaxValue = 100f;
        // The panel has no property of its own; tests reach it as the parent of Instruction.
        SceneObject instructionPanel = Panel("instruction panel", hud);
        Instruction = Text("instruction", instructionPanel);

        var camObject = new SceneObject("player camera");
        camObject.AddComponent<Camera>();
        PlayerCam = camObject.AddComponent<PlayerCamera>();
        // The binding is static, so each build has to repeat it, or the input axes would stay tied
        // to the previous scene's camera.
        PlayerInputAxes.Bind(PlayerCam);
        Map = new SceneObject("minimap").AddComponent<Minimap>();

        game.enemyWayPoints = new SceneObject("enemy waypoints").Transform;
        game.mainPlayerCam = PlayerCam;
        game.mainCanvas = HudCanvas;
        game.healthSlider = HealthSlider;
        game.gameUiController = Hud;
        game.miniMapCanvas = Map;
        game.objTextBox = Instruction;
        game.mainPlayers = new SceneObject("players").Transform;
        // A new array for each build, so the entries never mix characters of two scenes.
        Players = new SceneObject[Characters];
        for (int i = 0; i < Characters; i++)
        {
            Players[i] = Character(i, game.mainPlayers);
        }

        game.mainLevels = new SceneObject("levels").Transform;
        ChapterObjects = new SceneObject[Chapters];
        for (int i = 0; i < Chapters; i++)
        {
            ChapterObjects[i] = Chapter(i, game.mainLevels);
        }

        // Cleared first, so that a fixture rebuilt without story scenes doesn't keep the story of
        // its previous build.
        Story = null;
        if (StoryScenes.Length > 0)
        {
            var story = new SceneObject("story");
            // Runs one past the end on purpose: with StoryScenes = [[0.5f]] it makes scene 0 with
            // a 0.5 s shot and scene 1, the extra last child, with a single 1 s shot.
            for (int i = 0; i <= StoryScenes.Length; i++)
            {
                var storyScene = new SceneObject("story scene " + i, story.Transform);
                AnimScenes shots = storyScene.AddComponent<AnimScenes>();
                float[] times = i < StoryScenes.Length ? StoryScenes[i] : [1f];
                shots.camSwitchTime = times;
                // One shot object for each switch time; the two arrays are matched by index and
                // must have the same length.
                shots.cameraScenes = new SceneObject[times.Length];
                for (int j = 0; j < times.Length; j++)
                {
                    shots.cameraScenes[j] = Panel("shot " + j, storyScene);
                }

                storyScene.SetActive(false);
            }

            // The story and each scene in it start hidden, so it's up to the game to switch them
            // on.
            story.SetActive(false);
            Story = story.Transform;
            game.storyAnimScenes = Story;
        }

        Game = game;
        UI = ui;
    }

    /// <summary>
    /// Makes a hidden player character with the Player tag, a body, an animation controller and a
    /// phone that starts hidden. The controller gets its animator by assignment here, so the two
    /// always belong to the same object.
    /// </summary>
    private SceneObject Character(int index, Transform parent)
    {
        var character = new SceneObject("character " + index, parent) { Tag = GameTags.Player };
        character.AddComponent<RigidBody>();
        AnimationController anim = character.AddComponent<AnimationController>();
        PlayerController controller = character.AddComponent<PlayerController>();
        controller.anim = anim;
        controller.mobilePhone = Panel("phone", character);
        character.SetActive(false);
        return character;
    }

    /// <summary>
    /// Makes a hidden chapter whose objectives, instructions, voice lines and subtitles all carry
    /// their indexes in their names, so a failed assertion shows which one was met. Chapter 2,
    /// objective 0 gets the instruction "chapter 2 objective 0".
    /// </summary>
    private SceneObject Chapter(int index, Transform parent)
    {
        var chapter = new SceneObject("chapter " + index, parent);
        LevelStats stats = chapter.AddComponent<LevelStats>();
        stats.cashReward = CashReward;
        stats.mainObjectives = new SceneObject[ObjectivesPerChapter];
        stats.objectiveInstructions = new string[ObjectivesPerChapter];
        for (int j = 0; j < ObjectivesPerChapter; j++)
        {
            SceneObject objective = Panel("objective " + j, chapter);
            objective.AddComponent<AnimationController>();
            // Targets are plain children of the objective, so its child count is the number still
            // left; ClearActiveObjective relies on this.
            for (int k = 0; k < TargetsPerObjective; k++)
            {
                new SceneObject("target " + k, objective.Transform);
            }

            stats.mainObjectives[j] = objective;
            stats.objectiveInstructions[j] = "chapter " + index + " objective " + j;
        }

        // Clips and subtitles are parallel arrays. VoiceLines = [2.5f, 3f, 4f] in chapter 2 gives
        // "voice 2.0" to "voice 2.2", paired with "subtitle 2.0" to "subtitle 2.2".
        stats.voiceOver = new AudioClip[VoiceLines.Length];
        stats.subtitles = new string[VoiceLines.Length];
        for (int j = 0; j < VoiceLines.Length; j++)
        {
            stats.voiceOver[j] = AudioClip.Silent("voice " + index + "." + j, VoiceLines[j]);
            stats.subtitles[j] = "subtitle " + index + "." + j;
        }

        chapter.SetActive(false);
        return chapter;
    }

    /// <summary>
    /// Hidden by default, so a test that later finds the panel active knows the game code opened
    /// it.
    /// </summary>
    private static SceneObject Panel(string name, SceneObject parent, bool active = false)
    {
        var panel = new SceneObject(name, parent.Transform);
        panel.AddComponent<UIRect>();
        panel.SetActive(active);
        return panel;
    }

    /// <summary>
    /// The text object itself stays active, so whether it shows depends on its parent.
    /// </summary>
    private static UIText Text(string name, SceneObject parent)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.AddComponent<UIRect>();
        return obj.AddComponent<UIText>();
    }

    /// <summary>
    /// A looping track that plays while its object is active, which is why tests read ActiveSelf to
    /// learn which music is on.
    /// </summary>
    private static SceneObject Music(string name, SceneObject parent)
    {
        var music = new SceneObject(name, parent.Transform);
        AudioSource source = music.AddComponent<AudioSource>();
        source.Clip = AudioClip.Silent(name, 10f);
        source.Loop = true;
        source.PlayOnEnable = true;
        return music;
    }
}
