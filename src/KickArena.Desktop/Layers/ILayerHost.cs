using KickArena.Content;
using KickArena.Platform.Core;

namespace KickArena.Desktop.Layers;

/// <summary>
/// The run as a layer sees it: the engine, the content, what the command line asked for and the
/// window, when there is one. The host implements it; layers never reach the host itself.
/// </summary>
public interface ILayerHost
{
    /// <summary>The running engine.</summary>
    Engine Engine { get; }

    /// <summary>What the command line asked for.</summary>
    DesktopOptions Options { get; }

    /// <summary>The game content, loaded and checked once for the whole run.</summary>
    GameContent Content { get; }

    /// <summary>True when a window exists (layers must not touch Raylib otherwise).</summary>
    bool HasWindow { get; }

    /// <summary>The window, when there is one.</summary>
    ILayerWindow? Window { get; }
}
