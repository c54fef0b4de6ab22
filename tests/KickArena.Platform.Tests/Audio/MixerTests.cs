/*
 * Checks the gain stages between a source and the output: source volume, mixer groups with their
 * exposed decibel parameters and trims, listener volume and the limiter. Each test renders
 * constant clips through an AudioRig, so the level heard is the product of the gains in the path.
 * Volume changes ramp over one block, and sounds cut off while audible fade out as tails that
 * outlive the source's own playback. Checks of a settled level therefore render and discard a
 * block after a change.
 */
using KickArena.Platform.Audio;

namespace KickArena.Platform.Tests.Audio;

public sealed class MixerTests
{
    /// <summary>
    /// Gain is 10^(dB / 20), so -6.0206 dB halves and +6.0206 dB doubles. The MusicVolume row shows
    /// that a sibling group's parameter leaves Sound alone.
    /// </summary>
    [Theory]
    [InlineData("SoundVolume", -6.0206f, 0.5f)]
    [InlineData("SoundVolume", -12.0412f, 0.25f)]
    [InlineData("MasterVolume", -6.0206f, 0.5f)]
    [InlineData("MasterVolume", -80f, 0f)]
    [InlineData("SoundVolume", -80f, 0f)]
    [InlineData("MusicVolume", -80f, 1f)]
    [InlineData("SoundVolume", 6.0206f, 2f)]
    public void ExposedParameterScalesTheSoundGroup(string parameter, float decibels, float expectedGain)
    {
        using var rig = new AudioRig();
        Assert.True(rig.Audio.Mixer.SetFloat(parameter, decibels));
        rig.Source(AudioRig.Constant(0.25f, 1f), group: rig.Audio.Mixer.FindGroup("Sound"));

        var mix = rig.Render(1024);

        Assert.Equal(0.25f * expectedGain, AudioRig.Peak(mix, 0), 1e-3f);
        Assert.Equal(0.25f * expectedGain, AudioRig.Peak(mix, 1), 1e-3f);
        // By the formula -80 dB would be a gain of 0.0001, which the tolerance above would let
        // through; silence has to be exactly zero.
        if (expectedGain == 0f)
        {
            Assert.All(mix, s => Assert.Equal(0f, s));
        }
    }

    [Fact]
    public void MasterMultipliesWithItsChildAndTheListenerVolume()
    {
        using var rig = new AudioRig();
        var mixer = rig.Audio.Mixer;
        mixer.SetFloat("MasterVolume", -6.0206f);
        mixer.SetFloat("MusicVolume", -6.0206f);
        rig.Audio.ListenerVolume = 0.5f;
        var music = rig.Source(AudioRig.Constant(0.8f, 1f), group: mixer.FindGroup("Music"));
        music.Volume = 0.5f;

        // Clip 0.8, source 0.5, Master and Music together 0.25, listener 0.5: the product is 0.05.
        Assert.Equal(0.8f * 0.5f * 0.25f * 0.5f, AudioRig.Peak(rig.Render(256), 0), 1e-3f);

        // Back to 0 dB and full listener volume.
        Assert.True(mixer.ClearFloat("MasterVolume"));
        Assert.True(mixer.ClearFloat("MusicVolume"));
        rig.Audio.ListenerVolume = 1f;
        rig.Render(256);
        Assert.Equal(0.4f, AudioRig.Peak(rig.Render(256), 0), 1e-3f);
    }

