using System.Numerics;
using KickArena.Desktop.Layers;
using KickArena.Platform.Rendering;
using Raylib_cs;
using PColor = KickArena.Platform.Mathematics.Color;

namespace KickArena.Desktop.Rendering;

/// <summary>
/// Draws the renderers whose primitive is a mesh: the mesh of their <see cref="MeshFilter"/>,
/// with vertex colours times the renderer's colour, flat-lit per triangle by the main light
/// (unless unlit), blended and drawn back to front after the opaque ones when transparent.
/// Dynamic meshes change every frame and are small (trails, ribbons), so their triangles go
/// through rlgl's immediate batch rather than GPU buffers that would need re-sizing.
/// </summary>
public sealed class DynamicMeshLayer : DesktopLayer
{
    private float[] _keys = new float[16];
    private int[] _items = new int[16];

    public override void Draw3D(in RenderView view)
    {
        var engine = App.Engine;
        var renderers = engine.Rendering.Renderers;
        if (_items.Length < renderers.Count)
        {
            _keys = new float[renderers.Count * 2];
            _items = new int[renderers.Count * 2];
        }

        var light = SceneLight.Of(engine.Rendering);
        var texture = Rlgl.GetTextureIdDefault();
        var transparent = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Primitive != PrimitiveKind.Mesh || !r.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            if (r.Transparent)
            {
                _keys[transparent] = -Vector3.DistanceSquared(r.SceneObject.Position, view.CameraPosition);
                _items[transparent++] = i;
                continue;
            }

            Draw(r, texture, light);
        }

        if (transparent == 0)
        {
            return;
        }

        // Farthest first, without writing depth; the batch must be flushed around the state change.
        Array.Sort(_keys, _items, 0, transparent);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (var k = 0; k < transparent; k++)
        {
            Draw(renderers[_items[k]], texture, light);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Draw(MeshRenderer renderer, uint texture, in SceneLight light)
    {
        var mesh = renderer.SceneObject.GetComponent<MeshFilter>()?.Mesh;
        if (mesh is null || mesh.IndexCount == 0)
        {
            return;
        }

        var toWorld = renderer.SceneObject.LocalToWorldMatrix;
        var vertices = mesh.Vertices;
        var colors = mesh.Colors;
        var triangles = mesh.Triangles;
        var tint = renderer.Color;
        var opaque = !renderer.Transparent;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Triangles);
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            Rlgl.CheckRenderBatchLimit(3);
            var ia = triangles[t];
            var ib = triangles[t + 1];
            var ic = triangles[t + 2];
            var a = Vector3.Transform(vertices[ia], toWorld);
            var b = Vector3.Transform(vertices[ib], toWorld);
            var c = Vector3.Transform(vertices[ic], toWorld);
            var shade = Vector3.One;
            if (!renderer.Unlit)
            {
                // Two-sided: a ribbon is seen from both faces.
                var normal = Vector3.Cross(b - a, c - a);
                var facing = normal.LengthSquared() > 1e-12f ? MathF.Abs(Vector3.Dot(Vector3.Normalize(normal), light.Direction)) : 1f;
                shade = light.Ambient + (light.Color * facing);
            }

            Vertex(a, colors.IsEmpty ? PColor.White : colors[ia], tint, shade, opaque);
            Vertex(b, colors.IsEmpty ? PColor.White : colors[ib], tint, shade, opaque);
            Vertex(c, colors.IsEmpty ? PColor.White : colors[ic], tint, shade, opaque);
        }

        Rlgl.End();
    }

    private static void Vertex(Vector3 p, PColor vertex, PColor tint, Vector3 shade, bool opaque)
    {
        Rlgl.Color4ub(
            ToByte(vertex.R * tint.R * shade.X),
            ToByte(vertex.G * tint.G * shade.Y),
            ToByte(vertex.B * tint.B * shade.Z),
            opaque ? (byte)255 : ToByte(vertex.A * tint.A));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    internal static byte ToByte(float v) => (byte)((Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f) + 0.5f);
}
