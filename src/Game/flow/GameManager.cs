using System.Collections;
using System.Globalization;
using Duskport.Game.Player;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Core;
using Duskport.Platform.Overlay;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;
using Duskport.Platform.UI;
using Duskport.Platform.Vehicles;

namespace Duskport.Game.Flow;

/// <summary>
/// The hub of the game scene: the opening story, placing the character, mission offers, the chapter
/// and its objectives, the player's health and the background music.
/// </summary>
public sealed class GameManager : Behaviour
{
    public static GameManager? instance;

    public Transform? enemyWayPoints;
    public PlayerCamera? mainPlayerCam;
    public Canvas? mainCanvas;
    public UIManager? uiManRef;
    public UISlider? healthSlider;
    public GameUI? gameUiController;
    public Minimap? miniMapCanvas;
    public int GALevel;
    public int levelNum;
    public int playerNum;
    public int objCount = -1;
    public Transform? mainLevels;
    public Transform? mainPlayers;
    public SceneObject? activeLevel;
    public SceneObject? activePlayer;
    public SceneObject? activeObjective;
    public LevelStats? levelStatsRef;
    public SceneObject[]? levelObjectives;
    public bool ignoreOnce = true;
    public bool dead;
    public bool gameOver;
    public bool updateOnce;
    public bool gamePaused;
    public static bool isRestart;
    public Transform? storyAnimScenes;
    public SceneObject[]? camScenes;
    public float[]? camSwitchTime;
    public float playerHealth = 100f;
    public UIText? objTextBox;
    public string[]? objInstructions;

    // The HUD leaves the phone's screen while the story plays.
    private const int StoryCanvasDisplay = 3;
    private const float MissionCheckSeconds = 30f;

    // One result per chapter, and the first one stands: set when the win is due or the player dies,
    // cleared when the game-over sequence ends the chapter.
    private bool _resultDue;

    static GameManager() => ProgramRun.Register(ResetStatics);

    /// <summary>Back to a fresh program start: the opening story plays again on the next game-scene visit.</summary>
    public static void ResetStatics()
    {
        instance = null;
        isRestart = false;
    }

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        uiManRef = GetComponent<UIManager>();
        if (healthSlider != null)
        {
            healthSlider.Value = playerHealth;
        }

        StartSequence(PlayStoryAnim());
        if (ProgressKeys.GetInt(ProgressKeys.GameCompleted) != 0)
        {
            DialogAfterCompleteMission();
        }
        else
        {
            InvokeRepeating(nameof(RecheckForTheMission), MissionCheckSeconds, MissionCheckSeconds);
        }

