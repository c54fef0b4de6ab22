using KickArena.Platform.Core;

namespace KickArena.Device;

/// <summary>
/// Vibration for the game, honouring the player's switch ("Vibration_Enabled", on by default):
/// while it is off the three <c>Vibrate</c> forms do nothing; <see cref="HasVibrator"/> and
/// <see cref="Cancel"/> reach the device whatever it says. Calls go to the running engine's
/// <see cref="VibratorService"/>; without a device (headless) there is no vibrator.
/// </summary>
public static class VibrationUtility
{
    /// <summary>The settings key of the switch.</summary>
    public const string EnabledKey = "Vibration_Enabled";

    /// <summary>What <see cref="Vibrate()"/> plays, as a handheld's default buzz does.</summary>
    public const long DefaultMilliseconds = 400;

    /// <summary>
    /// The player's switch. Read from the settings each time rather than kept aside, so a switch
    /// flipped by the settings screen (which writes the key itself) counts from the next call.
    /// </summary>
    public static bool Enabled
    {
        get => PrefsUtility.Get(EnabledKey, true);
        set => PrefsUtility.Set(EnabledKey, value);
    }

    /// <summary>The device's default vibration, if enabled.</summary>
    public static void Vibrate() => Vibrate(DefaultMilliseconds);

    /// <summary>One vibration of <paramref name="milliseconds"/>, if enabled.</summary>
    public static void Vibrate(long milliseconds)
    {
        if (Device() is { } device && Enabled)
        {
            device.Vibrate(milliseconds);
        }
    }

    /// <summary>A pattern of waits and vibrations (see <see cref="IVibrator.Vibrate(long[], int)"/>), if enabled.</summary>
    public static void Vibrate(long[] pattern, int repeat)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        if (Device() is { } device && Enabled)
        {
            device.Vibrate(pattern, repeat);
        }
    }

    /// <summary>Whether there is a device to vibrate.</summary>
    public static bool HasVibrator() => Device()?.HasVibrator ?? false;

    /// <summary>Stops whatever is vibrating.</summary>
    public static void Cancel() => Device()?.Cancel();

    private static IVibrator? Device() => Engine.Current?.FindModule<VibratorService>()?.Device;
}
