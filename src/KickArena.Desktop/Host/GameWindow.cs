using System.Numerics;
using KickArena.Desktop.Input;
using KickArena.Desktop.Layers;
using KickArena.Desktop.Rendering;
using KickArena.Desktop.UI;
using KickArena.Platform.Core;
using Raylib_cs;

namespace KickArena.Desktop.Host;

/// <summary>
/// The Raylib window: opening it (with the checks that turn a missing display into a message),
/// the drawing of a frame's picture, handing it to the GPU, the swap, the input poll, and
/// screenshots. It does what the <see cref="FrameLoop"/> tells it, in the loop's order, and
/// keeps no frame state of its own.
/// </summary>
public sealed class GameWindow : IDisposable
{
    /// <summary>The smallest window the player can drag to: the screens' text is still legible there.</summary>
    public const int MinWidth = 480;

    /// <summary>The smallest window height (a 16:9 minimum with <see cref="MinWidth"/>).</summary>
    public const int MinHeight = 270;

    private readonly SceneRenderer _renderer;
    private bool _open;

    private GameWindow(SceneRenderer renderer)
    {
        _renderer = renderer;
        _open = true;
    }

    /// <summary>True once the user closed the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>True when a drawing can be handed to the GPU before the swap (see <see cref="Flush"/>), so a tick can run while it draws.</summary>
    public bool CanOverlap => GlFlush.Available;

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

        // The renderer's shaders are built before the first picture with a camera
        // (SceneRenderer.Prepare), where a driver that cannot build them ends the run.
        var window = new GameWindow(new SceneRenderer(log));

        // Looked up and called once now, not in the first frame that overlaps (the call's
        // stub is made at its first use): the frames stay allocation-free.
        GlFlush.Flush();
        return window;
    }

    /// <summary>True while the window is minimised (nothing is drawn then).</summary>
    public bool IsMinimized => Raylib.IsWindowMinimized();

    /// <summary>The refresh rate of the monitor the window is on, in hertz (0 when it reports none).</summary>
    public int RefreshRate() => Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());

    public void BeginFrame() => Raylib.BeginDrawing();

    /// <summary>
    /// The 3D scene, the layers' 3D drawing, then their 2D drawing, for a drawing area of
    /// <paramref name="width"/> × <paramref name="height"/>, the eye moved by <paramref name="eyeOffset"/>.
    /// </summary>
    public void DrawScene(Engine engine, List<DesktopLayer> layers, int width, int height, Vector3 eyeOffset)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(layers);
        if (_renderer.Begin3D(engine, width, height, eyeOffset, out var view))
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

    /// <summary>Ends the drawing of the picture: what is batched goes to the driver (it is not shown yet).</summary>
    public void Submit() => Rlgl.DrawRenderBatchActive();

    /// <summary>Hands what was drawn to the GPU without waiting for it, so that work can go on while it draws.</summary>
    public void Flush() => GlFlush.Flush();

    /// <summary>Shows the picture drawn.</summary>
    public void Present() => Raylib.SwapScreenBuffer();

    /// <summary>Reads the input gathered by the window system since the last read, keeping the keys pressed meanwhile.</summary>
    public void PollInput()
    {
        Raylib.PollInputEvents();
        KeyPressLatch.Collect();
    }

    /// <summary>Draws the scene of the frame again, as <see cref="DrawScene"/> did, as the renderer's character mask and writes it like <see cref="SaveScreenshot"/>.</summary>
    public bool SaveCharacterMask(Engine engine, int width, int height, Vector3 eyeOffset, string path, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _renderer.CharacterMask = true;
        try
        {
            if (_renderer.Begin3D(engine, width, height, eyeOffset, out var view))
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
        _renderer.Dispose();
        Raylib.CloseWindow();
    }
}
