/*
 * Checks how normalised volumes become mixer decibels, how stored volumes are read and repaired
 * when the sound manager is created, and how later changes spread. The conversion is tested alone
 * as a static method; the other tests build a SoundFixture, whose store may be filled first, and
 * compare three views of one volume: the manager's getter, the mixer parameter and the stored
 * setting. Master is an on/off switch stored as the int 1 or 0, while music and sound are floats
 * from 0 to 1.
 */
using KickArena.Platform.Audio;
using KickArena.Platform.Core;
using KickArena.Platform.Settings;
using KickArena.Sound;

namespace KickArena.Tests.Sound;

public class SoundVolumeTests
{
    /// <summary>
    /// The result is 20 times the base-10 logarithm, so 0.5 gives 20 * -0.30103 = -6.0206. Zero,
    /// negatives and NaN give -80 instead, yet -80 is no floor at this stage: 0.00001 gives 20 * -5
    /// = -100.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.25f, -12.0412f)]
    [InlineData(0.00001f, -100f)]
    [InlineData(-0.5f, -80f)]
    [InlineData(float.NaN, -80f)]
    [InlineData(float.NegativeInfinity, -80f)]
    public void AVolumeMapsToTwentyLogTenDecibelsAndNothingGivesNaN(float volume, float decibels)
    {
        Assert.Equal(decibels, SoundManager.VolumeNormalizeToDecibel(volume), 3);
    }

    /// <summary>
    /// A value stored under another type counts as absent: the float MasterVolume of 0 leaves sound
    /// on, and the int SoundVolume of 1 gives the default 0.5.
    /// </summary>
    public static TheoryData<string, Action<Engine>, bool, float, float> StoredCases => new()
    {
        // what the store holds at start-up; then master on, music and sound volumes as applied and stored back.
        { "nothing stored", _ => { }, true, 0.25f, 0.5f },
        { "sound switched off", e => e.Settings.SetInt("MasterVolume", 0), false, 0.25f, 0.5f },
        { "a master other than 1 counts as off", e => e.Settings.SetInt("MasterVolume", 2), false, 0.25f, 0.5f },
        { "a master of the wrong type takes the default", e => e.Settings.SetFloat("MasterVolume", 0f), true, 0.25f, 0.5f },
        { "volumes below 0 clamp to 0", e => { e.Settings.SetFloat("MusicVolume", -0.5f); e.Settings.SetFloat("SoundVolume", -3f); }, true, 0f, 0f },
        { "volumes above 1 clamp to 1", e => { e.Settings.SetFloat("MusicVolume", 7f); e.Settings.SetFloat("SoundVolume", 1.5f); }, true, 1f, 1f },
        { "volumes that are not numbers take the defaults", e => { e.Settings.SetString("MusicVolume", "loud"); e.Settings.SetInt("SoundVolume", 1); }, true, 0.25f, 0.5f },
        { "volumes within range stay", e => { e.Settings.SetFloat("MusicVolume", 0.8f); e.Settings.SetFloat("SoundVolume", 0.1f); }, true, 0.8f, 0.1f },
    };

    [Theory]
    [MemberData(nameof(StoredCases))]
    public void StoredVolumesAreClampedAppliedInDecibelsAndWrittenBackOnCreation(string name, Action<Engine> stored, bool on, float music, float sound)
    {
        _ = name;
        using var f = new SoundFixture(stored);
        var mixer = f.Engine.Audio.Mixer;

        Assert.Equal(on, f.Manager.GetEnableSoundStatus());
        Assert.Equal(music, f.Manager.GetMusicVolume());
        Assert.Equal(sound, f.Manager.GetSoundVolume());
        Assert.Equal(on ? 0f : -80f, Decibels(mixer, AudioMixer.MasterVolumeParameter));
        // The expected level is floored at -80 because the conversion itself can go lower.
        Assert.Equal(Math.Max(-80f, SoundManager.VolumeNormalizeToDecibel(music)), Decibels(mixer, AudioMixer.MusicVolumeParameter), 4);
        Assert.Equal(Math.Max(-80f, SoundManager.VolumeNormalizeToDecibel(sound)), Decibels(mixer, AudioMixer.SoundVolumeParameter), 4);
        // The fallback of -1 matches no expected value, so a key that was not written back fails
        // the check.
        Assert.Equal(on ? 1 : 0, f.Engine.Settings.GetInt("MasterVolume", -1));
        Assert.Equal(music, f.Engine.Settings.GetFloat("MusicVolume", -1f));
        Assert.Equal(sound, f.Engine.Settings.GetFloat("SoundVolume", -1f));
    }

    [Fact]
    public void ChangedVolumesAreAppliedAndStoredAtOnceAndANonNumberTakesTheDefault()
    {
        using var f = new SoundFixture();
        var mixer = f.Engine.Audio.Mixer;

        f.Manager.SetMusicVolume(0.5f);
        f.Manager.SetSoundVolume(float.NaN);
        f.Manager.SetEnableSoundsStatus(false);

        Assert.Equal(-6.0206f, Decibels(mixer, AudioMixer.MusicVolumeParameter), 3);
        Assert.Equal(0.5f, f.Engine.Settings.GetFloat("MusicVolume"));
        Assert.Equal(0.5f, f.Manager.GetSoundVolume());
        Assert.Equal(0.5f, f.Engine.Settings.GetFloat("SoundVolume"));
        Assert.Equal(-80f, Decibels(mixer, AudioMixer.MasterVolumeParameter));
        Assert.Equal(0, f.Engine.Settings.GetInt("MasterVolume", -1));
    }

    private static float Decibels(AudioMixer mixer, string parameter)
    {
        // Reading through the assertion makes an unknown parameter name fail here instead of
        // passing on a default value.
        Assert.True(mixer.GetFloat(parameter, out var value));
        return value;
    }
}
