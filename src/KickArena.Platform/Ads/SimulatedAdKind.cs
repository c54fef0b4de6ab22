namespace KickArena.Platform.Ads;

/// <summary>What kind of full-screen ad the service is showing.</summary>
public enum SimulatedAdKind
{
    /// <summary>Nothing is shown.</summary>
    None = 0,

    /// <summary>A card the player closes.</summary>
    Interstitial = 1,

    /// <summary>A video with a countdown the player may skip.</summary>
    RewardedVideo = 2,
}
