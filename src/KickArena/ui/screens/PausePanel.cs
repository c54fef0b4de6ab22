using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using KickArena.Platform.UI;

namespace KickArena.UI.Screens;

/// <summary>The pause menu: Resume (the main button), Settings, Main menu and Quit (which asks first), over the paused game.</summary>
public sealed class PausePanel : Component
{
    [Authored]
    public Button? resumeButton;

    [Authored]
    public Button? settingsButton;

    [Authored]
    public Button? mainMenuButton;

    [Authored]
    public Button? quitButton;

    protected override void Awake()
    {
        var shell = Engine.GetModule<GameShell>();
        resumeButton?.onClick.AddListener(shell.Resume);
        settingsButton?.onClick.AddListener(shell.OpenSettings);
        mainMenuButton?.onClick.AddListener(shell.ToMainMenu);
        quitButton?.onClick.AddListener(shell.AskQuit);
    }
}
