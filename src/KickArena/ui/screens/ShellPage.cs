namespace KickArena.UI.Screens;

/// <summary>What the shell over the game shows.</summary>
public enum ShellPage
{
    /// <summary>Nothing: the game's own screens are in charge.</summary>
    None,

    /// <summary>The pause menu (Resume, Settings, Main menu, Quit); the game is paused.</summary>
    Pause,

    /// <summary>The settings screen, from the pause menu or the main menu; the game is paused.</summary>
    Settings,

    /// <summary>The question before quitting, from the pause menu; the game is paused.</summary>
    ConfirmQuit,
}
