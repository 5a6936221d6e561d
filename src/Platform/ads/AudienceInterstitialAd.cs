/*
 * Exposes the inherited one-time full-screen show as an "Interstitial"; loading and events come
 * from AudienceAd.
 */
namespace Duskport.Platform.Ads;

/// <summary>A simulated Audience Network interstitial.</summary>
public sealed class AudienceInterstitialAd : AudienceAd
{
    public AudienceInterstitialAd(string placementId)
        : base(placementId)
    {
    }

    public bool Show() => ShowFullScreen("Interstitial");
}
