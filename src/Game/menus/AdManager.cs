using Duskport.Platform.Ads;
using Duskport.Platform.Core;
using Duskport.Platform.Services;

namespace Duskport.Game.Menus;

/// <summary>
/// The one place that talks to the ad networks: AdMob banners at six positions, the AdMob
/// interstitial and rewarded video (replaced in the frame after they are used up), the ad
/// service's rewarded placement and the Audience Network banner, interstitial and rewarded video.
/// It sits on an object that survives scene loads; callers find it and call it fire-and-forget.
/// No ad grants anything.
/// </summary>
public sealed class AdManager : Behaviour
{
    /// <summary>The public AdMob test banner, used for the top-left and both bottom banners.</summary>
    public const string TestBannerUnit = "ca-app-pub-3940256099942544/6300978111";

    /// <summary>The ad service's rewarded placement.</summary>
    public const string RewardedPlacement = AdService.RewardedPlacement;

    // Shared by every instance: they outlive any one ad manager.
    public static BannerView? Top_RightbannerView;
    public static BannerView? Top_LeftbannerView;
    public static BannerView? Large_RightbannerView;
    public static BannerView? Large_LeftbannerView;
    public static BannerView? Bottom_RightbannerView;
    public static BannerView? Bottom_LeftbannerView;
    public static InterstitialAd? interstitial;
    public static bool shown;
    public static RewardBasedVideoAd? videoad;
    public static bool showv;

    private static readonly List<AdManager> Found = [];
    private static long _created;

    // The Audience Network objects belong to this instance.
    public AudienceAdView? adView;
    public AdPosition currentAdViewPosition;
    public AudienceRewardedVideoAd? rewardedVideoAd;
    public bool isLoadedVideoFB;
    public AudienceInterstitialAd? interstitialAd;
    public bool isLoadedinterFB;

    // Set by the Audience Network banner's handlers; the frame step acts on them.
    private bool _adViewLoadedPending;
    private bool _adViewFailedPending;

    /// <summary>How many times screens asked this ad manager for a gameplay ad (shown or not).</summary>
    public int gameplayAdRequests;

    private long _serial;

    static AdManager() => ProgramRun.Register(ResetShared);

    /// <summary>Empties the shared slots and flags (a new program run).</summary>
    public static void ResetShared()
    {
        Top_RightbannerView = Top_LeftbannerView = Large_RightbannerView = Large_LeftbannerView = null;
        Bottom_RightbannerView = Bottom_LeftbannerView = null;
        interstitial = null;
        videoad = null;
        shown = showv = false;
        _created = 0;
    }

    /// <summary>The ad manager a caller should use: the live one that came first, or null.</summary>
    public static AdManager? Find()
    {
        FindObjectsOfType(Found);
        AdManager? first = null;
        for (int i = 0; i < Found.Count; i++)
        {
            if (!Found[i].IsDestroyed && (first is null || Found[i]._serial < first._serial))
            {
                first = Found[i];
            }
        }

        Found.Clear();
        return first;
    }

    protected override void OnCreate() => _serial = ++_created;

    protected override void OnStart()
    {
        DontDestroyOnLoad(Owner);
        MobileAds.Initialize(AdSettings.AdMobAppId);
        AdService.Initialize(AdSettings.AdServiceGameId);
        RequestVideo();
        RequestInterstitial();

        // The start banner is a phone ad; the desktop shows it only when run as a phone.
        if (PlatformInfo.IsPhone)
        {
            ShowBannerTop_Right();
        }
    }

    protected override void OnUpdate()
    {
        // Two ad managers: the newer one goes, the first one stays for the rest of the run.
        if (IsNewerDuplicate())
        {
            Destroy(Owner);
            return;
        }

        if (shown && (interstitial is null || !interstitial.IsLoaded()))
        {
            RequestInterstitial();
            shown = false;
        }

        if (showv && (videoad is null || !videoad.IsLoaded()))
        {
            RequestVideo();
            showv = false;
        }

        if (_adViewLoadedPending)
        {
            _adViewLoadedPending = false;
            adView?.Show(AdPosition.Top);
        }

        if (_adViewFailedPending)
        {
            _adViewFailedPending = false;
            ShowBannerTop_Left();
        }
    }

