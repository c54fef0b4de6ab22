using System.Diagnostics;
using System.Numerics;
using KickArena.Desktop.Layers;
using KickArena.Platform.Core;
using KickArena.Platform.Rendering;

namespace KickArena.Desktop.Host;

/// <summary>
/// The run's frames, in one place and in one order. A frame is the input read, the tick (the
/// layers' hooks round the engine's), the picture of that tick drawn and handed to the GPU, then
/// shown. Where the next frame's input and tick go is chosen by <see cref="FramePacing"/>: after
/// the swap (the freshest input, while frames keep a held display's pace) or before it, while the
/// GPU still draws (frames slower than the refresh, or a display that holds none). The window
/// only does what it is told; nothing calls back into the loop.
/// </summary>
/// <remarks>
/// Each fact of a frame is taken once, where the frame learns it: the window's size after the
/// input is read (the cameras before the tick and the drawing after it use the same), whether
/// the frame budget is spent after each tick, the frame's length at the swap, the display's
/// refresh once per pacing window. A headless frame is its tick at the fixed step.
/// </remarks>
public sealed class FrameLoop
{
    private readonly Engine _engine;
    private readonly List<DesktopLayer> _layers;
    private readonly GameWindow? _window;
    private readonly FramePacing _pacing = new();
    private readonly FrameCap _cap;
    private readonly StartupClock _startup;
    private readonly RunMeter _meter = new();
    private readonly Func<bool> _stopRequested;
    private readonly float? _fixedStep;
    private readonly int _limit;
    private readonly int _headlessWidth;
    private readonly int _headlessHeight;
    private long _lastPresent;
    private double _slept;
    private int _refreshHz;
    private int _refreshAge;
    private int _width;
    private int _height;
    private bool _lastFrame;

    /// <summary>
    /// The frames of <paramref name="engine"/> and <paramref name="layers"/> (their tick hooks,
    /// and with a <paramref name="window"/> their drawing). The options give the frame budget, the
    /// cap, whether the step is fixed and, without a window, the screen size the cameras take;
    /// <paramref name="fixedStep"/> overrides the step (none: the options' choice).
    /// <paramref name="stopRequested"/> is asked before each tick whether the run must end.
    /// </summary>
    public FrameLoop(Engine engine, List<DesktopLayer> layers, GameWindow? window, DesktopOptions options, Func<bool>? stopRequested = null, float? fixedStep = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(layers);
        ArgumentNullException.ThrowIfNull(options);
        _engine = engine;
        _layers = layers;
        _window = window;
        _stopRequested = stopRequested ?? (static () => false);
        _fixedStep = fixedStep ?? (options.UsesFixedStep ? DesktopOptions.FixedFrameSeconds : null);
        _limit = options.Frames ?? int.MaxValue;
        (_headlessWidth, _headlessHeight) = (options.Width, options.Height);
        _cap = new FrameCap(options.Fps);
        _startup = new StartupClock(engine.Log);
        _lastPresent = Stopwatch.GetTimestamp();
        if (window is null)
        {
            return;
        }

        engine.Log.Info(options.Fps switch
        {
            null => "frames held to the display's refresh if it does not hold them itself (--fps sets a cap)",
            0 => "frames not capped (--fps 0)",
            var fps => $"frames capped at {fps} per second",
        });
        if (!window.CanOverlap)
        {
            engine.Log.Info("no GL library to flush through: every tick runs after the swap");
        }
    }

    /// <summary>Ticks run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Seconds between the last two pictures shown (0 before the second; headless, the fixed step).</summary>
    public float FrameSeconds { get; private set; }

    /// <summary>True while the next tick runs as the GPU draws the picture before it.</summary>
    public bool OverlapsTick => _pacing.Overlap && _window is { CanOverlap: true };

    /// <summary>The cap on the frame rate (see <see cref="FrameCap"/>).</summary>
    public FrameCap Cap => _cap;

    /// <summary>Stopwatch ticks spent in the ticks so far (the layers' hooks and the engine's).</summary>
    public long TickTime { get; private set; }

    /// <summary>Stopwatch ticks spent drawing so far (the scene and the layers, before the picture is handed to the GPU).</summary>
    public long DrawTime { get; private set; }

    /// <summary>Width of the frame in pixels: the window's, read once after the frame's input (headless, the --size).</summary>
    public int Width => _width;

    /// <summary>Height of the frame in pixels (see <see cref="Width"/>).</summary>
    public int Height => _height;

    /// <summary>How far the layers move the eye for the picture of the last tick (the camera shake), asked once after it.</summary>
    public Vector3 EyeOffset { get; private set; }

    /// <summary>True once the frame that just ticked is the last of the budget (its picture is the run's last).</summary>
    public bool IsLastFrame => _lastFrame;

    /// <summary>Headless: ticks until the budget is spent, a stop is asked for or the game quits.</summary>
    public void RunHeadless()
    {
        while (TryTick())
        {
        }
    }

