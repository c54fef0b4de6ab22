/*
 * Wraps a GLSL program that shades a surface with ambient and one directional light, or shows its
 * plain colour. The constructor builds it and looks up the uniform locations, so a current OpenGL
 * context must exist by then. SetLight and SetUnlit change uniforms that stay in force for later
 * draws until set again.
 */
using Raylib_cs;

namespace KickArena.Desktop.Rendering;

/// <summary>
/// The shader of lit surfaces: one directional light plus ambient, per pixel, in world space.
/// Raylib fills the matrices and the material colour (colDiffuse) on every draw.
/// </summary>
public sealed class LightingShader : IDisposable
{
    /// <summary>
    /// The w of 0 keeps any translation in the matrix out of the normal, which is a direction.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The normal is normalised again because interpolation between vertices can shorten it. A
    /// surface turned away from the light gets ambient only; with ambient 0.2, light 0.8 and facing
    /// 0.5 the colour is multiplied by 0.6. Alpha is the material's own, lit or not.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float facing = max(dot(n, -lightDirection), 0.0);
            vec3 lit = colDiffuse.rgb * (ambientColor + lightColor * facing);
            finalColor = vec4(mix(lit, colDiffuse.rgb, unlit), colDiffuse.a);
        }
        """;

    private readonly LightUniforms _light;
    private readonly int _unlit;
    /// <summary>
    /// The value last sent, to skip repeated uploads; -1 equals neither 0 nor 1, so the first
    /// SetUnlit call uploads.
    /// </summary>
    private float _lastUnlit = -1f;
    private bool _disposed;

    public LightingShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("the OpenGL driver did not build the lighting shader");
        }

        _light = new LightUniforms(Shader);
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
    }

    public Shader Shader { get; }

    /// <summary>Sets the light for the next draws.</summary>
    public void SetLight(in SceneLight light) => _light.Set(Shader, light);

    /// <summary>Full colour without light for the next draws.</summary>
    public void SetUnlit(bool unlit)
    {
        var value = unlit ? 1f : 0f;
        if (value != _lastUnlit)
        {
            _lastUnlit = value;
            Raylib.SetShaderValue(Shader, _unlit, value, ShaderUniformDataType.Float);
        }
    }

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
