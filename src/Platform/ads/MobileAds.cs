using Duskport.Platform.Core;

namespace Duskport.Platform.Ads;

/// <summary>The simulated AdMob network's start-up: remembers the app id it was initialised with.</summary>
public static class MobileAds
{
    static MobileAds() => ProgramRun.Register(static () => AppId = string.Empty);

    /// <summary>The app id of the last initialisation, or empty.</summary>
    public static string AppId { get; private set; } = string.Empty;

    public static bool IsInitialized => AppId.Length > 0;

    public static void Initialize(string appId) => AppId = appId ?? string.Empty;
}
