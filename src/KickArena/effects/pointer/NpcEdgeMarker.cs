using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Input;
using KickArena.Platform.Scene;
using KickArena.Platform.UI;

namespace KickArena.Effects.Pointer;

/// <summary>
/// A chevron of dots at the screen's edge, pointing toward an NPC out of view. Its dots are UI
/// images under a screen-space canvas, centred on the screen's centre; the detector tells it each
/// frame where the NPC projects, or to hide.
/// </summary>
public sealed class NpcEdgeMarker : Component
{
    /// <summary>The chevron's dots in the marker's own frame (tip first, pointing along +x), in spacings.</summary>
    private static readonly Vector2[] s_shape = [new(0f, 0f), new(-1f, 1f), new(-1f, -1f), new(-2f, 2f), new(-2f, -2f)];

    /// <summary>Distance from the chevron's tip to the screen's edge, canvas units.</summary>
    [Authored]
    public float margin;

    /// <summary>Distance between neighbouring dots along the chevron's axis, canvas units.</summary>
    [Authored]
    public float spacing;

    /// <summary>Canvas units kept clear at the top of the screen, under the game screen's bar.</summary>
    [Authored]
    public float clearTop;

    /// <summary>The object the dots hang under; its own active flag is the marker's visibility.</summary>
    [Authored]
    public SceneObject? marker;

    /// <summary>The chevron's dots, tip first.</summary>
    [Authored]
    public RectTransform[] dots = [];

    /// <summary>The canvas the dots are drawn on (its scale turns canvas units into pixels).</summary>
    [Authored]
    public Canvas? canvas;

    /// <summary>What covers the bottom of the picture (none: nothing does).</summary>
    [Authored]
    public IBottomInset? bottomInset;

    /// <summary>The number of dots a chevron has.</summary>
    public static int DotCount => s_shape.Length;

    /// <summary>Shows the chevron at the edge toward a point seen at <paramref name="viewport"/>; hides it where the screen has no area.</summary>
    public void Show(Vector3 viewport)
    {
        var scale = canvas is { scaleFactor: > 0f } c ? c.scaleFactor : 1f;
        var screen = new Vector2(Engine.Input.Screen.Width, Engine.Input.Screen.Height);
        var inset = (margin + (2f * spacing)) * scale;
        // The banner, while one is shown, covers the bottom of the picture.
        var banner = bottomInset?.Height ?? 0f;
        if (!EdgePlacement.TryPlace(viewport, screen, inset, clearTop * scale, banner, out var position, out var angle))
        {
            Hide();
            return;
        }

        // The rear dots would pass the edge if the tip sat at the margin: the whole chevron
        // keeps the inset, and the tip leads it outward.
        var radians = angle * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(radians);
        var tip = position + (new Vector2(cos, sin) * 2f * spacing * scale);
        var count = Math.Min(dots.Length, s_shape.Length);
        for (var i = 0; i < count; i++)
        {
            var p = s_shape[i] * spacing * scale;
            var turned = new Vector2((p.X * cos) - (p.Y * sin), (p.X * sin) + (p.Y * cos));
            // Laid out from the screen's centre, where the marker's root sits, in canvas units.
            dots[i].anchoredPosition = (tip + turned - (screen * 0.5f)) / scale;
        }

        SetVisible(true);
    }

    /// <summary>Hides the chevron.</summary>
    public void Hide() => SetVisible(false);

    private void SetVisible(bool value)
    {
        if (marker is not null && marker.ActiveSelf != value)
        {
            marker.SetActive(value);
        }
    }
}