    /// <summary>
    /// Windowed, the first frame's input and tick; false when the run ends before any (a budget
    /// of none, a stop asked for at once). Then <see cref="Draw"/> and <see cref="Show"/> in turn.
    /// </summary>
    public bool Start()
    {
        RequireWindow().PollInput();
        return TryTick();
    }

    /// <summary>Draws the picture of the last tick (it is handed to the GPU and shown by <see cref="Show"/>).</summary>
    public void Draw()
    {
        var window = RequireWindow();
        var start = Stopwatch.GetTimestamp();
        window.BeginFrame();
        window.DrawScene(_engine, _layers, _width, _height, EyeOffset);
        DrawTime += Stopwatch.GetTimestamp() - start;
    }

    /// <summary>
    /// Shows the picture drawn and runs the next frame's input and tick in the order the pacing
    /// chose; false, with the picture shown and nothing ticked, when the run ends here.
    /// </summary>
    public bool Show()
    {
        var window = RequireWindow();
        window.Submit();
        if (_lastFrame)
        {
            _slept = _cap.Wait(_refreshHz);
            Present(window);
            return false;
        }

        if (OverlapsTick)
        {
            window.Flush();

            // The wait for the cap comes before the input is read: the tick gets the freshest.
            _slept = _cap.Wait(_refreshHz);
            window.PollInput();
            var ticked = TryTick();
            Present(window);
            return ticked;
        }

        _slept = _cap.Wait(_refreshHz);
        Present(window);
        window.PollInput();
        return TryTick();
    }

    /// <summary>Says at the end of the run what the cap found (a log line in the middle of the frames may allocate).</summary>
    public void Finish()
    {
        if (_window is not null && _cap.FollowsDisplay && _cap.DisplayUnheld)
        {
            _engine.Log.Info($"the display did not hold frames to its refresh: they were held to {(int)Math.Round(1 / _cap.PeriodSeconds(_refreshHz, engaged: true))} per second");
        }
    }

    /// <summary>The run's line: time per frame and, with a budget, what the steady frames allocated.</summary>
    internal string Summary() => _meter.Summary(FramesRun);

    /// <summary>The next tick, unless the run ends here (budget spent, stop asked for, window closed, game quit).</summary>
    private bool TryTick()
    {
        if (FramesRun >= _limit || _stopRequested() || _engine.QuitRequested || _window is { CloseRequested: true })
        {
            return false;
        }

        float delta;
        if (_window is { } window)
        {
            if (window.IsMinimized)
            {
                // No swap interval holds a minimised window back: keep the game going at a gentle pace.
                Thread.Sleep(10);
            }

            delta = _fixedStep ?? FrameSeconds;
        }
        else
        {
            delta = _fixedStep ?? DesktopOptions.FixedFrameSeconds;
        }

        Tick(delta);
        _lastFrame = FramesRun == _limit;
        _meter.AfterFrame(FramesRun, _limit);
        if (_window is null)
        {
            FrameSeconds = delta;
            _startup.FrameShown();
        }

        return true;
    }

    private void Tick(float delta)
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < _layers.Count; i++)
        {
            _layers[i].BeforeTick(delta);
        }

        // The frame's size, read once its input is in and the layers have set the window up (full
        // screen): the window changes size only then. Headless runs take the --size they would
        // have had. Cameras know it before the game reads it (screen points, rays), and the
        // picture of this tick is drawn at it.
        (_width, _height) = _window is { } window ? (window.Width, window.Height) : (_headlessWidth, _headlessHeight);
        var cameras = _engine.Rendering.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            cameras[i].SetPixelSize(_width, _height);
        }

        _engine.Tick(delta);
        var eye = Vector3.Zero;
        for (var i = 0; i < _layers.Count; i++)
        {
            _layers[i].AfterTick();
            eye += _layers[i].EyeOffset;
        }

        EyeOffset = eye;

        FramesRun++;
        TickTime += Stopwatch.GetTimestamp() - start;
    }

    private void Present(GameWindow window)
    {
        window.Present();
        _startup.FrameShown();
        var now = Stopwatch.GetTimestamp();
        FrameSeconds = (float)Stopwatch.GetElapsedTime(_lastPresent, now).TotalSeconds;
        _lastPresent = now;

        // The display's rate is asked again once per pacing window, not at every frame: the
        // window may have moved to another monitor since.
        if (--_refreshAge <= 0)
        {
            _refreshHz = window.RefreshRate();
            _refreshAge = FramePacing.WindowFrames;
        }

        _pacing.Observe(FrameSeconds, _refreshHz);
        _cap.Observe(FrameSeconds - _slept, _refreshHz);
        _slept = 0;
    }

    private GameWindow RequireWindow() => _window ?? throw new InvalidOperationException("A headless run has no frames to draw.");
}
