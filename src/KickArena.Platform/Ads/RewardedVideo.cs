namespace KickArena.Platform.Ads;

/// <summary>
/// The one rewarded video the service offers: load it, show it; it plays for the service's
/// <see cref="AdsService.RewardedLength"/> seconds. Watched to the end it raises
/// <see cref="OnAdRewarded"/> then <see cref="OnAdClosed"/>; skipped, only <see cref="OnAdClosed"/>.
/// </summary>
public sealed class RewardedVideo : AdLoad
{
    internal RewardedVideo(AdsService service)
        : base(service, "rewarded")
    {
    }

    public event Action? OnAdOpening;

    public event Action? OnAdStarted;

    public event Action? OnAdRewarded;

    public event Action? OnAdClosed;

    /// <summary>The ad unit of the last load.</summary>
    public string? LoadedAdUnitId { get; private set; }

    /// <summary>Loads the video for <paramref name="adUnitId"/> with <paramref name="request"/>.</summary>
    public void LoadAd(AdRequest request, string adUnitId)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        LoadedAdUnitId = adUnitId;
        BeginLoad(request);
    }

    /// <summary>Shows the video if it is loaded and nothing else is on screen; false otherwise.</summary>
    public bool Show() => ShowAs(SimulatedAdKind.RewardedVideo);

    internal void RaiseOpening()
    {
        OnAdOpening?.Invoke();
        OnAdStarted?.Invoke();
    }

    internal void RaiseEnded(bool watched)
    {
        if (watched)
        {
            OnAdRewarded?.Invoke();
        }

        OnAdClosed?.Invoke();
    }
}
