using System.Numerics;
using KickArena.Desktop.Layers;
using KickArena.Desktop.UI;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Rendering;
using Raylib_cs;
using PColor = KickArena.Platform.Mathematics.Color;
using RColor = Raylib_cs.Color;

namespace KickArena.Desktop.Rendering;

/// <summary>
/// Draws the scene's renderers through its main camera: opaque ones, then the outlines of the
/// render groups that have one (the characters), then blob shadows, then transparent ones from
/// back to front, all from shared unit meshes lit by the main directional light and the ambient
/// colour.
/// </summary>
/// <remarks>
/// The world is left-handed as seen through the camera (looking along +z, +x is screen right);
/// OpenGL's eye space is right-handed and looks along -z. The view matrix takes world points into
/// camera space and then mirrors z, so everything is drawn in world coordinates and +x stays on
/// the right of the screen. A mirror reverses the winding of every triangle on screen, so while
/// our outward-wound meshes are drawn, the front faces are the ones culled.
/// </remarks>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>Height of the ground that blob shadows are laid on.</summary>
    public const float GroundY = 0f;

    private const int CullFront = 0;
    private const int CullBack = 1;

    // One batch per primitive kind and level of detail: detail · Kinds + kind.
    private const int Kinds = PrimitiveMeshes.Kinds;
    private const int BatchCount = Kinds * PrimitiveMeshes.Details;

    /// <summary>Width of a character's outline on a target 720 pixels high; it scales with the height, never under a pixel.</summary>
    public const float OutlinePixelsAt720 = 3f;

    /// <summary>Bounding radius, world units, under which a part gets no outline of its own.</summary>
    private const float OutlineSmallestRadius = 0.12f;

    private static readonly Matrix4x4 s_mirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly PrimitiveMeshes _meshes;

    // The shaders and their materials are built by Prepare, before the first picture with 3D in
    // it: a start screen of text alone is shown without waiting for the driver to compile them.
    private LightingShader _lit = null!;
    private Material _litMaterial;
    private Material _shadowMaterial;
    private float[] _sortKeys = new float[64];
    private int[] _sortItems = new int[64];
    private readonly Matrix4x4[][] _batches = new Matrix4x4[BatchCount][];
    private readonly int[] _batchCounts = new int[BatchCount];
    private readonly Matrix4x4[][] _outlineBatches = new Matrix4x4[BatchCount][];
    private readonly int[] _outlineCounts = new int[BatchCount];
    private InstancedShader _instancedLit = null!;
    private InstancedShader _instancedFaceted = null!;
    private InstancedShader _instancedShadow = null!;
    private InstancedShader _instancedOutline = null!;
    private Material _instancedLitMaterial;
    private Material _facetedMaterial;
    private Material _outlineMaterial;
    private Matrix4x4[] _shadows = new Matrix4x4[64];

    // Counts the frames drawn, for the render groups' once-a-frame view test.
    private int _frame;
    private int _shadowCount;
    private int _outlineTotal;

    // The last frame's tallies, set while sorting into batches.
    private int _opaqueCount;
    private int _transparentCount;
    private int _culledCount;
    private bool _disposed;
    private bool _prepared;

    public SceneRenderer(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Font = UiFont.Load(log);
        _meshes = new PrimitiveMeshes();
        for (var k = 0; k < _batches.Length; k++)
        {
            _batches[k] = new Matrix4x4[64];
            _outlineBatches[k] = new Matrix4x4[64];
        }
    }

    /// <summary>True once the shaders are built (see <see cref="Prepare"/>).</summary>
    public bool IsPrepared => _prepared;

    /// <summary>
    /// Builds the shaders the 3D picture is drawn with, if not yet done: the host calls it before
    /// the first picture that has 3D in it (the first 3D drawing would otherwise). Throws
    /// <see cref="InvalidOperationException"/> when the driver does not build one.
    /// </summary>
    public void Prepare()
    {
        if (_prepared)
        {
            return;
        }

        _prepared = true;
        _lit = new LightingShader();
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit.Shader;
        _instancedLit = InstancedShader.CreateLit();
        _instancedShadow = InstancedShader.CreateShadow();
        _instancedLitMaterial = Raylib.LoadMaterialDefault();
        _instancedLitMaterial.Shader = _instancedLit.Shader;
        _instancedFaceted = InstancedShader.CreateFacetedLit();
        _facetedMaterial = Raylib.LoadMaterialDefault();
        _facetedMaterial.Shader = _instancedFaceted.Shader;
        _shadowMaterial = Raylib.LoadMaterialDefault();
        _shadowMaterial.Shader = _instancedShadow.Shader;
        _instancedOutline = InstancedShader.CreateOutline();
        _outlineMaterial = Raylib.LoadMaterialDefault();
        _outlineMaterial.Shader = _instancedOutline.Shader;
    }

    /// <summary>The desktop's text font.</summary>
    public UiFont Font { get; }

    /// <summary>Renderers drawn in the last frame (opaque and transparent, not shadows).</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Renderers left out of the last frame because they lay outside the view.</summary>
    public int LastCulledCount { get; private set; }

    /// <summary>Outlined parts drawn in the last frame.</summary>
    public int LastOutlineCount { get; private set; }

    /// <summary>Blob shadows drawn in the last frame.</summary>
    public int LastShadowCount { get; private set; }

    /// <summary>Triangles handed to the GPU in the last frame, every pass (opaque, outline, shadow, transparent).</summary>
    public int LastTriangleCount { get; private set; }

    /// <summary>
    /// While true the frames drawn are a mask of the characters rather than the picture: every
    /// part of a render group flat in its group's outline colour (outline included), everything
    /// else that is opaque flat black over a black background, so it still hides what is behind
    /// it; no shadows, nothing transparent. What checks how characters read on screen compares
    /// it with the picture of the same frame.
    /// </summary>
    public bool CharacterMask { get; set; }

    /// <summary>
    /// The matrices of a camera for a target of <paramref name="width"/> × <paramref name="height"/>
    /// pixels, in System.Numerics' row-vector form: <c>clip = world · View · Projection</c>, with
    /// OpenGL's clip space (x right, y up, depth −1 at the near plane and +1 at the far one).
    /// </summary>
    public static RenderView ViewOf(Platform.Rendering.Camera camera, int width, int height) => ViewOf(camera, width, height, Vector3.Zero);

    /// <summary>As <see cref="ViewOf(Platform.Rendering.Camera, int, int)"/>, with the eye moved by <paramref name="shake"/> world units (a shake the scene never sees).</summary>
    public static RenderView ViewOf(Platform.Rendering.Camera camera, int width, int height, Vector3 shake)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var obj = camera.SceneObject;
        var eye = obj.Position + (MathUtil.IsFinite(shake) ? shake : Vector3.Zero);
        var pose = Matrix4x4.CreateFromQuaternion(obj.Rotation) * Matrix4x4.CreateTranslation(eye);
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

        return new RenderView(eye, obj.Forward, view, projection, width, height);
    }

    /// <summary>
    /// Clears the frame and sets the camera up for a target of <paramref name="width"/> ×
    /// <paramref name="height"/>, the eye moved by <paramref name="shake"/> world units (the
    /// desktop's camera shake, which the game never sees); false when there is nothing to draw
    /// through (no camera, or a window without area while minimised).
    /// </summary>
    public bool Begin3D(Engine engine, int width, int height, Vector3 shake, out RenderView view)
    {
        ArgumentNullException.ThrowIfNull(engine);
        view = default;
        var camera = engine.Rendering.MainCamera;
        if (camera is null)
        {
            Raylib.ClearBackground(RColor.Black);
            return false;
        }

        Raylib.ClearBackground(CharacterMask ? RColor.Black : ToRaylib(camera.BackgroundColor, opaque: true));
        if (width <= 0 || height <= 0)
        {
            return false;
        }

        Prepare();
        view = ViewOf(camera, width, height, shake);
        LoadView(view);
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        return true;
    }

    /// <summary>
    /// Starts 3D drawing from <paramref name="view"/>: what is batched is drawn first, then its
    /// projection (pushed, for <c>EndMode3D</c> to pop) and view matrices are loaded and the depth
    /// test turned on.
    /// </summary>
    public static void LoadView(in RenderView view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view.View));
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// Draws every enabled renderer of a primitive kind (meshes are drawn by their own layer):
    /// opaque ones in one instanced call per kind, then their blob shadows in one call, then the
    /// transparent ones one by one from back to front.
    /// </summary>
    public void DrawRenderers(Engine engine, in RenderView view)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var renderers = engine.Rendering.Renderers;
        var light = SceneLight.Of(engine.Rendering);
        _lit.SetLight(light);
        _instancedLit.SetLight(light);
        _instancedFaceted.SetLight(light);

        SortIntoBatches(renderers, view);
        LastTriangleCount = 0;
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        DrawOpaqueBatches();
        DrawOutlines(view);
        if (CharacterMask)
        {
            _shadowCount = 0;
            _transparentCount = 0;
        }

        DrawBlobShadows();
        DrawTransparentBackToFront(renderers);
        Rlgl.SetCullFace(CullBack);
        LastDrawCount = _opaqueCount + _transparentCount;
        LastCulledCount = _culledCount;
    }

    /// <summary>
    /// Sorts the frame's primitive renderers: each shadow caster adds its blob, and each renderer in
    /// view joins its kind's opaque batch or the transparent list; the rest are counted as culled.
    /// </summary>
    private void SortIntoBatches(IReadOnlyList<MeshRenderer> renderers, in RenderView view)
    {
        var viewProjection = view.View * view.Projection;
        var frustum = new Frustum(viewProjection);
        _frame = _frame == int.MaxValue ? 0 : _frame + 1;
        _opaqueCount = 0;
        _transparentCount = 0;
        _culledCount = 0;
        Array.Clear(_batchCounts);
        Array.Clear(_outlineCounts);
        _outlineTotal = 0;
        EnsureCapacity(renderers.Count);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!PrimitiveMeshes.IsPrimitive(r.Primitive) || !r.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            if (r.Group is { IsDestroyed: false } group && !InView(group, frustum))
            {
                // The whole group, shadows and all, is out of view: its parts need no placing.
                _culledCount++;
                continue;
            }

            var obj = r.SceneObject;
            var position = obj.Position;
            var scale = obj.LossyScale;
            var radius = BoundingRadius(r.Primitive) * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            var visible = frustum.Intersects(position, radius);
            if (r.CastsBlobShadow && (visible || frustum.Intersects(new Vector3(position.X, GroundY, position.Z), radius)))
            {
                // A shadow can be in view while its object is just past the top edge.
                AddShadow(r, position, scale);
            }

            if (!visible)
            {
                _culledCount++;
            }
            else if (r.Transparent)
            {
                _sortKeys[_transparentCount] = -Vector3.DistanceSquared(position, view.CameraPosition);
                _sortItems[_transparentCount] = i;
                _transparentCount++;
            }
            else
            {
                var kind = BatchOf(r.Primitive, position, scale, view, viewProjection);
                var world = obj.LocalToWorldMatrix;
                // Parts too small to shape the silhouette (eyes, a grip) are left without a line.
                var outlined = r.Group is { IsDestroyed: false } g && g.Outline.A > 0f && radius >= OutlineSmallestRadius;
                var c = r.Color;
                var unlit = r.Unlit;
                if (CharacterMask)
                {
                    c = r.Group is { IsDestroyed: false } member ? member.Outline : PColor.Black;
                    unlit = true;
                }

                _batches[kind][_batchCounts[kind]++] = InstancedShader.Pack(world, Channel(c.R), Channel(c.G), Channel(c.B), unlit ? 1f : 0f);
                _opaqueCount++;
                if (outlined)
                {
                    // A line a few pixels wide shows no facets: a sphere's or capsule's hull is its
                    // coarsest copy. A cylinder's (a hat) keeps its own level: the flat sides of
                    // the coarsest would thin its straight rim by half the line.
                    var line = r.Group!.Outline;
                    var hull = r.Primitive is PrimitiveKind.Sphere or PrimitiveKind.Capsule ? ((PrimitiveMeshes.Details - 1) * Kinds) + (int)r.Primitive : kind;
                    _outlineBatches[hull][_outlineCounts[hull]++] = InstancedShader.Pack(world, Channel(line.R), Channel(line.G), Channel(line.B), 1f);
                    _outlineTotal++;
                }
            }
        }
    }

    /// <summary>Whether a render group's sphere, or its spot on the ground (where its shadows fall), is in view this frame; tested once a frame.</summary>
    private bool InView(RenderGroup group, in Frustum frustum)
    {
        if (group.TestedFrame != _frame)
        {
            var centre = group.SceneObject.Position + group.Center;
            group.TestedFrame = _frame;
            group.InView = frustum.Intersects(centre, group.Radius)
                || frustum.Intersects(new Vector3(centre.X, GroundY, centre.Z), group.Radius);
        }

        return group.InView;
    }

    /// <summary>The batch of an opaque renderer: its kind's at the level of detail for the size of its round part on screen.</summary>
    private static int BatchOf(PrimitiveKind primitive, Vector3 position, Vector3 scale, in RenderView view, in Matrix4x4 viewProjection)
    {
        if (!PrimitiveMeshes.HasDetails(primitive))
        {
            return (int)primitive;
        }

        // Diameter on screen in pixels: radius · projection scale · height / depth (depth is 1 when orthographic).
        var radius = PrimitiveMeshes.RoundRadius(primitive, scale);
        var w = (position.X * viewProjection.M14) + (position.Y * viewProjection.M24) + (position.Z * viewProjection.M34) + viewProjection.M44;
        var pixels = w > 0f ? radius * view.Projection.M22 * view.Height / w : float.MaxValue;
        return (PrimitiveMeshes.DetailFor(primitive, pixels) * Kinds) + (int)primitive;
    }

    private void DrawOpaqueBatches()
    {
        for (var kind = 0; kind < _batches.Length; kind++)
        {
            if (_batchCounts[kind] > 0)
            {
                var mesh = MeshOf(kind);
                LastTriangleCount += mesh.TriangleCount * _batchCounts[kind];
                var material = (kind % Kinds) is (int)PrimitiveKind.Box or (int)PrimitiveKind.Plane ? _facetedMaterial : _instancedLitMaterial;
                Raylib.DrawMeshInstanced(mesh, material, _batches[kind], _batchCounts[kind]);
            }
        }
    }

    /// <summary>
    /// The outlined parts' back faces, pushed out on screen: drawn after every opaque part, so
    /// only the rim around each figure's silhouette shows, and before the shadows and the
    /// transparent things, which the rim then hides like the figure itself.
    /// </summary>
    private void DrawOutlines(in RenderView view)
    {
        LastOutlineCount = _outlineTotal;
        if (_outlineTotal == 0)
        {
            return;
        }

        var pixels = MathF.Max(1f, OutlinePixelsAt720 * view.Height / 720f);
        _instancedOutline.SetOutlineWidth(pixels, view.Width, view.Height);
        Rlgl.SetCullFace(CullBack);
        for (var kind = 0; kind < _outlineBatches.Length; kind++)
        {
            if (_outlineCounts[kind] > 0)
            {
                var mesh = MeshOf(kind);
                LastTriangleCount += mesh.TriangleCount * _outlineCounts[kind];
                Raylib.DrawMeshInstanced(mesh, _outlineMaterial, _outlineBatches[kind], _outlineCounts[kind]);
            }
        }

        Rlgl.SetCullFace(CullFront);
    }

    private Raylib_cs.Mesh MeshOf(int batch) => _meshes.Get((PrimitiveKind)(batch % Kinds), batch / Kinds);

    private void DrawBlobShadows()
    {
        LastShadowCount = _shadowCount;
        if (_shadowCount == 0)
        {
            return;
        }

        // Soft discs on the ground: blended, depth-tested but not written so they never hide each other.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        LastTriangleCount += _meshes.ShadowDisc.TriangleCount * _shadowCount;
        Raylib.DrawMeshInstanced(_meshes.ShadowDisc, _shadowMaterial, _shadows, _shadowCount);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        _shadowCount = 0;
    }

    private void DrawTransparentBackToFront(IReadOnlyList<MeshRenderer> renderers)
    {
        if (_transparentCount == 0)
        {
            return;
        }

        // Farthest first (keys are negated distances), without writing depth.
        Array.Sort(_sortKeys, _sortItems, 0, _transparentCount);
        Rlgl.DisableDepthMask();
        for (var k = 0; k < _transparentCount; k++)
        {
            Draw(renderers[_sortItems[k]]);
        }

        Rlgl.EnableDepthMask();
    }

    /// <summary>Radius of the sphere around a unit primitive, centred on its origin.</summary>
    private static float BoundingRadius(PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.Box => 0.8661f,
        PrimitiveKind.Cylinder => 0.7072f,
        PrimitiveKind.Capsule => 1f,
        PrimitiveKind.Plane => 0.7072f,
        _ => 0.5f,
    };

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
        LastTriangleCount += _meshes.Get(r.Primitive).TriangleCount;
        Raylib.DrawMesh(_meshes.Get(r.Primitive), _litMaterial, Matrix4x4.Transpose(r.SceneObject.LocalToWorldMatrix));
    }

    private void AddShadow(MeshRenderer r, Vector3 position, Vector3 scale)
    {
        var height = position.Y - GroundY;
        if (height < -0.01f)
        {
            return;
        }

        var size = r.BlobShadowSize > 0f ? r.BlobShadowSize : MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)) * 1.5f;
        // Fainter as the object rises above the ground.
        var strength = 0.55f / (1f + (0.35f * MathF.Max(height - (0.5f * MathF.Abs(scale.Y)), 0f)));
        var world = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(position.X, GroundY + 0.015f, position.Z);
        if (_shadowCount == _shadows.Length)
        {
            Array.Resize(ref _shadows, _shadows.Length * 2);
        }

        _shadows[_shadowCount++] = InstancedShader.Pack(world, strength, 0f, 0f, 1f);
    }

    private static float Channel(float v) => Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f);

    private void EnsureCapacity(int count)
    {
        if (_sortKeys.Length >= count)
        {
            return;
        }

        var size = Math.Max(count, _sortKeys.Length * 2);
        _sortKeys = new float[size];
        _sortItems = new int[size];
        for (var k = 0; k < _batches.Length; k++)
        {
            _batches[k] = new Matrix4x4[size];
            _outlineBatches[k] = new Matrix4x4[size];
        }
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
        if (_prepared)
        {
            UnloadMaterialKeepingTexture(_litMaterial);
            UnloadMaterialKeepingTexture(_instancedLitMaterial);
            UnloadMaterialKeepingTexture(_facetedMaterial);
            UnloadMaterialKeepingTexture(_shadowMaterial);
            UnloadMaterialKeepingTexture(_outlineMaterial);
            _lit?.Dispose();
            _instancedLit?.Dispose();
            _instancedFaceted?.Dispose();
            _instancedShadow?.Dispose();
            _instancedOutline?.Dispose();
        }

        _meshes.Dispose();
        Font.Dispose();
    }

    private static unsafe void UnloadMaterialKeepingTexture(Material material)
    {
        // UnloadMaterial would also unload the shader, which ours own, and the default texture, which raylib owns.
        Raylib.MemFree(material.Maps);
    }
}
