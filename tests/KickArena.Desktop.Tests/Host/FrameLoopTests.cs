using System.Globalization;
using System.Numerics;
using KickArena.Desktop.Host;
using KickArena.Desktop.Layers;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Desktop.Tests.Host;

public sealed class FrameLoopTests
{
    /// <summary>Writes down what the frame hands it, and moves the eye by a set offset.</summary>
    private sealed class Recorder(List<string> calls, Platform.Rendering.Camera camera, Vector3 eye) : DesktopLayer
    {
        public override Vector3 EyeOffset => eye;

        public override void BeforeTick(float realDelta) => calls.Add(string.Create(CultureInfo.InvariantCulture, $"before {realDelta:0.0000} camera {camera.PixelWidth}x{camera.PixelHeight}"));

        public override void AfterTick() => calls.Add($"after camera {camera.PixelWidth}x{camera.PixelHeight}");
    }

    /// <summary>Asks the run to end from inside a tick, as the quit question's Quit does.</summary>
    internal sealed class QuitAt : Component
    {
        public int frame;

        protected override void Update()
        {
            if (Engine.Time.FrameCount >= frame)
            {
                Engine.RequestQuit();
            }
        }
    }

    [Theory]
    [InlineData(5, 0, 0, 5)] // the budget
    [InlineData(50, 3, 0, 3)] // a stop asked for (a signal, the window closed) before the fourth tick
    [InlineData(50, 0, 4, 4)] // the game quits in its fourth tick
    public void AHeadlessLoopTicksUntilTheBudgetIsSpentAStopIsAskedOrTheGameQuits(int frames, int stopAfter, int quitAt, int ticked)
    {
        var engine = new Engine(new EngineOptions { Headless = true });
        var camera = engine.CreateObject("Camera").AddComponent<Platform.Rendering.Camera>();
        camera.SetPixelSize(1, 1);
        if (quitAt > 0)
        {
            engine.CreateObject("Quit").AddComponent<QuitAt>().frame = quitAt;
        }

        var calls = new List<string>();
        var layers = new List<DesktopLayer>
        {
            new Recorder(calls, camera, new Vector3(1f, 0f, 0f)),
            new Recorder(calls, camera, new Vector3(0f, 0.5f, 0f)),
        };
        var options = new DesktopOptions { Headless = true, Frames = frames, Width = 320, Height = 200 };
        var loop = new FrameLoop(engine, layers, window: null, options, stopAfter > 0 ? () => calls.Count >= 4 * stopAfter : null);
        loop.RunHeadless();

        Assert.Equal(ticked, loop.FramesRun);
        Assert.Equal(ticked == frames, loop.IsLastFrame);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), loop.EyeOffset);

        // Every layer before the tick at the fixed step, every layer after it; the cameras take
        // the run's size between the two, before the game reads it.
        Assert.Equal(4 * ticked, calls.Count);
        Assert.Equal("before 0.0167 camera 1x1", calls[0]);
        Assert.Equal("before 0.0167 camera 1x1", calls[1]);
        Assert.Equal("after camera 320x200", calls[2]);
        Assert.Equal("before 0.0167 camera 320x200", calls[4]);
        engine.Shutdown();
    }
}
