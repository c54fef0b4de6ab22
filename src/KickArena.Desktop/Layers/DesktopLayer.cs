using System.Numerics;

namespace KickArena.Desktop.Layers;

/// <summary>
/// One piece of the desktop that joins the host's frame: an input or audio back end, an overlay,
/// a drawer for a kind of scene data. Override only the hooks you need; each runs once per frame
/// in the order of the host's list of layers (one line each in the host). A layer sees the run
/// through <see cref="ILayerHost"/> only: it stands below the host, never on it.
/// </summary>
/// <remarks>
/// A frame: <see cref="BeforeTick"/> (poll devices, feed the engine) → engine tick →
/// <see cref="AfterTick"/> (push audio, read results) → the scene's 3D drawing →
/// <see cref="Draw3D"/> → <see cref="Draw2D"/>. Headless runs call only the tick hooks.
/// In <see cref="Draw3D"/> the camera's view and projection are set: draw in world coordinates
/// as they are (the host's view matrix mirrors z for OpenGL; face culling is off there, so
/// triangles may be wound either way). <see cref="Draw2D"/> draws in window pixels, origin top
/// left. Hooks run on the frame path: allocate nothing there.
/// </remarks>
public abstract class DesktopLayer : IDisposable
{
    /// <summary>The run as the layer sees it, set before <see cref="Attach"/>.</summary>
    protected ILayerHost App { get; private set; } = null!;

    internal void AttachTo(ILayerHost app)
    {
        App = app;
        Attach();
    }

    /// <summary>Once, after the engine (and the window, if any) exist and before the first scene loads: add engine modules here.</summary>
    protected virtual void Attach()
    {
    }

    /// <summary>Before the engine's tick of <paramref name="realDelta"/> seconds.</summary>
    public virtual void BeforeTick(float realDelta)
    {
    }

    /// <summary>After the engine's tick.</summary>
    public virtual void AfterTick()
    {
    }

    /// <summary>
    /// How far the layer moves the eye for the picture of the tick just run, in world units (a
    /// camera shake the game never sees); the host asks once a frame, after <see cref="AfterTick"/>.
    /// </summary>
    public virtual Vector3 EyeOffset => Vector3.Zero;

    /// <summary>Inside the 3D pass, after the scene's renderers (window only).</summary>
    public virtual void Draw3D(in RenderView view)
    {
    }

    /// <summary>On top of the 3D picture, in window pixels (window only).</summary>
    public virtual void Draw2D(int width, int height)
    {
    }

    /// <summary>Releases what the layer holds; called before the window closes, in reverse order, for attached layers only.</summary>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}
