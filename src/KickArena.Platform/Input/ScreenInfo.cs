namespace KickArena.Platform.Input;

/// <summary>The screen (the window's drawable area) the game is shown on.</summary>
public sealed class ScreenInfo
{
    /// <summary>The size assumed until a back end reports one, as the desktop window opens.</summary>
    public const int DefaultWidth = 1280;

    /// <summary>The size assumed until a back end reports one.</summary>
    public const int DefaultHeight = 720;

    /// <summary>Dots per inch assumed until a back end reports a value: a common desktop monitor.</summary>
    public const float DefaultDpi = 96f;

    /// <summary>Width in pixels; 0 while the window is minimised.</summary>
    public int Width { get; internal set; } = DefaultWidth;

    /// <summary>Height in pixels; 0 while the window is minimised.</summary>
    public int Height { get; internal set; } = DefaultHeight;

    /// <summary>True while the window has the focus and is not minimised (a game pauses when it goes).</summary>
    public bool HasFocus { get; internal set; } = true;

    /// <summary>Dots per inch; always positive.</summary>
    public float Dpi { get; internal set; } = DefaultDpi;
}
