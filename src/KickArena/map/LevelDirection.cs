namespace KickArena.Map;

/// <summary>The end of the arena at which the player starts.</summary>
public enum LevelDirection
{
    /// <summary>At the far end (largest z), facing down the arena.</summary>
    Down = 1,

    /// <summary>At the near end (smallest z), facing up the arena.</summary>
    Up = 2,
}
