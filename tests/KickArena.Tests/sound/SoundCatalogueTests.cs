/*
 * Tests the authored sound catalogue: how its entries are set up, what the synthesised samples
 * contain, and when the synthesis happens. The content checks share one catalogue through a class
 * fixture and read the clips' samples straight from it. The synthesis checks build a host and a
 * catalogue of their own, because they look at whether a clip is ready yet, and reading a shared
 * clip elsewhere would already have changed that.
 */
using KickArena.Content;
using KickArena.Platform.Audio;
using KickArena.Platform.Testing;
using KickArena.Sound;

namespace KickArena.Tests.Sound;

/// <summary>The authored catalogue, built once for the class: synthesising every clip takes a moment.</summary>
public sealed class AuthoredSounds : IDisposable
{
    /// <summary>
    /// Host is set by its property initialiser, which runs before this body, so the engine the
    /// templates are built on already exists here.
    /// </summary>
    public AuthoredSounds()
    {
        Content = SoundContentLoader.Load();
        Database = SoundTemplates.Build(Host.Engine, Content);
    }

    public TestHost Host { get; } = new();

    public SoundContent Content { get; }

    public SoundDatabase Database { get; }

    public void Dispose() => Host.Dispose();
}

public class SoundCatalogueTests(AuthoredSounds sounds) : IClassFixture<AuthoredSounds>
{
    /// <summary>
    /// Decides two things below: which mixer group a type must use, and which types are exempt from
    /// the half-second limit on effects. A new tune has to be listed here or it is tested as an
    /// effect.
    /// </summary>
    private static readonly SoundType[] Music = [SoundType.MenuMusic, SoundType.LevelIntro, SoundType.LevelLoop, SoundType.LevelFinish, SoundType.Dead, SoundType.FailAmbience];

    [Fact]
    public void EveryKindHasOneEntryTheMusicPlaysThroughTheMusicGroupAndOnlyTheMenuLevelAndFailLoopsLoop()
    {
        // Both sides are sorted and compared whole, so a type without an entry fails, and so does
        // a type with two.
        Assert.Equal(Enum.GetValues<SoundType>().Order(), sounds.Database.Entities.Select(e => e.SoundType).Order());
        foreach (var info in sounds.Database.Entities)
        {
            var template = info.SourceTemplate;
            Assert.False(template.SceneObject.ActiveInHierarchy);
            Assert.False(template.PlayOnAwake);
            Assert.Equal(Music.Contains(info.SoundType) ? "Music" : "Sound", template.OutputAudioMixerGroup!.Name);
            Assert.Equal(info.SoundType is SoundType.MenuMusic or SoundType.LevelLoop or SoundType.FailAmbience, template.Loop);
        }
    }

    [Fact]
    public void EveryClipIsAudibleNeverClipsAndEffectsAreShortWhileTunesEndOnTheirLastBeat()
    {
        foreach (var info in sounds.Database.Entities)
        {
            foreach (var clip in info.Clips)
            {
                var data = Samples(clip);
                Assert.All(data, s => Assert.True(float.IsFinite(s), clip.Name));
                var peak = data.Max(MathF.Abs);
                Assert.InRange(peak, 0.5f, 0.9f);
                Assert.True(Rms(data) > 0.03f, $"{clip.Name} is too quiet");
                if (!Music.Contains(info.SoundType))
                {
                    Assert.True(clip.Length <= 0.5f, $"{clip.Name} lasts {clip.Length} s");
                }
            }
        }

        // The loop follows the intro: the intro stops exactly on its last beat.
        var intro = sounds.Database.GetInfo(SoundType.LevelIntro).Clips[0];
        // Beats times 60 over beats per minute gives seconds: 8 beats at a tempo of 120 would last
        // 4 s. A longer intro would leave a gap before the loop, a shorter one would cut its last
        // beat.
        Assert.Equal(MusicClips.IntroBeats * 60.0 / MusicClips.LevelTempo, intro.Length, 4);
        Assert.Equal(MusicClips.LoopBeats * 60.0 / MusicClips.LevelTempo, sounds.Database.GetInfo(SoundType.LevelLoop).Clips[0].Length, 4);
    }

