using System.Numerics;
using KickArena.Bot;
using KickArena.Content;
using KickArena.Desktop.Host;
using KickArena.Desktop.Layers;
using KickArena.Game;
using KickArena.Desktop.Rendering;
using KickArena.Platform.Core;
using KickArena.Platform.Rendering;
using KickArena.Scenes;
using Raylib_cs;

namespace KickArena.Bench;

/// <summary>
/// An authored level with the bot playing, in a window, next to the plainest picture raylib
/// draws of the same scene, in alternating rounds of one sitting. Ours is the game's frame as the
/// window runs it: the scene drawn by the desktop's renderer (lit meshes, outlines, blob
/// shadows, transparent parts), then the frame end with the next tick. The anchor is a raw loop
/// that draws one <c>DrawCube</c> per renderer ours drew, at the renderer's place, size and
/// colour, through the same camera, unlit: what the same renderers cost as the cheapest solid
/// shapes. So the ratio is what our picture adds over boxes. Run it under a display, for example
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release -- level-window 20 400</c>.
/// </summary>
internal static class LevelWindowRun
{
    public static int Run(int level, int frames, int seed = 3)
    {
        var content = GameContentLoader.Load();
        var engine = new Engine(new EngineOptions { Seed = seed });
        engine.AddModule(new BotScreenPresser());
        GameScene.Register(engine, content, new GameSceneOptions { Level = level, Autoplay = true, AdsOff = true });

        using var window = GameWindow.Open(new DesktopOptions { Fps = 0 }, engine.Log, out var failure);
        if (window is null)
        {
            Console.WriteLine($"level-window: failed ({failure})");
            return 1;
        }

        Raylib.SetTargetFPS(0);
        engine.Scenes.LoadSceneNow(GameScene.SceneIndex);
        var scene = GameScene.Find(engine) ?? throw new InvalidOperationException("The game scene was not built.");
        var replay = new ReplayLevel(scene);

        // Into the fight before any figure: the bot has reached the crowd and the gunmen shoot.
        for (var i = 0; i < 601; i++)
        {
            var cameras = engine.Rendering.Cameras;
            for (var c = 0; c < cameras.Count; c++)
            {
                cameras[c].SetPixelSize(window.Width, window.Height);
            }

            engine.Tick(Time.DefaultFixedDeltaTime);
            replay.AfterTick();
        }

        // Then the game's own frame loop, at a fixed step: the scene drawn, then shown, with the
        // next tick in the order its pacing chose.
        var loop = new FrameLoop(engine, [replay], window, new DesktopOptions { Fps = 0 }, fixedStep: Time.DefaultFixedDeltaTime);
        loop.Start();
        void Ours()
        {
            loop.Draw();
            loop.Show();
        }

        // A couple of seconds of frames first, as a player's window would have run: the frame order settles.
        for (var i = 0; i < 2 * FramePacing.WindowFrames; i++)
        {
            Ours();
        }

        var cubes = new CubeLoop();
        var ours = new List<double>();
        var theirs = new List<double>();
        long allocated = 0;
        var drawn = new List<double>();
        var triangles = new List<double>();
        var shadows = new List<double>();
        var outlined = new List<double>();
        var cubeCounts = new List<double>();
        try
        {
            for (var round = 0; round < 4; round++)
            {
                WindowedFrameRun.Measure(Ours, frames / 4, ours, ref allocated);
                var renderer = window.Renderer;
                drawn.Add(renderer.LastDrawCount);
                triangles.Add(renderer.LastTriangleCount);
                shadows.Add(renderer.LastShadowCount);
                outlined.Add(renderer.LastOutlineCount);
                cubes.Capture(engine, window.Renderer.LastDrawCount, window.Width, window.Height);
                cubeCounts.Add(cubes.Count);
                var unused = 0L;
                WindowedFrameRun.Measure(cubes.Frame, frames / 4, theirs, ref unused);
            }

            var oursMedian = WindowedFrameRun.Median(ours);
            var cubesMedian = WindowedFrameRun.Median(theirs);
            var playing = scene.Levels.CurrentLevel;
            WindowedFrameRun.Print($"level-window ours (level {level}, {window.Width}x{window.Height}, {WindowedFrameRun.Median(drawn):0} renderers drawn)", oursMedian, "ms per frame");
            WindowedFrameRun.Print($"level-window ours p99 (level {level})", WindowedFrameRun.Quantile(ours, 0.99), "ms per frame");
            // A level played again builds its NPCs anew: that allocation is in the figure when it happened.
            WindowedFrameRun.Print($"level-window ours allocated (level {level}, {replay.Retries} replays of it included)", allocated / (double)ours.Count, "B per frame");
            WindowedFrameRun.Print($"level-window raw DrawCube ({WindowedFrameRun.Median(cubeCounts):0} cubes)", cubesMedian, "ms per frame");
            WindowedFrameRun.Print("level-window ours triangles (each round's last frame, median)", WindowedFrameRun.Median(triangles), "triangles");
            WindowedFrameRun.Print("level-window ours blob shadows (median)", WindowedFrameRun.Median(shadows), "shadows");
            WindowedFrameRun.Print("level-window ours outlined parts (median)", WindowedFrameRun.Median(outlined), "parts");
            WindowedFrameRun.Print("level-window ours / raw DrawCube", oursMedian / cubesMedian, "x");
            Console.WriteLine($"level-window level at the end: {playing}, played again {replay.Retries} times{(playing == level ? string.Empty : " (the rounds saw another level)")}");
            return 0;
        }
        finally
        {
            engine.Shutdown();
        }
    }

