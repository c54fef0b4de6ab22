using Raylib_cs;

namespace KickArena.Desktop.Layers;

/// <summary>The window as a layer sees it: its size, its frame time, its text font and the picture's figures.</summary>
public interface ILayerWindow
{
    /// <summary>Width of the drawing area in pixels (0 while minimised).</summary>
    int Width { get; }

    /// <summary>Height of the drawing area in pixels (0 while minimised).</summary>
    int Height { get; }

    /// <summary>Seconds between the last two pictures shown (0 before the first).</summary>
    float FrameSeconds { get; }

    /// <summary>The desktop's text font (a TTF when one was found).</summary>
    Font TextFont { get; }

    /// <summary>Renderers the last picture drew.</summary>
    int RenderersDrawn { get; }

    /// <summary>Renderers the last picture passed over, out of view.</summary>
    int RenderersCulled { get; }
}
