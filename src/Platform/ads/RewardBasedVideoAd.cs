namespace Duskport.Platform.Ads;

/// <summary>A simulated AdMob rewarded video: loads for a unit id, shows once as a full-screen ad.</summary>
public sealed class RewardBasedVideoAd : AdMobAd
{
    public RewardBasedVideoAd(string unitId)
        : base(unitId)
    {
    }

    public bool IsLoaded() => IsReady;

    public void Show() => ShowFullScreen("Rewarded video");
}
