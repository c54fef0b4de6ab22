/*
 * Checks when VibrationUtility passes calls on to the plugged device and when the stored switch
 * holds them back. Plug installs a recorder in the engine's VibratorService, and the tests compare
 * its call list, in order, with what they expect. The switch lives in the settings under
 * EnabledKey, where a missing entry counts as on.
 */
using KickArena.Device;
using KickArena.Platform.Settings;
using KickArena.Platform.Testing;

namespace KickArena.Tests.Device;

public class VibrationUtilityTests
{
    [Fact]
    public void OnAFreshInstallVibrationIsOnAndNothingIsWritten()
    {
        using var host = new TestHost();
        var device = Plug(host);

        Assert.True(VibrationUtility.Enabled);
        VibrationUtility.Vibrate(150);
        VibrationUtility.Vibrate();
        VibrationUtility.Vibrate([0, 100, 50, 100], -1);

        Assert.Equal(["vibrate 150", $"vibrate {VibrationUtility.DefaultMilliseconds}", "pattern 0,100,50,100 repeat -1"], device.Calls);
        // Neither reading the switch nor vibrating may store the default.
        Assert.False(host.Engine.Settings.HasKey(VibrationUtility.EnabledKey));
    }

    [Fact]
    public void SwitchedOffItStoresZeroAndSuppressesEveryVibrationButNotTheQueries()
    {
        using var host = new TestHost();
        var device = Plug(host);

        VibrationUtility.Enabled = false;
        VibrationUtility.Vibrate(150);
        VibrationUtility.Vibrate();
        VibrationUtility.Vibrate([0, 100], 0);
        // The query and Cancel must still reach the device while vibration is off, so a running
        // vibration can be stopped.
        Assert.True(VibrationUtility.HasVibrator());
        VibrationUtility.Cancel();

        Assert.Equal(0, host.Engine.Settings.GetInt(VibrationUtility.EnabledKey, -1));
        Assert.Equal(["has", "cancel"], device.Calls);
    }

    [Fact]
    public void ASwitchFlippedInTheSettingsCountsFromTheNextCall()
    {
        using var host = new TestHost();
        var device = Plug(host);
        // Reading the switch first would fill a cache if there were one; the direct writes below
        // must take effect all the same.
        Assert.True(VibrationUtility.Enabled);

        // The settings screen writes the key itself.
        PrefsUtility.Set(VibrationUtility.EnabledKey, false);
        VibrationUtility.Vibrate(150);
        PrefsUtility.Set(VibrationUtility.EnabledKey, true);
        VibrationUtility.Vibrate(200);

        Assert.Equal(["vibrate 200"], device.Calls);
    }

    [Fact]
    public void WithoutADeviceThereIsNoVibratorAndCallsAreDropped()
    {
        using var host = new TestHost();

        // No device is plugged in here, so the query answers false and the other calls must return
        // without throwing.
        Assert.False(VibrationUtility.HasVibrator());
        VibrationUtility.Vibrate(150);
        VibrationUtility.Cancel();
    }

    /// <summary>
    /// Call this before the first vibration, since the recorder sees only what happens after it is
    /// installed.
    /// </summary>
    private static RecordingVibrator Plug(TestHost host)
    {
        var device = new RecordingVibrator();
        host.Engine.GetModule<VibratorService>().SetDevice(device);
        return device;
    }

    private sealed class RecordingVibrator : IVibrator
    {
        public List<string> Calls { get; } = new();

        public bool HasVibrator
        {
            get
            {
                // The query is recorded too, which lets a test tell a call that reached the device
                // from an answer given without it.
                Calls.Add("has");
                return true;
            }
        }

        public void Vibrate(long milliseconds) => Calls.Add($"vibrate {milliseconds}");

        public void Vibrate(long[] pattern, int repeat) => Calls.Add($"pattern {string.Join(',', pattern)} repeat {repeat}");

        public void Cancel() => Calls.Add("cancel");
    }
}
