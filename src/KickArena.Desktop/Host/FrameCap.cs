using System.Diagnostics;

namespace KickArena.Desktop.Host;

/// <summary>
/// Holds the frames to a rate when the display does not. A window asks for vertical sync, yet
/// some displays (Xvfb, some drivers) show every frame at once, and a static screen then runs at
/// hundreds of frames a second on every core the software renderer has. By default the cap is the
/// display's refresh rate, taken up only once a window of frames shows the display does not hold
/// them: most of the frames' own time (their length less what was slept here) is shorter than a
/// refresh period. A display that does hold them makes each frame a period long by itself, and
/// the cap lets go. A rate given on the command line holds always; 0 holds never.
/// </summary>
public sealed class FrameCap
{
    /// <summary>Frames looked at before each decision.</summary>
    public const int WindowFrames = FramePacing.WindowFrames;

    /// <summary>The highest rate a cap may be asked for, frames per second.</summary>
    public const int MaxRate = 1000;

    // A frame is short when its own time is under this share of a period; the display does not
    // hold frames when more than half of a window's are short.
    private const double ShortShare = 0.85;

    // A wait comes to within this of its end by sleeping; the rest of a millisecond is left to the
    // next frame's deadline rather than spun away.
    private const double SleepSlackSeconds = 0.0005;

    private readonly int? _rate;
    private int _frames;
    private int _short;
    private long _deadline;

    /// <summary>A cap at <paramref name="rate"/> frames per second: none follows the display, 0 holds nothing.</summary>
    public FrameCap(int? rate)
    {
        if (rate is < 0 or > MaxRate)
        {
            throw new ArgumentOutOfRangeException(nameof(rate), rate, $"A frame cap is from 0 to {MaxRate} frames per second.");
        }

        _rate = rate;
        Engaged = rate > 0;
    }

    /// <summary>True while frames are held to the cap.</summary>
    public bool Engaged { get; private set; }

    /// <summary>True when the cap follows the display (no rate was given).</summary>
    public bool FollowsDisplay => _rate is null;

    /// <summary>True once the display was seen not to hold frames (the cap then took over).</summary>
    public bool DisplayUnheld { get; private set; }

    /// <summary>
    /// Seconds between two frames held to the cap at a display of <paramref name="refreshHz"/>;
    /// 0 while nothing is held (unless <paramref name="engaged"/> asks what it would be once held).
    /// </summary>
    public double PeriodSeconds(int refreshHz, bool engaged = false)
    {
        if (!Engaged && !(engaged && _rate != 0))
        {
            return 0;
        }

        var rate = _rate ?? (refreshHz > 0 ? refreshHz : FramePacing.UnknownRefreshHz);
        return 1.0 / rate;
    }

    /// <summary>
    /// Takes a frame's own time (its length less the time <see cref="Wait"/> slept in it) and the
    /// display's refresh rate; a cap that follows the display decides at the end of each window.
    /// </summary>
    public void Observe(double ownSeconds, int refreshHz)
    {
        if (_rate is not null || !(ownSeconds >= 0) || !double.IsFinite(ownSeconds))
        {
            return;
        }

        var period = 1.0 / (refreshHz > 0 ? refreshHz : FramePacing.UnknownRefreshHz);
        if (ownSeconds < period * ShortShare)
        {
            _short++;
        }

        if (++_frames < WindowFrames)
        {
            return;
        }

        Engaged = _short * 2 > _frames;
        DisplayUnheld |= Engaged;
        (_frames, _short) = (0, 0);
    }

    /// <summary>
    /// Sleeps until the next frame is due at a display of <paramref name="refreshHz"/> and returns
    /// the seconds slept (0 while nothing is held). Deadlines follow on from each other, so a
    /// wake-up a little late is made up by the next wait; a frame that ran past its deadline by a
    /// whole period starts the count afresh rather than rushing to catch up.
    /// </summary>
    public double Wait(int refreshHz)
    {
        var period = PeriodSeconds(refreshHz);
        var now = Stopwatch.GetTimestamp();
        if (period <= 0)
        {
            _deadline = now;
            return 0;
        }

        var step = (long)(period * Stopwatch.Frequency);
        _deadline += step;
        if (_deadline < now - step)
        {
            _deadline = now;
        }

        var start = now;
        var slack = (long)(SleepSlackSeconds * Stopwatch.Frequency);
        while (_deadline - now > slack)
        {
            var milliseconds = (_deadline - now) * 1000 / Stopwatch.Frequency;
            Thread.Sleep((int)Math.Max(1, milliseconds));
            now = Stopwatch.GetTimestamp();
        }

        return (double)(now - start) / Stopwatch.Frequency;
    }
}
