namespace Duskport.Platform.Ads;

/// <summary>
/// The simulated engine ad service: after initialisation with a game id, each placement becomes
/// ready a load delay later when the network is reachable; a show puts up a full-screen ad and
/// tells the result handler whether it was watched to the end or skipped.
/// </summary>
public static class AdService
{
    /// <summary>The placement shown when none is named.</summary>
    public const string DefaultPlacement = "video";

    /// <summary>The service's rewarded placement.</summary>
    public const string RewardedPlacement = "rewardedVideo";

    public const string NetworkName = "Ad service";

    private static readonly Dictionary<string, float> ReadyAt = new(StringComparer.Ordinal);

    public static string GameId { get; private set; } = string.Empty;

    public static bool IsInitialized => GameId.Length > 0;

    public static void Initialize(string gameId)
    {
        GameId = gameId ?? string.Empty;
        ReadyAt.Clear();
        if (GameId.Length > 0)
        {
            // Both standard placements start loading at once.
            ReadyAt[DefaultPlacement] = AdSimulation.Clock + AdSimulation.LoadDelay;
            ReadyAt[RewardedPlacement] = AdSimulation.Clock + AdSimulation.LoadDelay;
        }

        AdOverlay.Ensure();
    }

    /// <summary>Whether the placement (the default one when null) can be shown now.</summary>
    public static bool IsReady(string? placement = null)
    {
        if (!IsInitialized || AdSimulation.FullScreenShowing || !AdSimulation.IsReachable())
        {
            return false;
        }

        string key = placement ?? DefaultPlacement;
        if (!ReadyAt.TryGetValue(key, out float at))
        {
            // The first question about a placement starts its load.
            ReadyAt[key] = AdSimulation.Clock + AdSimulation.LoadDelay;
            return false;
        }

        return AdSimulation.Clock >= at;
    }

    /// <summary>Shows the placement; the handler hears Failed at once when it is not ready.</summary>
    public static void Show(string? placement = null, ShowOptions? options = null)
    {
        Action<ShowResult>? handler = options?.ResultCallback;
        string key = placement ?? DefaultPlacement;
        if (!IsReady(key))
        {
            handler?.Invoke(ShowResult.Failed);
            return;
        }

        ReadyAt[key] = float.MaxValue;
        AdSimulation.ShowFullScreen(NetworkName, key == DefaultPlacement ? "Video" : "Rewarded video", finished =>
        {
            ReadyAt[key] = AdSimulation.Clock + AdSimulation.LoadDelay;
            handler?.Invoke(finished ? ShowResult.Finished : ShowResult.Skipped);
        });
    }

    internal static void ResetState()
    {
        GameId = string.Empty;
        ReadyAt.Clear();
    }
}
