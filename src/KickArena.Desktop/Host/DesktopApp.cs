using KickArena.Bot;
using KickArena.Content;
using KickArena.Desktop.Audio;
using KickArena.Desktop.Input;
using KickArena.Desktop.Layers;
using KickArena.Desktop.Rendering;
using KickArena.Desktop.Samples;
using KickArena.Desktop.UI;
using KickArena.Input;
using KickArena.Platform.Core;
using KickArena.Platform.Rendering;
using KickArena.Platform.Settings;
using KickArena.Scenes;

namespace KickArena.Desktop.Host;

/// <summary>
/// The desktop host: one engine, the window (unless headless), the scene renderer and the
/// layers, run frame by frame until the window closes or the frame budget is spent.
/// </summary>
public sealed class DesktopApp : IDisposable, ILayerHost
{
    private readonly List<DesktopLayer> _layers;
    private readonly TextWriter _error;
    private GameWindow? _window;
    private LayerWindow? _layerWindow;
    private FrameLoop? _loop;
    private readonly StopSignals _signals;
    private int _attachedLayers;
    private readonly InputRecording? _replay;
    private InputRecordingWriter? _recordWriter;
    private bool _recordOpened;
    private bool _recordFailed;

    // Closes the run's --trace and --audio-out files when the window fails past returning (see OpenWindow).
    private Action? _closeOutputs;

    private DesktopApp(DesktopOptions options, GameContent content, TextWriter error, AudioCapture? audioCapture, StopSignals signals, InputRecording? replay)
    {
        _replay = replay;
        _signals = signals;
        Options = options;
        Content = content;
        _error = error;
        AudioCapture = audioCapture;
        Engine = new Engine(new EngineOptions
        {
            Seed = options.Seed,
            DataDirectory = options.DataDirectory,
            Headless = options.Headless,
        });

        // The settings open now, not when the game first reads one, so that a stale temporary
        // file is cleared and what the store says of the file comes before the first frame.
        _ = Engine.Settings;

        Engine.Log.Notice(options.SeedFromClock ? $"seed {options.Seed} (from the clock)" : $"seed {options.Seed}");
        _layers = CreateLayers(audioCapture);
    }

    /// <summary>The running engine.</summary>
    public Engine Engine { get; }

    /// <summary>What the command line asked for.</summary>
    public DesktopOptions Options { get; }

    /// <summary>The game content, loaded and checked once for the whole run.</summary>
    public GameContent Content { get; }

    /// <summary>The --audio-out recording, when one was asked for.</summary>
    internal AudioCapture? AudioCapture { get; }

    /// <summary>True when a window exists (layers must not touch Raylib otherwise).</summary>
    public bool HasWindow => _window is not null;

    ILayerWindow? ILayerHost.Window => _layerWindow;

    /// <summary>The game's content folder, next to the executable (never the working directory).</summary>
    public static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Frames run so far.</summary>
    public int FramesRun => _loop?.FramesRun ?? 0;


    /// <summary>
    /// Every layer of the desktop, in frame order. Add yours here, one line each: input first
    /// (it feeds the tick), then drawers of scene data, then overlays, the frame-time readout last.
    /// </summary>
    internal static List<DesktopLayer> CreateLayers(AudioCapture? audioCapture) => CreateLayers(audioCapture, new UiLayer());

    // The ads overlay draws its text with the UI layer's fonts.
    private static List<DesktopLayer> CreateLayers(AudioCapture? audioCapture, UiLayer ui) =>
    [
        new InputLayer(),
        new AudioOutputLayer(audioCapture),
        new AudioCaptureLayer(audioCapture),
        new DynamicMeshLayer(),
        new ParticleLayer(),
        new HitVignetteLayer(),
        ui,
        new AdsOverlay(ui),
        new ShellLayer(),
        new ScreenShakeLayer(),
        new NavMeshOverlay(),
        new LevelPreviewCaption(),
        new FrameTimeOverlay(),
    ];

