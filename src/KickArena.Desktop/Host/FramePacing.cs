namespace KickArena.Desktop.Host;

/// <summary>
/// Chooses, from the time between the pictures shown, where a frame's tick runs. While the display
/// holds the frames to its refresh and they keep pace with it (a swap interval honoured, every
/// frame one refresh long), the tick runs after the swap, on input read just then: the least delay
/// between a key and its picture. Otherwise (frames slower than the refresh, or a display that does
/// not hold them at all, as under Xvfb) the tick runs while the GPU still draws the picture before
/// it, which shortens every frame by up to the tick. Frames may keep pace only thanks to the
/// overlap: when the freshest order, tried again, loses the pace at once, the overlap stays for
/// <see cref="RetryAfterFrames"/> frames before the next try.
/// </summary>
public sealed class FramePacing
{
    /// <summary>Frames looked at before each decision.</summary>
    public const int WindowFrames = 60;

    /// <summary>Frames the overlap is kept after a try of the freshest order lost the pace at once.</summary>
    public const int RetryAfterFrames = 600;

    /// <summary>The refresh taken when the display reports none.</summary>
    public const int UnknownRefreshHz = 60;

    // A frame counts as held when its length is within this share of a whole number of refresh
    // periods; frames keep the display's pace when nine in ten of them are one period long.
    private const double HeldShare = 0.1;
    private const int PacedOfTen = 9;

    private int _frames;
    private int _paced;
    private int _holdOff;
    private int _windowsSinceTry = int.MaxValue;

    /// <summary>True while the tick runs as the GPU draws (false at the start: the freshest order).</summary>
    public bool Overlap { get; private set; }

    /// <summary>Takes the length of the last frame (seconds between two pictures) and the display's refresh rate.</summary>
    public void Observe(double frameSeconds, int refreshHz)
    {
        if (!(frameSeconds > 0) || !double.IsFinite(frameSeconds))
        {
            return;
        }

        if (_holdOff > 0)
        {
            _holdOff--;
        }

        var periods = frameSeconds * (refreshHz > 0 ? refreshHz : UnknownRefreshHz);
        if (Math.Abs(periods - 1) <= HeldShare)
        {
            _paced++;
        }

        if (++_frames < WindowFrames)
        {
            return;
        }

        var keepingPace = _paced * 10 >= _frames * PacedOfTen;
        (_frames, _paced) = (0, 0);
        if (!Overlap)
        {
            if (!keepingPace)
            {
                Overlap = true;
                if (_windowsSinceTry == 0)
                {
                    _holdOff = RetryAfterFrames;
                }
            }
            else if (_windowsSinceTry < int.MaxValue)
            {
                _windowsSinceTry++;
            }
        }
        else if (keepingPace && _holdOff == 0)
        {
            Overlap = false;
            _windowsSinceTry = 0;
        }
    }
}
