using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.UI;

/// <summary>
/// Owns the panels of a UI and moves from the current panel to another: on request of game code
/// (<see cref="TryShow"/>) or of the current panel itself (<see cref="Panel.SetNext"/>). A
/// consistent transition shows the new panel once the old one has finished hiding; a parallel
/// one starts showing it while the old one still hides. One transition at a time: a request made
/// while one is pending is refused, not queued.
/// </summary>
/// <remarks>
/// On creation the start panel is shown at once and every other panel hidden (deactivated), so
/// build the panels first and the manager after them: a panel deactivated before its own creation
/// callback gets that callback when it is first shown.
/// </remarks>
public sealed class PanelManager : Component
{
    private readonly Dictionary<PanelType, Panel> _panelsDictionary = new();

    /// <summary>The panel shown on creation.</summary>
    [Authored]
    public PanelType startPanelType;

    /// <summary>Every panel of the UI; each type other than None at most once.</summary>
    [Authored]
    public Panel[] allPanels = [];

    /// <summary>Whether the trace hears of each panel shown (the game's screens); off for a UI whose pages are not screens of their own (the shell over the game).</summary>
    [Authored]
    public bool traced = true;

    private bool hasNextPanel;
    private Panel? currentPanel;
    private Panel? nextPanel;
    private PanelTransitionInfo nextPanelInfo = PanelTransitionInfo.Empty;
    private bool _panelsDictionaryWasInited;

    /// <summary>Raised whenever the current panel changes.</summary>
    public event Action? OnChangePanel;

    /// <summary>The panels by type, filled from <see cref="allPanels"/> on first use.</summary>
    public IReadOnlyDictionary<PanelType, Panel> PanelsDictionary
    {
        get
        {
            if (!_panelsDictionaryWasInited)
            {
                FillPanels();
            }

            return _panelsDictionary;
        }
    }

    /// <summary>The current panel's type; None without a current panel or while it is hidden.</summary>
    public PanelType ActivateType =>
        currentPanel is null || currentPanel.State == PanelState.Hidden ? PanelType.None : currentPanel.PanelType;

    /// <summary>The current panel, or none.</summary>
    public Panel? CurrentPanel => currentPanel;

    /// <summary>Whether a transition is pending or in progress.</summary>
    public bool HasNextPanel => hasNextPanel;

    /// <summary>
    /// Requests a transition from the current panel to the panel of <paramref name="nextType"/>,
    /// carried out by the following updates. False when a transition is already pending or no
    /// panel has that type. A refused type stays recorded as the target until a request is
    /// accepted, and until then the current panel's own requests are not picked up.
    /// </summary>
    public bool TryShow(PanelType nextType, PanelTransitionType transitionType, bool instantly)
    {
        if (hasNextPanel)
        {
            return false;
        }

        nextPanelInfo = new PanelTransitionInfo(nextType, transitionType, instantly);
        if (!TryGetValue(nextType, out var panel))
        {
            return false;
        }

        nextPanel = panel;
        hasNextPanel = true;
        return true;
    }

    /// <summary>Hides the current panel without a transition: no panel shows until the next accepted <see cref="TryShow"/>.</summary>
    public void HideCurrentPanel(bool instantly) => currentPanel?.Hide(instantly);

    /// <summary>The panel of <paramref name="type"/>; false, with none, for None and for types with no panel.</summary>
    public bool TryGetValue(PanelType type, out Panel panel)
    {
        panel = null!;
        if (type == PanelType.None)
        {
            return false;
        }

        if (PanelsDictionary.TryGetValue(type, out var found))
        {
            panel = found;
            return true;
        }

        return false;
    }

    protected override void Awake()
    {
        if (!TryGetValue(startPanelType, out var start))
        {
            // No start panel: the UI stays inert.
            return;
        }

        currentPanel = start;
        start.Show(true);
        TracePanel(start);
        OnChangePanel?.Invoke();
        for (var i = 0; i < allPanels.Length; i++)
        {
            if (!ReferenceEquals(allPanels[i], currentPanel))
            {
                allPanels[i].Hide(true);
            }
        }
    }

    protected override void Update() => Advance();

    /// <summary>
    /// The manager's step of the frame, which its update runs: the current panel's processing,
    /// then the transition. A UI that must move on while the game's callbacks stand still (the
    /// pages over a paused game) disables its manager and calls this from where it runs instead.
    /// </summary>
    public void Advance()
    {
        if (currentPanel is null)
        {
            return;
        }

        if (currentPanel.State != PanelState.Hidden)
        {
            currentPanel.Processing();
        }

        ProcessTransition();
    }

    private void ProcessTransition()
    {
        var current = currentPanel!;
        if (nextPanelInfo.NextPanel == PanelType.None)
        {
            // How a panel's own request is picked up.
            nextPanelInfo = current.NextPanelInfo;
        }

        if (!hasNextPanel)
        {
            if (!TryGetValue(nextPanelInfo.NextPanel, out var panel))
            {
                return;
            }

            nextPanel = panel;
        }

        hasNextPanel = true;
        var next = nextPanel!;

        // Asked again every frame of a consistent transition: a panel hiding or hidden ignores it.
        current.Hide(nextPanelInfo.Instantly);
        var completes = current.State == PanelState.Hidden;
        if (!completes && nextPanelInfo.TransitionType != PanelTransitionType.Parallel)
        {
            return;
        }

        next.Show(nextPanelInfo.Instantly);
        next.Processing();
        if (!completes)
        {
            return;
        }

        currentPanel = next;
        TracePanel(next);

        // The pending state is cleared only after the event, so a request made from a handler is refused.
        OnChangePanel?.Invoke();
        hasNextPanel = false;
        nextPanel = null;
        nextPanelInfo = PanelTransitionInfo.Empty;
    }

    /// <summary>The panel type's name as the trace writes it.</summary>
    public static string NameOf(PanelType type) => type switch
    {
        PanelType.None => nameof(PanelType.None),
        PanelType.Menu => nameof(PanelType.Menu),
        PanelType.Game => nameof(PanelType.Game),
        PanelType.Fail => nameof(PanelType.Fail),
        PanelType.Win => nameof(PanelType.Win),
        PanelType.Loading => nameof(PanelType.Loading),
        PanelType.Pause => nameof(PanelType.Pause),
        PanelType.Settings => nameof(PanelType.Settings),
        PanelType.QuitConfirm => nameof(PanelType.QuitConfirm),
        _ => "Unknown",
    };

    private void TracePanel(Panel shown)
    {
        if (traced && Engine.Trace is { Enabled: true } trace)
        {
            trace.Begin("panel").Field("panel", NameOf(shown.PanelType)).End();
        }
    }

    private void FillPanels()
    {
        _panelsDictionary.Clear();
        for (var i = 0; i < allPanels.Length; i++)
        {
            var panel = allPanels[i] ?? throw new InvalidOperationException($"The panel manager's panel {i} is missing.");
            if (panel.PanelType == PanelType.None)
            {
                continue;
            }

            if (!_panelsDictionary.TryAdd(panel.PanelType, panel))
            {
                throw new InvalidOperationException(
                    $"Two panels of the panel manager are of type {panel.PanelType}: '{_panelsDictionary[panel.PanelType].SceneObject.Name}' and '{panel.SceneObject.Name}'.");
            }
        }

        _panelsDictionaryWasInited = true;
    }
}
