namespace KickArena.UI;

/// <summary>Where a page stands for the Back action, from the top down.</summary>
public enum BackLayer
{
    /// <summary>The pages over the game: the pause menu, the settings, the question before quitting.</summary>
    Shell,

    /// <summary>The privacy note of the start scene (its whole text goes back to the short note).</summary>
    Note,

    /// <summary>The game itself: Back pauses it.</summary>
    Game,
}
