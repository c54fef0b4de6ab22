namespace KickArena.Effects.Pointer;

/// <summary>Whether a level is being played: what points the way is shown only then.</summary>
public interface IPlayState
{
    /// <summary>True while a level is played; false on the menu and on the screens after a level.</summary>
    bool LevelInPlay { get; }
}
