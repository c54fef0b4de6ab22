namespace KickArena.Platform.Ads;

/// <summary>
/// A full-screen ad shown between two moments of play. Load it, wait for <see cref="AdLoad.IsLoaded"/>,
/// show it; it is used once: after it has closed, load a fresh one for the next show.
/// </summary>
public sealed class InterstitialAd : AdLoad
{
    internal InterstitialAd(AdsService service, string adUnitId)
        : base(service, adUnitId)
    {
    }

    /// <summary>Raised when the ad opens on screen (at the end of the frame in which it was shown).</summary>
    public event Action? OnAdOpening;

    /// <summary>Raised when the player has closed the ad.</summary>
    public event Action? OnAdClosed;

    /// <summary>Loads the ad with <paramref name="request"/>.</summary>
    public void LoadAd(AdRequest request) => BeginLoad(request);

    /// <summary>Shows the ad if it is loaded and nothing else is on screen; false otherwise.</summary>
    public bool Show() => ShowAs(SimulatedAdKind.Interstitial);

    internal void RaiseOpening() => OnAdOpening?.Invoke();

    internal void RaiseClosed() => OnAdClosed?.Invoke();
}