        ActivateBGSFX(0);
    }

    private IEnumerator PlayStoryAnim()
    {
        if (!isRestart)
        {
            isRestart = true;
            SetPlayerCameraEnabled(false);
            if (storyAnimScenes != null)
            {
                storyAnimScenes.Owner.SetActive(true);
            }

            if (mainCanvas != null)
            {
                mainCanvas.TargetDisplay = StoryCanvasDisplay;
            }

            // The last story child is never played.
            int scenes = storyAnimScenes != null ? storyAnimScenes.ChildCount - 1 : 0;
            for (int i = 0; i < scenes; i++)
            {
                SceneObject storyScene = storyAnimScenes!.GetChild(i).Owner;
                storyScene.SetActive(true);
                AnimScenes? shots = storyScene.GetComponent<AnimScenes>();
                camScenes = shots != null ? (SceneObject[])shots.cameraScenes.Clone() : [];
                camSwitchTime = shots != null ? (float[])shots.camSwitchTime.Clone() : [];
                for (int j = 0; j < camScenes.Length; j++)
                {
                    SceneObject shot = camScenes[j];
                    if (shot != null)
                    {
                        shot.SetActive(true);
                    }

                    yield return Wait.Seconds(j < camSwitchTime.Length ? camSwitchTime[j] : 0f);
                    if (shot != null)
                    {
                        shot.SetActive(false);
                    }

                    if (SkipRequested)
                    {
                        break;
                    }
                }

                storyScene.SetActive(false);
                if (SkipRequested)
                {
                    break;
                }
            }

            if (storyAnimScenes != null)
            {
                storyAnimScenes.Owner.SetActive(false);
            }

            SetPlayerCameraEnabled(true);
            if (mainCanvas != null)
            {
                mainCanvas.TargetDisplay = 0;
            }
        }

        Invoke(nameof(SetPlayer), 0.2f);
    }

    private bool SkipRequested => uiManRef != null && uiManRef.skipStory;

    private void SetPlayerCameraEnabled(bool on)
    {
        if (mainPlayerCam == null)
        {
            return;
        }

        Camera? cam = mainPlayerCam.Camera;
        if (cam != null)
        {
            cam.Enabled = on;
        }
    }

    /// <summary>Brings the selected character into play and hands it to the camera, the HUD and the map.</summary>
    public void SetPlayer()
    {
        playerNum = ProgressKeys.GetInt(ProgressKeys.PlayerSelected);
        if (mainPlayers == null || mainPlayers.ChildCount == 0)
        {
            return;
        }

        // An old or edited save may name a character that is not there: take the nearest one.
        playerNum = Math.Clamp(playerNum, 0, mainPlayers.ChildCount - 1);
        SceneObject player = mainPlayers.GetChild(playerNum).Owner;
        activePlayer = player;
        player.SetActive(true);
        if (mainPlayerCam != null)
        {
            mainPlayerCam.Target = player.Transform;
            mainPlayerCam.TargetBody = player.GetComponent<RigidBody>();
        }

        if (gameUiController != null && gameUiController.panels.playerControl != null)
        {
            gameUiController.panels.playerControl.SetActive(true);
        }

        Minimap? map = miniMapCanvas != null ? miniMapCanvas : Minimap.Instance;
        if (map != null)
        {
            map.PlayerTransform = player.Transform;
        }

        ActivateBGSFX(1);
    }

    private void RecheckForTheMission()
    {
        // Winning the last chapter during this visit ends the calls too, as a completed game does at the start.
        if (ProgressKeys.GetInt(ProgressKeys.GameCompleted) != 0)
        {
            return;
        }

        if (activePlayer != null && activeLevel == null && uiManRef != null)
        {
            uiManRef.RequestForCall();
        }
    }

    private void DialogAfterCompleteMission()
    {
        if (uiManRef != null && uiManRef.resetGameDataDialog != null)
        {
            uiManRef.resetGameDataDialog.SetActive(true);
        }
    }

    /// <summary>Sets the chapter the answered call offers; nothing is activated yet.</summary>
    public void SetLevelData(int enableLevelNum)
    {
        if (mainLevels == null || mainLevels.ChildCount == 0)
        {
            return;
        }

        // A saved index past the chapters (old saves, edited files) takes the nearest chapter.
        enableLevelNum = Math.Clamp(enableLevelNum, 0, mainLevels.ChildCount - 1);
        levelNum = enableLevelNum;
        activeLevel = mainLevels.GetChild(enableLevelNum).Owner;
        levelStatsRef = activeLevel.GetComponent<LevelStats>();
        levelObjectives = levelStatsRef != null ? levelStatsRef.mainObjectives : null;
        objInstructions = levelStatsRef != null ? levelStatsRef.objectiveInstructions : null;
    }

    /// <summary>Starts the chapter set by <see cref="SetLevelData"/>: music, chapter object, objective 0, label.</summary>
    public void StartLevel()
    {
        ActivateBGSFX(levelNum is 1 or 5 ? 3 : 2);
        if (activeLevel != null)
        {
            activeLevel.SetActive(true);
        }

        updateOnce = true;
        UpdateObjective();
        GALevel = levelNum + 1;
        if (uiManRef != null && uiManRef.chaptersObj != null)
        {
            uiManRef.chaptersObj.SetActive(true);
            UIManager.SetFirstChildText(uiManRef.chaptersObj, "CHAPTER " + GALevel.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Moves on to the next objective, or to the win after the last; callers set <see cref="updateOnce"/> first.</summary>
    public void UpdateObjective()
    {
        if (!updateOnce || levelObjectives == null)
        {
            return;
        }

        // Once the win is under way a late report (two targets of the last objective dying within a
        // second of each other) must not win the chapter twice, and a dead player wins nothing.
        if (_resultDue)
        {
            updateOnce = false;
            return;
        }

        updateOnce = false;
        objCount++;
        if (objCount < levelObjectives.Length)
        {
            if (activeObjective != null)
            {
                Destroy(activeObjective, 1f);
            }

            activeObjective = levelObjectives[objCount];
            if (activeObjective != null)
            {
                activeObjective.SetActive(true);
            }

            StartSequence(ShowObjectiveInstruction());
            CheckObjDetail();
            return;
        }

        if (activeObjective != null)
        {
            Destroy(activeObjective, 1f);
        }

        GameUI? hud = mainCanvas != null ? mainCanvas.GetComponent<GameUI>() : null;
        hud ??= gameUiController;
        if (hud != null && hud.getOutBtn != null && !hud.getOutBtn.ActiveSelf)
        {
            hud.getOutBtn.SetActive(true);
        }

        _resultDue = true;
        if (uiManRef != null)
        {
            StartSequence(uiManRef.GameOverUI(true, 2f));
        }
    }

    private IEnumerator ShowObjectiveInstruction()
    {
        SceneObject? panel = objTextBox != null && objTextBox.Transform.Parent != null ? objTextBox.Transform.Parent.Owner : null;
        if (panel != null)
        {
            panel.SetActive(true);
        }

        if (objTextBox != null)
        {
            objTextBox.Text = string.Empty;
            if (objInstructions != null && (uint)objCount < (uint)objInstructions.Length)
            {
                objTextBox.Text = objInstructions[objCount];
            }
        }

        yield return Wait.Seconds(4f);
        if (panel != null)
        {
            panel.SetActive(false);
        }
    }

    /// <summary>Chapter index 6's hide-and-run rule; the first call of a visit only clears <see cref="ignoreOnce"/>.</summary>
    public void CheckObjDetail()
    {
        if (ignoreOnce)
        {
            ignoreOnce = false;
            return;
        }

        if (levelNum != 6)
        {
            return;
        }

        if (objCount == 1)
        {
            SetBoolOn(activeObjective, AnimationNames.RunNow);
        }
        else if (objCount == 0 && levelObjectives != null && levelObjectives.Length > 1)
        {
            SetBoolOn(levelObjectives[1], AnimationNames.Hide);
        }
    }

    private static void SetBoolOn(SceneObject? obj, string parameter)
    {
        AnimationController? anim = obj != null ? obj.GetComponent<AnimationController>() : null;
        if (anim != null)
        {
            anim.SetBool(parameter, true);
        }
    }

    /// <summary>A target of the objective is leaving: count what is left a second from now.</summary>
    public void UpdateSubObjective() => Invoke(nameof(CheckSubObj), 1f);

    public void CheckSubObj()
    {
        if (activeObjective != null && activeObjective.Transform.ChildCount <= 0)
        {
            updateOnce = true;
            UpdateObjective();
        }
    }

    /// <summary>Every hit on the player goes through here; reaching 0 starts the loss once, unless the chapter is already won.</summary>
    public void ReducePlayerHealth(float damage)
    {
        // A bullet still in flight when the last objective falls does not turn the win into a loss.
        if (dead || _resultDue)
        {
            return;
        }

        playerHealth -= damage;
        if (healthSlider != null)
        {
            healthSlider.Value = playerHealth;
        }

        if (uiManRef != null)
        {
            uiManRef.EnableDamageSprite();
        }

        if (playerHealth > 0f)
        {
            return;
        }

        dead = true;
        _resultDue = true;
        playerHealth = 0f;
        if (activePlayer != null)
        {
            PlayerController? controller = activePlayer.GetComponent<PlayerController>();
            AnimationController? anim = activePlayer.GetComponent<AnimationController>();
            if (anim == null && controller != null)
            {
                anim = controller.anim;
            }

            if (anim != null)
            {
                anim.SetTrigger(AnimationNames.Death);
            }

            if (controller != null)
            {
                controller.Enabled = false;
            }
        }

        if (uiManRef != null)
        {
            StartSequence(uiManRef.GameOverUI(false, 2f));
        }

        gameOver = true;
    }

    /// <summary>Ends the chapter: no chapter is set afterwards; with <paramref name="resetLevel"/> its object goes too.</summary>
    public void ResetLevelData(bool resetLevel)
    {
        if (resetLevel && activeLevel != null)
        {
            activeLevel.SetActive(false);
        }

        activeLevel = null;
        objCount = -1;
        _resultDue = false;
        levelObjectives = null;
        if (uiManRef != null && uiManRef.chaptersObj != null)
        {
            uiManRef.chaptersObj.SetActive(false);
            UIManager.SetFirstChildText(uiManRef.chaptersObj, string.Empty);
        }
    }

    /// <summary>0 silence, 1 roaming (cool), 2 action, 3 flirty; any other number leaves the music as it is.</summary>
    public void ActivateBGSFX(int bgNum)
    {
        if (bgNum is < 0 or > 3 || uiManRef == null)
        {
            return;
        }

        SetMusic(uiManRef.gameplayCool_SFX, bgNum == 1);
        SetMusic(uiManRef.gameplayFlirty_SFX, bgNum == 3);
        SetMusic(uiManRef.gameplayInAction_SFX, bgNum == 2);
    }

    private static void SetMusic(SceneObject? music, bool on)
    {
        if (music != null)
        {
            music.SetActive(on);
        }
    }
}