    [Fact]
    public void ListenerVolumeZeroSilencesEvenSoundsOutsideTheMixer()
    {
        using var rig = new AudioRig();
        rig.Audio.ListenerVolume = 0f;
        // Stays at silence to the end of the test, so the 0.5 heard later proves that a source
        // without a group goes round the mixer.
        rig.Audio.Mixer.SetFloat("MasterVolume", -80f);
        var source = rig.Source(AudioRig.Constant(0.5f, 1f));
        Assert.All(rig.Render(512), s => Assert.Equal(0f, s));

        // A source without a group skips the mixer but not the listener.
        rig.Audio.ListenerVolume = 1f;
        rig.Render(512);
        Assert.Equal(0.5f, AudioRig.Peak(rig.Render(512), 0), 1e-3f);
        // Silence from the listener does not stop a source.
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void ParametersAreClampedAndUnknownNamesRefused()
    {
        var mixer = AudioMixer.CreateDefault();
        Assert.False(mixer.SetFloat("Volume", 0f));
        Assert.False(mixer.GetFloat("Volume", out _));
        Assert.False(mixer.ClearFloat("Volume"));
        // Refused although the name is known: NaN cannot be clamped into the range.
        Assert.False(mixer.SetFloat("MusicVolume", float.NaN));

        // Out-of-range values are accepted and clamped, so SetFloat returns true and GetFloat
        // gives the limit.
        Assert.True(mixer.SetFloat("MusicVolume", -200f));
        Assert.True(mixer.GetFloat("MusicVolume", out var low));
        Assert.Equal(Decibel.Silence, low);
        mixer.SetFloat("MusicVolume", 99f);
        mixer.GetFloat("MusicVolume", out var high);
        Assert.Equal(Decibel.MaximumBoost, high);
        Assert.Equal(0f, Decibel.ToGain(Decibel.Silence));
        // The logarithm of 0 is minus infinity, so a gain of 0 needs its own answer, the silence
        // floor.
        Assert.Equal(Decibel.Silence, Decibel.FromGain(0f));
        Assert.Equal(-6.0206f, Decibel.FromGain(0.5f), 1e-3f);
    }

    [Fact]
    public void VolumeChangesAreRampedOverOneBlockWithoutAJump()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.5f, 1f));
        // The ramp starts from the gain of the block before, so one block must first play at full
        // volume.
        rig.Render(256);
        source.Volume = 0f;
        var mix = rig.Render(256);

        // From 0.5 down to 0 in even steps: no sample jumps by more than one step.
        for (var i = 2; i < mix.Length; i += 2)
        {
            // One step is 0.5 / 256, about 0.002. The lower bound of 0 also rules out any rise on
            // the way down.
            Assert.InRange(mix[i - 2] - mix[i], 0f, (0.5f / 256f) + 1e-5f);
        }

        Assert.All(rig.Render(256), s => Assert.Equal(0f, s));
    }

    /// <summary>
    /// The ways a sounding clip can be cut off. Public because the public test method takes it as a
    /// parameter.
    /// </summary>
    public enum Cut
    {
        Stop,
        NewClip,
        Restart,
        Disable,
        Stolen,
    }

    [Theory]
    [InlineData(Cut.Stop)]
    [InlineData(Cut.NewClip)]
    [InlineData(Cut.Restart)]
    [InlineData(Cut.Disable)]
    [InlineData(Cut.Stolen)]
    public void ASoundCutOffWhileItSoundsRampsDownInAFewMillisecondsInsteadOfClicking(Cut cut)
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.5f, 1f));
        rig.Render(256);
        // What replaces the sound is silent, so the mix holds nothing but the fading tail.
        var silent = AudioRig.Constant(0f, 1f);
        switch (cut)
        {
            case Cut.Stop:
                source.Stop();
                break;
            case Cut.NewClip:
                source.Clip = silent;
                break;
            case Cut.Restart:
                source.Clip = silent;
                source.Play();
                break;
            case Cut.Disable:
                source.Enabled = false;
                break;
            case Cut.Stolen:
                // As many new sources as there are voices, so the one already sounding must give
                // up its own.
                for (var i = 0; i < AudioSystem.MaxVoices; i++)
                {
                    rig.Source(silent);
                }

                break;
        }

        // The source is free at once; what was sounding goes on, falling in even steps to nothing.
        Assert.Equal(cut == Cut.Restart, source.IsPlaying);
        var fade = (int)(AudioSystem.StopFadeSeconds * AudioRig.Rate);
        var mix = rig.Render(512);
        // The first frame may be at the full level or already one step down.
        Assert.InRange(mix[0], 0.5f - (0.5f / fade) - 1e-4f, 0.5f);
        for (var i = 2; i < mix.Length; i += 2)
        {
            Assert.InRange(mix[i - 2] - mix[i], 0f, (0.5f / fade) + 1e-4f);
        }

        // The fade must last at least 2 ms (88 frames) and end within the 512 rendered, or the
        // checks after it would read a tail still sounding.
        Assert.True(fade >= AudioRig.Rate / 500 && fade < 512, $"a fade of {fade} frames");
        // Left sample of the first frame after the fade, exactly zero; the tail must also have
        // been released by then.
        Assert.Equal(0f, mix[2 * fade]);
        Assert.Equal(0, rig.Audio.FadingTailCount);
        Assert.All(rig.Render(256), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void ASoundStoppedWhileHeldByThePauseOrBeforeItWasHeardLeavesNoTail()
    {
        using var rig = new AudioRig();
        var paused = rig.Source(AudioRig.Constant(0.5f, 1f));
        rig.Render(256);
        paused.Pause();
        // Renders silence while paused, so the last thing heard from this source is no longer 0.5
        // and Stop has nothing to fade.
        rig.Render(256);
        paused.Stop();
        var unheard = rig.Source(AudioRig.Constant(0.5f, 1f));
        // Stopped before any frame was rendered, so there is no level to ramp down from.
        unheard.Stop();

        Assert.Equal(0, rig.Audio.FadingTailCount);
        Assert.All(rig.Render(256), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void TheLimiterHoldsASumOverTheCeilingUnderItAndLetsGoOnceItHasPassed()
    {
        using var rig = new AudioRig();
        var a = rig.Source(AudioRig.Constant(0.6f, 1f));
        var b = rig.Source(AudioRig.Constant(0.6f, 1f));
        var loud = rig.Render(4096);

        // 1.2 in: never over the ceiling, and held right at it (no pumping below).
        Assert.True(AudioRig.Peak(loud, 0) <= AudioSystem.LimiterCeiling + 1e-6f);
        // In interleaved stereo, index ^2 is the left sample of the last frame, long after the
        // limiter has settled.
        Assert.Equal(AudioSystem.LimiterCeiling, loud[^2], 1e-4f);

        // One of them stops: the gain comes back smoothly, never overshooting, to leave 0.6 as it is.
        b.Stop();
        var after = rig.Render(AudioRig.Rate / 2);
        // Skips the first 512 frames, in which the stopped source's tail still pulls the sum down.
        // After that the input is a steady 0.6, so any drop would come from the limiter.
        for (var i = 2 * 512; i < after.Length; i += 2)
        {
            Assert.True(after[i] <= AudioSystem.LimiterCeiling + 1e-6f);
            Assert.True(after[i] >= after[i - 2] - 1e-6f, $"the gain fell back at frame {i / 2}");
        }

        Assert.Equal(0.6f, after[^2], 1e-3f);
        Assert.True(a.IsPlaying);
    }

    /// <summary>
    /// Volume and trim add in decibels: -6 and +6 cancel to leave 0.25, while -6 twice gives a
    /// quarter of it, 0.0625. At -80 dB the group stays silent whatever the trim.
    /// </summary>
    [Theory]
    [InlineData(0f, 6.0206f, 0.5f)]
    [InlineData(-6.0206f, 6.0206f, 0.25f)]
    [InlineData(-6.0206f, -6.0206f, 0.0625f)]
    [InlineData(-80f, 20f, 0f)]
    public void AGroupsTrimAddsToItsVolumeButNeverWakesASilencedOne(float volume, float trim, float expected)
    {
        using var rig = new AudioRig();
        var mixer = rig.Audio.Mixer;
        mixer.SetFloat("SoundVolume", volume);
        mixer.FindGroup("Sound")!.TrimDecibels = trim;
        rig.Source(AudioRig.Constant(0.25f, 1f), group: mixer.FindGroup("Sound"));

        Assert.Equal(expected, AudioRig.Peak(rig.Render(512), 0), 1e-3f);
        Assert.True(mixer.GetFloat("SoundVolume", out var exposed));
        // The trim is kept apart from the exposed parameter, which still reads back as it was set.
        Assert.Equal(volume, exposed);
    }
}
