using KickArena.Game;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.UI.Screens;

/// <summary>
/// Makes sure every game state has its screen. The game flow asks the panel manager for the
/// screen of each new state, but a request made while another transition is still under way is
/// refused (a victory in the frames the game overlay takes to come back after Continue, a death
/// right after Retry). This watches the state and, once the manager is idle, asks again for the
/// screen the state wants: the game overlay while a level runs, the win or fail screen after it.
/// </summary>
public sealed class ScreenForState : Component
{
    [Authored]
    public GameManager? gameManager;

    [Authored]
    public PanelManager? panelManager;

    /// <summary>The screen a state shows; None for the menu state, whose screens move on by themselves.</summary>
    public static PanelType ScreenOf(GameEvent state) => state switch
    {
        GameEvent.StartLevel => PanelType.Game,
        GameEvent.VictoryLevel => PanelType.Win,
        GameEvent.DefeatLevel => PanelType.Fail,
        _ => PanelType.None,
    };

    protected override void LateUpdate()
    {
        if (gameManager is null || panelManager is null || panelManager.HasNextPanel)
        {
            return;
        }

        var wanted = ScreenOf(gameManager.CurrentState);

        // A win screen held back while the last kill is watched is asked for by the game itself.
        if (wanted == PanelType.Win && gameManager.WinScreenWaiting)
        {
            return;
        }

        if (wanted != PanelType.None && panelManager.ActivateType != wanted)
        {
            panelManager.TryShow(wanted, PanelTransitionType.Consistent, false);
        }
    }
}
