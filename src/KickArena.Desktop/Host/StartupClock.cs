using System.Diagnostics;
using KickArena.Platform.Core;

namespace KickArena.Desktop.Host;

/// <summary>
/// How long the run took to show something: from the start of the process (the runtime's own
/// start-up included) to the first picture presented, or headless to the end of the first tick.
/// Said once per run, as one of the run's own lines.
/// </summary>
public sealed class StartupClock
{
    private readonly Log _log;
    private readonly DateTime _processStart;
    private bool _told;

    public StartupClock(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        using var process = Process.GetCurrentProcess();
        _processStart = process.StartTime.ToUniversalTime();
    }

    /// <summary>Milliseconds since the process started.</summary>
    public double ElapsedMilliseconds => (DateTime.UtcNow - _processStart).TotalMilliseconds;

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
}
