/*
 * Runs the bot through the real game scene and checks its result lines, its way through the
 * screens and its allocations. The flow test adds a BotScreenPresser before the scene loads to
 * click the menus, while the scene's own bot plays and hands one line per finished try to
 * AutoplayOutput. Its stages depend on each other: the win of level 0 leads to the level 1 that is
 * then lost and retried.
 */
using KickArena.Bot;
using KickArena.Game;
using KickArena.Platform.Settings;
using KickArena.Platform.Testing;
using KickArena.Scenes;
using KickArena.Tests.Scenes;

namespace KickArena.Tests.Bot;

public class AutoplayFlowTests
{
    /// <summary>
    /// Seconds are cut to one decimal with a point, so 24.64 reads 24.6 and 41 reads 41.0.
    /// </summary>
    [Theory]
    [InlineData(3, true, 24.64f, 2, 3, 9, 9, "level 3: won in 24.6 s, hp 2/3, kills 9/9")]
    [InlineData(12, false, 41f, 0, 3, 5, 9, "level 12: lost in 41.0 s, hp 0/3, kills 5/9")]
    public void EachLevelPlayedReadsAsOneLine(int level, bool won, float seconds, int hp, int maxHp, int kills, int npcs, string line) =>
        Assert.Equal(line, new BotLevelResult(level, won, seconds, hp, maxHp, kills, npcs).ToString());

    [Fact]
    public void TheBotPlaysFromTheMenuGoesOnAfterAWinAndRetriesALossThroughTheScreens()
    {
        var lines = new List<string>();
        using var rig = new GameSceneRig(
            new GameSceneOptions { Autoplay = true, StartAtOnce = false, AutoplayOutput = lines.Add },
            beforeLoad: h => h.Engine.AddModule(new BotScreenPresser()));
        var game = rig.Scene.Game;
        var presser = rig.Host.Engine.GetModule<BotScreenPresser>();

        // The loading screen, then the menu: its Play is clicked.
        rig.Host.StepUntil(() => game.CurrentState == GameEvent.StartLevel, maxFrames: 20 * 60);
        Assert.Equal(0, rig.Scene.Levels.CurrentLevel);

        // Level 0 won, Continue clicked: level 1 is played and stored.
        rig.Host.StepUntil(() => rig.Scene.Levels.CurrentLevel == 1 && game.CurrentState == GameEvent.StartLevel, maxFrames: 40 * 60);
        Assert.Equal(1, rig.Host.Engine.Settings.GetInt(LevelManager.SaveKey, -1));
        Assert.Single(lines);
        Assert.StartsWith("level 0: won in ", lines[0]);

        // Shot down three times: after the defeat delay, Retry is clicked and level 1 is played again.
        var player = rig.Scene.Player.CurrentPlayer!;
        // MaxHp hits take the player to the 0/3 that the result line must show.
        for (var i = 0; i < player.MaxHp; i++)
        {
            player.Hit();
        }

        rig.Host.StepUntil(() => game.CurrentState == GameEvent.DefeatLevel, maxFrames: 10 * 60);
        // Counted at the moment of defeat, so the difference below is the Retry click alone.
        var presses = presser.Presses;
        rig.Host.StepUntil(() => game.CurrentState == GameEvent.StartLevel, maxFrames: 10 * 60);
        Assert.Equal(presses + 1, presser.Presses);
        Assert.Equal(1, rig.Scene.Levels.CurrentLevel);
        Assert.Equal(2, lines.Count);
        Assert.Matches(@"^level 1: lost in \d+\.\d s, hp 0/3, kills \d+/2$", lines[1]);
        // The player is read from the scene again, not from the local above, because the retried
        // level must start with full health.
        Assert.Equal(rig.Scene.Player.CurrentPlayer!.MaxHp, rig.Scene.Player.CurrentPlayer.CurrentHp);
    }

    [Fact]
    public void TheBotSteersThroughAFrameWithoutAllocating()
    {
        using var rig = new GameSceneRig(new GameSceneOptions { Level = 27, Autoplay = true });
        var caller = rig.Scene.Bot!.Caller;

        // Into the level: NPCs spawned and chased, paths planned, shots on the way.
        rig.Host.StepSeconds(6f);
        // A stick at rest would mean the bot has nothing to steer for, and the measurement below
        // would prove little.
        Assert.NotEqual(System.Numerics.Vector2.Zero, caller.Stick);

        Assert.Equal(0, AllocationProbe.SteadyBytes(caller.ProcessingInput, repetitions: 200));
    }
}
