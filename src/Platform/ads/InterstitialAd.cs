namespace Duskport.Platform.Ads;

/// <summary>A simulated AdMob interstitial: loads once, shows once as a full-screen ad, then reports not loaded.</summary>
public sealed class InterstitialAd : AdMobAd
{
    public InterstitialAd(string unitId)
        : base(unitId)
    {
    }

    public bool IsLoaded() => IsReady;

    public void Show() => ShowFullScreen("Interstitial");

    public void Destroy() => MarkDestroyed();
}
