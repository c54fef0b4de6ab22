namespace KickArena.Platform.UI;

/// <summary>How a canvas's units relate to screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed number of pixels per canvas unit, whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The canvas grows and shrinks with the screen relative to a reference resolution.</summary>
    ScaleWithScreenSize,
}
