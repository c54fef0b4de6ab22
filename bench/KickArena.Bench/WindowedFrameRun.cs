/*
 * Times the game's whole windowed frame against a bare raylib loop drawing the same primitives,
 * and prints both with their ratio. Run warms up the crowd, opens the window and then alternates
 * rounds: Measure times Ours, which goes through FrameLoop, then RawLoop.Capture copies what the
 * scene shows into plain arrays and Measure times RawLoop.Frame drawing them. Nothing ticks the
 * engine during a raw round, so its picture stands still. Both loops draw into the one window and
 * share its graphics state, so RawLoop must be built after the window opens, put back the state it
 * changes, and be disposed before the window closes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using KickArena.Desktop.Host;
using KickArena.Desktop.Layers;
using KickArena.Desktop.Rendering;
using KickArena.Platform.Core;
using KickArena.Platform.Rendering;
using Raylib_cs;

namespace KickArena.Bench;

/// <summary>
/// The windowed frame with a crowd, next to a raw raylib loop in the same sitting. Ours is the
/// game's whole frame: the tick of the crowd scene and the desktop's scene drawing through its
/// window. The raw loop has no engine and no scene: the same primitives the last frame of ours
/// drew (same meshes, positions, colours, light and shader; instanced by kind, blob shadows,
/// transparent ones one by one), drawn from plain arrays. Run it under a display, for example
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release -- window</c>.
/// </summary>
internal static class WindowedFrameRun
{
    /// <summary>
    /// Values for rlgl's SetCullFace. RawLoop.Frame draws the scene with front faces culled, then
    /// goes back to culling back faces, which is raylib's default.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>
    /// Returns 1 when no window could be opened, otherwise 0. Each loop gets frames / 4 samples in
    /// each of four rounds, so 1000 gives 250 a round, and 10 gives 2 a round and 8 in all. The
    /// count must be at least 4, since Quantile needs a sample.
    /// </summary>
    public static int Run(int npcs, int frames)
    {
        var crowd = CrowdScene.Build(npcs, seed: 3);
        var engine = crowd.Engine;

        // Let the crowd spread and the gunmen find the player before the window opens.
        for (var i = 0; i < 1500; i++)
        {
            engine.Tick(Time.DefaultFixedDeltaTime);
        }

        using var window = GameWindow.Open(new DesktopOptions { Fps = 0 }, engine.Log, out var failure);
        if (window is null)
        {
            Console.WriteLine($"window: failed ({failure})");
            return 1;
        }

        // Zero turns off raylib's frame limiter, which would otherwise wait inside EndDrawing and
        // hide the cost of either loop.
        Raylib.SetTargetFPS(0);

        // The game's own frame loop, at the crowd's step: the scene drawn, then shown, with the
        // next tick overlapping the GPU's drawing or after the swap, in the order its pacing chose.
        var loop = new FrameLoop(engine, [], window, new DesktopOptions { Fps = 0 }, fixedStep: Time.DefaultFixedDeltaTime);
        long ourFrames = 0;
        loop.Start();
        void Ours()
        {
            loop.Draw();
            ourFrames++;
            loop.Show();
        }

        // A couple of seconds of the game first, as a player's window would have run before any
        // figure is taken: the frame order settles.
        for (var i = 0; i < 2 * FramePacing.WindowFrames; i++)
        {
            Ours();
        }

        // Both times are running totals, so the settling frames above are taken out by subtracting
        // these snapshots. The frame count restarts at the same point to keep the means in step.
        var (tickStart, drawStart) = (loop.TickTime, loop.DrawTime);
        ourFrames = 0;
        var raw = new RawLoop();
        try
        {
            // Alternate rounds, so that a neighbour's load on the machine falls on both alike.
            var ours = new List<double>();
            var theirs = new List<double>();
            long allocated = 0;
            for (var round = 0; round < 4; round++)
            {
                Measure(Ours, frames / 4, ours, ref allocated);
                // Captured afresh after each of our rounds, because the crowd has moved during it;
                // the raw loop then draws the scene as ours left it.
                raw.Capture(engine, window.Width, window.Height);
                var unused = 0L;
                Measure(raw.Frame, frames / 4, theirs, ref unused);
            }

            var oursMedian = Median(ours);
            var rawMedian = Median(theirs);
            var drawn = window.Renderer.LastDrawCount;
            Print($"window ours (npcs={npcs}, {window.Width}x{window.Height}, {drawn} primitives)", oursMedian, "ms per frame");
            Print($"window ours triangles (npcs={npcs}, last frame)", window.Renderer.LastTriangleCount, "triangles");
            Print($"window ours p99 (npcs={npcs})", Quantile(ours, 0.99), "ms per frame");
            // Warm-up frames are in neither the bytes nor the sample count. The means below
            // differ: their totals and their frame counts both include the 30 warm-up frames of
            // each round.
            Print($"window ours allocated (npcs={npcs})", allocated / (double)ours.Count, "B per frame");
            Print($"window raw raylib ({raw.Primitives} primitives, {raw.Shadows} shadows)", rawMedian, "ms per frame");
            Print("window ours tick (mean)", Milliseconds(loop.TickTime - tickStart) / ourFrames, "ms per frame");
            Print("window ours scene drawing (mean)", Milliseconds(loop.DrawTime - drawStart) / ourFrames, "ms per frame");
            Print("window raw drawing before the swap (mean)", Milliseconds(raw.DrawTicks) / raw.Frames, "ms per frame");
            Print("window ours / raw", oursMedian / rawMedian, "x");
            Console.WriteLine($"window ours frame order: {(loop.OverlapsTick ? "tick overlapping the GPU's drawing" : "tick after the swap")}");
            Print("window live npcs", crowd.Scene.Npcs.NpcManager.GetLiveNpcsCount(), "npcs");
            return 0;
        }
        finally
        {
            // Runs before the window's using closes it, as the meshes and shaders can only be
            // released while the graphics context exists.
            raw.Dispose();
            engine.Shutdown();
        }
    }

    /// <summary>
    /// Appends one sample per measured frame and adds to the allocated total, so a caller can pass
    /// the same list and counter through several rounds. Only the calling thread's allocations are
    /// counted.
    /// </summary>
    internal static void Measure(Action frame, int frames, List<double> samples, ref long allocated)
    {
        // Some frames first, so that the switch between the two loops is not measured (and the
        // renderer's first frame sizes its buffers).
        for (var i = 0; i < 30; i++)
        {
            frame();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        allocated += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// The double constant makes the division fractional: at 10,000,000 ticks a second, 25,000
    /// ticks give 2.5 ms.
    /// </summary>
    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    internal static double Median(List<double> samples) => Quantile(samples, 0.5);

    /// <summary>
    /// Nearest-rank quantile: the result is one of the samples, never a blend of two. It sorts a
    /// copy, so the caller's list keeps its order, and the list must not be empty.
    /// </summary>
    internal static double Quantile(List<double> samples, double q)
    {
        var sorted = samples.Order().ToList();
        // For 1000 samples, q = 0.99 gives rank 990, index 989. For 4 samples the median is index
        // 1, the lower of the middle two. The clamp turns the -1 of q = 0 into the first sample.
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine; 2.34567 prints as
    /// 2.346.
    /// </summary>
    internal static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));

    /// <summary>Plain arrays of what a frame draws, and raylib calls that draw them.</summary>
    private sealed class RawLoop : IDisposable
    {
        private readonly PrimitiveMeshes _meshes = new();
        private readonly InstancedShader _lit = InstancedShader.CreateLit();
        private readonly InstancedShader _faceted = InstancedShader.CreateFacetedLit();
        private readonly InstancedShader _shadow = InstancedShader.CreateShadow();
        private readonly LightingShader _single = new();
        private readonly Material _litMaterial;
        private readonly Material _facetedMaterial;
        private readonly Material _shadowMaterial;
        private Material _singleMaterial;
        /// <summary>
        /// Opaque instances, one list per mesh kind and detail, at the index Batch computes.
        /// Capture clears and refills them; Frame reads only the array copies.
        /// </summary>
        private readonly List<Matrix4x4>[] _batches;
        private readonly List<Matrix4x4> _shadows = new();
        private readonly List<(PrimitiveKind Kind, Matrix4x4 World, Raylib_cs.Color Color)> _transparent = new();
        private Matrix4x4[][] _batchArrays = [];
        private Matrix4x4[] _shadowArray = [];
        private RenderView _view;
        private SceneLight _light;
        private Raylib_cs.Color _sky;

        /// <summary>
        /// Needs an open window, since the field initialisers have already created meshes and
        /// shaders. The materials only borrow those shaders, which matters in Dispose.
        /// </summary>
        public RawLoop()
        {
            _litMaterial = Raylib.LoadMaterialDefault();
            _litMaterial.Shader = _lit.Shader;
            _facetedMaterial = Raylib.LoadMaterialDefault();
            _facetedMaterial.Shader = _faceted.Shader;
            _shadowMaterial = Raylib.LoadMaterialDefault();
            _shadowMaterial.Shader = _shadow.Shader;
            _singleMaterial = Raylib.LoadMaterialDefault();
            _singleMaterial.Shader = _single.Shader;
            _batches = new List<Matrix4x4>[PrimitiveMeshes.Kinds * PrimitiveMeshes.Details];
            for (var k = 0; k < _batches.Length; k++)
            {
                _batches[k] = new List<Matrix4x4>();
            }
        }

        /// <summary>
        /// Opaque and transparent primitives of the last capture; blob shadows are counted apart,
        /// in Shadows.
        /// </summary>
        public int Primitives { get; private set; }

        /// <summary>Stopwatch ticks spent drawing before the swap, over <see cref="Frames"/> frames.</summary>
        public long DrawTicks { get; private set; }

        public int Frames { get; private set; }

        public int Shadows => _shadowArray.Length;

        /// <summary>Takes the scene's primitives as the desktop's renderer would draw them now.</summary>
        public void Capture(Engine engine, int width, int height)
        {
            var camera = engine.Rendering.MainCamera!;
            // Set before the loop below, because Batch reads the projection and height from it.
            _view = SceneRenderer.ViewOf(camera, width, height);
            _light = SceneLight.Of(engine.Rendering);
            _sky = new Raylib_cs.Color(ToByte(camera.BackgroundColor.R), ToByte(camera.BackgroundColor.G), ToByte(camera.BackgroundColor.B), (byte)255);
            var viewProjection = _view.View * _view.Projection;
            var frustum = new Frustum(viewProjection);
            // Without clearing, the previous round's primitives would be drawn again on top of the
            // new ones.
            foreach (var b in _batches)
            {
                b.Clear();
            }

            _shadows.Clear();
            _transparent.Clear();
            var renderers = engine.Rendering.Renderers;
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!PrimitiveMeshes.IsPrimitive(r.Primitive) || !r.SceneObject.ActiveInHierarchy)
                {
                    continue;
                }

                var position = r.SceneObject.Position;
                var scale = r.SceneObject.LossyScale;
                // A sphere around the mesh, grown by the largest axis. Mirrored objects have
                // negative scales, hence the absolute values. A box scaled (1, 2, 1) gets 0.8661 *
                // 2 = 1.7322.
                var radius = Bounding(r.Primitive) * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                var visible = frustum.Intersects(position, radius);
                // The shadow is tested at ground height on its own, since an object above the view
                // can still drop a shadow into it. This has to come before the visibility check
                // that skips the object.
                if (r.CastsBlobShadow && (visible || frustum.Intersects(new Vector3(position.X, 0f, position.Z), radius)) && position.Y >= -0.01f)
                {
                    // Without a size of its own, a shadow is 1.5 times the wider horizontal scale:
                    // scale (1, 2, 0.6) gives 1.5.
                    var size = r.BlobShadowSize > 0f ? r.BlobShadowSize : MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)) * 1.5f;
                    var world = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(position.X, 0.015f, position.Z);
                    _shadows.Add(InstancedShader.Pack(world, 0.5f, 0f, 0f, 1f));
                }

                if (!visible)
                {
                    continue;
                }

                var c = r.Color;
                if (r.Transparent)
                {
                    // DrawMesh takes raylib's layout, so the matrix is transposed here; the sort
                    // below reads the position from that layout too.
                    _transparent.Add((r.Primitive, Matrix4x4.Transpose(r.SceneObject.LocalToWorldMatrix), new Raylib_cs.Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A))));
                }
                else
                {
                    // The unlit flag travels with each instance, so lit and unlit primitives can
                    // share a batch.
                    _batches[Batch(r.Primitive, position, scale, viewProjection)].Add(
                        InstancedShader.Pack(r.SceneObject.LocalToWorldMatrix, c.R, c.G, c.B, r.Unlit ? 1f : 0f));
                }
            }

            // Far first, as the desktop draws them.
            var eye = _view.CameraPosition;
            // Comparing b with a sorts in descending order, and squared distances keep that order
            // without a root: 5 away (25) comes before 3 away (9). Blending needs the farther one
            // drawn first.
            _transparent.Sort((a, b) => Vector3.DistanceSquared(b.World.Translation(), eye).CompareTo(Vector3.DistanceSquared(a.World.Translation(), eye)));
            _batchArrays = _batches.Select(b => b.ToArray()).ToArray();
            _shadowArray = _shadows.ToArray();
            Primitives = _batches.Sum(b => b.Count) + _transparent.Count;
        }

        public void Frame()
        {
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_sky);
            SceneRenderer.LoadView(_view);
            _lit.SetLight(_light);
            _faceted.SetLight(_light);
            _single.SetLight(_light);
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
            for (var k = 0; k < _batchArrays.Length; k++)
            {
                if (_batchArrays[k].Length > 0)
                {
                    // Undoes Batch's index, detail * Kinds + kind. With 6 kinds, for example,
                    // index 13 would be kind 1 at detail 2.
                    var kind = (PrimitiveKind)(k % PrimitiveMeshes.Kinds);
                    var mesh = _meshes.Get(kind, k / PrimitiveMeshes.Kinds);
                    var material = kind is PrimitiveKind.Box or PrimitiveKind.Plane ? _facetedMaterial : _litMaterial;
                    Raylib.DrawMeshInstanced(mesh, material, _batchArrays[k], _batchArrays[k].Length);
                }
            }

            // Shadows and transparent primitives come after the opaque ones: they are still hidden
            // by what stands in front, but write no depth and so cannot hide one another.
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            if (_shadowArray.Length > 0)
            {
                Raylib.DrawMeshInstanced(_meshes.ShadowDisc, _shadowMaterial, _shadowArray, _shadowArray.Length);
            }

            Rlgl.EnableBackfaceCulling();
            foreach (var (kind, world, color) in _transparent)
            {
                SetColor(color);
                Raylib.DrawMesh(_meshes.Get(kind), _singleMaterial, world);
            }

            // Depth writes must be back on before the next frame, ours or raw, because clearing
            // the depth buffer obeys this mask too.
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(CullBack);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndMode3D();
            // Stopped before EndDrawing, so the buffer swap and any wait in it stay out of this
            // figure, though Measure's samples include them.
            DrawTicks += Stopwatch.GetTimestamp() - start;
            Frames++;
            Raylib.EndDrawing();
        }

        /// <summary>
        /// Writes through the material's map pointer. DrawMesh reads the colour when called, so one
        /// material serves all transparent primitives if this is set before each draw.
        /// </summary>
        private unsafe void SetColor(Raylib_cs.Color color) => _singleMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color;

        private int Batch(PrimitiveKind kind, Vector3 position, Vector3 scale, in Matrix4x4 viewProjection)
        {
            // The clip-space w of the position, from the fourth column because the matrices use
            // row vectors. In a perspective view it is the depth in front of the camera.
            var w = (position.X * viewProjection.M14) + (position.Y * viewProjection.M24) + (position.Z * viewProjection.M34) + viewProjection.M44;
            // Approximate width on screen in pixels: radius 0.5, M22 of 2, height 720 and w of 10
            // give 72. At or behind the camera the division would be meaningless, so the largest
            // size is used.
            var pixels = w > 0f ? PrimitiveMeshes.RoundRadius(kind, scale) * _view.Projection.M22 * _view.Height / w : float.MaxValue;
            return (PrimitiveMeshes.DetailFor(kind, pixels) * PrimitiveMeshes.Kinds) + (int)kind;
        }

        /// <summary>
        /// Bounding radius of each mesh at scale 1, for the culling spheres. The box's value is
        /// just above half the diagonal of a unit cube (about 0.86603), so rounding cannot cut a
        /// corner off.
        /// </summary>
        private static float Bounding(PrimitiveKind kind) => kind switch
        {
            PrimitiveKind.Box => 0.8661f,
            PrimitiveKind.Cylinder => 0.7072f,
            PrimitiveKind.Capsule => 1f,
            PrimitiveKind.Plane => 0.7072f,
            _ => 0.5f,
        };

        /// <summary>
        /// Adding 0.5 before the cast rounds to nearest: 0.5 becomes 128 and 1 becomes 255. NaN is
        /// replaced first, as Clamp would let it through.
        /// </summary>
        private static byte ToByte(float v) => (byte)(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f + 0.5f);

        /// <summary>
        /// Frees only the map arrays. Raylib's UnloadMaterial would also unload the shaders, which
        /// belong to the wrappers disposed below and would be released twice.
        /// </summary>
        public unsafe void Dispose()
        {
            Raylib.MemFree(_litMaterial.Maps);
            Raylib.MemFree(_facetedMaterial.Maps);
            Raylib.MemFree(_shadowMaterial.Maps);
            Raylib.MemFree(_singleMaterial.Maps);
            _lit.Dispose();
            _faceted.Dispose();
            _shadow.Dispose();
            _single.Dispose();
            _meshes.Dispose();
        }
    }
}

/// <summary>
/// Numerics' own Translation property reads M41 to M43. A move of (1, 2, 3) sits in M14, M24 and
/// M34 once transposed, so this suits only transposed matrices; an untransposed world matrix would
/// give zeros.
/// </summary>
internal static class MatrixExtensions
{
    /// <summary>The translation of a matrix in raylib's (transposed) layout.</summary>
    public static Vector3 Translation(this Matrix4x4 m) => new(m.M14, m.M24, m.M34);
}
