namespace KickArena.UI;

/// <summary>How the panel being left and the one coming in share a transition.</summary>
public enum PanelTransitionType
{
    /// <summary>The new panel starts showing once the old one has finished hiding.</summary>
    Consistent = 0,

    /// <summary>The new panel starts showing while the old one is still hiding.</summary>
    Parallel = 1,
}
