namespace Duskport.Platform.Ads;

/// <summary>A simulated AdMob interstitial: loads once, shows once as a full-screen ad, then reports not loaded.</summary>
public sealed class InterstitialAd : SimulatedAd
{
    public InterstitialAd(string unitId)
        : base(BannerView.NetworkName, unitId)
    {
    }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        BeginLoad();
    }

    public bool IsLoaded() => IsReady;

    public void Show()
    {
        if (!IsReady)
        {
            return;
        }

        MarkShown();
        AdSimulation.ShowFullScreen(Network, "Interstitial", null);
    }

    public void Destroy() => MarkDestroyed();
}
