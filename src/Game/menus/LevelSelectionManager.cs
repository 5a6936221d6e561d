using System.Collections;
using Duskport.Game.Flow;
using Duskport.Game.Scenes;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Services;
using Duskport.Platform.UI;

namespace Duskport.Game.Menus;

/// <summary>
/// The chapter selection: opens the chapter buttons up to the saved progress, stores the chosen
/// chapter and loads the game scene behind the loading overlay, or goes back to the main menu.
/// </summary>
public sealed class LevelSelectionManager : Behaviour
{
    public Transform? LoadingDialog;
    public AudioClip?[] _audioClip = [];
    public UIButton?[] levelbtns = [];
    public int unlockedlevel;
    public AdManager? admanager;

    private AudioSource? _source;
    private bool _loading;

    /// <summary>Whether a scene change has begun (later presses are ignored).</summary>
    public bool IsLoading => _loading;

    protected override void OnStart()
    {
        admanager = AdManager.Find();
        _source = GetComponent<AudioSource>();
        unlockedlevel = ProgressKeys.GetInt(ProgressKeys.LevelsDone);
        for (int j = 0; j <= unlockedlevel && j < levelbtns.Length; j++)
        {
            UIButton? button = levelbtns[j];
            if (button is null)
            {
                continue;
            }

            button.Enabled = true;
            if (button.Transform.ChildCount > 0)
            {
                button.Transform.GetChild(0).Owner.SetActive(false);
            }
        }

        SleepTimeout.Current = SleepTimeout.NeverSleep;
    }

    /// <summary>Starts chapter number <paramref name="chapterNum"/> (1 is the first).</summary>
    public void SelectChapter(int chapterNum)
    {
        // A button bound to a chapter that is not on the screen does nothing.
        if (_loading || chapterNum < 1 || chapterNum > levelbtns.Length)
        {
            return;
        }

        PlayClip(0);
        ProgressKeys.SetInt(ProgressKeys.CurrentLevel, chapterNum - 1);
        if (PlatformInfo.IsPhone && admanager != null)
        {
            admanager.ShowInterstitial();
        }

        StartSequence(Loading(GameBuildList.GameSceneName));
    }

    public void GoBack()
    {
        if (_loading)
        {
            return;
        }

        PlayClip(0);
        StartSequence(Loading(GameBuildList.MainSelection));
    }

    public void PlayClip(int Clipno)
    {
        if (_source != null && (uint)Clipno < (uint)_audioClip.Length)
        {
            _source.PlayOneShot(_audioClip[Clipno]);
        }
    }

    public IEnumerator Loading(string loadLevel)
    {
        _loading = true;
        LoadingDialog?.Owner.SetActive(true);
        yield return Wait.Seconds(3f);
        SceneLoadOperation? load = SceneManager.LoadSceneAsync(loadLevel);
        if (load is not null)
        {
            yield return Wait.Until(load);
        }
    }
}
