namespace Duskport.Platform.Ads;

/// <summary>A simulated AdMob banner: once loaded it stays on screen at its position until destroyed.</summary>
public sealed class BannerView : AdMobAd
{
    public BannerView(string unitId, AdSize size, AdPosition position)
        : base(unitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>Whether the banner is on screen now.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>Takes the banner off the screen for good.</summary>
    public void Destroy()
    {
        IsShowing = false;
        MarkDestroyed();
    }

    protected override void OnLoaded()
    {
        IsShowing = true;
        AdSimulation.ShowBanner(this, Position, Size);
    }
}
