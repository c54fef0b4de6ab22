using KickArena.Platform.Core;
using Raylib_cs;

namespace KickArena.Desktop;

/// <summary>Draws the scene's renderers through its main camera.</summary>
public sealed class SceneRenderer : IDisposable
{
    public SceneRenderer(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Font = UiFont.Load(log);
    }

    /// <summary>The desktop's text font.</summary>
    public UiFont Font { get; }

    /// <summary>Clears the frame and sets up the camera; false when there is nothing to draw through.</summary>
    public bool Begin3D(Engine engine, int width, int height, out RenderView view)
    {
        ArgumentNullException.ThrowIfNull(engine);
        view = default;
        var camera = engine.Rendering.MainCamera;
        if (camera is null)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return false;
        }

        var c = camera.BackgroundColor;
        Raylib.ClearBackground(new Raylib_cs.Color((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)255));
        return false;
    }

    public void DrawRenderers(Engine engine, in RenderView view)
    {
    }

    public void BeginLayerPass()
    {
    }

    public void End3D()
    {
    }

    public void Dispose() => Font.Dispose();
}
