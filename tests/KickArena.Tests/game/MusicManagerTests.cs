/*
 * Checks which tune plays as the game moves between menu, level, death, victory and defeat. The
 * nested fixture adds sound and music managers to the game fixture, with clips of known length, so
 * tests can step the host past the end of a tune and see what follows. The active music id tells a
 * tune that kept playing from one started again, and the playback count shows that no second tune
 * runs beneath it.
 */
using KickArena.Content;
using KickArena.Core;
using KickArena.Game;
using KickArena.Platform.Audio;
using KickArena.Platform.Core;
using KickArena.Scenes;
using KickArena.Sound;

namespace KickArena.Tests.Game;

public sealed class MusicManagerTests
{
    [Fact]
    public void TheMenuThemeStartsOnCreationAndTheFirstFrameStartsNoSecondOne()
    {
        using var f = new MusicFixture();
        Assert.Equal("MenuMusic", f.Playing);
        // The name alone would not reveal a restart of the same theme, so the id is compared
        // before and after the frames.
        var id = f.Music.ActiveMusicId;
        f.Host.Step(3);
        Assert.Equal(id, f.Music.ActiveMusicId);
        Assert.Equal(1, f.Sounds.ActivePlaybackCount);
    }

    [Fact]
    public void ALevelPlaysItsIntroThenItsLoopOnceAndAWinPlaysTheFinish()
    {
        using var f = new MusicFixture();
        f.Game.StartGame();
        Assert.Equal("LevelIntro", f.Playing);
        Assert.True(f.Music.LevelActive);

        // The 1 s intro, then the loop, which loops: it is started once however long the level runs.
        f.Host.StepSeconds(1.2f);
        Assert.Equal("LevelLoop", f.Playing);
        var loop = f.Music.ActiveMusicId;
        f.Host.StepSeconds(5f);
        Assert.Equal(loop, f.Music.ActiveMusicId);
        Assert.Equal(1, f.Sounds.ActivePlaybackCount);

        // Writing the state directly reaches victory without killing NPCs; the music reacts to the
        // change within the same call, before any frame runs.
        f.Game.CurrentState = KickArena.Game.GameEvent.VictoryLevel;
        Assert.Equal("LevelFinish", f.Playing);
        Assert.False(f.Music.LevelActive);
        f.Host.Step(2);
        Assert.Equal(1, f.Sounds.ActivePlaybackCount);

        // Writing the same state again changes nothing.
        var finish = f.Music.ActiveMusicId;
        f.Game.CurrentState = KickArena.Game.GameEvent.VictoryLevel;
        Assert.Equal(finish, f.Music.ActiveMusicId);
    }

    [Fact]
    public void ALoopThatDoesNotLoopIsPlayedAgainEachTimeItEndsButOnlyWhileGameTimeRuns()
    {
        using var f = new MusicFixture(loopLoops: false);
        f.Game.StartGame();
        f.Host.StepSeconds(1.2f);
        var first = f.Music.ActiveMusicId;
        Assert.Equal("LevelLoop", f.Playing);
        // The intro ends at 1 s, so the 2 s loop ends at about 3.2 s. This step reaches 3.4 s,
        // when a second playback with a new id should be under way.
        f.Host.StepSeconds(2.2f);
        Assert.NotEqual(first, f.Music.ActiveMusicId);
        Assert.Equal("LevelLoop", f.Playing);

        // With game time stopped, the clip still runs out during the 3 s step, as less than 2 s of
        // it is left. The restart waits for game time, so the last id is no longer playing.
        f.Engine.Time.TimeScale = 0f;
        f.Host.StepSeconds(3f);
        Assert.False(f.Sounds.IsPlaying(f.Music.ActiveMusicId));
    }

