/*
 * Forwards each layer query to the live window, its renderer or the frame loop and keeps no copy,
 * so a resize shows at the next read.
 */
using KickArena.Desktop.Layers;
using Raylib_cs;

namespace KickArena.Desktop.Host;

/// <summary>The window, as the layers see it (see <see cref="ILayerWindow"/>).</summary>
internal sealed class LayerWindow(GameWindow window, FrameLoop loop) : ILayerWindow
{
    public int Width => window.Width;

    public int Height => window.Height;

    public float FrameSeconds => loop.FrameSeconds;

    public Font TextFont => window.Font.Font;

    public int RenderersDrawn => window.Renderer.LastDrawCount;

    public int RenderersCulled => window.Renderer.LastCulledCount;
}
