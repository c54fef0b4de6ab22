using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Rendering;
using Raylib_cs;
using PColor = KickArena.Platform.Mathematics.Color;
using RColor = Raylib_cs.Color;

namespace KickArena.Desktop;

/// <summary>
/// Draws the scene's renderers through its main camera: opaque ones, then blob shadows, then
/// transparent ones from back to front, all from shared unit meshes lit by the main directional
/// light and the ambient colour.
/// </summary>
/// <remarks>
/// The world is left-handed as seen through the camera (looking along +z, +x is screen right);
/// OpenGL's eye space is right-handed. The camera is set up in a z-mirrored copy of the world and
/// the model-view matrix mirrors z, so everything is drawn in world coordinates and +x stays on
/// the right. A mirror reverses the winding of every triangle on screen, so while our outward-
/// wound meshes are drawn, the front faces are the ones culled.
/// </remarks>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>Height of the ground that blob shadows are laid on.</summary>
    public const float GroundY = 0f;

    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly Matrix4x4 s_mirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly PrimitiveMeshes _meshes;
    private readonly LightingShader _lit;
    private Material _litMaterial;
    private Material _shadowMaterial;
    private float[] _sortKeys = new float[64];
    private int[] _sortItems = new int[64];
    private int[] _shadowItems = new int[64];
    private bool _disposed;

    public SceneRenderer(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Font = UiFont.Load(log);
        _meshes = new PrimitiveMeshes();
        _lit = new LightingShader();
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit.Shader;
        _shadowMaterial = Raylib.LoadMaterialDefault();
    }

    /// <summary>The desktop's text font.</summary>
    public UiFont Font { get; }

    /// <summary>Renderers drawn in the last frame (opaque and transparent, not shadows).</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>
    /// The matrices of a camera for a target of <paramref name="width"/> × <paramref name="height"/>
    /// pixels, in System.Numerics' row-vector form: <c>clip = world · View · Projection</c>, with
    /// OpenGL's clip space (x right, y up, depth −1 at the near plane and +1 at the far one).
    /// </summary>
    public static RenderView ViewOf(Camera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var obj = camera.SceneObject;
        var pose = Matrix4x4.CreateFromQuaternion(obj.Rotation) * Matrix4x4.CreateTranslation(obj.Position);
        Matrix4x4.Invert(pose, out var worldToCamera);

        // Camera space looks along +z; eye space looks along -z: mirror z.
        var view = worldToCamera * s_mirrorZ;
        var aspect = width > 0 && height > 0 ? (float)width / height : 1f;
        var near = MathF.Max(camera.NearClip, 1e-4f);
        var far = MathF.Max(camera.FarClip, near * 2f);
        Matrix4x4 projection;
        if (camera.Orthographic)
        {
            var top = MathF.Max(camera.OrthographicSize, 1e-4f);
            var right = top * aspect;
            projection = new Matrix4x4(
                1f / right, 0f, 0f, 0f,
                0f, 1f / top, 0f, 0f,
                0f, 0f, -2f / (far - near), 0f,
                0f, 0f, -(far + near) / (far - near), 1f);
        }
        else
        {
            var fov = Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 180f;
            var f = 1f / MathF.Tan(fov * 0.5f);
            projection = new Matrix4x4(
                f / aspect, 0f, 0f, 0f,
                0f, f, 0f, 0f,
                0f, 0f, (far + near) / (near - far), -1f,
                0f, 0f, 2f * far * near / (near - far), 0f);
        }

        return new RenderView(obj.Position, obj.Forward, view, projection, width, height);
    }

    /// <summary>
    /// Clears the frame and sets the camera up; false when there is nothing to draw through (no
    /// camera, or a window without area while minimised).
    /// </summary>
    public bool Begin3D(Engine engine, int width, int height, out RenderView view)
    {
        ArgumentNullException.ThrowIfNull(engine);
        view = default;
        var camera = engine.Rendering.MainCamera;
        if (camera is null)
        {
            Raylib.ClearBackground(RColor.Black);
            return false;
        }

        camera.SetPixelSize(width, height);
        Raylib.ClearBackground(ToRaylib(camera.BackgroundColor, opaque: true));
        if (width <= 0 || height <= 0)
        {
            return false;
        }

        view = ViewOf(camera, width, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view.View));
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Rlgl.EnableDepthTest();
        return true;
    }

    /// <summary>Draws every enabled renderer of a primitive kind (meshes are drawn by their own layer).</summary>
    public void DrawRenderers(Engine engine, in RenderView view)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var renderers = engine.Rendering.Renderers;
        _lit.SetLight(engine.Rendering);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        var transparent = 0;
        var shadows = 0;
        var drawn = 0;
        EnsureCapacity(renderers.Count);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!PrimitiveMeshes.IsPrimitive(r.Primitive) || !r.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            if (r.CastsBlobShadow)
            {
                _shadowItems[shadows++] = i;
            }

            if (r.Transparent)
            {
                var d = Vector3.DistanceSquared(r.SceneObject.Position, view.CameraPosition);
                _sortKeys[transparent] = -d;
                _sortItems[transparent] = i;
                transparent++;
                continue;
            }

            Draw(r);
            drawn++;
        }

        if (shadows > 0)
        {
            DrawShadows(renderers, shadows);
        }

        if (transparent > 0)
        {
            // Farthest first (keys are negated distances), without writing depth.
            Array.Sort(_sortKeys, _sortItems, 0, transparent);
            Rlgl.DisableDepthMask();
            for (var k = 0; k < transparent; k++)
            {
                Draw(renderers[_sortItems[k]]);
            }

            Rlgl.EnableDepthMask();
            drawn += transparent;
        }

        Rlgl.SetCullFace(CullBack);
        LastDrawCount = drawn;
    }

    /// <summary>Readies the 3D state for the layers: no culling, default blending.</summary>
    public void BeginLayerPass()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Back to 2D drawing in window pixels.</summary>
    public void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    private unsafe void Draw(MeshRenderer r)
    {
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(r.Color, opaque: !r.Transparent);
        _lit.SetUnlit(r.Unlit);
        Raylib.DrawMesh(_meshes.Get(r.Primitive), _litMaterial, Matrix4x4.Transpose(r.SceneObject.LocalToWorldMatrix));
    }

    private void DrawShadows(IReadOnlyList<MeshRenderer> renderers, int count)
    {
        // Soft discs on the ground: blended, depth-tested but not written so they never hide each other.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (var k = 0; k < count; k++)
        {
            var r = renderers[_shadowItems[k]];
            var obj = r.SceneObject;
            var position = obj.Position;
            var height = position.Y - GroundY;
            if (height < -0.01f)
            {
                continue;
            }

            var scale = obj.LossyScale;
            var size = r.BlobShadowSize > 0f ? r.BlobShadowSize : MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            var strength = 1f / (1f + (0.35f * MathF.Max(height - (0.5f * MathF.Abs(scale.Y)), 0f)));
            unsafe
            {
                _shadowMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor((byte)255, (byte)255, (byte)255, (byte)(150f * strength));
            }

            var transform = Matrix4x4.CreateScale(size * 1.1f, 1f, size * 1.1f)
                * Matrix4x4.CreateTranslation(position.X, GroundY + 0.015f, position.Z);
            Raylib.DrawMesh(_meshes.ShadowDisc, _shadowMaterial, Matrix4x4.Transpose(transform));
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Rlgl.EnableDepthMask();
    }

    private void EnsureCapacity(int count)
    {
        if (_sortKeys.Length >= count)
        {
            return;
        }

        var size = Math.Max(count, _sortKeys.Length * 2);
        _sortKeys = new float[size];
        _sortItems = new int[size];
        _shadowItems = new int[size];
    }

    internal static RColor ToRaylib(PColor c, bool opaque) => new(
        ToByte(c.R), ToByte(c.G), ToByte(c.B), opaque ? (byte)255 : ToByte(c.A));

    private static byte ToByte(float v) => (byte)(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // The lit material's shader belongs to the lighting shader; detach it before the material goes.
        _litMaterial.Shader = default;
        UnloadMaterialKeepingTexture(_litMaterial);
        UnloadMaterialKeepingTexture(_shadowMaterial);
        _lit.Dispose();
        _meshes.Dispose();
        Font.Dispose();
    }

    private static unsafe void UnloadMaterialKeepingTexture(Material material)
    {
        // UnloadMaterial would also unload the default texture, which raylib itself still owns.
        Raylib.MemFree(material.Maps);
    }
}
