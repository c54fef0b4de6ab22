/*
 * Plays the game through a stepped test host and checks which state, time scale and panel follow
 * from starting, winning, losing, retrying and moving on. The tests share no state: each one
 * builds its own fixture and disposes it. Started brings a fixture from the menu into its first
 * level, and KillPlayer then begins a defeat, which is only pending until its delay has run out in
 * later frames. A victory comes in the same call as the second NPC kill. Checks made without a
 * step in between therefore prove that an effect is immediate, while those after a step allow for
 * frame work.
 */
using System.Numerics;
using KickArena.Game;
using KickArena.Platform.Settings;
using KickArena.UI;

namespace KickArena.Tests.Game;

public class GameManagerTests
{
    [Fact]
    public void TheStateTableFromTheMenuThroughAWinANextLevelADefeatAndARetry()
    {
        using var f = new GameFixture(1, [GameFixture.Level(), GameFixture.Level()], failDelay: 1f);
        var time = f.Engine.Time;
        f.Host.Step();

        // Built behind the menu, with game time frozen and the player placed at the start.
        Assert.Equal(GameEvent.Menu, f.Game.CurrentState);
        Assert.Equal(0f, time.TimeScale);
        Assert.Single(f.Loads);
        Assert.True(f.Player.CurrentPlayer!.IsAlive);
        Assert.False(f.Engine.Settings.HasKey(LevelManager.SaveKey));

        f.Game.StartGame();
        f.Host.Step(3);
        Assert.Equal((GameEvent.StartLevel, 1f, PanelType.Game), (f.Game.CurrentState, time.TimeScale, f.Shown));

        // The level holds two live NPCs, so the first kill must leave the state alone and only the
        // second one wins.
        f.Npcs.Kill();
        Assert.Equal(GameEvent.StartLevel, f.Game.CurrentState);
        f.Npcs.Kill();
        f.Host.Step(3);
        Assert.Equal((GameEvent.VictoryLevel, 1f, PanelType.Win), (f.Game.CurrentState, time.TimeScale, f.Shown));

        f.Game.NextGame();
        f.Host.Step(3);
        Assert.Equal((GameEvent.StartLevel, PanelType.Game), (f.Game.CurrentState, f.Shown));
        // Settings hold the zero-based index of the level now played, so moving on from level 0
        // stores 1. Its configuration differs from that of level 0, which is why a second load is
        // counted.
        Assert.Equal(1, f.Engine.Settings.GetInt(LevelManager.SaveKey, -1));
        Assert.Equal(2, f.Loads.Count);
        Assert.Equal((1, 1), (f.Ads.Shown, f.Shots.Clears));

        KillPlayer(f);
        // With a delay of 1 second, 0.9 is still too early; the next 0.2 brings the total to 1.1
        // and the defeat is due.
        f.Host.StepSeconds(0.9f);
        Assert.Equal(GameEvent.StartLevel, f.Game.CurrentState);
        f.Host.StepSeconds(0.2f);
        f.Host.Step(3);
        Assert.Equal((GameEvent.DefeatLevel, 0f, PanelType.Fail), (f.Game.CurrentState, time.TimeScale, f.Shown));

        f.Game.RetryGame();
        f.Host.Step(3);
        Assert.Equal((GameEvent.StartLevel, 1f, PanelType.Game), (f.Game.CurrentState, time.TimeScale, f.Shown));
        Assert.True(f.Player.CurrentPlayer!.IsAlive);
        // A retry respawns the NPCs in the level already built, so the load count stays at 2 and
        // the level index at 1.
        Assert.Equal(1, f.Npcs.Respawns);
        Assert.Equal(2, f.Loads.Count);
        Assert.Equal(1, f.Levels.CurrentLevel);
        Assert.Equal((2, 2), (f.Ads.Shown, f.Shots.Clears));

        // The initial Menu state is not in the list, because only changes made after the fixture
        // is set up are recorded.
        Assert.Equal([GameEvent.StartLevel, GameEvent.VictoryLevel, GameEvent.StartLevel, GameEvent.DefeatLevel, GameEvent.StartLevel], f.States);
    }

