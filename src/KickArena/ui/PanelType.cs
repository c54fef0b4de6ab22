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
}
