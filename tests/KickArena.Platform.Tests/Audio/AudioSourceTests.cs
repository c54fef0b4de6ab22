/*
 * Plays clips through an AudioRig and compares the rendered samples with values worked out
 * beforehand. Rendering is what moves playback on, so a test sets up a source, renders a known
 * number of frames and then reads the samples, Time or IsPlaying. Buffers are interleaved stereo,
 * left at even indices and right at odd ones. Constant clips make a sample's level show the
 * applied gain directly. Gain changes are ramped over a block, so after a change a block is
 * rendered and thrown away before the level is measured.
 */
using System.Numerics;
using KickArena.Platform.Audio;
using KickArena.Platform.Core;

namespace KickArena.Platform.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// The clip lasts one second, so it takes Rate / pitch frames: half as many at pitch 2, twice
    /// as many at 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, AudioRig.Rate)]
    [InlineData(2f, AudioRig.Rate / 2)]
    [InlineData(0.5f, AudioRig.Rate * 2)]
    public void PitchScalesTheDuration(float pitch, int expectedFrames)
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.5f, 1f), play: false);
        source.Pitch = pitch;
        source.Play();

        var frames = rig.RenderUntilStopped(source, block: 64);

        // The stop is noticed between blocks, so the count may run over by up to one block of 64
        // frames.
        Assert.InRange(frames, expectedFrames, expectedFrames + 64);
        // Reaching the end rewinds the source, as Stop does.
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void PitchTwoPlaysASineAnOctaveUp()
    {
        using var rig = new AudioRig();
        var sine = ClipSynth.ToClip("a", ClipSynth.Render(new Tone { Frequency = 441f, Seconds = 1f, Amplitude = 0.5f }));
        var source = rig.Source(sine, play: false);
        source.Pitch = 2f;
        source.Play();

        var mix = rig.Render(AudioRig.Rate / 4);

        // At pitch 2 the 441 Hz tone sounds at 882 Hz, which is 220.5 cycles in a quarter second.
        // Each cycle crosses zero twice, hence the division.
        Assert.InRange(ZeroCrossings(mix) / 2, 215, 225);
    }

    [Fact]
    public void LoopingSourceKeepsPlayingAndWrapsItsTime()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.5f, 0.1f), play: false);
        source.Loop = true;
        source.Play();

        rig.Render(AudioRig.Rate);
        var tail = rig.Render(1000);

        Assert.True(source.IsPlaying);
        // The clip is constant, so a gap at the loop point would show as a dip.
        Assert.All(tail, s => Assert.Equal(0.5f, s, 1e-4f));
        Assert.InRange(source.Time, 0f, 0.1f);
        // 45100 frames were rendered and the loop is 4410 long: 1000 frames remain after ten
        // passes, and 1000 / 44100 is 0.0227 s.
        Assert.Equal(0.0227f, source.Time, 1e-3f);
    }

    /// <summary>
    /// None of these pitches divides the 100-frame loop evenly, so playback jumps over the loop
    /// point. At pitch 3, frame 99 is followed by 102, which has to read as frame 2.
    /// </summary>
    [Theory]
    [InlineData(1.7f)]
    [InlineData(2.3f)]
    [InlineData(3f)]
    public void APitchedUpLoopReadsAcrossItsLoopPointWithoutAClick(float pitch)
    {
        // A ramp from 0 to 0.792 (under the limiter's ceiling): reading past its end instead of
        // wrapping shows as a jump far off the ramp.
        const int length = 100;
        var data = new float[length];
        for (var i = 0; i < length; i++)
        {
            data[i] = 0.8f * i / length;
        }

        using var rig = new AudioRig();
        var source = rig.Source(new AudioClip("ramp", data, 1, AudioRig.Rate), play: false);
        source.Loop = true;
        source.Pitch = pitch;
        source.Play();

        const int frames = 1000;
        var mix = rig.Render(frames);
        // Kept unwrapped and in double precision, so rounding does not build up over the 1000
        // frames.
        var position = 0.0;
        for (var f = 0; f < frames; f++)
        {
            var p = position % length;
            var i = (int)p;
            // Linear interpolation, in which the last sample's neighbour is the first. At position
            // 99.5 this is halfway between 0.792 and 0, so 0.396.
            var expected = data[i] + ((data[(i + 1) % length] - data[i]) * (float)(p - i));
            Assert.True(MathF.Abs(mix[2 * f] - expected) < 1e-3f, $"frame {f}: {mix[2 * f]}, expected {expected}");
            position += pitch;
        }
    }

    [Fact]
    public void PositionedSoundIsAttenuatedByDistanceAndPannedToItsSide()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.5f, 2f), new Vector3(4f, 0f, 0f), play: false);
        source.SpatialBlend = 1f;
        source.MinDistance = 1f;
        source.MaxDistance = 20f;
        source.Play();

        var right = rig.Render(256);
        // Gain falls as minimum distance over distance: 1 / 4 of 0.5 is 0.125, all of it in the
        // right ear.
        Assert.Equal(0.5f / 4f, AudioRig.Peak(right, 1), 1e-3f);
        Assert.Equal(0f, AudioRig.Peak(right, 0), 1e-3f);

        // Turning the ear around puts the sound on the other side.
        rig.Listener.SceneObject.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // Thrown away: the gains are still moving from the old side to the new one during this
        // block.
        rig.Render(256);
        var left = rig.Render(256);
        Assert.Equal(0.125f, AudioRig.Peak(left, 0), 1e-3f);
        Assert.Equal(0f, AudioRig.Peak(left, 1), 1e-3f);

        // In front: centred at constant power; beyond the max distance no quieter than there.
        source.SceneObject.Position = new Vector3(0f, 0f, -2f);
        rig.Render(256);
        var ahead = rig.Render(256);
        // At distance 2 the level is 0.25, and constant-power panning gives each ear the square
        // root of one half of it, about 0.177.
        Assert.Equal(0.25f * MathF.Sqrt(0.5f), AudioRig.Peak(ahead, 0), 1e-3f);
        Assert.Equal(AudioRig.Peak(ahead, 0), AudioRig.Peak(ahead, 1), 1e-4f);
        source.SceneObject.Position = new Vector3(0f, 0f, 100f);
        rig.Render(256);
        // Distance 100 is held at the maximum of 20, so the level is 0.5 / 20 before panning.
        Assert.Equal(0.5f / 20f * MathF.Sqrt(0.5f), AudioRig.Peak(rig.Render(256), 0), 1e-3f);
    }

    [Fact]
    public void SpatialBlendMixesPlainAndPositionedParts()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.5f, 2f), new Vector3(-2f, 0f, 0f), play: false);
        // The distances keep their defaults; half the level at distance 2 implies a minimum
        // distance of 1.
        source.SpatialBlend = 0.5f;
        source.Play();

        var mix = rig.Render(256);

        // Half plain (0.25 on both sides), half at 1/2 attenuation panned hard left.
        Assert.Equal(0.25f + 0.125f, AudioRig.Peak(mix, 0), 1e-3f);
        Assert.Equal(0.25f, AudioRig.Peak(mix, 1), 1e-3f);
    }

    [Fact]
    public void OneShotPlaysAlongsideTheMainClip()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.25f, 1f), play: false);
        source.Loop = true;
        source.Play();
        // Adds 0.5 * 0.5 = 0.25 to the loop's 0.25. It lasts 441 frames, exactly the first render
        // below, so the second render has the loop alone.
        source.PlayOneShot(AudioRig.Constant(0.5f, 0.01f), 0.5f);

        var both = rig.Render(441);
        Assert.All(both, s => Assert.Equal(0.5f, s, 1e-4f));

        var after = rig.Render(441);
        Assert.All(after, s => Assert.Equal(0.25f, s, 1e-4f));
        Assert.True(source.IsPlaying);

        // A one-shot alone keeps the source playing until it ends; Stop ends everything.
        source.Stop();
        source.PlayOneShot(AudioRig.Constant(0.5f, 0.01f));
        Assert.True(source.IsPlaying);
        rig.Render(441);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void StopDisableAndNewClipEndPlaybackAndRewind()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.5f, 1f));
        rig.Render(4410);
        Assert.Equal(0.1f, source.Time, 1e-3f);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        // A time set while stopped is where the next Play begins.
        source.Time = 0.5f;
        source.Play();
        Assert.Equal(0.5f, source.Time, 1e-3f);
        rig.Render(4410);
        Assert.Equal(0.6f, source.Time, 1e-3f);

        source.Clip = AudioRig.Constant(0.1f, 1f);
        Assert.False(source.IsPlaying);
        source.Play();
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);

        // The first clip, cut off by the new one, fades out in a few milliseconds; the second was never heard.
        rig.Render(512);
        Assert.All(rig.Render(64), s => Assert.Equal(0f, s));

        // Play on an inactive object does not start the source; it logs a warning instead of
        // throwing.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.True(rig.Engine.Log.Contains(LogLevel.Warning, "not active and enabled"));
    }

    [Fact]
    public void PauseHoldsThePositionAndUnPauseResumes()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.5f, 1f));
        rig.Render(4410);
        source.Pause();

        Assert.False(source.IsPlaying);
        // Checked from the first frame on: a pause silences at once, with no fade.
        Assert.All(rig.Render(4410), s => Assert.Equal(0f, s));
        Assert.Equal(0.1f, source.Time, 1e-3f);

        source.UnPause();
        rig.Render(4410);
        Assert.True(source.IsPlaying);
        // The 4410 frames rendered during the pause do not count: 0.1 s before it plus 0.1 s after
        // it.
        Assert.Equal(0.2f, source.Time, 1e-3f);

        // A one-shot is held by the pause as well: the source is not playing until resumed.
        source.PlayOneShot(AudioRig.Constant(0.5f, 1f));
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.All(rig.Render(441), s => Assert.Equal(0f, s));
        source.UnPause();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void PlayOnAwakeStartsCopiesOfATemplate()
    {
        using var rig = new AudioRig();
        var template = rig.Engine.CreateTemplate("Template").AddComponent<AudioSource>();
        template.Clip = AudioRig.Constant(0.5f, 1f);
        template.Volume = 0.5f;
        template.Loop = true;

        // A template stays silent itself; its copy starts on creation, without a call to Play.
        Assert.False(template.IsPlaying);
        var copy = rig.Engine.Instantiate(template);

        Assert.True(copy.IsPlaying);
        Assert.Same(template.Clip, copy.Clip);
        Assert.Equal(0.25f, AudioRig.Peak(rig.Render(128), 0), 1e-3f);
    }

    /// <summary>
    /// Reads the left channel, stepping by 2. Zero counts as positive, so a sample of exactly 0
    /// between the two signs adds one crossing, not two.
    /// </summary>
    private static int ZeroCrossings(float[] stereo)
    {
        var count = 0;
        for (var i = 2; i < stereo.Length; i += 2)
        {
            if ((stereo[i - 2] < 0f) != (stereo[i] < 0f))
            {
                count++;
            }
        }

        return count;
    }
}

public sealed class DeferredClipTests
{
    [Fact]
    public void ADeferredClipIsMadeOnceWhicheverThreadsAskAndThenReadsAsTheClipMade()
    {
        var made = 0;
        var clip = AudioClip.Deferred("tone", () =>
        {
            // The factory could be entered by several threads at once if the guard failed; a plain
            // increment might then lose counts and hide it.
            Interlocked.Increment(ref made);
            return new AudioClip("tone", [0.1f, 0.2f, 0.3f, 0.4f], 2, 22050);
        });
        Assert.Equal("tone", clip.Name);
        Assert.False(clip.IsReady);
        // Name is known beforehand, and reading it or IsReady must not run the factory.
        Assert.Equal(0, made);

        // Returns after the eight calls have finished, so the checks below see the final state.
        Parallel.For(0, 8, _ => clip.Prepare());

        Assert.Equal(1, made);
        Assert.True(clip.IsReady);
        // Samples counts per channel: four values over two channels make 2. GetData below counts
        // single values, so it returns 4.
        Assert.Equal((2, 22050, 2), (clip.Channels, clip.Frequency, clip.Samples));
        var data = new float[4];
        Assert.Equal(4, clip.GetData(data, 0));
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f], data);
    }
}
