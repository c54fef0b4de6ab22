using System.Runtime.InteropServices;
using KickArena.Content;
using KickArena.Core;
using KickArena.Game;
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

        var died = rig.Mark;
        var player = rig.Fixture.Player.CurrentPlayer!;
        while (player.IsAlive)
        {
            player.Hit();
        }

        rig.Run(60);
        var (deadAt, deadMatch) = SignalMatch.BestMatch(CollectionsMarshal.AsSpan(rig.Mix), rig.Tune(SoundType.Dead), died, 3 * FrameSamples, Rate / 2, stride: 2);
        Assert.True(deadMatch > 0.97, $"the death tune matches {deadMatch:0.000} at best");
        Assert.InRange(deadAt - died, 0, 3 * FrameSamples);

        // The defeat comes after its delay: the death tune stops there without a click, and the
        // menu theme plays on, quietly, under the fail screen.
        for (var i = 0; i < 600 && game.CurrentState != KickArena.Game.GameEvent.DefeatLevel; i++)
        {
            rig.Run(1);
        }

        var defeated = rig.Mark;
        var tuneSteps = MaxStep(rig.Mix, defeated - (8 * FrameSamples), defeated - FrameSamples);
        var tuneLevel = Rms(rig.Mix, died, died + (Rate / 2));
        rig.Run(240);
        var stopSteps = MaxStep(rig.Mix, defeated - FrameSamples, defeated + (3 * FrameSamples));
        Assert.True(stopSteps <= 2f * tuneSteps, $"the death tune's stop jumps by {stopSteps}; the tune just before by at most {tuneSteps}");
        var menu = rig.Tune(SoundType.MenuMusic);
        var (menuAt, menuMatch) = SignalMatch.BestMatch(CollectionsMarshal.AsSpan(rig.Mix), menu, defeated - FrameSamples, 4 * FrameSamples, 2 * Rate, stride: 2);
        Assert.True(menuMatch > 0.97, $"the menu theme under the fail screen matches {menuMatch:0.000} at best");
        Assert.InRange(menuAt - defeated, -FrameSamples, 3 * FrameSamples);
        var ambience = Rms(rig.Mix, menuAt, rig.Mark);
        Assert.InRange(ambience / tuneLevel, 0.1, 0.6);

        var retried = rig.Mark;
        game.RetryGame();
        rig.Run(60);
        var (introAt, introMatch) = SignalMatch.BestMatch(CollectionsMarshal.AsSpan(rig.Mix), rig.Tune(SoundType.LevelIntro), retried, 3 * FrameSamples, Rate / 2, stride: 2);
        Assert.True(introMatch > 0.97, $"the retried level's intro matches {introMatch:0.000} at best");
        Assert.InRange(introAt - retried, 0, 3 * FrameSamples);

        var won = rig.Mark;
        rig.Fixture.Npcs.Kill();
        rig.Fixture.Npcs.Kill();
        rig.Run(60);
        var (finishAt, finishMatch) = SignalMatch.BestMatch(CollectionsMarshal.AsSpan(rig.Mix), rig.Tune(SoundType.LevelFinish), won, 3 * FrameSamples, Rate / 2, stride: 2);
        Assert.True(finishMatch > 0.97, $"the finishing tune matches {finishMatch:0.000} at best");
        Assert.InRange(finishAt - won, 0, 3 * FrameSamples);
    }


    /// <summary>The largest change from one sample to the next: a click shows as a jump far above the music's own.</summary>
    private static float MaxStep(List<float> mix, int from, int to)
    {
        var step = 0f;
        for (var i = Math.Max(from, 1); i < to; i++)
        {
            step = MathF.Max(step, MathF.Abs(mix[i] - mix[i - 1]));
        }

        return step;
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