    [Fact]
    public void DeathPlaysTheDeathTuneAndTheFailScreenHoldsOnlyItsQuietAmbience()
    {
        // The delay of 3 s outlasts the death tune and its extra time, 2 s together, which leaves
        // a gap in which the returning loop can be observed before defeat.
        using var f = new MusicFixture(failDelay: 3f);
        f.Game.StartGame();
        f.Host.StepSeconds(1.2f);

        var player = f.Fixture.Player.CurrentPlayer!;
        // Hitting until the player is dead keeps the test independent of the number of hit points.
        while (player.IsAlive)
        {
            player.Hit();
        }

        Assert.Equal("Dead", f.Playing);

        // The 1 s tune and its 1 s of extra time end before the defeat: the loop comes back.
        f.Host.StepSeconds(2.3f);
        Assert.Equal("LevelLoop", f.Playing);

        // This brings the time since death to about 3.3 s, past the 3 s delay, so the defeat state
        // has been entered.
        f.Host.StepSeconds(1f);
        Assert.Equal(KickArena.Game.GameEvent.DefeatLevel, f.Game.CurrentState);
        Assert.Equal("FailAmbience", f.Playing);
        f.Host.Step(2);
        Assert.Equal(1, f.Sounds.ActivePlaybackCount);

        // It loops under the screen for as long as it shows, and a retry takes it away.
        f.Host.StepSeconds(3f);
        Assert.Equal("FailAmbience", f.Playing);
        f.Game.RetryGame();
        Assert.Equal("LevelIntro", f.Playing);
        f.Host.Step(2);
        Assert.Equal(1, f.Sounds.ActivePlaybackCount);
    }

    [Fact]
    public void AGoneMusicManagerHearsNothingMore()
    {
        using var f = new MusicFixture();
        f.Engine.Destroy(f.Music.SceneObject);
        // A step runs between the destruction and the start of the game, so that the removal has
        // been carried out before the state changes.
        f.Host.Step();
        f.Game.StartGame();
        f.Host.Step(2);
        Assert.Equal(0, f.Sounds.ActivePlaybackCount);
    }

    /// <summary>The game flow's fixture with a sound manager of silent tunes (each 1 s, the loop 2 s) and the music manager.</summary>
    private sealed class MusicFixture : IDisposable
    {
        public MusicFixture(bool loopLoops = true, float failDelay = 1f)
        {
            Fixture = new GameFixture(1, [GameFixture.Level()], failDelay);
            var engine = Fixture.Engine;
            var root = engine.CreateObject("Sound root");
            // As in the game fixture, the sound objects stay inactive until the music manager has
            // its three references.
            root.SetActive(false);
            var pool = engine.CreateObject("Sound pool", root).AddComponent<PoolManager>();
            var database = new SoundDatabase(
            [
                Tune(engine, SoundType.MenuMusic, 1f, loop: true),
                Tune(engine, SoundType.LevelIntro, 1f),
                Tune(engine, SoundType.LevelLoop, 2f, loop: loopLoops),
                Tune(engine, SoundType.LevelFinish, 1f),
                Tune(engine, SoundType.Dead, 1f),
                Tune(engine, SoundType.FailAmbience, 1f, loop: true),
            ]);
            Sounds = SoundSetup.Create(engine, database, pool, root);
            Music = engine.CreateObject("Music", root).AddComponent<MusicManager>();
            Music.soundManager = Sounds;
            Music.gameManager = Fixture.Game;
            Music.playerManager = Fixture.Player;
            root.SetActive(true);
            // One frame runs before a test sees the fixture, so the menu theme has already been
            // through a first update.
            Host.Step();
        }

        public GameFixture Fixture { get; }

        public Platform.Testing.TestHost Host => Fixture.Host;

        public Engine Engine => Fixture.Engine;

        public KickArena.Game.GameManager Game => Fixture.Game;

        public SoundManager Sounds { get; }

        public MusicManager Music { get; }

        /// <summary>The kind of the music playing, or none.</summary>
        public string? Playing => Sounds.SourceOf(Music.ActiveMusicId)?.Clip?.Name;

        public void Dispose() => Fixture.Dispose();

        private static SoundInfo Tune(Engine engine, SoundType type, float seconds, bool loop = false)
        {
            var entry = new SoundEntryInfo(type, SoundMixerGroup.Music, 1f, 1f, 0f, loop, 1f, 500f, ["clip"]);
            // At 1000 samples a second on one channel, the sample count sets the length: 2 s gives
            // 2000 samples. A new array holds zeros, hence the silence.
            var clip = new AudioClip(type.ToString(), new float[(int)(seconds * 1000)], 1, 1000);
            return new SoundInfo(type, SoundTemplates.BuildTemplate(engine, entry), [clip], engine.Random);
        }
    }
}
