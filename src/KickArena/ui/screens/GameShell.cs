using KickArena.Platform.Ads;
using KickArena.Platform.Core;
using KickArena.Platform.Input;
using KickArena.Platform.Settings;
using KickArena.Platform.UI;

namespace KickArena.UI.Screens;

/// <summary>
/// The desktop shell around the game: the pause menu, the settings screen and the question
/// before quitting. Esc, a pad's B or Start, or the window losing the focus (or being minimised)
/// pause the game at the engine level (<see cref="Engine.Paused"/>: no clock moves, no game
/// callback runs, the game's sounds hold and its canvases take no input); resuming gives back
/// exactly what was there. In the pause menu Esc or B resumes; in the settings screen and the
/// question they go back to where those were opened from, and the focus goes back to the button
/// that opened them. "Main menu" starts the game scene afresh on the menu: the level in play is
/// left, the level reached stays as stored.
/// </summary>
/// <remarks>
/// An engine module rather than a component, because it must hear the keys while the game's
/// callbacks stand still. The game scene installs its pages; they go with the scene.
/// </remarks>
public sealed class GameShell : EngineModule
{
    /// <summary>Right after the UI has dispatched the frame's pointers and keys.</summary>
    public const int ModuleOrder = UiSystem.ModuleOrder + 10;

    /// <summary>Settings key of the full-screen choice (integer 1 or 0).</summary>
    public const string FullScreenKey = "FullScreen";

    private PausePanel? _pause;
    private SettingsPanel? _settings;
    private QuitConfirmPanel? _confirm;
    private Selectable? _settingsOpener;
    private Selectable? _quitOpener;
    private bool _mainMenuRequested;
    private bool _settingsFromPause;
    private bool _pausedByShell;
    private bool _hadFocus = true;

    public override int Order => ModuleOrder;

    /// <summary>What the shell shows now.</summary>
    public ShellPage Page { get; private set; }

    /// <summary>True while the game scene's pages are installed (the pause menu can open).</summary>
    public bool IsInstalled => _pause is not null && _settings is not null && _confirm is not null;

    /// <summary>Whether the window should fill the screen; stored, applied by the desktop.</summary>
    public bool FullScreen
    {
        get => Engine.Settings.GetFlag(FullScreenKey, false);
        set => Engine.Settings.SetInt(FullScreenKey, value ? 1 : 0);
    }

    /// <summary>Hands the shell the game scene's pause menu, settings screen and quit question, all hidden.</summary>
    public void Install(PausePanel pause, SettingsPanel settings, QuitConfirmPanel confirm)
    {
        ArgumentNullException.ThrowIfNull(pause);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(confirm);
        _pause = pause;
        _settings = settings;
        _confirm = confirm;
        Page = ShellPage.None;
        pause.SceneObject.SetActive(false);
        settings.SceneObject.SetActive(false);
        confirm.SceneObject.SetActive(false);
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
        // The pages are up while the game's components stand still: their cards are fitted to
        // the window from here.
        FitShownPage();
        var input = Engine.Input;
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

        // Esc and B close a full-screen ad first; the pause menu waits for the next press.
        var adUp = Engine.FindModule<AdsService>() is { Showing: not SimulatedAdKind.None };
        if (!adUp && (input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East)))
        {
            if (Page == ShellPage.None)
            {
                Pause();
            }
            else
            {
                Back();
            }
        }
        else if (input.GetGamepadButtonDown(GamepadButton.Start))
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
        Show(ShellPage.None, null);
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
        Page = page;
        _pause?.SceneObject.SetActive(page == ShellPage.Pause);
        _confirm?.SceneObject.SetActive(page == ShellPage.ConfirmQuit);
        if (_settings is not null)
        {
            var wasShown = _settings.SceneObject.ActiveSelf;
            _settings.SceneObject.SetActive(page == ShellPage.Settings);
            if (page == ShellPage.Settings && !wasShown)
            {
                _settings.Refresh();
            }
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
}