    [Fact]
    public void TheDefeatDelayRunsInUnscaledTimeEvenWithGameTimeFrozen()
    {
        using var f = Started(failDelay: 0.5f);
        KillPlayer(f);
        // Time is frozen after the death, so a delay counted in game time would never end. The
        // steps total 0.45 and then 0.55 seconds, on either side of the 0.5 second delay.
        f.Engine.Time.TimeScale = 0f;
        var gameTime = f.Engine.Time.GameTime;

        f.Host.StepSeconds(0.45f);
        Assert.Equal(GameEvent.StartLevel, f.Game.CurrentState);
        f.Host.StepSeconds(0.1f);

        Assert.Equal(GameEvent.DefeatLevel, f.Game.CurrentState);
        Assert.Equal(gameTime, f.Engine.Time.GameTime);
    }

    [Fact]
    public void WithNoDelayTheDefeatComesOnTheNextFrameNotInTheFrameOfTheDeath()
    {
        using var f = Started(failDelay: 0f);
        KillPlayer(f);
        // Even a delay of zero leaves the defeat pending until a frame runs, so code that reads
        // the state right after the fatal hit still sees StartLevel.
        Assert.True(f.Game.FailPending);
        Assert.Equal(GameEvent.StartLevel, f.Game.CurrentState);

        f.Host.Step();

        Assert.Equal(GameEvent.DefeatLevel, f.Game.CurrentState);
        Assert.False(f.Game.FailPending);
    }

    [Theory]
    [InlineData("retry")]
    [InlineData("next")]
    public void APendingDefeatIsCancelledWhenALevelStarts(string how)
    {
        using var f = Started(failDelay: 1f);
        KillPlayer(f);
        f.Host.StepSeconds(0.5f);
        if (how == "retry")
        {
            f.Game.RetryGame();
        }
        else
        {
            f.Game.NextGame();
        }

        // Half a second of the delay was left, so 2 seconds are enough for a defeat that was not
        // cancelled to show itself, with DefeatLevel and a time scale of 0.
        f.Host.StepSeconds(2f);

        Assert.Equal(GameEvent.StartLevel, f.Game.CurrentState);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.False(f.Game.FailPending);
    }

    [Fact]
    public void TheFirstOutcomeStands()
    {
        // The player falls, then the last NPC dies during the delay: still a defeat, never a win.
        using (var f = Started(failDelay: 1f))
        {
            KillPlayer(f);
            // Both NPCs die while the defeat is pending; a win taken here would add VictoryLevel
            // to the recorded states.
            f.Npcs.Kill();
            f.Npcs.Kill();
            f.Host.StepSeconds(1.2f);
            Assert.Equal([GameEvent.StartLevel, GameEvent.DefeatLevel], f.States);
        }

        // The level is won, then a late shot kills the player behind the win screen: no defeat.
        using (var f = Started(failDelay: 0f))
        {
            f.Npcs.Kill();
            f.Npcs.Kill();
            // The state is already VictoryLevel, so this death must not even set FailPending. The
            // time scale staying at 1 shows that no defeat froze the game.
            KillPlayer(f);
            f.Host.StepSeconds(1f);
            Assert.Equal([GameEvent.StartLevel, GameEvent.VictoryLevel], f.States);
            Assert.Equal(1f, f.Engine.Time.TimeScale);
            Assert.False(f.Game.FailPending);
        }
    }

    [Fact]
    public void OutcomesCountOnlyWhileALevelIsPlayed()
    {
        using var f = new GameFixture(1, [GameFixture.Level()], failDelay: 0f);
        f.Host.Step();

        // StartGame has not been called, so killing both NPCs, which would win a running level,
        // must change and announce nothing.
        f.Npcs.Kill();
        f.Npcs.Kill();
        f.Host.Step(2);

        Assert.Equal(GameEvent.Menu, f.Game.CurrentState);
        Assert.Empty(f.States);
    }

