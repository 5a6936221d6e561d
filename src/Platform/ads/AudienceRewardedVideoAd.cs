namespace Duskport.Platform.Ads;

/// <summary>A simulated Audience Network rewarded video.</summary>
public sealed class AudienceRewardedVideoAd : AudienceAd
{
    public AudienceRewardedVideoAd(string placementId)
        : base(placementId)
    {
    }

    public bool Show() => ShowFullScreen("Rewarded video");
}
