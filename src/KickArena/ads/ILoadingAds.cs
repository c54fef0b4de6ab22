namespace KickArena.Ads;

/// <summary>What the loading screen asks of the ads: whether a rewarded video is ready, and an interstitial at the hand-over.</summary>
public interface ILoadingAds
{
    /// <summary>True when a rewarded video is loaded and could be shown.</summary>
    bool IncentivizedAvailable();

    /// <summary>Shows an interstitial after <paramref name="time"/> seconds (0: at once) when ads are on and one is loaded.</summary>
    void Show(float time);
}
