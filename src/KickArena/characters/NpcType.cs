namespace KickArena.Characters;

/// <summary>The kinds of NPC; the numbers are the authored identifiers.</summary>
public enum NpcType
{
    /// <summary>A civilian: wanders and runs from the player.</summary>
    Civil = 1,

    /// <summary>A gunman: chases the player and shoots.</summary>
    Revolver = 20,
}
