namespace KickArena.Game;

/// <summary>What the game flow needs of the ads: an interstitial between levels.</summary>
public interface IInterstitialAds
{
    /// <summary>Shows an interstitial after <paramref name="time"/> seconds (0: at once) when ads are on and one is loaded.</summary>
    void Show(float time);
}