    private bool IsNewerDuplicate()
    {
        FindObjectsOfType(Found);
        bool newer = false;
        if (Found.Count >= 2)
        {
            for (int i = 0; i < Found.Count; i++)
            {
                if (!ReferenceEquals(Found[i], this) && !Found[i].IsDestroyed && Found[i]._serial < _serial)
                {
                    newer = true;
                }
            }
        }

        Found.Clear();
        return newer;
    }

    private void RequestVideo()
    {
        videoad = new RewardBasedVideoAd(AdSettings.RewardedVideoUnitId);
        videoad.LoadAd(AdRequest.Create());
    }

    private void RequestInterstitial()
    {
        interstitial = new InterstitialAd(AdSettings.InterstitialUnitId);
        interstitial.LoadAd(AdRequest.Create());
    }

    // ---- AdMob banners --------------------------------------------------------------------

    /// <summary>The top banner at the top centre. A banner already in the slot stays on screen.</summary>
    public static void ShowBannerTop_Right() => Top_RightbannerView = Banner(AdSettings.TopBannerUnitId, AdSize.Banner, AdPosition.Top);

    public static void ShowBannerTop_Left() => Top_LeftbannerView = Banner(TestBannerUnit, AdSize.Banner, AdPosition.TopLeft);

    public static void ShowBannerLarge_Right() => Large_RightbannerView = Banner(string.Empty, AdSize.MediumRectangle, AdPosition.BottomRight);

    public static void ShowBannerLarge_Left() => Large_LeftbannerView = Banner(string.Empty, AdSize.MediumRectangle, AdPosition.BottomLeft);

    public static void ShowBannerBottom_Left() => Bottom_LeftbannerView = Banner(TestBannerUnit, AdSize.Banner, AdPosition.BottomLeft);

    public static void ShowBannerBottom_Right() => Bottom_RightbannerView = Banner(TestBannerUnit, AdSize.Banner, AdPosition.BottomRight);

    public static void HideBannerTop_Right() => Hide(ref Top_RightbannerView);

    public static void HideBannerTop_Left() => Hide(ref Top_LeftbannerView);

    public static void HideBannerLarge_Right() => Hide(ref Large_RightbannerView);

    public static void HideBannerLarge_Left() => Hide(ref Large_LeftbannerView);

    public static void HideBannerBottom_Left() => Hide(ref Bottom_LeftbannerView);

    public static void HideBannerBottom_Right() => Hide(ref Bottom_RightbannerView);

    private static BannerView Banner(string unitId, AdSize size, AdPosition position)
    {
        var banner = new BannerView(unitId, size, position);
        banner.LoadAd(AdRequest.Create());
        return banner;
    }

    // A destroyed banner leaves its slot, so nothing later reaches it.
    private static void Hide(ref BannerView? slot)
    {
        slot?.Destroy();
        slot = null;
    }

    // ---- interstitials and videos ------------------------------------------------------

    /// <summary>Shows the AdMob interstitial if one is loaded.</summary>
    public void ShowInterstitial()
    {
        if (interstitial is not null && interstitial.IsLoaded())
        {
            interstitial.Show();
            shown = true;
        }
    }

    public void ShowInterstitialadmob()
    {
        if (interstitial is not null && interstitial.IsLoaded())
        {
            interstitial.Show();
            shown = true;
        }
        else
        {
            Log.Info("Ad is not ready to show yet.");
        }
    }

    /// <summary>The ad service's rewarded video if ready, else the AdMob interstitial if loaded.</summary>
    public void GameplayAd()
    {
        gameplayAdRequests++;
        if (AdService.IsReady(RewardedPlacement))
        {
            AdService.Show(RewardedPlacement, new ShowOptions { ResultCallback = HandleShowResult });
            return;
        }

        ShowInterstitial();
    }

