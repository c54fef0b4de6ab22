using Raylib_cs;

namespace KickArena.Desktop.Rendering;

/// <summary>
/// Shaders for drawing many copies of one mesh in a single call. Each copy's model matrix comes
/// as an instance attribute; its bottom row, always (0, 0, 0, 1) for the affine transforms of the
/// scene, carries the copy's own values instead (see <see cref="Pack"/>), so one draw serves
/// renderers of different colours. The lit variant shades like <see cref="LightingShader"/>; the
/// shadow variant draws blob shadows on a unit quad (black, fading out to a round rim, times the
/// packed strength).
/// </summary>
public sealed class InstancedShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragPacked;
        out vec2 fragLocal;
        void main()
        {
            mat4 m = instanceTransform;
            fragPacked = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            // The inverse transpose of a rotation-and-scale matrix, without inverting: divide by
            // the squared axis scales. (Shear, from non-uniform scale under a rotated parent, is
            // not corrected; the scene does not build such objects.)
            mat3 basis = mat3(m);
            vec3 scale2 = vec3(dot(basis[0], basis[0]), dot(basis[1], basis[1]), dot(basis[2], basis[2]));
            fragNormal = basis * (vertexNormal / max(scale2, vec3(1e-12)));
            fragLocal = vertexPosition.xz;
            gl_Position = mvp * m * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragPacked;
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
        in vec4 fragPacked;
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
    private bool _disposed;

    private InstancedShader(bool shadow)
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, shadow ? ShadowFragmentSource : LitFragmentSource);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("the OpenGL driver did not build the instancing shader");
        }

        unsafe
        {
            Shader.Locs[InstanceTransformLocation] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }

        _light = new LightUniforms(Shader);
    }

    public Shader Shader { get; }

    /// <summary>The lit variant.</summary>
    public static InstancedShader CreateLit() => new(shadow: false);

    /// <summary>The blob-shadow variant.</summary>
    public static InstancedShader CreateShadow() => new(shadow: true);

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
