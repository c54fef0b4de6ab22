using System.Globalization;

namespace KickArena.Bot;

/// <summary>How one level played by the bot ended.</summary>
/// <param name="Level">The level, numbered as <c>--level</c> takes it (from 0).</param>
/// <param name="Won">Won, or lost.</param>
/// <param name="Seconds">Game time from the start of play to the last kill or to the player's death.</param>
/// <param name="Hp">The player's hit points left.</param>
/// <param name="MaxHp">The player's hit points at the start.</param>
/// <param name="Kills">NPCs killed.</param>
/// <param name="Npcs">NPCs the level has.</param>
public readonly record struct BotLevelResult(int Level, bool Won, float Seconds, int Hp, int MaxHp, int Kills, int Npcs)
{
    /// <summary>The hits the player took.</summary>
    public int HitsTaken => MaxHp - Hp;

    /// <summary>The summary line, as <c>level 3: won in 24.6 s, hp 2/3, kills 9/9</c>.</summary>
    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"level {Level}: {(Won ? "won" : "lost")} in {Seconds:0.0} s, hp {Hp}/{MaxHp}, kills {Kills}/{Npcs}");
}
