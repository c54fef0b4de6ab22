using System.Diagnostics;

namespace KickArena.Desktop.Host;

/// <summary>
/// What a run cost: wall time per frame, and the bytes the main thread allocated over the
/// steady frames (the second half of a run with a frame budget, before its last frame, which
/// may take a screenshot). Printed in the log at the end so a run shows at once whether the
/// frame path allocates.
/// </summary>
internal sealed class RunMeter
{
    private readonly long _startTicks = Stopwatch.GetTimestamp();
    private long _steadyStartBytes = -1;
    private long _steadyBytes = -1;
    private int _steadyFrom;
    private int _steadyTo;

    /// <summary>Called after a frame's tick; <paramref name="framesRun"/> frames are done of <paramref name="limit"/>.</summary>
    public void AfterFrame(int framesRun, int limit)
    {
        if (limit == int.MaxValue)
        {
            return;
        }

        var from = Math.Max(limit / 2, 1);
        if (framesRun == from && limit - from >= 2)
        {
            _steadyFrom = framesRun;
            _steadyStartBytes = GC.GetAllocatedBytesForCurrentThread();
        }
        else if (framesRun == limit - 1 && _steadyStartBytes >= 0)
        {
            _steadyTo = framesRun;
            _steadyBytes = GC.GetAllocatedBytesForCurrentThread() - _steadyStartBytes;
        }
    }

    /// <summary>One line about the run.</summary>
    public string Summary(int framesRun)
    {
        var seconds = Stopwatch.GetElapsedTime(_startTicks).TotalSeconds;
        var perFrame = framesRun > 0 ? seconds * 1000.0 / framesRun : 0.0;
        var text = $"ran {framesRun} frames in {seconds:0.00} s ({perFrame:0.000} ms per frame)";
        return _steadyBytes < 0
            ? text
            : $"{text}; {_steadyBytes} bytes allocated over steady frames {_steadyFrom}-{_steadyTo}";
    }
}
