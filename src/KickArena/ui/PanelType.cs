namespace KickArena.UI;

/// <summary>The screens of the game; <see cref="None"/> stands for no panel.</summary>
public enum PanelType
{
    None = 0,
    Menu = 1,
    Game = 2,
    Fail = 3,
    Win = 4,
    Loading = 5,

    /// <summary>The pause menu, a page of the shell over the game (the shell's own panel manager; its <see cref="Game"/> is the game showing through).</summary>
    Pause = 6,

    /// <summary>The settings screen, a page of the shell.</summary>
    Settings = 7,

    /// <summary>The question before quitting, a page of the shell.</summary>
    QuitConfirm = 8,
}
