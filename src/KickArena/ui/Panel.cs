using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.UI;

/// <summary>
/// A full-screen panel on its own root object, shown and hidden by the <see cref="PanelManager"/>.
/// Showing activates the object and hiding to the end deactivates it; the hooks are where a
/// screen fills its labels, starts a fade or holds the game. A gradual show or hide advances one
/// step a frame until its process reports it complete; the base completes at the first step.
/// </summary>
public abstract class Panel : Component
{
    /// <summary>Which screen this is.</summary>
    [Authored]
    public PanelType type;

    /// <summary>Which screen this is.</summary>
    public PanelType PanelType => type;

    /// <summary>Where the panel is in its show and hide cycle; <see cref="PanelState.None"/> until first shown or hidden.</summary>
    public PanelState State { get; set; } = PanelState.None;

    /// <summary>A transition the panel itself asks for; the manager picks it up while the panel is current.</summary>
    public PanelTransitionInfo NextPanelInfo { get; set; } = PanelTransitionInfo.Empty;

    /// <summary>Starts showing: at once, or through the gradual show. Called by the manager.</summary>
    public void Show(bool instantly)
    {
        if (State == PanelState.Shown || (State == PanelState.ShowProcess && !instantly))
        {
            return;
        }

        SceneObject.SetActive(true);
        if (instantly)
        {
            // A panel already in its gradual show has begun it once; finishing it does not begin it again.
            if (State != PanelState.ShowProcess)
            {
                BeginShowProcess();
            }

            State = PanelState.Shown;
            InstantlyShow();
        }
        else
        {
            BeginShowProcess();
            State = PanelState.ShowProcess;
        }
    }

    /// <summary>Starts hiding: at once, or through the gradual hide. Called by the manager.</summary>
    public void Hide(bool instantly)
    {
        if (State == PanelState.Hidden || (State == PanelState.HidingProcess && !instantly))
        {
            return;
        }

        // A panel never shown has nothing on screen to take away: its hide hook is not called.
        if (instantly)
        {
            if (State != PanelState.None && State != PanelState.HidingProcess)
            {
                BeginHideProcess();
            }

            State = PanelState.Hidden;
            InstantlyHide();
        }
        else
        {
            if (State != PanelState.None)
            {
                BeginHideProcess();
            }

            State = PanelState.HidingProcess;
        }
    }

    /// <summary>The panel's step of the frame: advances a gradual show or hide, or updates a shown panel. Called by the manager.</summary>
    public void Processing()
    {
        switch (State)
        {
            case PanelState.ShowProcess:
                ShowProcess(out var shown);
                if (shown)
                {
                    State = PanelState.Shown;
                }

                break;
            case PanelState.Shown:
                UpdateProcessing();
                break;
            case PanelState.HidingProcess:
                HideProcess(out var hidden);
                if (hidden)
                {
                    InstantlyHide();
                }

                break;
        }
    }

    /// <summary>Finishes a hide at once; a hidden panel forgets its own request.</summary>
    public void InstantlyHide()
    {
        NextPanelInfo = PanelTransitionInfo.Empty;
        State = PanelState.Hidden;
        SceneObject.SetActive(false);
    }

    /// <summary>Asks the manager to move on from this panel to <paramref name="nextPanel"/>.</summary>
    public void SetNext(PanelType nextPanel, PanelTransitionType transitionType, bool instantly) =>
        NextPanelInfo = new PanelTransitionInfo(nextPanel, transitionType, instantly);

    /// <summary>Once a frame while the panel is shown.</summary>
    protected virtual void UpdateProcessing()
    {
    }

    /// <summary>When showing starts (instant or gradual).</summary>
    protected virtual void BeginShowProcess()
    {
    }

    /// <summary>When hiding starts (instant or gradual), unless the panel was never shown.</summary>
    protected virtual void BeginHideProcess()
    {
    }

    /// <summary>At the end of an instant show (not of a gradual one).</summary>
    protected virtual void InstantlyShow()
    {
    }

    /// <summary>One frame of a gradual show; sets the flag once the show is complete.</summary>
    protected virtual void ShowProcess(out bool panelIsShownToEnd) => panelIsShownToEnd = true;

    /// <summary>One frame of a gradual hide; sets the flag once the hide is complete.</summary>
    protected virtual void HideProcess(out bool panelIsHiddenToEnd) => panelIsHiddenToEnd = true;
}
