/*
 * Builds a canvas of buttons and one slider in code, feeds it a scripted mouse and finger, and
 * times whole engine ticks over it. Setup registers and loads the scene, then uses two ticks to
 * put the finger down and start it moving, so Dispatch measures a drag already under way. The
 * finger is never lifted between frames.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using KickArena.Platform.Core;
using KickArena.Platform.Input;
using KickArena.Platform.UI;

namespace KickArena.Bench;

/// <summary>
/// UI event dispatch: a screen of 100 buttons over a panel, the mouse resting on one button and a
/// finger dragging over a pad. One operation is one frame (layout, raycasts, events).
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private const int ButtonCount = 100;

    /// <summary>
    /// The same size as the canvas's reference resolution, so layout and pointer positions share
    /// one scale.
    /// </summary>
    private readonly ScriptedInputBackend _backend = new(1280, 720);
    private Engine _engine = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _engine.Input.SetBackend(_backend);
        _engine.Scenes.Register(0, engine =>
        {
            var root = engine.CreateObject("Canvas");
            // The canvas stays inactive until all its elements are in place, and goes live as a
            // complete tree.
            root.SetActive(false);
            root.AddComponent<Canvas>();
            root.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1280, 720);
            var panel = Element(engine, root, new Vector2(640, 360), new Vector2(1280, 720));
            panel.SceneObject.AddComponent<Image>();
            for (var i = 0; i < ButtonCount; i++)
            {
                // Ten columns 110 apart and ten rows 60 apart: button 37 is column 7, row 3,
                // centred at (830, 240). The last column ends at x = 1100, clear of the pad, which
                // starts at 1125.
                var button = Element(engine, panel.SceneObject, new Vector2(60 + (i % 10 * 110), 60 + (i / 10 * 60)), new Vector2(100, 50));
                button.SceneObject.AddComponent<Image>();
                button.SceneObject.AddComponent<Button>();
            }

            var pad = Element(engine, panel.SceneObject, new Vector2(1200, 600), new Vector2(150, 150));
            pad.SceneObject.AddComponent<Image>();
            pad.SceneObject.AddComponent<Slider>();
            root.SetActive(true);
        });
        _engine.Scenes.LoadSceneNow(0);
        _backend.MoveMouse(new Vector2(60, 60));
        _backend.SetTouch(0, new Vector2(1200, 600));
        _engine.Tick(Time.DefaultFixedDeltaTime);
        _backend.SetTouch(0, new Vector2(1210, 600));
        _engine.Tick(Time.DefaultFixedDeltaTime);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    /// <summary>One frame: the finger moves a pixel, the mouse stays.</summary>
    [Benchmark]
    [QuickUnit("frame")]
    public void Dispatch()
    {
        _frame++;
        // Alternates between 1211 and 1210, so the finger moves in every frame, the first
        // included, yet never leaves the pad.
        _backend.SetTouch(0, new Vector2(1210 + (_frame & 1), 600));
        _engine.Tick(Time.DefaultFixedDeltaTime);
    }

    private static RectTransform Element(Engine engine, Platform.Scene.SceneObject parent, Vector2 center, Vector2 size)
    {
        var rt = engine.CreateObject("Element", parent).AddComponent<RectTransform>();
        // Both anchors sit at zero, so center and size are plain canvas units measured from the
        // parent's origin.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = size;
        rt.anchoredPosition = center;
        return rt;
    }
}
