using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;

namespace KickArena.Platform.UI;

/// <summary>
/// Something a canvas draws inside its element's rectangle, and the thing pointers hit: an
/// enabled graphic on an active object under an enabled canvas, with <see cref="raycastTarget"/>.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    /// <summary>The base colour (alpha is opacity).</summary>
    [Authored]
    public Color color = Color.White;

    /// <summary>Whether pointers hit this graphic (and so reach the handlers on it and its parents).</summary>
    [Authored]
    public bool raycastTarget = true;

    /// <summary>A colour multiplied with <see cref="color"/> when drawn, set by a selectable's state (pressed, disabled ...).</summary>
    public Color tintColor { get; set; } = Color.White;

    /// <summary>The colour to draw with: <see cref="color"/> times <see cref="tintColor"/>.</summary>
    public Color drawColor => color * tintColor;

    /// <summary>The canvas that drew this graphic at the last layout, or none.</summary>
    public Canvas? canvas { get; internal set; }

    /// <summary>True when the screen pixel <paramref name="screen"/> hits this graphic's shape.</summary>
    public virtual bool Raycast(Vector2 screen) => rectTransform.ContainsScreenPoint(screen);
}