    public void ShowRewardedAd()
    {
        if (AdService.IsReady(RewardedPlacement))
        {
            AdService.Show(RewardedPlacement, new ShowOptions { ResultCallback = HandleShowResult });
        }
    }

    public void ShowServiceAd()
    {
        if (AdService.IsReady())
        {
            AdService.Show();
        }
    }

    public void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                Log.Error("The ad failed to be shown.");
                break;
            case ShowResult.Skipped:
                Log.Info("The ad was skipped before reaching the end.");
                break;
            case ShowResult.Finished:
                break;
        }
    }

    public void loadvideoadmob() => RequestVideo();

    public void loadinterstitial() => RequestInterstitial();

    public void showvideo()
    {
        if (videoad is not null && videoad.IsLoaded())
        {
            videoad.Show();
            showv = true;
        }
    }

    // ---- Audience Network ----------------------------------------------------------------

    public void bannerloadFB()
    {
        var banner = new AudienceAdView(string.Empty, 50);
        adView = banner;
        currentAdViewPosition = AdPosition.Top;
        banner.Register(Owner);
        banner.DidLoad = () =>
        {
            Log.Info("Ad view loaded.");
            _adViewLoadedPending = true;
        };
        banner.DidFailWithError = error =>
        {
            Log.Info("Ad view failed to load with error: " + error);
            _adViewFailedPending = true;
        };
        banner.WillLogImpression = static () => Log.Info("Ad view logged impression.");
        banner.DidClick = static () => Log.Info("Ad view clicked.");
        banner.LoadAd();
    }

    public void LoadRewardedVideoFB()
    {
        var video = new AudienceRewardedVideoAd(string.Empty);
        rewardedVideoAd = video;
        video.Register(Owner);
        video.DidLoad = () =>
        {
            Log.Info("RewardedVideo ad loaded.");
            isLoadedVideoFB = true;
        };
        video.DidFailWithError = static error => Log.Info("RewardedVideo ad failed to load with error: " + error);
        video.WillLogImpression = static () => Log.Info("RewardedVideo ad logged impression.");
        video.DidClick = static () => Log.Info("RewardedVideo ad clicked.");
        video.LoadAd();
    }

    public void LoadInterstitialFB()
    {
        var ad = new AudienceInterstitialAd(AdSettings.InterstitialPlacementId);
        interstitialAd = ad;
        ad.Register(Owner);
        ad.DidLoad = () =>
        {
            Log.Info("Interstitial ad loaded.");
            isLoadedinterFB = true;
        };
        ad.DidFailWithError = static error => Log.Info("Interstitial ad failed to load with error: " + error);
        ad.WillLogImpression = static () => Log.Info("Interstitial ad logged impression.");
        ad.DidClick = static () => Log.Info("Interstitial ad clicked.");
        ad.LoadAd();
    }

    public void ShowRewardedVideoFB()
    {
        if (isLoadedVideoFB && rewardedVideoAd is not null)
        {
            rewardedVideoAd.Show();
            isLoadedVideoFB = false;
            LoadRewardedVideoFB();
        }
    }

    public void ShowInterstitialfb()
    {
        if (isLoadedinterFB && interstitialAd is not null)
        {
            interstitialAd.Show();
            isLoadedinterFB = false;
            LoadInterstitialFB();
        }
    }

    public void ShowBannerFB()
    {
        adView?.Show(AdPosition.Top);
        bannerloadFB();
    }

    public void DestroyBannerFB()
    {
        if (adView is null)
        {
            HideBannerTop_Left();
            return;
        }

        adView.Dispose();
        adView = null;
    }

    public void InterstitialOnDestroyFB()
    {
        if (interstitialAd is not null)
        {
            interstitialAd.Dispose();
            interstitialAd = null;
            isLoadedinterFB = false;
        }

        Log.Info("InterstitialAdTest was destroyed!");
    }

    public void VideoOnDestroy()
    {
        if (rewardedVideoAd is not null)
        {
            rewardedVideoAd.Dispose();
            rewardedVideoAd = null;
            isLoadedVideoFB = false;
        }

        Log.Info("RewardedVideoAdTest was destroyed!");
    }
}
