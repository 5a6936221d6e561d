using Duskport.Platform.Services;

namespace Duskport.Game.Menus;

/// <summary>
/// The publisher's ad account identifiers, read from settings.json (the defaults are placeholders
/// in the networks' forms; the simulated networks only check that a unit id is not empty).
/// </summary>
public static class AdSettings
{
    public const string AdMobAppIdKey = "ads.admob.appId";
    public const string RewardedVideoUnitKey = "ads.admob.rewardedVideoUnit";
    public const string InterstitialUnitKey = "ads.admob.interstitialUnit";
    public const string TopBannerUnitKey = "ads.admob.topBannerUnit";
    public const string InterstitialPlacementKey = "ads.audience.interstitialPlacement";
    public const string AdServiceGameIdKey = "ads.service.gameId";

    public static string AdMobAppId => Read(AdMobAppIdKey, "ca-app-pub-0000000000000000~0000000000");

    public static string RewardedVideoUnitId => Read(RewardedVideoUnitKey, "ca-app-pub-0000000000000000/0000000001");

    public static string InterstitialUnitId => Read(InterstitialUnitKey, "ca-app-pub-0000000000000000/0000000002");

    public static string TopBannerUnitId => Read(TopBannerUnitKey, "ca-app-pub-0000000000000000/0000000003");

    public static string InterstitialPlacementId => Read(InterstitialPlacementKey, "000000000000000_000000000000001");

    public static string AdServiceGameId => Read(AdServiceGameIdKey, "0000000");

    private static string Read(string key, string fallback) => AppSettings.Current.GetString(key, fallback);
}
