using System.Globalization;
using KickArena.Bot;
using KickArena.Scenes;
using KickArena.Tests.Scenes;
using Xunit.Abstractions;

namespace KickArena.Tests.Bot;

/// <summary>The game scene played headless by the bot, from the authored content, at a fixed step.</summary>
internal static class AutoplayRun
{
    /// <summary>Game time any level may take at least, seconds.</summary>
    public const float BaseSeconds = 15f;

    /// <summary>Game time each NPC of a level adds to its bound, seconds.</summary>
    public const float SecondsPerNpc = 4f;

    /// <summary>The bound of game time within which the bot must win a level of <paramref name="npcs"/> NPCs.</summary>
    public static float Bound(int npcs) => BaseSeconds + (SecondsPerNpc * npcs);

    /// <summary>The number of NPCs of <paramref name="level"/> (past the authored levels, of its level in the repeating block).</summary>
    public static int NpcCount(int level)
    {
        var arena = GameSceneRig.Content.Arena;
        var count = arena.LevelCount;
        var index = level < count ? level : count - arena.RepeatLastCount + ((level - count) % arena.RepeatLastCount);
        foreach (var block in arena.Blocks)
        {
            if (index < block.Levels.Count)
            {
                return block.Levels[index].NpcCount;
            }

            index -= block.Levels.Count;
        }

        throw new ArgumentOutOfRangeException(nameof(level));
    }

    /// <summary>
    /// Plays <paramref name="level"/> from its start with the bot, retrying it through the defeat
    /// screen as a player would, until it is won or the game time of all tries passes its bound.
    /// The results of every try, in order.
    /// </summary>
    public static IReadOnlyList<BotLevelResult> Play(int level, int seed = 7)
    {
        var bound = Bound(NpcCount(level));
        using var rig = new GameSceneRig(new GameSceneOptions { Level = level, Autoplay = true }, seed, h => h.Engine.AddModule(new BotScreenPresser()));
        var report = rig.Scene.Bot!.Report;

        // Beside the play, each defeat costs its delay and a moment on the defeat screen.
        var frames = (int)((bound + 30f) * 60f);
        for (var frame = 0; frame < frames; frame++)
        {
            if (report.Results.Count > 0 && (report.Results[^1].Won || Total(report.Results) > bound))
            {
                break;
            }

            rig.Host.Step();
        }

        return [.. report.Results];
    }

    /// <summary>The game time of all the tries.</summary>
    public static float Total(IReadOnlyList<BotLevelResult> tries)
    {
        var total = 0f;
        foreach (var t in tries)
        {
            total += t.Seconds;
        }

        return total;
    }

    /// <summary>Plays each level until won and checks that it was won within its bound; writes what it took.</summary>
    public static void WinEach(ITestOutputHelper output, params int[] levels)
    {
        var failures = new List<string>();
        foreach (var level in levels)
        {
            var bound = Bound(NpcCount(level));
            var tries = Play(level);
            var total = Total(tries);
            var won = tries.Count > 0 && tries[^1].Won && total <= bound;
            var hits = 0;
            foreach (var t in tries)
            {
                hits += t.HitsTaken;
            }

            var last = tries.Count > 0 ? tries[^1].ToString() : $"level {level}: not over";
            var line = string.Create(CultureInfo.InvariantCulture, $"{last}; {tries.Count} tries, {total:0.0} s in all (bound {bound:0} s), {hits} hits taken");
            output.WriteLine(line);
            if (!won)
            {
                failures.Add(line);
            }
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }
}
