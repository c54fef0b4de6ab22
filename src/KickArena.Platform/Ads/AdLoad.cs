namespace KickArena.Platform.Ads;

/// <summary>The loading state an ad shares with the service: when its load ends and whether it is filled.</summary>
public abstract class AdLoad
{
    private protected AdLoad(AdsService service, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(service);
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        Service = service;
        AdUnitId = adUnitId;
    }

    /// <summary>Raised when a load is filled.</summary>
    public event Action? OnAdLoaded;

    /// <summary>Raised, with a reason, when a load is not filled.</summary>
    public event Action<string>? OnAdFailedToLoad;

    /// <summary>The ad unit this ad is for.</summary>
    public string AdUnitId { get; }

    /// <summary>True once a load has been filled and the ad not yet shown.</summary>
    public bool IsLoaded { get; private protected set; }

    /// <summary>True while a load is under way.</summary>
    public bool IsLoading => LoadEndsAt.HasValue;

    /// <summary>The request of the last load.</summary>
    public AdRequest? LastRequest { get; private set; }

    private protected AdsService Service { get; }

    internal double? LoadEndsAt { get; set; }

    /// <summary>Starts loading: the result comes after the service's load delay, filled or not by its fill rate.</summary>
    private protected void BeginLoad(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        LastRequest = request;
        IsLoaded = false;
        Service.BeginLoad(this);
    }

    /// <summary>The load has ended, filled or not.</summary>
    internal void EndLoad(bool filled)
    {
        IsLoaded = LoadedAfter(filled);
        if (filled)
        {
            OnAdLoaded?.Invoke();
        }
        else
        {
            OnAdFailedToLoad?.Invoke(AdsService.NoFillMessage);
        }
    }

    /// <summary>Whether the ad is loaded once a load has ended, <paramref name="filled"/> or not.</summary>
    private protected virtual bool LoadedAfter(bool filled) => filled;

    /// <summary>Shows the ad as <paramref name="kind"/> if it is loaded and nothing else is on screen; false otherwise.</summary>
    private protected bool ShowAs(SimulatedAdKind kind)
    {
        if (!IsLoaded || !Service.BeginShow(this, kind))
        {
            return false;
        }

        IsLoaded = false;
        return true;
    }
}
