using System.Diagnostics;
using KickArena.Desktop.Layers;
using KickArena.Desktop.Rendering;
using KickArena.Desktop.UI;
using KickArena.Platform.Core;
using Raylib_cs;

namespace KickArena.Desktop.Host;

/// <summary>
/// The Raylib window and its frame: opening it (with the checks that turn a missing display into
/// a message), the window keys, the drawing order of a frame, the order of the swap, the input
/// poll and the next tick (see <see cref="FinishFrame"/>), and screenshots.
/// </summary>
public sealed class GameWindow : IDisposable
{
    /// <summary>The smallest window the player can drag to: the screens' text is still legible there.</summary>
    public const int MinWidth = 480;

    /// <summary>The smallest window height (a 16:9 minimum with <see cref="MinWidth"/>).</summary>
    public const int MinHeight = 270;

    private readonly SceneRenderer _renderer;
    private readonly FramePacing _pacing = new();
    private readonly FrameCap _cap;
    private readonly Log _log;
    private double _slept;
    private long _lastPresent;
    private float _frameSeconds;
    private int _refreshHz;
    private int _refreshAge;
    private bool _open;
    private StartupClock? _startup;

    private GameWindow(SceneRenderer renderer, FrameCap cap, Log log)
    {
        _renderer = renderer;
        _cap = cap;
        _log = log;
        _open = true;
        _lastPresent = Stopwatch.GetTimestamp();
    }

    /// <summary>True once the user closed the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Seconds between the last two pictures shown (0 before the first).</summary>
    public float FrameSeconds => _frameSeconds;

    /// <summary>True while the next tick runs as the GPU draws the picture before it (see <see cref="FinishFrame"/>).</summary>
    public bool OverlapsTick => _pacing.Overlap && GlFlush.Available;

    /// <summary>The cap on the frame rate (see <see cref="FrameCap"/>).</summary>
    public FrameCap Cap => _cap;

    /// <summary>Width of the drawing area in pixels (0 while minimised).</summary>
    public int Width => Raylib.GetScreenWidth();

    /// <summary>Height of the drawing area in pixels (0 while minimised).</summary>
    public int Height => Raylib.GetScreenHeight();

    /// <summary>The text font of the desktop (a TTF when one was found).</summary>
    public UiFont Font => _renderer.Font;

    /// <summary>The scene renderer (its counts feed the frame-time readout).</summary>
    public SceneRenderer Renderer => _renderer;

    /// <summary>Opens the window; none, with the reason, when the display gives no usable OpenGL context.</summary>
    public static GameWindow? Open(DesktopOptions options, Log log, out string? failure)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        RaylibLog.RouteTo(log);
        // Multisampling only on request: Mesa's software renderer (llvmpipe) grants a 4x visual
        // and spends about 3 ms a frame at 1280x720 on it, yet the picture it shows keeps hard edges.
        var flags = ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(options.Msaa ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(options.Width, options.Height, "KickArena");
        failure = null;
        if (!Raylib.IsWindowReady())
        {
            failure = "no OpenGL 3.3 context could be created on this display";
            return null;
        }

        // Esc belongs to the game (pause); only closing the window quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        WindowIcon.Apply(DesktopApp.ContentDirectory, log);
        log.Info($"window open: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}{(options.Fullscreen ? ", going borderless full screen" : string.Empty)}");
        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        try
        {
            var window = new GameWindow(new SceneRenderer(log), new FrameCap(options.Fps), log) { _startup = new StartupClock(log) };
            log.Info(options.Fps switch
            {
                null => "frames held to the display's refresh if it does not hold them itself (--fps sets a cap)",
                0 => "frames not capped (--fps 0)",
                var fps => $"frames capped at {fps} per second",
            });

            // Looked up and called once now, not in the first frame that overlaps (the call's
            // stub is made at its first use): the frames stay allocation-free.
            GlFlush.Flush();
            if (!GlFlush.Available)
            {
                log.Info("no GL library to flush through: every tick runs after the swap");
            }

            return window;
        }
        catch (InvalidOperationException e)
        {
            // A context without the features we draw with (the shader does not build).
            failure = e.Message;
            Raylib.CloseWindow();
            return null;
        }
    }

    /// <summary>True while the window is minimised (nothing is drawn then).</summary>
    public bool IsMinimized => Raylib.IsWindowMinimized();

    /// <summary>Keys that belong to the window rather than the game.</summary>
    public void HandleWindowKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    public void BeginFrame() => Raylib.BeginDrawing();

