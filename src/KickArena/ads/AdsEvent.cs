namespace KickArena.Ads;

/// <summary>The moments of the game an ad display rule can be about.</summary>
public enum AdsEvent
{
    /// <summary>A change of scene or a popup.</summary>
    SceneAndPopup = 0,
}
