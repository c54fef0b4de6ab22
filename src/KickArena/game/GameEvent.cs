namespace KickArena.Game;

/// <summary>The state of the game scene.</summary>
public enum GameEvent
{
    /// <summary>The menu is up; no level is being played. The initial state.</summary>
    Menu = 1,

    /// <summary>A level is being played.</summary>
    StartLevel = 2,

    /// <summary>The level was won; the win screen is up.</summary>
    VictoryLevel = 3,

    /// <summary>The level was lost; the fail screen is up.</summary>
    DefeatLevel = 4,
}
