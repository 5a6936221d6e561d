namespace Duskport.Platform.Ads;

/// <summary>A simulated Audience Network banner: shown at a position once loaded and asked to.</summary>
public sealed class AudienceAdView : AudienceAd
{
    public AudienceAdView(string placementId, int height)
        : base(placementId)
    {
        Height = height;
    }

    public int Height { get; }

    /// <summary>Puts the loaded banner on screen; false when it is not loaded.</summary>
    public bool Show(AdPosition position)
    {
        if (!IsReady)
        {
            return false;
        }

        AdSimulation.ShowBanner(this, position, new AdSize(AdSize.Banner.Width, Height));
        WillLogImpression?.Invoke();
        return true;
    }
}
