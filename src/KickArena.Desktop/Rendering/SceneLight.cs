using System.Numerics;
using KickArena.Platform.Rendering;
using Raylib_cs;

namespace KickArena.Desktop.Rendering;

/// <summary>The light of a frame as the shaders take it: the main light's direction and colour, and the ambient colour.</summary>
public readonly record struct SceneLight(Vector3 Direction, Vector3 Color, Vector3 Ambient)
{
    /// <summary>The scene's light; without a directional light, ambient only.</summary>
    public static SceneLight Of(RenderRegistry rendering)
    {
        ArgumentNullException.ThrowIfNull(rendering);
        var light = rendering.MainLight;
        var forward = light?.SceneObject.Forward ?? -Vector3.UnitY;
        var direction = forward.LengthSquared() > 0f ? Vector3.Normalize(forward) : -Vector3.UnitY;
        var color = light is null
            ? Vector3.Zero
            : new Vector3(light.Color.R, light.Color.G, light.Color.B) * MathF.Max(light.Intensity, 0f);
        var a = rendering.AmbientColor;
        return new SceneLight(direction, color, new Vector3(a.R, a.G, a.B));
    }
}

/// <summary>Where a shader takes the <see cref="SceneLight"/> (uniforms lightDirection, lightColor, ambientColor).</summary>
internal readonly struct LightUniforms
{
    private readonly int _direction;
    private readonly int _color;
    private readonly int _ambient;

    public LightUniforms(Shader shader)
    {
        _direction = Raylib.GetShaderLocation(shader, "lightDirection");
        _color = Raylib.GetShaderLocation(shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambientColor");
    }

    public void Set(Shader shader, in SceneLight light)
    {
        Raylib.SetShaderValue(shader, _direction, light.Direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _color, light.Color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _ambient, light.Ambient, ShaderUniformDataType.Vec3);
    }
}
