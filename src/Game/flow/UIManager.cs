using System.Collections;
using System.Globalization;
using Duskport.Game.Menus;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Services;
using Duskport.Platform.UI;

namespace Duskport.Game.Flow;

/// <summary>
/// The in-game UI manager: pause, win, lose and completion screens, cash, the game-over sequence,
/// scene changes, and (in its other file) the mission phone calls.
/// </summary>
public sealed partial class UIManager : Behaviour
{
    public SceneLoadOperation? AsyncScene;
    public static UIManager? instance;
    public SceneObject? pauseScreen;
    public SceneObject? rateUsScreen;
    public SceneObject? loadingScreen;
    public SceneObject? gameWinScreen;
    public SceneObject? gameLoseScreen;
    public bool resultStatus;
    public bool skipStory;
    public UIText? cashRewardTxt;
    public SceneObject? notCarText;
    public SceneObject? chaptersObj;
    public SceneObject? resetGameDataDialog;
    public SceneObject? damageSprite;
    public SceneObject? skipStoryButton;
    public bool callInProgress;
    public UIText? storyTxtBox;
    public SceneObject? subtitle;
    public SceneObject[] disableBtn = [];
    public SceneObject? mobilePhoneBtn;
    public SceneObject? shootingControlsBtn;
    public SceneObject? gameplayCool_SFX;
    public SceneObject? gameplayFlirty_SFX;
    public SceneObject? gameplayInAction_SFX;
    public AudioClip? clickSound;
    public AudioClip? gameWinSFX;
    public AudioClip? gameLoseSFX;
    public AudioClip[] callingAudioClips = [];
    public AudioSource? myAudio;
    public UIText? cashTextBox;
    public int inGameCashCount;
    public AdManager? admanager;

    /// <summary>The settings key of the store page the rate-us button opens.</summary>
    public const string RateUsLinkSetting = "RateUsLink";

    /// <summary>Opened when the settings name no rate-us link.</summary>
    public const string DefaultRateUsLink = "https://duskport.example/rate";

    /// <summary>The last chapter index; a win of it completes the game.</summary>
    private const int LastChapter = 9;

    private const float LoadingSeconds = 3f;
    private const string GameScene = "GamePlay";
    private const string MainMenuScene = "MainSelection";

    static UIManager() => ProgramRun.Register(ResetStatics);

    public static void ResetStatics() => instance = null;

    protected override void OnCreate()
    {
        AsyncScene = null;
        instance = this;
    }

    protected override void OnStart()
    {
        admanager = FindObjectOfType<AdManager>();
        ShowCash();
    }

    private static GameManager? Game => EngineObject.IsAlive(GameManager.instance) ? GameManager.instance : null;

