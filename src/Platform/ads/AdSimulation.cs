using Duskport.Platform.Core;
using Duskport.Platform.Services;

namespace Duskport.Platform.Ads;

/// <summary>
/// The desktop's stand-in for the phone ad networks: it completes pending loads after a short
/// delay, keeps the banners that are on screen and the one full-screen ad being shown, and draws
/// them through <see cref="AdOverlay"/>. Only house ads for the game's own content are shown;
/// nothing is requested from, or reported to, anywhere outside the program.
/// </summary>
public static class AdSimulation
{
    private static readonly List<SimulatedAd> Pending = [];
    private static readonly List<SimulatedAd> Scratch = [];
    private static readonly List<Banner> Banners = [];
    private static FullScreen? _fullScreen;
    private static int _houseAdTurn;

    static AdSimulation() => ProgramRun.Register(Reset);

    /// <summary>Seconds a load takes (unscaled time, so a paused game still loads).</summary>
    public static float LoadDelay { get; set; } = 1.5f;

    /// <summary>Seconds a full-screen ad counts down before it may be closed as finished.</summary>
    public static float FullScreenSeconds { get; set; } = 5f;

    /// <summary>Whether loads can reach the network; the platform's reachability unless a test pins it.</summary>
    public static Func<bool> IsReachable { get; set; } = DefaultReachable;

    /// <summary>The house-ad lines banners and full-screen ads show, set by the game.</summary>
    public static IReadOnlyList<string> HouseAds { get; set; } = ["Duskport: the harbour is waiting."];

    /// <summary>Unscaled seconds the simulation has run.</summary>
    public static float Clock { get; private set; }

    /// <summary>The banners on screen now, oldest first.</summary>
    public static int BannerCount => Banners.Count;

    /// <summary>Whether a full-screen ad is up.</summary>
    public static bool FullScreenShowing => _fullScreen is not null;

    /// <summary>The network of the full-screen ad up now, or empty.</summary>
    public static string FullScreenNetwork => _fullScreen?.Network ?? string.Empty;

    /// <summary>Seconds left on the full-screen ad's countdown (0 when it may be closed as finished).</summary>
    public static float FullScreenRemaining => _fullScreen is { } f ? MathF.Max(0f, f.EndsAt - Clock) : 0f;

    /// <summary>Number of loads started since the program run began (for tests and the log).</summary>
    public static int LoadsStarted { get; private set; }

    /// <summary>Every simulated network back to its start: nothing loading, nothing on screen.</summary>
    public static void Reset()
    {
        Pending.Clear();
        Banners.Clear();
        _fullScreen = null;
        Clock = 0f;
        LoadsStarted = 0;
        _houseAdTurn = 0;
        LoadDelay = 1.5f;
        FullScreenSeconds = 5f;
        IsReachable = DefaultReachable;
        AdService.ResetState();
        AdOverlay.Forget();
    }

    /// <summary>The banner at a position (the newest when several stack there), or null.</summary>
    public static object? BannerAt(AdPosition position)
    {
        for (int i = Banners.Count - 1; i >= 0; i--)
        {
            if (Banners[i].Position == position)
            {
                return Banners[i].Owner;
            }
        }

        return null;
    }

    /// <summary>Closes the full-screen ad as the player would with its close button.</summary>
    public static void CloseFullScreen()
    {
        if (_fullScreen is not FullScreen f)
        {
            return;
        }

        _fullScreen = null;
        f.OnClosed?.Invoke(Clock >= f.EndsAt);
    }

    /// <summary>One step: loads that are due complete. The overlay runs it every frame.</summary>
    public static void Tick(float unscaledSeconds)
    {
        Clock += unscaledSeconds;
        if (Pending.Count == 0)
        {
            return;
        }

        // A completion may start the next load, so walk a copy of the list.
        Scratch.Clear();
        Scratch.AddRange(Pending);
        for (int i = 0; i < Scratch.Count; i++)
        {
            SimulatedAd ad = Scratch[i];
            if (ad.TryComplete(Clock) && ad.State != AdLoadState.Loading)
            {
                Pending.Remove(ad);
            }
        }
    }

    internal static void Track(SimulatedAd ad)
    {
        LoadsStarted++;
        if (!Pending.Contains(ad))
        {
            Pending.Add(ad);
        }

        AdOverlay.Ensure();
    }

    internal static void Untrack(SimulatedAd ad)
    {
        Pending.Remove(ad);
        HideBanner(ad);
    }

    internal static void ShowBanner(SimulatedAd owner, AdPosition position, AdSize size)
    {
        for (int i = 0; i < Banners.Count; i++)
        {
            if (ReferenceEquals(Banners[i].Owner, owner))
            {
                Banners[i] = Banners[i] with { Position = position };
                return;
            }
        }

        Banners.Add(new Banner(owner, position, size, NextHouseAd()));
        AdOverlay.Ensure();
    }

    internal static void HideBanner(SimulatedAd owner)
    {
        for (int i = Banners.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(Banners[i].Owner, owner))
            {
                Banners.RemoveAt(i);
            }
        }
    }

    internal static void ShowFullScreen(string network, string kind, Action<bool>? onClosed)
    {
        // A second show while one is up replaces nothing: the player closes the first one.
        if (_fullScreen is not null)
        {
            onClosed?.Invoke(false);
            return;
        }

        _fullScreen = new FullScreen(network, kind, NextHouseAd(), Clock + FullScreenSeconds, onClosed);
        AdOverlay.Ensure();
    }

    internal static int BannerSnapshot(List<(AdPosition Position, AdSize Size, string Text)> into)
    {
        into.Clear();
        for (int i = 0; i < Banners.Count; i++)
        {
            into.Add((Banners[i].Position, Banners[i].Size, Banners[i].Text));
        }

        return into.Count;
    }

    internal static (string Network, string Kind, string Text)? FullScreenContent =>
        _fullScreen is { } f ? (f.Network, f.Kind, f.Text) : null;

    private static string NextHouseAd()
    {
        IReadOnlyList<string> lines = HouseAds;
        if (lines.Count == 0)
        {
            return string.Empty;
        }

        string line = lines[_houseAdTurn % lines.Count];
        _houseAdTurn++;
        return line;
    }

    private static bool DefaultReachable() => Reachability.IsReachable;

    private readonly record struct Banner(SimulatedAd Owner, AdPosition Position, AdSize Size, string Text);

    private sealed record FullScreen(string Network, string Kind, string Text, float EndsAt, Action<bool>? OnClosed);
}
