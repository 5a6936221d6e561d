namespace Duskport.Platform.Ads;

/// <summary>A simulated AdMob rewarded video: loads for a unit id, shows once as a full-screen ad.</summary>
public sealed class RewardBasedVideoAd : SimulatedAd
{
    public RewardBasedVideoAd(string unitId)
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
        AdSimulation.ShowFullScreen(Network, "Rewarded video", null);
    }
}
