/*
 * Listens to the rendered output instead of asking the managers what they play. MixRig.Run
 * alternates a game frame with a render of the same length and appends the left channel to Mix, so
 * positions in Mix are sample times. The test notes Mark just before a change of state, runs on,
 * and looks for the expected tune from that position. Defeat is checked by level instead, as it
 * should leave silence.
 */
using System.Runtime.InteropServices;
using KickArena.Content;
using KickArena.Core;
using KickArena.Platform.Audio;
using KickArena.Platform.Testing;
using KickArena.Scenes;
using KickArena.Sound;
using KickArena.Tests.Game;

namespace KickArena.Tests.Sound;

/// <summary>
/// The game's own tunes through the mixer, frame by frame with the game flow driving the music:
/// what the mix holds after each change of state is matched against the synthesised tunes.
/// </summary>
public sealed class MusicMixTests
{
    private const int Rate = AudioSystem.DefaultSampleRate;
    /// <summary>
    /// Samples in one game frame of 1/60 s: at a rate of 48000 this gives 800. The division is
    /// whole, so the rate should be a multiple of 60 or the mix drifts against game time.
    /// </summary>
    private const int FrameSamples = Rate / 60;

    [Fact]
    public void TheMixFollowsTheGameThroughDeathDefeatRetryAndWin()
    {
        using var rig = new MixRig();
        var game = rig.Fixture.Game;
        game.StartGame();
        rig.Run(60);

        // Must be taken before the hits, since the tune's delay is measured from here.
        var died = rig.Mark;
        var player = rig.Fixture.Player.CurrentPlayer!;
        while (player.IsAlive)
        {
            player.Hit();
        }

        rig.Run(60);
        // Searches from the mark for a start up to three frames late, comparing half a second of
        // tune; the 60 frames just run cover both. AsSpan views the list's own storage, so a fresh
        // span is taken after each Run, which may have moved that storage.
        var (deadAt, deadMatch) = SignalMatch.BestMatch(CollectionsMarshal.AsSpan(rig.Mix), rig.Tune(SoundType.Dead), died, 3 * FrameSamples, Rate / 2, stride: 2);
        Assert.True(deadMatch > 0.97, $"the death tune matches {deadMatch:0.000} at best");
        Assert.InRange(deadAt - died, 0, 3 * FrameSamples);

        // The defeat comes after its delay: silence from a frame or two after it.
        rig.Fixture.Host.StepUntil(() => game.CurrentState == KickArena.Game.GameEvent.DefeatLevel, 600, 1f / 60f);
        // StepUntil renders nothing into Mix; only Run does. These three frames let the last music
        // leave the output before the silent stretch is marked.
        rig.Run(3);
        var silentFrom = rig.Mark;
        // Thirty frames give half a second to measure, and the bound of 1e-6 leaves room for
        // nothing but rounding.
        rig.Run(30);
        Assert.True(Rms(rig.Mix, silentFrom, rig.Mark) < 1e-6, $"the fail screen is not silent (rms {Rms(rig.Mix, silentFrom, rig.Mark)})");

        var retried = rig.Mark;
        game.RetryGame();
        rig.Run(60);
        var (introAt, introMatch) = SignalMatch.BestMatch(CollectionsMarshal.AsSpan(rig.Mix), rig.Tune(SoundType.LevelIntro), retried, 3 * FrameSamples, Rate / 2, stride: 2);
        Assert.True(introMatch > 0.97, $"the retried level's intro matches {introMatch:0.000} at best");
        Assert.InRange(introAt - retried, 0, 3 * FrameSamples);

        var won = rig.Mark;
        // These two kills win the level. Both fall between the mark and the next frame, so the
        // finish is timed from the winning kill.
        rig.Fixture.Npcs.Kill();
        rig.Fixture.Npcs.Kill();
        rig.Run(60);
        var (finishAt, finishMatch) = SignalMatch.BestMatch(CollectionsMarshal.AsSpan(rig.Mix), rig.Tune(SoundType.LevelFinish), won, 3 * FrameSamples, Rate / 2, stride: 2);
        Assert.True(finishMatch > 0.97, $"the finishing tune matches {finishMatch:0.000} at best");
        Assert.InRange(finishAt - won, 0, 3 * FrameSamples);
    }


    /// <summary>
    /// Root mean square of mix[from..to), with to excluded. An empty range gives 0, because the
    /// divisor is held at 1 or more.
    /// </summary>
    private static double Rms(List<float> mix, int from, int to)
    {
        double sum = 0;
        for (var i = from; i < to; i++)
        {
            sum += mix[i] * mix[i];
        }

        return Math.Sqrt(sum / Math.Max(to - from, 1));
    }

    /// <summary>The game flow's fixture with the authored sound catalogue, the music manager, and the mix rendered after every frame (left channel).</summary>
    private sealed class MixRig : IDisposable
    {
        /// <summary>
        /// Two interleaved channels for one frame, reused for every render.
        /// </summary>
        private readonly float[] _buffer = new float[FrameSamples * 2];
        private readonly SoundDatabase _database;

        public MixRig()
        {
            Fixture = new GameFixture(1, [GameFixture.Level()], failDelay: 2f);
            var engine = Fixture.Engine;
            // The output is set up before any sound exists, and its rate must equal Rate, in which
            // the frame sizes and search windows are counted.
            engine.Audio.DrivenByOutput = true;
            engine.Audio.OutputSampleRate = Rate;
            var root = engine.CreateObject("Sound root");
            root.SetActive(false);
            var pool = engine.CreateObject("Sound pool", root).AddComponent<PoolManager>();
            _database = SoundTemplates.Build(engine, SoundContentLoader.Load());
            var sounds = SoundSetup.Create(engine, _database, pool, root);
            var music = engine.CreateObject("Music", root).AddComponent<MusicManager>();
            music.soundManager = sounds;
            music.gameManager = Fixture.Game;
            music.playerManager = Fixture.Player;
            root.SetActive(true);
        }

        public GameFixture Fixture { get; }

        public List<float> Mix { get; } = new();

        /// <summary>The sample the next frame's mix starts at.</summary>
        public int Mark => Mix.Count;

        /// <summary>The left channel of a tune as the catalogue plays it.</summary>
        public float[] Tune(SoundType type)
        {
            // Matches what was played only as long as a tune's entry holds one clip; with several,
            // this random pick could differ from the one in the mix.
            var clip = _database.GetInfo(type).GetRandomElement();
            var all = new float[clip.Samples * clip.Channels];
            clip.GetData(all, 0);
            var mono = new float[clip.Samples];
            for (var i = 0; i < mono.Length; i++)
            {
                // Channels are interleaved, so in a stereo clip sample 3 of the left channel is at
                // index 6.
                mono[i] = all[i * clip.Channels];
            }

            return mono;
        }

        /// <summary>
        /// Steps first and renders second, so a change made in a frame can be heard in that frame's
        /// own samples. Mix grows by frames times FrameSamples.
        /// </summary>
        public void Run(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                Fixture.Host.Step(1, 1f / 60f);
                Fixture.Engine.Audio.Render(_buffer, FrameSamples);
                for (var i = 0; i < FrameSamples; i++)
                {
                    Mix.Add(_buffer[i * 2]);
                }
            }
        }

        public void Dispose() => Fixture.Dispose();
    }
}
