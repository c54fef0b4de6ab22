namespace KickArena.UI;

/// <summary>A requested transition: to which panel, how, and whether without the gradual processes.</summary>
/// <param name="NextPanel">The panel to go to; <see cref="PanelType.None"/> means no request.</param>
/// <param name="TransitionType">Consistent or parallel.</param>
/// <param name="Instantly">The old panel is hidden and the new one shown without their gradual processes.</param>
public readonly record struct PanelTransitionInfo(PanelType NextPanel, PanelTransitionType TransitionType, bool Instantly)
{
    /// <summary>No request.</summary>
    public static readonly PanelTransitionInfo Empty = new(PanelType.None, PanelTransitionType.Consistent, false);
}
