using Raylib_cs;

namespace KickArena.Desktop.Rendering;

/// <summary>
/// Shaders for drawing many copies of one mesh in a single call. Each copy's model matrix comes
/// as an instance attribute; its bottom row, always (0, 0, 0, 1) for the affine transforms of the
/// scene, carries the copy's own values instead (see <see cref="Pack"/>), so one draw serves
/// renderers of different colours. The lit variant shades like <see cref="LightingShader"/> (the
/// faceted one the same, per vertex, for meshes of flat faces); the
/// shadow variant draws blob shadows on a unit quad (black, fading out to a round rim, times the
/// packed strength); the outline variant draws a copy's back faces in its packed colour, pushed
/// out on screen from the copy's centre by a line's width in pixels, so that what shows of them
/// is a line around the copy's silhouette (drawn after the copies themselves).
/// </summary>
public sealed class InstancedShader : IDisposable
{
    // Every vertex variant starts so: the copy's packed values out of its matrix's bottom row,
    // which then becomes the affine (0, 0, 0, 1) again.
    private const string UnpackInstance = """
        mat4 m = instanceTransform;
                    fragPacked = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
                    m[0][3] = 0.0;
                    m[1][3] = 0.0;
                    m[2][3] = 0.0;
                    m[3][3] = 1.0;
        """;