    private void ShowCash()
    {
        if (cashTextBox != null)
        {
            cashTextBox.Text = ProgressKeys.GetInt(ProgressKeys.CashReward).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Banks the cash of a kill or a cash pick-up, once, into the visit's count and the stored cash.</summary>
    public void AddCivilianKillCash(int cashAmt)
    {
        inGameCashCount = ProgressKeys.SaturatingAdd(inGameCashCount, cashAmt);
        ProgressKeys.AddInt(ProgressKeys.CashReward, cashAmt);
        ShowCash();
    }

    /// <summary>Flashes the damage overlay; every hit schedules its own hide.</summary>
    public void EnableDamageSprite()
    {
        if (damageSprite != null)
        {
            damageSprite.SetActive(true);
        }

        Invoke(nameof(disableSprite), 0.2f);
    }

    private void disableSprite()
    {
        if (damageSprite != null)
        {
            damageSprite.SetActive(false);
        }
    }

    public void SkipStory()
    {
        skipStory = true;
        if (skipStoryButton != null)
        {
            skipStoryButton.SetActive(false);
        }
    }

    public void OnPause()
    {
        PlayClick();
        if (Game != null)
        {
            Game.gamePaused = true;
        }

        GameTime.TimeScale = 0f;
        SetActive(pauseScreen, true);
        RequestGameplayAd();
    }

    public void OnResume()
    {
        PlayClick();
        GameManager? game = Game;
        if (game != null)
        {
            game.gamePaused = false;
        }

        GameTime.TimeScale = 1f;
        SetActive(pauseScreen, false);
        SetActive(gameWinScreen, false);
        if (game != null && game.activeLevel == null)
        {
            game.ActivateBGSFX(1);
            game.gameOver = false;
        }
    }

    public void GoToMainMenu()
    {
        PlayClick();
        StartSequence(Loading(MainMenuScene));
    }

    public void OnRestart()
    {
        PlayClick();
        if (Game != null)
        {
            Game.gameOver = false;
        }

        StartSequence(Loading(GameScene));
    }

    /// <summary>Offers the chapter after the one just played (never past the last) and reloads the game scene.</summary>
    public void NextLevel()
    {
        PlayClick();

        // The win has already moved "CurrentLevel" on; adding to it again would skip a chapter.
        if (Game != null)
        {
            ProgressKeys.SetInt(ProgressKeys.CurrentLevel, Math.Clamp(Game.levelNum + 1, 0, LastChapter));
        }

        StartSequence(Loading(GameScene));
    }

    public void RateUs()
    {
        PlayClick();
        ExternalLinks.Open(AppSettings.Current.GetString(RateUsLinkSetting, DefaultRateUsLink));
        CloseRateUs();
    }

    public void CloseRateUs()
    {
        PlayClick();
        SetActive(rateUsScreen, false);
    }

    /// <summary>The completion dialog's answer: true resets the chapter progress and reloads the game scene.</summary>
    public void AfterGameDecision(bool reset)
    {
        if (reset)
        {
            ProgressKeys.SetInt(ProgressKeys.LevelsDone, 0);
            ProgressKeys.SetInt(ProgressKeys.GameCompleted, 0);
            ProgressKeys.Save();
            StartSequence(Loading(GameScene));
        }

        SetActive(resetGameDataDialog, false);
    }

    /// <summary>Opens the next chapter after a win; from 9 on nothing changes.</summary>
    public void UnlockNextLevel()
    {
        int done = ProgressKeys.GetInt(ProgressKeys.LevelsDone);
        if (done <= LastChapter - 1)
        {
            ProgressKeys.SetInt(ProgressKeys.LevelsDone, done + 1);
            ProgressKeys.AddInt(ProgressKeys.CurrentLevel, 1);
        }
    }

    private IEnumerator Loading(string SceneToLoad)
    {
        // Started from the pause panel too: the wait below must run.
        GameTime.TimeScale = 1f;
        SetActive(loadingScreen, true);
        yield return Wait.Seconds(LoadingSeconds);
        AsyncScene = SceneManager.LoadSceneAsync(SceneToLoad);
        if (AsyncScene != null)
        {
            yield return Wait.Until(AsyncScene);
        }
    }

    /// <summary>The end of a chapter, win or loss; the game manager starts it on itself.</summary>
    public IEnumerator GameOverUI(bool status, float timeDelay)
    {
        resultStatus = status;
        GameManager? game = Game;
        if (game != null)
        {
            game.ActivateBGSFX(0);
            game.gameOver = true;
        }

        yield return Wait.Seconds(timeDelay);
        game = Game;
        if (resultStatus)
        {
            if (myAudio != null)
            {
                myAudio.PlayOneShot(gameWinSFX);
            }

            int reward = 0;
            if (game != null)
            {
                game.ResetLevelData(true);
                reward = game.levelStatsRef != null ? game.levelStatsRef.cashReward : 0;
            }

            if (game != null && game.levelNum == LastChapter)
            {
                ProgressKeys.SetInt(ProgressKeys.GameCompleted, 1);
                SetActive(resetGameDataDialog, true);
            }
            else
            {
                SetActive(gameWinScreen, true);
            }

            UnlockNextLevel();

            // Kill cash was banked as it came in; the win adds the chapter's reward only.
            ProgressKeys.AddInt(ProgressKeys.CashReward, reward);
            if (cashRewardTxt != null)
            {
                cashRewardTxt.Text = "YOU HAVE EARNED " + reward.ToString(CultureInfo.InvariantCulture) + " CASH REWARD";
            }

            ShowCash();
        }
        else
        {
            if (myAudio != null)
            {
                myAudio.PlayOneShot(gameLoseSFX);
            }

            SetActive(gameLoseScreen, true);
            if (game != null)
            {
                game.ResetLevelData(false);
            }
        }

        RequestGameplayAd();
    }

    /// <summary>Sets the text of an object's first child (the chapter label, the subtitle line).</summary>
    internal static void SetFirstChildText(SceneObject? obj, string text)
    {
        if (obj == null || obj.Transform.ChildCount == 0)
        {
            return;
        }

        UIText? label = obj.Transform.GetChild(0).Owner.GetComponent<UIText>();
        if (label != null)
        {
            label.Text = text;
        }
    }

    private void RequestGameplayAd()
    {
        if (PlatformInfo.IsPhone && admanager != null)
        {
            admanager.GameplayAd();
        }
    }

    private void PlayClick()
    {
        if (myAudio != null)
        {
            myAudio.PlayOneShot(clickSound);
        }
    }

    private static void SetActive(SceneObject? obj, bool on)
    {
        if (obj != null)
        {
            obj.SetActive(on);
        }
    }
}
