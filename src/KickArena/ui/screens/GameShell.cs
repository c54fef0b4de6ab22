using KickArena.Platform.Ads;
using KickArena.Platform.Core;
using KickArena.Platform.Input;
using KickArena.Platform.Settings;
using KickArena.Platform.UI;

namespace KickArena.UI.Screens;

/// <summary>
/// The desktop shell around the game: the pause menu and the settings screen. Esc, a pad's B or
/// Start, or the window losing the focus (or being minimised) pause the game at the engine level
/// (<see cref="Engine.Paused"/>: no clock moves, no game callback runs, the game's sounds hold
/// and its canvases take no input); resuming gives back exactly what was there. In the pause
/// menu Esc or B resumes; in the settings screen they go back to where it was opened from.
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
    private bool _settingsFromPause;
    private bool _pausedByShell;
    private bool _hadFocus = true;

    public override int Order => ModuleOrder;

    /// <summary>What the shell shows now.</summary>
    public ShellPage Page { get; private set; }

    /// <summary>True while the game scene's pages are installed (the pause menu can open).</summary>
    public bool IsInstalled => _pause is not null && _settings is not null;

    /// <summary>Whether the window should fill the screen; stored, applied by the desktop.</summary>
    public bool FullScreen
    {
        get => Engine.Settings.GetInt(FullScreenKey, 0) == 1;
        set => Engine.Settings.SetInt(FullScreenKey, value ? 1 : 0);
    }

    /// <summary>Hands the shell the game scene's pause menu and settings screen, both hidden.</summary>
    public void Install(PausePanel pause, SettingsPanel settings)
    {
        ArgumentNullException.ThrowIfNull(pause);
        ArgumentNullException.ThrowIfNull(settings);
        _pause = pause;
        _settings = settings;
        Page = ShellPage.None;
        pause.SceneObject.SetActive(false);
        settings.SceneObject.SetActive(false);
    }

    /// <summary>Pauses the game and opens the pause menu (nothing when a page is already up or nothing is installed).</summary>
    public void Pause()
    {
        if (!IsInstalled || Page != ShellPage.None)
        {
            return;
        }

        Hold();
        Show(ShellPage.Pause);
    }

    /// <summary>Closes every page and lets the game run on from where it stood.</summary>
    public void Resume()
    {
        if (Page == ShellPage.None)
        {
            return;
        }

        Show(ShellPage.None);
        if (_pausedByShell)
        {
            _pausedByShell = false;
            Engine.Paused = false;
        }
    }

    /// <summary>Opens the settings screen: from the pause menu, or over the game's own menu (pausing the game meanwhile).</summary>
    public void OpenSettings()
    {
        if (!IsInstalled || Page == ShellPage.Settings)
        {
            return;
        }

        _settingsFromPause = Page == ShellPage.Pause;
        Hold();
        Show(ShellPage.Settings);
    }

    /// <summary>One step back: from the settings to where they were opened from, from the pause menu to the game.</summary>
    public void Back()
    {
        if (Page == ShellPage.Settings && _settingsFromPause)
        {
            Show(ShellPage.Pause);
        }
        else
        {
            Resume();
        }
    }

    /// <summary>Ends the run, as closing the window does.</summary>
    public void Quit() => Engine.RequestQuit();

    protected override void OnInput()
    {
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
        Show(ShellPage.None);
        _pause = null;
        _settings = null;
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

    private void Show(ShellPage page)
    {
        Page = page;
        _pause?.SceneObject.SetActive(page == ShellPage.Pause);
        if (_settings is not null)
        {
            var wasShown = _settings.SceneObject.ActiveSelf;
            _settings.SceneObject.SetActive(page == ShellPage.Settings);
            if (page == ShellPage.Settings && !wasShown)
            {
                _settings.Refresh();
            }
        }

        // The focus starts afresh on each page: the first arrow or Enter finds its main button.
        Engine.UI.Select(null);
    }
}