    [Fact]
    public void ANextLevelOnTheConfigurationAlreadyBuiltStillPlacesThePlayerAndRespawns()
    {
        // Two authored levels, the last repeating alone: level 1, 2, 3 ... all play the same one.
        using var f = new GameFixture(1, [GameFixture.Level(), GameFixture.Level()], storedLevel: 1);
        f.Host.Step();
        f.Game.StartGame();
        var player = f.Player.CurrentPlayer!;
        var start = player.SceneObject.Position;
        // Moving the player away and giving it speed makes the reset visible; otherwise the later
        // checks would pass without one.
        player.SceneObject.Position = start + new Vector3(6f, 0f, 7f);
        player.Rigidbody!.Velocity = new Vector3(3f, 0f, 0f);
        f.Npcs.Kill();
        f.Npcs.Kill();
        Assert.Equal(GameEvent.VictoryLevel, f.Game.CurrentState);

        f.Game.NextGame();

        // No frame is stepped after NextGame, so placing, stopping and respawning must all happen
        // inside the call. The level number still rises from 1 to 2, although the one load is that
        // of the first build.
        Assert.Single(f.Loads);
        Assert.Equal(2, f.Levels.CurrentLevel);
        Assert.Equal(start, player.SceneObject.Position);
        Assert.Equal(Vector3.Zero, player.Rigidbody.Velocity);
        Assert.Equal(1, f.Npcs.Respawns);
        Assert.Equal(2, f.Npcs.GetLiveNpcsCount());
        Assert.Equal(GameEvent.StartLevel, f.Game.CurrentState);
    }

    [Fact]
    public void TheStoredLevelIsBuiltAndAStoredNextLevelSurvivesAQuitRightAfterContinue()
    {
        using var f = new GameFixture(1, [GameFixture.Level(), GameFixture.Level(), GameFixture.Level()], storedLevel: 1);
        f.Host.Step();
        Assert.Same(f.Map.mapConfigs[0].Levels[1], f.Map.CurrentLevel);

        // The handler reads the settings at the moment the level is loaded. Seeing 2 there proves
        // the number is stored before the build; -1 would mean the handler never ran or the key
        // was missing.
        var storedWhenBuilt = -1;
        f.Map.OnLoadLevel += (_, _) => storedWhenBuilt = f.Engine.Settings.GetInt(LevelManager.SaveKey, -1);
        f.Game.StartGame();
        f.Game.NextGame();

        Assert.Equal(2, storedWhenBuilt);
    }

    [Fact]
    public void WritingTheCurrentStateAgainAnnouncesNothing()
    {
        using var f = Started(failDelay: 0f);
        // The game is already in StartLevel, so neither the direct write nor a second StartGame
        // may add an entry.
        f.Game.CurrentState = GameEvent.StartLevel;
        f.Game.StartGame();

        Assert.Equal([GameEvent.StartLevel], f.States);
    }

    /// <summary>
    /// Returns a game in its first level with one frame already run. Two levels are given so that
    /// NextGame has another configuration to build. The caller must dispose the fixture.
    /// </summary>
    private static GameFixture Started(float failDelay)
    {
        var f = new GameFixture(1, [GameFixture.Level(), GameFixture.Level()], failDelay);
        f.Host.Step();
        f.Game.StartGame();
        f.Host.Step();
        return f;
    }

    /// <summary>
    /// Hits until the player is dead, so the tests don't depend on how many hits that takes. It
    /// steps no frame, which leaves the defeat pending for the caller to time.
    /// </summary>
    private static void KillPlayer(GameFixture f)
    {
        var player = f.Player.CurrentPlayer!;
        while (player.IsAlive)
        {
            player.Hit();
        }
    }
}
