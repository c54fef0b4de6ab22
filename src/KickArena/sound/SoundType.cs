namespace KickArena.Sound;

/// <summary>The kinds of sound, each with an entry in the sound catalogue; the numbers are the authored identifiers.</summary>
public enum SoundType
{
    /// <summary>Music of the menu, looping.</summary>
    MenuMusic = 1,

    /// <summary>Click of an ordinary button.</summary>
    MenuButton = 101,

    /// <summary>Click of the button that starts play.</summary>
    StartButton = 102,

    /// <summary>Opening of a level's music, followed by the loop.</summary>
    LevelIntro = 201,

    /// <summary>Music while a level runs.</summary>
    LevelLoop = 202,

    /// <summary>Tune of a won level.</summary>
    LevelFinish = 203,

    /// <summary>What plays, quietly, under the fail screen: the menu theme held back.</summary>
    FailAmbience = 204,

    /// <summary>Tune of the player's death.</summary>
    Dead = 301,

    /// <summary>A gunman's shot.</summary>
    Shoot = 302,

    /// <summary>The kick that kills an NPC.</summary>
    Kill = 303,

    /// <summary>A flying body striking another character.</summary>
    BodyHit = 304,

    /// <summary>A kicked body landing on the floor.</summary>
    BodyFall = 305,

    /// <summary>A projectile striking the player.</summary>
    PlayerHit = 306,

    /// <summary>One footstep of the player.</summary>
    Footstep = 307,
}