    /// <summary>The 3D scene, the layers' 3D drawing, then their 2D drawing.</summary>
    public void DrawScene(Engine engine, List<DesktopLayer> layers)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(layers);
        var width = Width;
        var height = Height;
        if (_renderer.Begin3D(engine, width, height, out var view))
        {
            _renderer.DrawRenderers(engine, view);
            _renderer.BeginLayerPass();
            for (var i = 0; i < layers.Count; i++)
            {
                layers[i].Draw3D(view);
            }

            _renderer.End3D();
        }

        for (var i = 0; i < layers.Count; i++)
        {
            layers[i].Draw2D(width, height);
        }
    }

    /// <summary>
    /// Ends the frame drawn and runs the next one's tick: the drawing is handed to the GPU, then
    /// either the picture is shown and the input read before <paramref name="next"/> ticks (the
    /// freshest input, while frames keep pace with the display), or, while frames take longer than
    /// the display's refresh or are not held to it, the input is read and the tick runs while the
    /// GPU (Mesa's software rasteriser, say) is still drawing, and the picture is shown after it.
    /// Either way the tick reads the input gathered up to just before it. False, with the picture
    /// shown, when <paramref name="next"/> ran no tick (the run ends).
    /// </summary>
    public bool FinishFrame(IFrameTick next)
    {
        ArgumentNullException.ThrowIfNull(next);
        Rlgl.DrawRenderBatchActive();
        if (OverlapsTick)
        {
            GlFlush.Flush();

            // The wait for the cap comes before the input is read: the tick gets the freshest.
            _slept = _cap.Wait(_refreshHz);
            PollInput();
            var ticked = next.TickNext();
            Present();
            return ticked;
        }

        _slept = _cap.Wait(_refreshHz);
        Present();
        PollInput();
        return next.TickNext();
    }

    /// <summary>Reads the input gathered by the window system since the last read.</summary>
    public void PollInput() => Raylib.PollInputEvents();

    private void Present()
    {
        Raylib.SwapScreenBuffer();
        if (_startup is { } startup)
        {
            startup.FrameShown();
            _startup = null;
        }

        var now = Stopwatch.GetTimestamp();
        _frameSeconds = (float)Stopwatch.GetElapsedTime(_lastPresent, now).TotalSeconds;
        _lastPresent = now;

        // The display's rate is asked again once per pacing window, not at every frame: the
        // window may have moved to another monitor since.
        if (--_refreshAge <= 0)
        {
            _refreshHz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            _refreshAge = FramePacing.WindowFrames;
        }

        _pacing.Observe(_frameSeconds, _refreshHz);
        _cap.Observe(_frameSeconds - _slept, _refreshHz);
        _slept = 0;
    }

    /// <summary>Draws the scene of the frame again as the renderer's character mask and writes it like <see cref="SaveScreenshot"/>.</summary>
    public bool SaveCharacterMask(Engine engine, string path, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _renderer.CharacterMask = true;
        try
        {
            if (_renderer.Begin3D(engine, Width, Height, out var view))
            {
                _renderer.DrawRenderers(engine, view);
                _renderer.End3D();
            }
        }
        finally
        {
            _renderer.CharacterMask = false;
        }

        return SaveScreenshot(path, error);
    }

    /// <summary>Writes the picture drawn so far as a PNG; false (with one line on <paramref name="error"/>) when it cannot.</summary>
    public bool SaveScreenshot(string path, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(error);
        // Checked at the start of the run too; the folder may have gone since.
        if (ScreenshotFile.WhyUnusable(Path.GetFullPath(path)) is { } unusable)
        {
            error.WriteLine($"KickArena: cannot write the screenshot: {unusable}.");
            return false;
        }

        // Drawn into the back buffer but not yet swapped: flush the batch so the image holds it all.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        byte[] png;
        unsafe
        {
            try
            {
                // Encoded in memory and written by us: PNG whatever the file's extension, any path.
                var size = 0;
                var kind = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
                var data = Raylib.ExportImageToMemory(image, kind, &size);
                if (data is null || size <= 0)
                {
                    error.WriteLine("KickArena: cannot write the screenshot: the picture could not be encoded as PNG.");
                    return false;
                }

                png = new ReadOnlySpan<byte>(data, size).ToArray();
                Raylib.MemFree(data);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        try
        {
            File.WriteAllBytes(path, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"KickArena: cannot write the screenshot to '{path}': {e.Message}");
            return false;
        }

        return true;
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _open = false;

        // Said at the end, not when it was found: a log line in the middle of the frames may allocate.
        if (_cap.FollowsDisplay && _cap.DisplayUnheld)
        {
            _log.Info($"the display did not hold frames to its refresh: they were held to {(int)Math.Round(1 / _cap.PeriodSeconds(_refreshHz, engaged: true))} per second");
        }

        _renderer.Dispose();
        Raylib.CloseWindow();
    }
}
