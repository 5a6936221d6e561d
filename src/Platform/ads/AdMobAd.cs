namespace Duskport.Platform.Ads;

/// <summary>What the simulated AdMob objects share: the network's name and loading with a request.</summary>
public abstract class AdMobAd : SimulatedAd
{
    public const string NetworkName = "AdMob";

    protected AdMobAd(string unitId)
        : base(NetworkName, unitId)
    {
    }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        BeginLoad();
    }
}
