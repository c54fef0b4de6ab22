namespace KickArena.Platform.UI;

/// <summary>The way a slider's value grows across its area.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
