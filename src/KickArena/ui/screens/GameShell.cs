using KickArena.Platform.Core;
using KickArena.Platform.Input;
using KickArena.Platform.Settings;
using KickArena.Platform.UI;

namespace KickArena.UI.Screens;

/// <summary>
/// The desktop shell around the game: the pause menu, the settings screen and the question
/// before quitting, panels of their own <see cref="PanelManager"/> over the game's screens.
/// Esc or a pad's B (the <see cref="BackAction"/>), a pad's Start, or the window losing the focus
/// (or being minimised) pause the game at the engine level (<see cref="Engine.Paused"/>: no clock
/// moves, no game callback runs, the game's sounds hold and its canvases take no input); resuming
/// gives back exactly what was there. In the pause menu Back resumes; in the settings screen and
/// the question it goes back to where those were opened from, and the focus goes back to the
/// button that opened them. "Main menu" starts the game scene afresh on the menu: the level in
/// play is left, the level reached stays as stored.
/// </summary>
/// <remarks>
/// An engine module rather than a component, because it must hear the keys while the game's
/// callbacks stand still; for the same reason it steps its panel manager itself. The game scene
/// installs its pages; they go with the scene.
/// </remarks>
public sealed class GameShell : EngineModule, IBackPage
{
    /// <summary>Right after the UI has dispatched the frame's pointers and keys.</summary>
    public const int ModuleOrder = UiSystem.ModuleOrder + 10;

    /// <summary>Settings key of the full-screen choice (integer 1 or 0).</summary>
    public const string FullScreenKey = "FullScreen";

    private readonly PauseOnBack _pauseOnBack;
    private PanelManager? _pages;
    private PausePanel? _pause;
    private SettingsPanel? _settings;
    private QuitConfirmPanel? _confirm;
    private Selectable? _settingsOpener;
    private Selectable? _quitOpener;
    private bool _mainMenuRequested;
    private bool _settingsFromPause;
    private bool _pausedByShell;
    private bool _hadFocus = true;
    private bool _fullScreenForRun;

    public GameShell() => _pauseOnBack = new PauseOnBack(this);

    public override int Order => ModuleOrder;

    /// <summary>What the shell shows now: the current page of its panel manager.</summary>
    public ShellPage Page => _pages?.ActivateType switch
    {
        PanelType.Pause => ShellPage.Pause,
        PanelType.Settings => ShellPage.Settings,
        PanelType.QuitConfirm => ShellPage.ConfirmQuit,
        _ => ShellPage.None,
    };

    /// <summary>True while the game scene's pages are installed (the pause menu can open).</summary>
    public bool IsInstalled => _pages is not null;

    /// <summary>
    /// Whether the window should fill the screen, which the desktop applies: the stored choice,
    /// unless the run was started full screen (<see cref="FullScreenForRun"/>) and nothing has
    /// been chosen since. Setting it stores the choice.
    /// </summary>
    public bool FullScreen
    {
        get => _fullScreenForRun || Engine.Settings.GetFlag(FullScreenKey, false);
        set
        {
            _fullScreenForRun = false;
            Engine.Settings.SetInt(FullScreenKey, value ? 1 : 0);
        }
    }

    /// <summary>Full screen for this run whatever is stored, until the player chooses (a start with --fullscreen): nothing is written for it.</summary>
    public void FullScreenForRun() => _fullScreenForRun = true;

    /// <summary>
    /// Hands the shell the game scene's pages: <paramref name="pages"/>, a disabled panel manager
    /// (the shell steps it) whose start panel, of type <see cref="PanelType.Game"/>, is the game
    /// showing through, with the pause menu, the settings screen and the quit question among its panels.
    /// </summary>
    public void Install(PanelManager pages)
    {
        ArgumentNullException.ThrowIfNull(pages);
        foreach (var type in (ReadOnlySpan<PanelType>)[PanelType.Game, PanelType.Pause, PanelType.Settings, PanelType.QuitConfirm])
        {
            if (!pages.TryGetValue(type, out _))
            {
                throw new ArgumentException($"The shell's panel manager has no {PanelManager.NameOf(type)} panel.", nameof(pages));
            }
        }

        _pages = pages;
        _pause = (PausePanel)pages.PanelsDictionary[PanelType.Pause];
        _settings = (SettingsPanel)pages.PanelsDictionary[PanelType.Settings];
        _confirm = (QuitConfirmPanel)pages.PanelsDictionary[PanelType.QuitConfirm];
        var back = Engine.GetModule<BackAction>();
        back.SetPage(BackLayer.Shell, this);
        back.SetPage(BackLayer.Game, _pauseOnBack);
    }

    /// <summary>Pauses the game and opens the pause menu (nothing when a page is already up or nothing is installed).</summary>
    public void Pause()
    {
        if (!IsInstalled || Page != ShellPage.None)
        {
            return;
        }

        Hold();
        Show(ShellPage.Pause, null);
    }

    /// <summary>Closes every page and lets the game run on from where it stood.</summary>
    public void Resume() => Close(null);

    /// <summary>Opens the settings screen: from the pause menu, or over the game's own menu (pausing the game meanwhile).</summary>
    public void OpenSettings()
    {
        if (!IsInstalled || Page is ShellPage.Settings or ShellPage.ConfirmQuit)
        {
            return;
        }

        _settingsFromPause = Page == ShellPage.Pause;
        _settingsOpener = Engine.UI.Selected;
        Hold();
        Show(ShellPage.Settings, null);
    }

