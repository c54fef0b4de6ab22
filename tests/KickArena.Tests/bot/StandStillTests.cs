using KickArena.Characters;
using KickArena.Game;
using KickArena.Scenes;
using KickArena.Tests.Scenes;
using Xunit.Abstractions;

namespace KickArena.Tests.Bot;

// A player who stands still at the start of any authored level with gunmen loses to them.
// Split by arena so the classes run side by side.

public class StandStillHarbourTests(ITestOutputHelper output)
{
    [Fact]
    public void APlayerWhoStandsStillLosesEveryHarbourLevelWithGunmen() => StandStill.LoseEach(output, 0, 10);
}

public class StandStillParkTests(ITestOutputHelper output)
{
    [Fact]
    public void APlayerWhoStandsStillLosesEveryParkLevel() => StandStill.LoseEach(output, 11, 21);
}

public class StandStillDowntownTests(ITestOutputHelper output)
{
    [Fact]
    public void APlayerWhoStandsStillLosesTheFirstDowntownLevels() => StandStill.LoseEach(output, 22, 27);

    [Fact]
    public void APlayerWhoStandsStillLosesTheLastDowntownLevels() => StandStill.LoseEach(output, 28, 32);
}

internal static class StandStill
{
    /// <summary>Game time a still player may survive, seconds.</summary>
    public const float Bound = 120f;

    /// <summary>The authored levels from <paramref name="first"/> to <paramref name="last"/> that have gunmen.</summary>
    public static List<int> LevelsWithGunmen(int first, int last)
    {
        var levels = new List<int>();
        var index = 0;
        foreach (var block in GameSceneRig.Content.Arena.Blocks)
        {
            foreach (var config in block.Levels)
            {
                if (index >= first && index <= last && config.SpawnNpcs.Any(n => n.Npc == NpcType.Revolver && n.Count > 0))
                {
                    levels.Add(index);
                }

                index++;
            }
        }

        return levels;
    }

    /// <summary>Each level with gunmen in the range, played from its start by a player who never moves, must be lost within the bound.</summary>
    public static void LoseEach(ITestOutputHelper output, int first, int last)
    {
        var levels = LevelsWithGunmen(first, last);
        Assert.NotEmpty(levels);
        var survived = new List<int>();
        foreach (var level in levels)
        {
            using var rig = new GameSceneRig(new GameSceneOptions { Level = level });
            var frames = 0;
            for (; frames < Bound * 60f && rig.Scene.Game.CurrentState != GameEvent.DefeatLevel; frames++)
            {
                rig.Host.Step();
            }

            output.WriteLine($"level {level}: {rig.Scene.Game.CurrentState} after {frames / 60f:0.0} s, hp {rig.Scene.Player.CurrentPlayer!.CurrentHp}");
            if (rig.Scene.Game.CurrentState != GameEvent.DefeatLevel)
            {
                survived.Add(level);
            }
        }

        Assert.True(survived.Count == 0, $"a still player survives level(s) {string.Join(", ", survived)}");
    }
}
