namespace KickArena.UI;

/// <summary>Where a panel is in its show and hide cycle.</summary>
public enum PanelState
{
    /// <summary>Never shown or hidden yet.</summary>
    None = 0,
    Hidden = 1,
    HidingProcess = 2,
    Shown = 3,
    ShowProcess = 4,
}
