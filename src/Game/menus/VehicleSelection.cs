/*
 * Drives the menu and the showroom around one index, vehicleCount, which picks the vehicle, its
 * viewpoint and its ownership record. Entering the showroom through ShowScreens takes one Next
 * step; Next and Prev keep the index in range, aim the camera through Target and redraw the texts
 * and buttons. OnUpdate refreshes the cash and moves the camera while changeCamNow is set. Cash,
 * ownership and the chosen index are kept in ProgressKeys, so buying changes them there and the
 * screen reads them back. Selecting stores the index and starts Loading, which waits before it
 * loads the next scene.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Scenes;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Render;
using Duskport.Platform.Services;
using Duskport.Platform.UI;

namespace Duskport.Game.Menus;

/// <summary>
/// The main menu and the vehicle showroom of "MainSelection": the menu camera glides between one
/// viewpoint per vehicle; the screen shows the cash, the shown vehicle's name, price and stats, and
/// buys it with cash or selects it for play (then the chapter selection loads).
/// </summary>
public sealed class VehicleSelection : Behaviour
{
    /// <summary>The showroom index never goes past this (three vehicles at most).</summary>
    public const int LastShowroomIndex = 2;

    /// <summary>Cash the watch-an-ad button grants.</summary>
    public const int AdCash = 500;

    /// <summary>Whether the main-menu banner is still due in this run of the program.</summary>
    public static bool counter = true;

    public SceneLoadOperation? asyncScene;
    /// <summary>
    /// Notices for the ad button, by position: element 1 is shown when the network is reachable,
    /// element 0 when it is not.
    /// </summary>
    public SceneObject?[] AdsResult = [];
    public SceneObject? mainCam;
    public Transform?[] vehicles = [];
    public Transform? loadingDialog;
    /// <summary>
    /// Starts at -1, meaning no vehicle shown yet: Shown then returns null, IsOwned returns false,
    /// and the first Next lands on vehicle 0.
    /// </summary>
    public int vehicleCount = -1;
    public UIText? pointsTxt;
    public UIText? priceTxt;
    public UIButton? NextVehicleBtn;
    public UIButton? PrevVehicleBtn;
    public int playerMask = ~0;
    public int everythingMask = ~0;
    public SceneObject? BuyBtn;
    public SceneObject? SelectBtn;
    public SceneObject? lockedTxt;
    public SceneObject? notEnoughPointsTxt;
    public UIText? buyTxt;
    public int smoothMove = 2;
    /// <summary>
    /// Raised by Target and cleared by ChangeCameraPos on arrival, so the glide costs nothing while
    /// the camera rests.
    /// </summary>
    public bool changeCamNow;
    public Transform? targetCamPoint;
    public Transform?[] camPoints = [];
    public AudioClip? clickSound;
    public AudioSource? myAudio;
    public SceneObject? mainMenuScreen;
    public SceneObject? playerSelectionScreen;
    public DailyBonus? dailyBonus;
    public AdManager? admanager;

    /// <summary>The shown vehicle's name and its stats lines (the showroom's captions).</summary>
    public UIText? nameTxt;
    public UIText? statsTxt;

    /// <summary>Store pages (settings).</summary>
    public string rateUsLink = string.Empty;
    public string moreGamesLink = string.Empty;

    private bool _loading;
    /// <summary>
    /// The cash value last written to the text. The starting value is one no ordinary balance has,
    /// so the first ShowCash writes even a balance of 0.
    /// </summary>
    private int _shownCash = int.MinValue;

    /// <summary>
    /// counter is static and outlives this component, so returning to the menu does not make the
    /// banner due again; the registered reset does.
    /// </summary>
    static VehicleSelection() => ProgramRun.Register(static () => counter = true);

    /// <summary>Whether the chapter selection is loading (later presses are ignored).</summary>
    public bool IsLoading => _loading;

    protected override void OnStart()
    {
        admanager = AdManager.Find();
        myAudio = GetComponent<AudioSource>();
        SetMask(everythingMask);
        ShowScreens("mainmenu");
        if (PlatformInfo.IsPhone && counter)
        {
            counter = false;
            if (admanager != null)
            {
                AdManager.ShowBannerTop_Right();
            }
        }

        SleepTimeout.Current = SleepTimeout.NeverSleep;
    }

    protected override void OnUpdate()
    {
        ShowCash();
        if (changeCamNow)
        {
            ChangeCameraPos();
        }
    }

    public void ShowScreens(string request)
    {
        switch (request)
        {
            case "mainmenu":
                mainMenuScreen?.SetActive(true);
                playerSelectionScreen?.SetActive(false);
                break;
            case "playerselection":
                mainMenuScreen?.SetActive(false);
                playerSelectionScreen?.SetActive(true);
                // Also what first puts a vehicle on show: from the starting -1 this step reaches
                // index 0 and sets the camera's target.
                NextVehicle();
                UpdateVehicleData();
                break;
        }
    }

    public void NextVehicle()
    {
        PlayClickSound1();
        int last = LastIndex();
        // An index beyond the last one is pulled back first; at the last index nothing moves, so
        // Next does not wrap round. With three vehicles and three viewpoints it goes 0, 1, 2, 2.
        if (vehicleCount > last)
        {
            vehicleCount = last;
        }
        else if (vehicleCount < last)
        {
            vehicleCount++;
        }

        Target();
        UpdateVehicleData();
    }

    public void PrevVehicle()
    {
        PlayClickSound1();
        if (vehicleCount > LastIndex())
        {
            // Prev stops at 0, and an index still at -1 stays there, since only values above 0 are
            // lowered.
            vehicleCount = LastIndex();
        }
        else if (vehicleCount > 0)
        {
            vehicleCount--;
        }

        Target();
        UpdateVehicleData();
    }

    public void UpdateVehicleData()
    {
        // Vehicle 0 is given to the player for free. This must come before the IsOwned call below,
        // or a new player would see the first vehicle locked.
        if (ProgressKeys.GetInt(ProgressKeys.VehicleUnlocked(0)) == 0)
        {
            ProgressKeys.SetInt(ProgressKeys.VehicleUnlocked(0), 1);
        }

        ShowCash();
        VehicleStats? stats = Shown();
        if (priceTxt != null)
        {
            priceTxt.Text = stats is null ? string.Empty : stats.pointsPrice.ToString(CultureInfo.InvariantCulture);
        }

        if (nameTxt != null)
        {
            nameTxt.Text = stats?.vehicleName ?? string.Empty;
        }

        if (statsTxt != null)
        {
            statsTxt.Text = stats is null ? string.Empty : StatsLine(stats);
        }

        if (PrevVehicleBtn != null)
        {
            PrevVehicleBtn.Interactable = vehicleCount != vehicles.Length - 1;
        }

        if (NextVehicleBtn != null)
        {
            NextVehicleBtn.Interactable = vehicleCount != 0;
        }

        bool owned = IsOwned(vehicleCount);
        BuyBtn?.SetActive(!owned);
        SelectBtn?.SetActive(owned);
        lockedTxt?.SetActive(!owned);
    }

    /// <summary>One step of the camera glide toward the target viewpoint.</summary>
    public void ChangeCameraPos()
    {
        if (mainCam is null || targetCamPoint is null)
        {
            changeCamNow = false;
            return;
        }

        // The fraction of the remaining distance covered this frame, capped at 1 so a long frame
        // cannot overshoot. With smoothMove 2, a 0.1 s frame covers 0.2 of the way and a frame of
        // 0.5 s or more arrives at once.
        float t = Math.Min(GameTime.DeltaTime * smoothMove, 1f);
        Transform cam = mainCam.Transform;
        cam.Position = Vector3.Lerp(cam.Position, targetCamPoint.Position, t);
        cam.Rotation = Quaternion.Slerp(cam.Rotation, targetCamPoint.Rotation, t);
        // Each step covers only part of what is left, so arrival is a tolerance and not equality:
        // the squared limit is about 0.00001 units of distance. Only the position is tested; the
        // rotation follows with the same fraction.
        if (Vector3.DistanceSquared(cam.Position, targetCamPoint.Position) < 9.99999944e-11f)
        {
            changeCamNow = false;
        }
    }

    public void ShowCash()
    {
        int cash = ProgressKeys.GetInt(ProgressKeys.CashReward);
        // Runs every frame, so the text is rebuilt only when the amount changes. Without a text
        // the remembered value stays as it was, and a text assigned later is still filled.
        if (pointsTxt != null && cash != _shownCash)
        {
            _shownCash = cash;
            pointsTxt.Text = cash.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void SelectVehicle()
    {
        if (_loading)
        {
            return;
        }

        PlayClickSound1();
        // Stored before the loading starts, so the choice is already in place when the next scene
        // comes up.
        ProgressKeys.SetInt(ProgressKeys.PlayerSelected, vehicleCount);
        SetMask(playerMask);
        if (PlatformInfo.IsPhone && admanager != null)
        {
            admanager.ShowInterstitial();
        }

        StartSequence(Loading(GameBuildList.LevelSelection));
    }

    public IEnumerator Loading(string SceneName)
    {
        _loading = true;
        loadingDialog?.Owner.SetActive(true);
        yield return Wait.Seconds(3f);
        asyncScene = SceneManager.LoadSceneAsync(SceneName);
        if (asyncScene is not null)
        {
            yield return Wait.Until(asyncScene);
        }
    }

    public void BuyVehicleViaPoints()
    {
        PlayClickSound1();
        VehicleStats? stats = Shown();
        if (stats is null)
        {
            return;
        }

        int cash = ProgressKeys.GetInt(ProgressKeys.CashReward);
        // A balance equal to the price is enough: 500 cash buys a vehicle priced 500 and leaves 0.
        if (cash < stats.pointsPrice)
        {
            notEnoughPointsTxt?.SetActive(true);
            Invoke(nameof(DisableTxt), 1f);
            return;
        }

        ProgressKeys.SetInt(ProgressKeys.VehicleUnlocked(vehicleCount), 1);
        ProgressKeys.SetInt(ProgressKeys.CashReward, cash - stats.pointsPrice);
        // Saved after both writes, so the unlock and the payment go to storage together.
        ProgressKeys.Save();
        SetMask(everythingMask);
        UpdateVehicleData();
    }

    public void DisableTxt() => notEnoughPointsTxt?.SetActive(false);

    public void watchaddd()
    {
        if (Reachability.IsReachable)
        {
            ProgressKeys.AddInt(ProgressKeys.CashReward, AdCash);
            Restart(1);
            if (admanager != null)
            {
                admanager.GameplayAd();
            }

            ShowCash();
        }
        else
        {
            Restart(0);
        }
    }

    public void BackToMain()
    {
        if (_loading)
        {
            return;
        }

        PlayClickSound1();
        ShowScreens("mainmenu");
    }

    public void RateUs()
    {
        PlayClickSound1();
        ExternalLinks.Open(rateUsLink);
    }

    public void MoreGames()
    {
        PlayClickSound1();
        ExternalLinks.Open(moreGamesLink);
    }

    /// <summary>Ends the program (the main menu's Quit).</summary>
    public void QuitGame()
    {
        PlayClickSound1();
        Preferences.Save();
        AppExit.Request();
    }

    public void PlayClickSound() => myAudio?.Play();

    private void PlayClickSound1() => myAudio?.PlayOneShot(clickSound);

    /// <summary>Whether the vehicle at a showroom index is owned (vehicle 0 always is once shown).</summary>
    public static bool IsOwned(int index) => index >= 0 && ProgressKeys.GetInt(ProgressKeys.VehicleUnlocked(index)) != 0;

    // The last index Next may reach: the index cap, the last vehicle and the last viewpoint.
    private int LastIndex() => Math.Max(0, Math.Min(LastShowroomIndex, Math.Min(vehicles.Length, camPoints.Length) - 1));

    private void Target()
    {
        // The unsigned comparison rejects negative indexes as well, since -1 turns into a huge
        // number, so one test covers both ends.
        if ((uint)vehicleCount < (uint)vehicles.Length && vehicles[vehicleCount] is Transform v)
        {
            v.Owner.SetActive(true);
        }

        if ((uint)vehicleCount < (uint)camPoints.Length && camPoints[vehicleCount] is Transform point)
        {
            targetCamPoint = point;
            changeCamNow = true;
        }
    }

    private VehicleStats? Shown() =>
        (uint)vehicleCount < (uint)vehicles.Length ? vehicles[vehicleCount]?.Owner.GetComponent<VehicleStats>() : null;

    private void SetMask(int mask)
    {
        Camera? cam = mainCam?.GetComponent<Camera>();
        if (cam != null)
        {
            cam.CullingMask = mask;
        }
    }

    // Off, then on, so the notice plays again from its start.
    private void Restart(int element)
    {
        if ((uint)element < (uint)AdsResult.Length && AdsResult[element] is SceneObject notice)
        {
            notice.SetActive(false);
            notice.SetActive(true);
        }
    }

    private static string StatsLine(VehicleStats s) =>
        "Top speed " + s.topSpeed.ToString(CultureInfo.InvariantCulture) + " km/h   ·   Acceleration "
        + Bar(s.acceleration) + "   ·   Handling " + Bar(s.handling);

    /// <summary>
    /// Turns a stat into a mark from 0 to 5: 0.8 gives 4/5, and 1.4 would give 7 but is held at
    /// 5/5. Halves round to the even number, so 0.5 gives 2/5.
    /// </summary>
    private static string Bar(float v) => Math.Clamp((int)MathF.Round(v * 5f), 0, 5).ToString(CultureInfo.InvariantCulture) + "/5";
}
