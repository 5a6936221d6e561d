namespace Duskport.Platform.Ads;

/// <summary>
/// What the simulated Audience Network objects share: the four event handlers (loaded, failed
/// with an error text, impression, click), an owner object and disposal.
/// </summary>
public abstract class AudienceAd : SimulatedAd
{
    public const string NetworkName = "Audience Network";

    protected AudienceAd(string placementId)
        : base(NetworkName, placementId)
    {
    }

    public Action? DidLoad { get; set; }

    public Action<string>? DidFailWithError { get; set; }

    public Action? WillLogImpression { get; set; }

    public Action? DidClick { get; set; }

    /// <summary>The object the ad was registered with (it is disposed with it on a phone).</summary>
    public object? RegisteredOwner { get; private set; }

    public bool IsDisposed => IsDestroyed;

    public void Register(object owner) => RegisteredOwner = owner;

    public void LoadAd() => BeginLoad();

    public void Dispose() => MarkDestroyed();

    protected override void OnLoaded() => DidLoad?.Invoke();

    protected override void OnFailed(string error) => DidFailWithError?.Invoke(error);

    protected override void OnImpression() => WillLogImpression?.Invoke();
}
