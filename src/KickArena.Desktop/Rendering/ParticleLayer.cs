/*
 * Turns each visible particle into four textured vertices spanned by the main camera's right and
 * up axes. Draw3D makes the shared disc texture on the first frame that has both a system and a
 * camera, then streams the quads through Corner between two batch flushes that bracket the
 * depth-write switch. Particles go out in list order, not sorted by distance.
 */
using System.Numerics;
using KickArena.Desktop.Layers;
using KickArena.Platform.Rendering;
using Raylib_cs;

namespace KickArena.Desktop.Rendering;

/// <summary>
/// Draws every live particle as a soft round quad facing the camera, tinted by the particle's
/// colour, blended over the scene without writing depth, all systems in one immediate batch.
/// </summary>
public sealed class ParticleLayer : DesktopLayer
{
    private Texture2D _disc;
    private bool _loaded;

    public override void Draw3D(in RenderView view)
    {
        var systems = App.Engine.Particles.Systems;
        var camera = App.Engine.Rendering.MainCamera;
        if (systems.Count == 0 || camera is null)
        {
            return;
        }

        EnsureTexture();
        var right = camera.SceneObject.Right;
        var up = camera.SceneObject.Up;
        // Queued vertices are drawn with the GL state at flush time, so earlier drawing must go
        // out while depth writes are still on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_disc.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            var particles = system.Particles;
            if (particles.IsEmpty)
            {
                continue;
            }

            var local = system.SimulationSpace == ParticleSimulationSpace.Local;
            // Only a local particle's centre goes through this matrix; its size ignores the
            // object's scale.
            var toWorld = local ? system.SceneObject.LocalToWorldMatrix : Matrix4x4.Identity;
            foreach (ref readonly var p in particles)
            {
                if (p.Size <= 0f || p.Color.A <= 0f)
                {
                    continue;
                }

                // Flushes a nearly full batch first, so a quad's four vertices are never split.
                Rlgl.CheckRenderBatchLimit(4);
                var center = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                // A size of 0.2 gives 0.1 either side of the centre.
                var h = p.Size * 0.5f;
                var dx = right * h;
                var dy = up * h;
                Rlgl.Color4ub(DynamicMeshLayer.ToByte(p.Color.R), DynamicMeshLayer.ToByte(p.Color.G), DynamicMeshLayer.ToByte(p.Color.B), DynamicMeshLayer.ToByte(p.Color.A));
                Corner(center - dx + dy, 0f, 0f);
                Corner(center - dx - dy, 0f, 1f);
                Corner(center + dx - dy, 1f, 1f);
                Corner(center + dx + dy, 1f, 0f);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        // Flushed before depth writes return, or the quads would write depth themselves.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    protected override void Dispose(bool disposing)
    {
        // Nothing was uploaded if no frame reached EnsureTexture; clearing the flag makes a second
        // call harmless.
        if (_loaded)
        {
            Raylib.UnloadTexture(_disc);
            _loaded = false;
        }
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void EnsureTexture()
    {
        if (_loaded)
        {
            return;
        }

        // A white disc fading to clear at its rim, made once the window (and its GL context) exists.
        var image = Raylib.GenImageGradientRadial(32, 32, 0.35f, Raylib_cs.Color.White, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)0));
        // The pixels are copied to the GPU, so the CPU image can be freed at once.
        _disc = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_disc, TextureFilter.Bilinear);
        _loaded = true;
    }
}
