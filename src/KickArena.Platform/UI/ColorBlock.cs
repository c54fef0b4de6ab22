using KickArena.Platform.Mathematics;

namespace KickArena.Platform.UI;

/// <summary>The tints a selectable gives its target graphic in each of its states.</summary>
/// <param name="normalColor">Tint at rest.</param>
/// <param name="highlightedColor">Tint while a pointer hovers over it.</param>
/// <param name="pressedColor">Tint while it is held down.</param>
/// <param name="disabledColor">Tint while it is not interactable.</param>
/// <param name="colorMultiplier">Factor applied to every tint's channels (alpha included).</param>
public readonly record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color disabledColor, float colorMultiplier = 1f)
{
    /// <summary>White at rest, a little darker when hovered, darker when pressed, faded when disabled.</summary>
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}
