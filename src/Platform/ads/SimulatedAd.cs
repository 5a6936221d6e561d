namespace Duskport.Platform.Ads;

/// <summary>
/// One ad object of a simulated network: it loads after a short delay when the network is
/// reachable and the unit id is not empty, and fails with an error text otherwise. Completion is
/// reported from the frame loop by <see cref="AdSimulation"/>.
/// </summary>
public abstract class SimulatedAd
{
    private float _dueAt;

    protected SimulatedAd(string network, string unitId)
    {
        Network = network;
        UnitId = unitId ?? string.Empty;
    }

    /// <summary>The network's name, as the log and the overlay show it.</summary>
    public string Network { get; }

    public string UnitId { get; }

    public AdLoadState State { get; private set; } = AdLoadState.Idle;

    /// <summary>The error text of the last failed load.</summary>
    public string LastError { get; private set; } = string.Empty;

    /// <summary>Loaded and not yet shown or destroyed.</summary>
    public bool IsReady => State == AdLoadState.Loaded;

    public bool IsDestroyed => State == AdLoadState.Destroyed;

    /// <summary>Starts loading; the result arrives after <see cref="AdSimulation.LoadDelay"/> seconds.</summary>
    protected void BeginLoad()
    {
        if (IsDestroyed)
        {
            return;
        }

        State = AdLoadState.Loading;
        _dueAt = AdSimulation.Clock + AdSimulation.LoadDelay;
        AdSimulation.Track(this);
    }

    /// <summary>Marks the ad as used up by a show.</summary>
    protected void MarkShown() => State = AdLoadState.Shown;

    /// <summary>Ends the object for good; a pending load never completes.</summary>
    protected void MarkDestroyed()
    {
        State = AdLoadState.Destroyed;
        AdSimulation.Untrack(this);
    }

    /// <summary>Shows a loaded full-screen ad of the given kind once; false when nothing is loaded.</summary>
    protected bool ShowFullScreen(string kind)
    {
        if (!IsReady)
        {
            return false;
        }

        MarkShown();
        OnImpression();
        AdSimulation.ShowFullScreen(Network, kind, null);
        return true;
    }

    /// <summary>Runs when a full-screen show has used the ad up, before the overlay opens.</summary>
    protected virtual void OnImpression()
    {
    }

    /// <summary>Runs when the load succeeded (on the frame loop).</summary>
    protected virtual void OnLoaded()
    {
    }

    /// <summary>Runs when the load failed, with the network's error text (on the frame loop).</summary>
    protected virtual void OnFailed(string error)
    {
    }

    /// <summary>Completes the load if it is due; true once it is finished either way.</summary>
    internal bool TryComplete(float now)
    {
        if (State != AdLoadState.Loading)
        {
            return true;
        }

        if (now < _dueAt)
        {
            return false;
        }

        string? error = UnitId.Length == 0 ? "No fill: the unit id is empty."
            : !AdSimulation.IsReachable() ? "Network error: the internet is not reachable."
            : null;
        if (error is null)
        {
            State = AdLoadState.Loaded;
            OnLoaded();
        }
        else
        {
            State = AdLoadState.Failed;
            LastError = error;
            OnFailed(error);
        }

        return true;
    }
}
