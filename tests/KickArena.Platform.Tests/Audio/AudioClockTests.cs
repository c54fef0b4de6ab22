/*
 * Checks what moves playback forward and how voices are shared out. With drivenByOutput false the
 * rig's clips advance through Host.Step; with it true they advance through Render, and the first
 * three tests pin down that split. The last two load the mixer with many voices, one to see which
 * gives way at the limit, the other to see that a warmed-up Render allocates nothing.
 */
using KickArena.Platform.Audio;
using KickArena.Platform.Testing;

namespace KickArena.Platform.Tests.Audio;

public sealed class AudioClockTests
{
    [Fact]
    public void WithoutOutputPlayPositionsFollowUnscaledTimeEvenWhenTheGameIsFrozen()
    {
        using var rig = new AudioRig(drivenByOutput: false);
        rig.Engine.Time.TimeScale = 0f;
        var shortClip = rig.Source(AudioRig.Constant(0.5f, 0.5f));
        var loop = rig.Source(AudioRig.Constant(0.5f, 0.4f), play: false);
        loop.Loop = true;
        loop.Play();

        // 15 steps of 0.02 s make 0.3 s of playback although TimeScale is 0.
        rig.Host.Step(15, 0.02f);
        Assert.Equal(0.3f, shortClip.Time, 1e-3f);
        Assert.True(shortClip.IsPlaying);

        // The total is now 0.52 s: past the end of the 0.5 s clip, and 0.12 s into the second pass
        // of the 0.4 s loop.
        rig.Host.Step(11, 0.02f);
        Assert.False(shortClip.IsPlaying);
        Assert.True(loop.IsPlaying);
        Assert.Equal(0.12f, loop.Time, 1e-3f);
    }

    [Fact]
    public void ASoundStartedDuringAFrameLastsItsLengthInFramesAfterIt()
    {
        using var rig = new AudioRig(drivenByOutput: false);
        var source = rig.Source(AudioRig.Constant(0.5f, 1f), play: false);
        rig.Host.Step(1);
        source.Play();

        var frames = rig.Host.StepUntil(() => !source.IsPlaying, 200);

        // One second at the host's default step is 60 frames; the extra one allows for where in
        // the frame the sound began.
        Assert.InRange(frames, 60, 61);
    }

    [Fact]
    public void WhenAnOutputDrivesTheMixFramesDoNotAdvanceIt()
    {
        using var rig = new AudioRig(drivenByOutput: true);
        var source = rig.Source(AudioRig.Constant(0.5f, 1f));
        rig.Host.Step(30);
        Assert.Equal(0f, source.Time);

        rig.Render(AudioRig.Rate / 2);
        Assert.Equal(0.5f, source.Time, 1e-3f);
    }

    [Fact]
    public void OverTheVoiceLimitTheOldestNonLoopingVoiceIsTakenAndLoopsSurvive()
    {
        using var rig = new AudioRig();
        var music = rig.Source(AudioRig.Constant(0.01f, 1f), play: false);
        music.Loop = true;
        music.Play();
        var oldest = rig.Source(AudioRig.Constant(0.01f, 1f));
        var sources = new List<AudioSource>();
        // With music and oldest already playing, this makes MaxVoices + 2 starts, so two voices
        // must go. Music is older than both but loops, so oldest and sources[0] are taken.
        for (var i = 0; i < AudioSystem.MaxVoices; i++)
        {
            sources.Add(rig.Source(AudioRig.Constant(0.01f, 1f)));
        }

        Assert.Equal(AudioSystem.MaxVoices, rig.Audio.ActiveVoiceCount);
        Assert.Equal(2, rig.Audio.StolenVoiceCount);
        Assert.True(music.IsPlaying);
        Assert.False(oldest.IsPlaying);
        Assert.False(sources[0].IsPlaying);
        Assert.True(sources[1].IsPlaying);
        Assert.True(sources[^1].IsPlaying);

        // The taken source can start again and plays normally.
        oldest.Play();
        Assert.True(oldest.IsPlaying);
        Assert.Equal(AudioSystem.MaxVoices, rig.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void MixingThirtyTwoVoicesAllocatesNothingOnceRunning()
    {
        using var rig = new AudioRig();
        var mono = AudioRig.Constant(0.01f, 0.3f);
        var stereo = new AudioClip("stereo", new float[AudioRig.Rate], 2, 22050);
        for (var i = 0; i < 32; i++)
        {
            var source = rig.Source(i % 2 == 0 ? mono : stereo, new System.Numerics.Vector3(i, 0f, 3f), rig.Audio.Mixer.FindGroup("Sound"), play: false);
            source.Loop = i % 3 != 0;
            source.SpatialBlend = (i % 4) / 3f;
            source.Pitch = 0.75f + (i * 0.03f);
            source.Play();
            source.PlayOneShot(mono, 0.5f);
        }

        var buffer = new float[2048];
        // This first call gets one-time allocations out of the way before the probe measures.
        rig.Audio.Render(buffer, 1024);
        Assert.Equal(0, AllocationProbe.SteadyBytes(() => rig.Audio.Render(buffer, 1024), repetitions: 100));
        Assert.InRange(rig.Audio.ActiveVoiceCount, 1, 32);
    }
}