    private const string VertexSource = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        flat out vec4 fragPacked;
        out vec2 fragLocal;
        void main()
        {
            {{UnpackInstance}}
            // The inverse transpose of a rotation-and-scale matrix, without inverting: divide by
            // the squared axis scales. (Shear, from non-uniform scale under a rotated parent, is
            // not corrected; the scene does not build such objects.)
            mat3 basis = mat3(m);
            vec3 scale2 = vec3(dot(basis[0], basis[0]), dot(basis[1], basis[1]), dot(basis[2], basis[2]));
            fragNormal = basis * (vertexNormal / max(scale2, vec3(1e-12)));
            fragLocal = vertexPosition.xz;
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    // Its inputs are the lit variant's, in the same order: the meshes share their vertex arrays,
    // and an instance attribute linked elsewhere would leave its per-copy step on another
    // shader's normals.
    private const string OutlineVertexSource = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 outlineWidth;
        out vec3 fragNormal;
        flat out vec4 fragPacked;
        out vec2 fragLocal;
        void main()
        {
            {{UnpackInstance}}
            fragNormal = vec3(0.0);
            fragLocal = vec2(0.0);
            vec4 clip = mvp * (m * vec4(vertexPosition, 1.0));
            vec4 centre = mvp * vec4(m[3].xyz, 1.0);
            // Away from the centre as seen on screen, by the width in pixels (outlineWidth is that
            // width in normalised device units, across and up): a convex part grows evenly all round.
            vec2 away = (clip.xy / clip.w) - (centre.xy / max(centre.w, 1e-6));
            if (dot(away, away) < 1e-12)
            {
                // On the line of sight through the centre: out along the surface instead.
                away = (mvp * vec4(mat3(m) * vertexNormal, 0.0)).xy;
            }

            vec2 inPixels = away / outlineWidth;
            float length2 = dot(inPixels, inPixels);
            if (length2 > 1e-12 && clip.w > 0.0)
            {
                clip.xy += (inPixels * inversesqrt(length2)) * outlineWidth * clip.w;
            }

            gl_Position = clip;
        }
        """;

    // Faceted meshes (boxes, planes): every vertex of a face has the face's normal, so the light
    // is the same all over it and is worked out once per vertex; the fragments only take it. The
    // same inputs as the lit variant, in the same order (see the outline variant).
    private const string FacetedVertexSource = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        flat out vec3 fragColor;
        void main()
        {
            vec4 fragPacked;
            {{UnpackInstance}}
            mat3 basis = mat3(m);
            vec3 scale2 = vec3(dot(basis[0], basis[0]), dot(basis[1], basis[1]), dot(basis[2], basis[2]));
            vec3 n = normalize(basis * (vertexNormal / max(scale2, vec3(1e-12))));
            float facing = max(dot(n, -lightDirection), 0.0);
            vec3 lit = fragPacked.rgb * (ambientColor + lightColor * facing);
            fragColor = mix(lit, fragPacked.rgb, fragPacked.a);
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    private const string FacetedFragmentSource = """
        #version 330
        flat in vec3 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor, 1.0);
        }
        """;

    private const string OutlineFragmentSource = """
        #version 330
        flat in vec4 fragPacked;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragPacked.rgb, 1.0);
        }
        """;

    private const string LitFragmentSource = """
        #version 330
        in vec3 fragNormal;
        flat in vec4 fragPacked;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float facing = max(dot(n, -lightDirection), 0.0);
            vec3 lit = fragPacked.rgb * (ambientColor + lightColor * facing);
            finalColor = vec4(mix(lit, fragPacked.rgb, fragPacked.a), 1.0);
        }
        """;

    private const string ShadowFragmentSource = """
        #version 330
        in vec3 fragNormal;
        flat in vec4 fragPacked;
        in vec2 fragLocal;
        out vec4 finalColor;
        void main()
        {
            // A unit quad: full strength inside a third of the radius, fading to nothing at the rim.
            float r = length(fragLocal) * 2.0;
            float fade = 1.0 - smoothstep(0.3, 1.0, r);
            finalColor = vec4(0.0, 0.0, 0.0, fade * fragPacked.r);
        }
        """;

    // Raylib's attribute slot for instance matrices (past the named ones of the binding).
    private const int InstanceTransformLocation = (int)ShaderLocationIndex.MatrixModel;

    private readonly LightUniforms _light;
    private readonly int _outlineWidth = -1;
    private bool _disposed;

    private InstancedShader(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("the OpenGL driver did not build the instancing shader");
        }

        unsafe
        {
            Shader.Locs[InstanceTransformLocation] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }

        _light = new LightUniforms(Shader);
        _outlineWidth = Raylib.GetShaderLocation(Shader, "outlineWidth");
    }

    public Shader Shader { get; }

    /// <summary>The lit variant.</summary>
    public static InstancedShader CreateLit() => new(VertexSource, LitFragmentSource);

    /// <summary>
    /// The lit variant for meshes whose faces are flat with one normal each (boxes, planes): the
    /// same colours as <see cref="CreateLit"/>, lit once per vertex rather than per pixel, which a
    /// software rasteriser filling the floor and the walls at every pixel feels.
    /// </summary>
    public static InstancedShader CreateFacetedLit() => new(FacetedVertexSource, FacetedFragmentSource);

    /// <summary>The blob-shadow variant.</summary>
    public static InstancedShader CreateShadow() => new(VertexSource, ShadowFragmentSource);

    /// <summary>The outline variant: copies' back faces pushed out on screen, flat in their packed colour.</summary>
    public static InstancedShader CreateOutline() => new(OutlineVertexSource, OutlineFragmentSource);

    /// <summary>The outline's width for the next draws: <paramref name="pixels"/> on a target of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void SetOutlineWidth(float pixels, int width, int height)
    {
        if (_outlineWidth >= 0 && width > 0 && height > 0)
        {
            var across = new System.Numerics.Vector2(2f * pixels / width, 2f * pixels / height);
            Raylib.SetShaderValue(Shader, _outlineWidth, across, ShaderUniformDataType.Vec2);
        }
    }

    /// <summary>
    /// A world matrix (System.Numerics form) in Raylib's layout with four values in its free
    /// bottom row: colour and unlit flag for lit copies, strength in <paramref name="a"/> for shadows.
    /// </summary>
    public static System.Numerics.Matrix4x4 Pack(in System.Numerics.Matrix4x4 world, float a, float b, float c, float d)
    {
        var m = System.Numerics.Matrix4x4.Transpose(world);
        m.M41 = a;
        m.M42 = b;
        m.M43 = c;
        m.M44 = d;
        return m;
    }

    /// <summary>Sets the light for the next draws (the lit variant uses it).</summary>
    public void SetLight(in SceneLight light) => _light.Set(Shader, light);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Raylib.UnloadShader(Shader);
    }
}
