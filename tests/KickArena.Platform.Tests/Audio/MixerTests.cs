/*
 * Checks how volume settings combine on the way from a source to the output: source volume, group
 * parameter, master parameter and listener volume multiply, with the mixer's parameters given in
 * decibels. Most tests play a constant clip and compare the rendered peak with that product. After
 * a change during playback a block is rendered and discarded, since gains ramp over a block; the
 * last test examines that ramp itself.
 */
using KickArena.Platform.Audio;

namespace KickArena.Platform.Tests.Audio;

public sealed class MixerTests
{
    /// <summary>
    /// Gain is 10^(dB / 20): -6.0206 dB gives 0.5 and +6.0206 dB gives 2, while -80 dB is treated
    /// as full silence. The MusicVolume row shows that a sibling group leaves Sound untouched.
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
        if (expectedGain == 0f)
        {
            // Silence must be exact: the peak tolerance above would also accept a faint leftover
            // of -80 dB, which as a plain gain is 0.0001.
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

        // Clip 0.8, source 0.5, two halvings in the mixer making 0.25, and listener 0.5: 0.05 in
        // all.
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
        // The master stays at -80 dB to the end of the test, so the 0.5 heard later proves that an
        // ungrouped source bypasses it.
        rig.Audio.Mixer.SetFloat("MasterVolume", -80f);
        var source = rig.Source(AudioRig.Constant(0.5f, 1f));
        Assert.All(rig.Render(512), s => Assert.Equal(0f, s));

        // A source without a group skips the mixer but not the listener.
        rig.Audio.ListenerVolume = 1f;
        rig.Render(512);
        Assert.Equal(0.5f, AudioRig.Peak(rig.Render(512), 0), 1e-3f);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void ParametersAreClampedAndUnknownNamesRefused()
    {
        var mixer = AudioMixer.CreateDefault();
        Assert.False(mixer.SetFloat("Volume", 0f));
        Assert.False(mixer.GetFloat("Volume", out _));
        Assert.False(mixer.ClearFloat("Volume"));
        // NaN is refused outright, since clamping cannot bring it into range.
        Assert.False(mixer.SetFloat("MusicVolume", float.NaN));

        // Out-of-range values are accepted and clamped, so SetFloat still returns true.
        Assert.True(mixer.SetFloat("MusicVolume", -200f));
        Assert.True(mixer.GetFloat("MusicVolume", out var low));
        Assert.Equal(Decibel.Silence, low);
        mixer.SetFloat("MusicVolume", 99f);
        mixer.GetFloat("MusicVolume", out var high);
        Assert.Equal(Decibel.MaximumBoost, high);
        Assert.Equal(0f, Decibel.ToGain(Decibel.Silence));
        // Gain 0 maps to the finite floor instead of the negative infinity a plain logarithm would
        // give.
        Assert.Equal(Decibel.Silence, Decibel.FromGain(0f));
        Assert.Equal(-6.0206f, Decibel.FromGain(0.5f), 1e-3f);
    }

    [Fact]
    public void VolumeChangesAreRampedOverOneBlockWithoutAJump()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.5f, 1f));
        // Lets the gain settle at 0.5, so that the ramp starts from a known level.
        rig.Render(256);
        source.Volume = 0f;
        var mix = rig.Render(256);

        // From 0.5 down to 0 in even steps: no sample jumps by more than one step.
        for (var i = 2; i < mix.Length; i += 2)
        {
            // One even step is 0.5 / 256, about 0.002. The lower bound of 0 also requires that the
            // level does not rise on the way down.
            Assert.InRange(mix[i - 2] - mix[i], 0f, (0.5f / 256f) + 1e-5f);
        }

        // The ramp is complete within its block; nothing carries over into the next.
        Assert.All(rig.Render(256), s => Assert.Equal(0f, s));
    }
}