    [Theory]
    [InlineData(SoundType.MenuMusic)]
    [InlineData(SoundType.LevelLoop)]
    public void ALoopRunsFromItsLastSampleIntoItsFirstWithNoStepAndNoGap(SoundType type)
    {
        var data = Samples(sounds.Database.GetInfo(type).Clips[0]);

        // The step across the wrap is no bigger than the music's own steps right around it.
        var wrap = MathF.Abs(data[0] - data[^1]);
        var around = 0f;
        // Takes 255 steps from each end of the clip. Starting at 1 keeps the wrap itself out of
        // the measure: i = 1 compares samples 1 and 0 at the start, and the last two samples at
        // the end.
        for (var i = 1; i < 256; i++)
        {
            around = MathF.Max(around, MathF.Abs(data[i] - data[i - 1]));
            around = MathF.Max(around, MathF.Abs(data[^i] - data[^(i + 1)]));
        }

        // The small constant keeps the check from failing on rounding noise when the samples
        // around the wrap are almost flat.
        Assert.True(wrap <= (2f * around) + 1e-4f, $"a step of {wrap} at the wrap, {around} around it");

        // Music plays right up to the wrap: no silent gap before it starts over.
        var tail = Rms(data.AsSpan(data.Length - (ClipSynth.DefaultSampleRate / 10)));
        Assert.True(tail > 0.02f, $"the last 100 ms have a level of {tail}");
    }

    [Fact]
    public void FoldingALoopAddsWhatRingsPastItsEndBackAtItsStart()
    {
        // With a loop length of 3, the samples 4 and 5 lie past the end and are added to the first
        // two: 1 + 4 = 5, 2 + 5 = 7, and 3 stays.
        Assert.Equal(new[] { 5f, 7f, 3f }, MusicClips.Fold([1f, 2f, 3f, 4f, 5f], 3));
    }

    private static float[] Samples(AudioClip clip)
    {
        // With one channel, the number of samples is also the number of floats to read, so the
        // buffer below fits the clip exactly.
        Assert.Equal(1, clip.Channels);
        Assert.Equal(ClipSynth.DefaultSampleRate, clip.Frequency);
        var data = new float[clip.Samples];
        clip.GetData(data, 0);
        return data;
    }

    private static float Rms(ReadOnlySpan<float> data)
    {
        // Summed in double, so that the small squares of a long tune are not lost to rounding.
        var sum = 0.0;
        foreach (var s in data)
        {
            sum += s * s;
        }

        return (float)Math.Sqrt(sum / data.Length);
    }
}

public class SoundSynthesisTests
{
    [Fact]
    public void ACatalogueNobodyHearsSynthesisesOnlyTheClipsItPlaysWhenTheyFirstPlay()
    {
        using var host = new TestHost();
        var database = SoundTemplates.Build(host.Engine, SoundContentLoader.Load());
        var clips = database.Entities.SelectMany(e => e.Clips).ToArray();
        Assert.All(clips, c => Assert.False(c.IsReady, c.Name));

        var kick = clips.First(c => c.Name == "kick-1");
        // Asking for the sample count is what sets off the synthesis; reading names, as the lines
        // above do for the other clips, does not.
        Assert.True(kick.Samples > 0);
        Assert.True(kick.IsReady);
        Assert.Single(clips, c => c.IsReady);
    }

    [Fact]
    public void ACatalogueRenderedToAnOutputSynthesisesEveryClipOnAWorkerTheSameAsOnDemand()
    {
        using var host = new TestHost();
        // The one difference from the setup of the test above: with the audio driven by an output,
        // clips become ready without being read.
        host.Engine.Audio.DrivenByOutput = true;
        var database = SoundTemplates.Build(host.Engine, SoundContentLoader.Load());
        var clips = database.Entities.SelectMany(e => e.Clips).DistinctBy(c => c.Name).ToArray();

        // The worker gets there by itself; the test only waits for it (a generous bound, not a timing).
        Assert.True(SpinWait.SpinUntil(() => clips.All(c => c.IsReady), TimeSpan.FromSeconds(60)));
        foreach (var clip in clips)
        {
            // A new clip of the same name is synthesised on demand when it is read here. The
            // arrays are compared without tolerance, so synthesis has to give the same samples for
            // a name whichever thread runs it.
            var fresh = SoundClipLibrary.Create(clip.Name);
            var a = new float[clip.Samples * clip.Channels];
            var b = new float[fresh.Samples * fresh.Channels];
            clip.GetData(a, 0);
            fresh.GetData(b, 0);
            Assert.Equal(b, a);
        }
    }
}