    /// <summary>Runs a whole session and returns the process exit code; failures are one line on <paramref name="error"/>.</summary>
    public static int RunToEnd(DesktopOptions options, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(error);
        error = OneLineWriter.Over(error);

        // From the very start: a signal that comes while content loads still ends the run cleanly.
        using var signals = StopSignals.Listen();

        // A screenshot that cannot be written is said before the run, not after all its frames.
        foreach (var shot in (ReadOnlySpan<string?>)[options.ScreenshotPath, options.ScreenshotMaskPath])
        {
            if (shot is not null && ScreenshotFile.WhyUnusable(shot) is { } unusable)
            {
                error.WriteLine($"KickArena: cannot write the screenshot: {unusable}.");
                return ExitCodes.ScreenshotFailed;
            }
        }

        if (options.RecordPath is { } record && OutputFile.WhyUnusable(record) is { } unrecordable)
        {
            error.WriteLine($"KickArena: cannot record to {record}: {unrecordable}.");
            return ExitCodes.BadRecording;
        }

        if (options.AudioOutPath is { } audio && OutputFile.WhyUnusable(audio) is { } unwritable)
        {
            error.WriteLine($"KickArena: cannot write the --audio-out file: {unwritable}.");
            return ExitCodes.AudioOutFailed;
        }

        if (options.TracePath is { } tracing && OutputFile.WhyUnusable(tracing) is { } untraceable)
        {
            error.WriteLine($"KickArena: cannot write the trace to {tracing}: {untraceable}.");
            return ExitCodes.TraceFailed;
        }

        if (LoadContent(ContentDirectory, error) is not { } content)
        {
            return ExitCodes.BadContent;
        }

        // A replay plays its own seed and level, for as many frames as were recorded unless told otherwise.
        InputRecording? replay = null;
        if (options.ReplayPath is { } replayPath)
        {
            try
            {
                replay = InputRecordingReader.Read(replayPath);
            }
            catch (InputRecordingException e)
            {
                error.WriteLine($"KickArena: cannot replay: {e.Message}");
                return ExitCodes.BadRecording;
            }

            options = options with { Seed = replay.Seed, SeedFromClock = false, Level = replay.Level, Frames = options.Frames ?? replay.FrameCount };
        }

        if (!options.Headless && DisplayProbe.WhyNoWindow() is { } reason)
        {
            error.WriteLine($"KickArena: cannot open a window: {reason}. Use --headless to run without one.");
            return ExitCodes.NoDisplay;
        }

        AudioCapture? capture = null;
        if (options.AudioOutPath is { } audioOut && (capture = AudioCapture.Create(audioOut, error)) is null)
        {
            return ExitCodes.AudioOutFailed;
        }

        StreamWriter? trace = null;
        if (options.TracePath is { } tracePath && (trace = OpenTrace(tracePath, error)) is null)
        {
            capture?.Dispose();
            return ExitCodes.TraceFailed;
        }

        using (trace)
        using (capture)
        {
            int code;
            Engine engine;
            using (var app = new DesktopApp(options, content, error, capture, signals, replay))
            {
                engine = app.Engine;
                app._closeOutputs = () =>
                {
                    trace?.Dispose();
                    capture?.Finish(TextWriter.Null);
                    capture?.Dispose();
                };
                if (trace is not null)
                {
                    engine.Trace.Open(trace);
                }

                code = app.Run();
            }

            // The engine's shutdown wrote the trace's last lines.
            if (engine.Trace.Failure is { } failure)
            {
                error.WriteLine($"KickArena: the trace could not be written: {failure}");
                code = code == ExitCodes.Ok ? ExitCodes.TraceFailed : code;
            }

            // A recording that could not be completed fails a run that otherwise went well.
            var recorded = capture is null || capture.Finish(error);
            return code == ExitCodes.Ok && !recorded ? ExitCodes.AudioOutFailed : code;
        }
    }

