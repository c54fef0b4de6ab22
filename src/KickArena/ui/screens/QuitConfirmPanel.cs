using KickArena.Platform.Core;
using KickArena.Platform.UI;

namespace KickArena.UI.Screens;

/// <summary>The question before quitting from the pause menu, a panel of the shell: Quit ends the run, Cancel (the main button) goes back.</summary>
public sealed class QuitConfirmPanel : Panel
{
    [Authored]
    public Button? quitButton;

    [Authored]
    public Button? cancelButton;

    public QuitConfirmPanel() => type = PanelType.QuitConfirm;

    protected override void Awake()
    {
        var shell = Engine.GetModule<GameShell>();
        quitButton?.onClick.AddListener(shell.Quit);
        cancelButton?.onClick.AddListener(shell.Back);
    }
}
