using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using KickArena.Platform.Core;

namespace KickArena.Desktop.Host;

/// <summary>
/// How long the run took to show something: from the start of the process (the runtime's own
/// start-up included) to the first picture presented, or headless to the end of the first tick.
/// Said once per run, as one of the run's own lines.
/// </summary>
/// <remarks>
/// On Linux the start is read as the kernel keeps it (in clock ticks since boot, in
/// /proc/self/stat) and compared with the boot clock, as tools/raw-window.c does: .NET's
/// <see cref="Process.StartTime"/> gives the same instant, but as local time, and learning the
/// time zone for it cost the first frame some milliseconds.
/// </remarks>
public sealed partial class StartupClock
{
    private const int BootClock = 7; // CLOCK_BOOTTIME
    private const int ClockTicksName = 2; // _SC_CLK_TCK

    private readonly Log _log;
    private readonly double _startSeconds;
    private readonly bool _onBootClock;
    private bool _told;

    public StartupClock(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        if (OperatingSystem.IsLinux() && StartSinceBoot() is { } seconds)
        {
            _startSeconds = seconds;
            _onBootClock = true;
            return;
        }

        using var process = Process.GetCurrentProcess();
        _startSeconds = (process.StartTime.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds;
    }

    /// <summary>Milliseconds since the process started.</summary>
    public double ElapsedMilliseconds
    {
        get
        {
            var now = _onBootClock && BootSeconds() is { } boot ? boot : (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
            return (now - _startSeconds) * 1000;
        }
    }

    /// <summary>Marks the first frame shown; later calls do nothing.</summary>
    public void FrameShown()
    {
        if (_told)
        {
            return;
        }

        _told = true;
        _log.Notice($"first frame after {Math.Max(0, (int)Math.Round(ElapsedMilliseconds))} ms");
    }

    /// <summary>The seconds after boot at which this process started; none when the kernel's record cannot be read.</summary>
    private static double? StartSinceBoot()
    {
        string stat;
        long ticksPerSecond;
        try
        {
            stat = File.ReadAllText("/proc/self/stat");
            ticksPerSecond = SystemValue(ClockTicksName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        // Field 22 is the start. The command (field 2) may hold spaces and parentheses of its
        // own; the fields after its closing parenthesis hold none.
        var fields = stat[(stat.LastIndexOf(')') + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return ticksPerSecond > 0 && fields.Length > 19 && long.TryParse(fields[19], NumberStyles.None, CultureInfo.InvariantCulture, out var ticks)
            ? (double)ticks / ticksPerSecond
            : null;
    }

    private static double? BootSeconds()
    {
        try
        {
            return GetTime(BootClock, out var time) == 0 ? time.Seconds + (time.Nanoseconds / 1e9) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int GetTime(int clock, out TimeSpec time);

    [LibraryImport("libc", EntryPoint = "sysconf")]
    private static partial long SystemValue(int name);
}