    /// <summary>
    /// After each tick, a level won or lost is played again at once (the bot wins level 20 in
    /// about half a minute, less than the rounds take), so every frame measured is one of play on
    /// the same arena.
    /// </summary>
    private sealed class ReplayLevel(GameScene scene) : DesktopLayer
    {
        /// <summary>Times the level was played again.</summary>
        public int Retries { get; private set; }

        public override void AfterTick()
        {
            if (scene.Game.CurrentState is GameEvent.VictoryLevel or GameEvent.DefeatLevel)
            {
                scene.Game.RetryGame();
                Retries++;
            }
        }
    }

    /// <summary>One raylib <c>DrawCube</c> per renderer, from plain arrays, unlit, through the game's camera.</summary>
    private sealed class CubeLoop
    {
        private const int CullFront = 0;
        private const int CullBack = 1;

        private readonly List<(Vector3 Position, Vector3 Size, Raylib_cs.Color Color)> _cubes = new();
        private RenderView _view;
        private Raylib_cs.Color _sky;

        public int Count => _cubes.Count;

        /// <summary>
        /// The renderers in view now, tested as ours tests them (a render group out of view as a
        /// whole, else each part's bounding sphere), up to <paramref name="count"/>, the number
        /// ours drew in its last frame.
        /// </summary>
        public void Capture(Engine engine, int count, int width, int height)
        {
            var camera = engine.Rendering.MainCamera!;
            _view = SceneRenderer.ViewOf(camera, width, height);
            _sky = Opaque(camera.BackgroundColor);
            var frustum = new Frustum(_view.View * _view.Projection);
            _cubes.Clear();
            var renderers = engine.Rendering.Renderers;
            for (var i = 0; i < renderers.Count && _cubes.Count < count; i++)
            {
                var r = renderers[i];
                if (!PrimitiveMeshes.IsPrimitive(r.Primitive) || !r.SceneObject.ActiveInHierarchy)
                {
                    continue;
                }

                if (r.Group is { IsDestroyed: false } group)
                {
                    var centre = group.SceneObject.Position + group.Center;
                    if (!frustum.Intersects(centre, group.Radius) && !frustum.Intersects(centre with { Y = 0f }, group.Radius))
                    {
                        continue;
                    }
                }

                var obj = r.SceneObject;
                var scale = obj.LossyScale;
                var radius = Bounding(r.Primitive) * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                if (frustum.Intersects(obj.Position, radius))
                {
                    var size = r.Primitive == PrimitiveKind.Plane ? new Vector3(MathF.Abs(scale.X), 0.01f, MathF.Abs(scale.Z)) : Vector3.Abs(scale);
                    _cubes.Add((obj.Position, size, Opaque(r.Color)));
                }
            }
        }

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_sky);
            SceneRenderer.LoadView(_view);

            // The view mirrors z (see SceneRenderer): outward faces are the ones to cull.
            Rlgl.SetCullFace(CullFront);
            foreach (var (position, size, color) in _cubes)
            {
                Raylib.DrawCube(position, size.X, size.Y, size.Z, color);
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(CullBack);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        private static float Bounding(PrimitiveKind kind) => kind switch
        {
            PrimitiveKind.Box => 0.8661f,
            PrimitiveKind.Cylinder => 0.7072f,
            PrimitiveKind.Capsule => 1f,
            PrimitiveKind.Plane => 0.7072f,
            _ => 0.5f,
        };

        private static Raylib_cs.Color Opaque(KickArena.Platform.Mathematics.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), (byte)255);

        private static byte ToByte(float v) => (byte)(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f + 0.5f);
    }
}
