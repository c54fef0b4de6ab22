using KickArena.Game;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.UI;

namespace KickArena.UI.Screens;

/// <summary>
/// The pause menu, a panel of the shell: Resume (the main button), Settings, Main menu and Quit
/// (which asks first), over the paused game. Main menu takes nobody anywhere while no level is
/// played (on the loading screen or the menu itself): it is greyed out and skipped by the focus then.
/// </summary>
public sealed class PausePanel : Panel
{
    [Authored]
    public Button? resumeButton;

    [Authored]
    public Button? settingsButton;

    [Authored]
    public Button? mainMenuButton;

    [Authored]
    public Button? quitButton;

    /// <summary>The game flow, whose state says whether a level is played (none: Main menu always offered).</summary>
    [Authored]
    public GameManager? gameManager;

    private Text? _mainMenuCaption;

    public PausePanel() => type = PanelType.Pause;

    protected override void Awake()
    {
        var shell = Engine.GetModule<GameShell>();
        resumeButton?.onClick.AddListener(shell.Resume);
        settingsButton?.onClick.AddListener(shell.OpenSettings);
        mainMenuButton?.onClick.AddListener(shell.ToMainMenu);
        quitButton?.onClick.AddListener(shell.AskQuit);
    }

    protected override void BeginShowProcess()
    {
        if (mainMenuButton is null)
        {
            return;
        }

        var offered = gameManager is null || gameManager.CurrentState != GameEvent.Menu;
        mainMenuButton.interactable = offered;
        _mainMenuCaption ??= UiKit.Caption(mainMenuButton);
        _mainMenuCaption.color = offered ? Color.White : UiKit.Muted with { A = 0.45f };
    }
}
