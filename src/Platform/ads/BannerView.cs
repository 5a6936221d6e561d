namespace Duskport.Platform.Ads;

/// <summary>A simulated AdMob banner: once loaded it stays on screen at its position until destroyed.</summary>
public sealed class BannerView : SimulatedAd
{
    public const string NetworkName = "AdMob";

    public BannerView(string unitId, AdSize size, AdPosition position)
        : base(NetworkName, unitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>Whether the banner is on screen now.</summary>
    public bool IsShowing { get; private set; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        BeginLoad();
    }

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