    /// <summary>The --trace file, made anew; none, with the line said, when it cannot be created.</summary>
    private static StreamWriter? OpenTrace(string path, TextWriter error)
    {
        try
        {
            return new StreamWriter(path, append: false, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"KickArena: cannot write the trace to {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Loads and checks the content before anything starts; none, with the one-line message on
    /// <paramref name="error"/>, when a file is missing or breaks a rule.
    /// </summary>
    private static GameContent? LoadContent(string directory, TextWriter error)
    {
        try
        {
            return GameContentLoader.Load(directory);
        }
        catch (ContentException e)
        {
            error.WriteLine($"KickArena: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Starts writing the log to standard error, the lines said so far first (the engine's set-up,
    /// the seed, the window's opening). Not before the window is open: when it cannot be, the
    /// reason is the one line a failed start says.
    /// </summary>
    private void ShowLog()
    {
        var sink = StderrLogSink.For(Options.Verbose);
        foreach (var entry in Engine.Log.Entries)
        {
            sink(entry);
        }

        Engine.Log.AddSink(sink);
    }

    /// <summary>
    /// Opens the window. When GLFW reports that it cannot be had, Raylib would go on into OpenGL
    /// and crash: the run ends there instead, with the reason and the usual exit code, its
    /// outputs closed as on any other failed start.
    /// </summary>
    private GameWindow? OpenWindow(out string? failure)
    {
        var watch = new DisplayProbe.OpeningWatch(Environment.GetEnvironmentVariable("DISPLAY"));
        RaylibLog.Watch = message =>
        {
            if (watch.Failure(message) is not { } reason)
            {
                return;
            }

            RaylibLog.Watch = null;
            _error.WriteLine($"KickArena: cannot open a window: {reason}. Use --headless to run without one.");
            Dispose();
            _closeOutputs?.Invoke();
            _error.Flush();
            Environment.Exit(ExitCodes.NoDisplay);
        };
        try
        {
            return GameWindow.Open(Options, Engine.Log, out failure);
        }
        finally
        {
            RaylibLog.Watch = null;
        }
    }

    private int Run()
    {
        if (Options.Headless)
        {
            ShowLog();
        }
        else
        {
            _window = OpenWindow(out var failure);
            ShowLog();
            if (_window is null)
            {
                _error.WriteLine($"KickArena: cannot open a window: {failure}. Use --headless to run without one.");
                return ExitCodes.NoDisplay;
            }

        }

        var signals = _signals;
        _loop = new FrameLoop(Engine, _layers, _window, Options, () => signals.Requested);
        if (_window is not null)
        {
            _layerWindow = new LayerWindow(_window, _loop);
        }

        foreach (var layer in _layers)
        {
            layer.AttachTo(this);
            _attachedLayers++;
        }

        if (!StartScenes())
        {
            return ExitCodes.BadRecording;
        }

        int code;
        if (_window is null)
        {
            _loop.RunHeadless();
            code = ExitCodes.Ok;
        }
        else
        {
            code = RunWindowed(_window, _loop);
            _loop.Finish();
        }

        if (_signals.Received is { } signal)
        {
            Engine.Log.Notice($"{signal} came: the run ends as if its window were closed");
        }

        if (!FinishRecording())
        {
            code = code == ExitCodes.Ok ? ExitCodes.BadRecording : code;
        }

        Engine.Log.Notice(_loop.Summary() + GameSummary.Describe(Engine));
        return code;
    }

    /// <summary>
    /// Registers and loads what the run shows: the gallery or a preview when asked for, else the
    /// game scene (there is no scene before it yet, so it starts at once). False, with the line
    /// said, when the --record file cannot be created.
    /// </summary>
    private bool StartScenes()
    {
        if (SampleScenes.Wanted(Options))
        {
            SampleScenes.Register(Engine, Options, Content.Arena, index: 0);
            Engine.Scenes.LoadSceneNow(0);
            return true;
        }

        if (Options.Autoplay)
        {
            // The bot's finger on the screens' buttons, from the first screen on.
            Engine.AddModule(new BotScreenPresser());
        }

        // A chosen level and a replay play at once; a player's run, the bot's too, opens on the
        // privacy note (which goes on to the game at once once accepted), the loading screen and the menu.
        // A recording starts with the level too, so that its replay, which plays at once, is the same run.
        var atOnce = Options.Level is not null || _replay is not null || Options.RecordPath is not null;
        GameScene.Register(Engine, Content, new GameSceneOptions
        {
            Level = Options.Level,
            Replay = _replay,
            StartAtOnce = atOnce,
            Autoplay = Options.Autoplay,
            AutoplayOutput = Options.Autoplay ? Console.Out.WriteLine : null,
            AdsOff = Options.NoAds,
            CompactMemoryAfterLevelLoad = true,
            PrepareLargestArenas = true,
            Record = Options.RecordPath is null ? null : OpenRecording,
        });
        // The bot passes the privacy note like a person would, but its press is not consent: nothing is stored.
        Engine.Scenes.Register(0, engine => ConsentScene.Build(engine, Content.Ads, Options.NoAds, storeAcceptance: !Options.Autoplay));
        Engine.Scenes.LoadSceneNow(atOnce ? GameScene.SceneIndex : 0);
        return !_recordFailed;
    }

    /// <summary>
    /// The --record file, made anew for the level the game scene starts at, at the scene's first
    /// build only; none, with the line said, when it cannot be created.
    /// </summary>
    private InputRecordingWriter? OpenRecording(int level)
    {
        if (_recordOpened || Options.RecordPath is not { } path)
        {
            return null;
        }

        _recordOpened = true;
        try
        {
            return _recordWriter = InputRecordingWriter.Create(path, Options.Seed, level, InputRecorder.Channels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _error.WriteLine($"KickArena: cannot record to {path}: {e.Message}");
            _recordFailed = true;
            return null;
        }
    }

    /// <summary>Ends the --record file with the frames run; false, with the line said, when it cannot be written.</summary>
    private bool FinishRecording()
    {
        if (_recordWriter is not { } writer)
        {
            return true;
        }

        _recordWriter = null;
        try
        {
            if (writer.FrameCount > 0)
            {
                writer.Finish();
            }

            return true;
        }
        catch (IOException e)
        {
            _error.WriteLine($"KickArena: cannot finish the recording: {e.Message}");
            return false;
        }
        finally
        {
            writer.Dispose();
        }
    }

    /// <summary>Builds the renderer's shaders; the exit code, with the line said, when the driver cannot.</summary>
    private int? PrepareRenderer(GameWindow window)
    {
        try
        {
            window.Renderer.Prepare();
            return null;
        }
        catch (InvalidOperationException e)
        {
            _error.WriteLine($"KickArena: cannot open a window: {e.Message}. Use --headless to run without one.");
            return ExitCodes.NoDisplay;
        }
    }

    private int RunWindowed(GameWindow window, FrameLoop loop)
    {
        var ticked = loop.Start();
        while (ticked)
        {
            // The 3D shaders are built before the first picture with 3D in it: the start screen,
            // text alone, is shown without waiting for the driver to compile them.
            if (!window.Renderer.IsPrepared && Engine.Rendering.MainCamera is not null && PrepareRenderer(window) is { } failed)
            {
                return failed;
            }

            loop.Draw();
            if (loop.IsLastFrame && Options.ScreenshotPath is { } path && !window.SaveScreenshot(path, _error))
            {
                return ExitCodes.ScreenshotFailed;
            }

            if (loop.IsLastFrame && Options.ScreenshotMaskPath is { } maskPath && !window.SaveCharacterMask(Engine, loop.Width, loop.Height, loop.EyeOffset, maskPath, _error))
            {
                return ExitCodes.ScreenshotFailed;
            }

            // Shows this picture and runs the next frame's tick (false when the run ends instead).
            ticked = loop.Show();
        }

        if (Options.ScreenshotPath is not null && !loop.IsLastFrame && !Engine.QuitRequested)
        {
            // The window closed (or a stop signal came) before the frame to capture: nothing was written.
            _error.WriteLine($"KickArena: no screenshot was written: the run ended after {FramesRun} of its {Options.Frames ?? int.MaxValue} frames.");
            return ExitCodes.ScreenshotFailed;
        }

        return ExitCodes.Ok;
    }

    public void Dispose()
    {
        _recordWriter?.Dispose();
        _recordWriter = null;
        Engine.Shutdown();

        // Only layers that were attached hold anything (none when the window failed to open).
        for (var i = _attachedLayers - 1; i >= 0; i--)
        {
            _layers[i].Dispose();
        }

        _attachedLayers = 0;

        _window?.Dispose();
        _window = null;
        _layerWindow = null;
    }
}
