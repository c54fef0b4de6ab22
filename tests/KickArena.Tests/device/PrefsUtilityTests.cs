/*
 * Checks how PrefsUtility maps typed values onto the engine's settings store. Its methods are
 * static, so each test that reads or writes first creates a TestHost, whose Engine.Settings is the
 * store the calls reach. The tests write through one side and read through the other, which checks
 * the stored form as well as the round trip. Unsupported types and bad values must be refused
 * without leaving an entry.
 */
using KickArena.Device;
using KickArena.Platform.Settings;
using KickArena.Platform.Testing;

namespace KickArena.Tests.Device;

public class PrefsUtilityTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAbsentBoolReadsAsItsDefault(bool defaultValue)
    {
        using var host = new TestHost();

        Assert.Equal(defaultValue, PrefsUtility.Get("Missing", defaultValue));
        // Reading a default must not write it, or later changes to that default would be hidden by
        // a stored entry.
        Assert.False(host.Engine.Settings.HasKey("Missing"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ABoolIsStoredAsOneOrZero(bool value, int stored)
    {
        using var host = new TestHost();

        PrefsUtility.Set("Vibration_Enabled", value);

        // The fallback of -1 differs from both stored forms, so a missing entry cannot pass for
        // false.
        Assert.Equal(stored, host.Engine.Settings.GetInt("Vibration_Enabled", -1));
        // The opposite value serves as the default, so the check fails if the stored entry is not
        // read.
        Assert.Equal(value, PrefsUtility.Get("Vibration_Enabled", !value));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void AStoredIntegerOtherThanOneReadsAsFalse(int stored)
    {
        using var host = new TestHost();
        host.Engine.Settings.SetInt("Flag", stored);

        // The default is true, so false can come only from the stored number: 1 alone means true,
        // and neither 2 nor -1 counts.
        Assert.False(PrefsUtility.Get("Flag", true));
    }

    [Fact]
    public void EachSupportedTypeRoundTripsThroughItsOwnEntryKind()
    {
        using var host = new TestHost();
        // A plain string converts to a StrictKey, which ties the key to one value type at compile
        // time.
        PrefsUtility.StrictKey<int> level = "Level";
        PrefsUtility.StrictKey<float> music = "MusicVolume";
        PrefsUtility.StrictKey<string> name = "Name";

        PrefsUtility.Set(level, 4);
        PrefsUtility.Set(music, 0.25f);
        PrefsUtility.Set(name, "Ada");

        var settings = host.Engine.Settings;
        Assert.Equal((4, 0.25f, "Ada"), (settings.GetInt("Level"), settings.GetFloat("MusicVolume"), settings.GetString("Name")));
        Assert.Equal(4, PrefsUtility.Get(level, 0));
        Assert.Equal(0.25f, PrefsUtility.Get(music, 1f));
        Assert.Equal("Ada", PrefsUtility.Get(name, ""));

        // Asking for another kind than the one stored gives the default, not a conversion.
        Assert.Equal(9f, PrefsUtility.Get("Level", 9f));
    }

    [Fact]
    public void TheValueTypeIsTheRunTimeTypeOfTheValue()
    {
        using var host = new TestHost();

        // The type argument is object, but the boxed 7 is an int and must be stored as one.
        PrefsUtility.Set<object>("Boxed", 7);

        Assert.Equal(7, host.Engine.Settings.GetInt("Boxed"));
        Assert.Equal(7, PrefsUtility.Get<object>("Boxed", 0));
        Assert.Equal("none", PrefsUtility.Get<object>("Absent", "none"));
    }

    /// <summary>
    /// The calls are wrapped in delegates so that they run inside the test, after its host exists.
    /// The int? case passes null, which has no run-time type, so the error has to name the declared
    /// type.
    /// </summary>
    public static TheoryData<Action, string> Unsupported => new()
    {
        { () => PrefsUtility.Get("Key", 1.5), "System.Double" },
        { () => PrefsUtility.Set("Key", 3L), "System.Int64" },
        { () => PrefsUtility.Get<int?>("Key", null), "System.Nullable" },
        { () => PrefsUtility.Set<object>("Key", new List<int>()), "System.Collections.Generic.List" },
    };

    [Theory]
    [MemberData(nameof(Unsupported))]
    public void AnUnsupportedTypeIsRefusedBeforeTheStoreIsTouched(Action call, string typeName)
    {
        using var host = new TestHost();

        var error = Assert.Throws<NotSupportedException>(call);

        Assert.Contains(typeName, error.Message, StringComparison.Ordinal);
        Assert.Contains("not supported", error.Message, StringComparison.Ordinal);
        Assert.False(host.Engine.Settings.HasKey("Key"));
        // A clean store shows that the refusal came before any write, not after one that was
        // undone.
        Assert.False(host.Engine.Settings.IsDirty);
    }

    [Fact]
    public void AssertTypeAcceptsExactlyTheFourDescriptors()
    {
        foreach (var type in new[] { PrefsUtility.BOOL, PrefsUtility.INT, PrefsUtility.FLOAT, PrefsUtility.STRING })
        {
            PrefsUtility.AssertType(type);
        }

        // A long is refused although an int is accepted, and object is refused as a descriptor
        // although a boxed int can be stored.
        Assert.Throws<NotSupportedException>(() => PrefsUtility.AssertType(typeof(long)));
        Assert.Throws<NotSupportedException>(() => PrefsUtility.AssertType(typeof(object)));
    }

    [Fact]
    public void NonFiniteFloatsAndMissingTextAreRefused()
    {
        using var host = new TestHost();

        Assert.Throws<ArgumentOutOfRangeException>(() => PrefsUtility.Set("SoundVolume", float.NaN));
        Assert.Throws<ArgumentNullException>(() => PrefsUtility.Set<string>("Name", null!));
        Assert.False(host.Engine.Settings.HasKey("SoundVolume"));
    }
}