    /// <summary>From the pause menu: asks whether to quit (Quit ends the run, Cancel or Esc goes back).</summary>
    public void AskQuit()
    {
        if (!IsInstalled || Page != ShellPage.Pause)
        {
            return;
        }

        _quitOpener = Engine.UI.Selected;
        Show(ShellPage.ConfirmQuit, null);
    }

    /// <summary>
    /// One step back: from the settings to where they were opened from, from the quit question to
    /// the pause menu, from the pause menu to the game. The focus goes back to the button that
    /// opened the page left (none when a pointer opened it).
    /// </summary>
    public void Back()
    {
        switch (Page)
        {
            case ShellPage.Settings when _settingsFromPause:
                Show(ShellPage.Pause, _settingsOpener);
                break;
            case ShellPage.Settings:
                Close(_settingsOpener);
                break;
            case ShellPage.ConfirmQuit:
                Show(ShellPage.Pause, _quitOpener);
                break;
            default:
                Resume();
                break;
        }
    }

    /// <summary>The Back action's press: a step back while a page is up; nothing (the press goes on) otherwise.</summary>
    bool IBackPage.Back()
    {
        if (Page == ShellPage.None)
        {
            return false;
        }

        Back();
        return true;
    }

    /// <summary>Ends the run, as closing the window does (the quit question's Quit).</summary>
    public void Quit() => Engine.RequestQuit();

    /// <summary>
    /// Leaves the level in play for the main menu: the running scene is built afresh at the end
    /// of the frame and opens on the menu (see <see cref="TakeMainMenuRequest"/>), with the level
    /// reached as stored. Nothing happens when no scene is running.
    /// </summary>
    public void ToMainMenu()
    {
        var scenes = Engine.Scenes;
        if (!IsInstalled || !scenes.IsRegistered(scenes.ActiveSceneIndex))
        {
            return;
        }

        _mainMenuRequested = true;
        scenes.LoadScene(scenes.ActiveSceneIndex);
    }

    /// <summary>True once after <see cref="ToMainMenu"/>: the scene being built opens on its menu, not on the loading screen or in play.</summary>
    public bool TakeMainMenuRequest()
    {
        var requested = _mainMenuRequested;
        _mainMenuRequested = false;
        return requested;
    }

    protected override void OnInput()
    {
        // The pages are up while the game's components stand still: their manager is stepped and
        // their cards are fitted to the window from here.
        _pages?.Advance();
        FitShownPage();
        var focus = Engine.Screen.HasFocus;
        var lostFocus = _hadFocus && !focus;
        _hadFocus = focus;
        if (!IsInstalled)
        {
            return;
        }

        if (lostFocus)
        {
            Pause();
            return;
        }

        // Back came first this frame (it ran just before): a Start pressed with it waits.
        if (Engine.FindModule<BackAction>() is not { Pressed: true } && Engine.Input.GetGamepadButtonDown(GamepadButton.Start))
        {
            if (Page == ShellPage.None)
            {
                Pause();
            }
            else
            {
                Resume();
            }
        }
    }

    protected override void OnSceneUnloading()
    {
        // The pages go with the scene; a pause the shell made does not outlive them.
        if (Engine.FindModule<BackAction>() is { } back)
        {
            back.RemovePage(BackLayer.Shell, this);
            back.RemovePage(BackLayer.Game, _pauseOnBack);
        }

        _pages = null;
        _pause = null;
        _settings = null;
        _confirm = null;
        _settingsOpener = null;
        _quitOpener = null;
        if (_pausedByShell)
        {
            _pausedByShell = false;
            Engine.Paused = false;
        }
    }

    private void Hold()
    {
        if (!Engine.Paused)
        {
            Engine.Paused = true;
            _pausedByShell = true;
        }
    }

    private void FitShownPage()
    {
        var page = Page switch
        {
            ShellPage.Pause => _pause?.SceneObject,
            ShellPage.Settings => _settings?.SceneObject,
            ShellPage.ConfirmQuit => _confirm?.SceneObject,
            _ => null,
        };
        if (page is null)
        {
            return;
        }

        var children = page.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GetComponent<FitInside>()?.Fit();
        }
    }

    private void Close(Selectable? focus)
    {
        if (Page == ShellPage.None)
        {
            return;
        }

        Show(ShellPage.None, focus);
        if (_pausedByShell)
        {
            _pausedByShell = false;
            Engine.Paused = false;
        }
    }

    private void Show(ShellPage page, Selectable? focus)
    {
        var pages = _pages!;
        var type = page switch
        {
            ShellPage.Pause => PanelType.Pause,
            ShellPage.Settings => PanelType.Settings,
            ShellPage.ConfirmQuit => PanelType.QuitConfirm,
            _ => PanelType.Game,
        };

        // At once, and carried out here: the manager's own update stands still with the game.
        if (pages.CurrentPanel?.PanelType != type && pages.TryShow(type, PanelTransitionType.Consistent, instantly: true))
        {
            pages.Advance();
        }

        if (page != ShellPage.None)
        {
            // Laid out now, so a page shown for the first time is fitted in its first frame.
            Engine.UI.UpdateLayout();
            FitShownPage();
        }

        // A page opened anew starts without focus (the first arrow moves from its main button,
        // Enter presses it); a page gone back to gets it on the button that left it.
        Engine.UI.Select(focus);
    }

    /// <summary>The game's turn of the Back action: it pauses.</summary>
    private sealed class PauseOnBack(GameShell shell) : IBackPage
    {
        public bool Back()
        {
            if (!shell.IsInstalled || shell.Page != ShellPage.None)
            {
                return false;
            }

            shell.Pause();
            return true;
        }
    }
}
