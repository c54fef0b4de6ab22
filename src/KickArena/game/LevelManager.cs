using KickArena.Platform.Scene;
using KickArena.Platform.Settings;

namespace KickArena.Game;

/// <summary>Keeps the 0-based number of the level the player has reached, in the settings store.</summary>
public sealed class LevelManager : Component
{
    /// <summary>The settings-store key of the reached level.</summary>
    public const string SaveKey = "Level";

    /// <summary>The cached level number; negative until the stored value is loaded.</summary>
    private int _currentLevel = -1;

    /// <summary>False once a level was chosen for this run only: nothing is written to the store after that.</summary>
    private bool _storing = true;

    /// <summary>
    /// The reached level. Reading loads the stored value once (0 when none is stored or it is negative); every
    /// write goes to the store at once, so quitting right after a change keeps it.
    /// </summary>
    public int CurrentLevel
    {
        get
        {
            if (_currentLevel < 0)
            {
                // A negative stored number (a hand-edited or damaged file) is no level reached:
                // play starts from the first level rather than asking the map for level -1, and
                // the file is put right.
                _currentLevel = Engine.Settings.GetIntWithin(SaveKey, 0, 0, int.MaxValue);
            }

            return _currentLevel;
        }

        set
        {
            _currentLevel = value;
            if (_storing)
            {
                Engine.Settings.SetInt(SaveKey, value);
            }
        }
    }

    /// <summary>
    /// Plays from <paramref name="level"/> for the rest of the run and leaves the stored progress
    /// as it is, now and at every later change (a developer's start at a chosen level).
    /// </summary>
    public void PlayWithoutStoring(int level)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        _storing = false;
        _currentLevel = level;
    }

    /// <summary>Moves on to the next level and stores it.</summary>
    public void Next() => CurrentLevel = CurrentLevel + 1;
}
