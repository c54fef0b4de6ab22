using System.Numerics;
using KickArena.Platform.Core;

namespace KickArena.Platform.UI;

/// <summary>A flat-coloured shape filling its element's rectangle, whole or in part (progress bars, dials).</summary>
public sealed class Image : Graphic
{
    [Authored]
    private float _fillAmount = 1f;

    /// <summary>The outline drawn.</summary>
    [Authored]
    public ImageShape shape = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    [Authored]
    public float cornerRadius = 8f;

    /// <summary>Whole or filled (see <see cref="fillAmount"/>).</summary>
    [Authored]
    public ImageType type = ImageType.Simple;

    /// <summary>How a filled image grows.</summary>
    [Authored]
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>The edge or angle a filled image grows from (see <see cref="FillMethod"/>).</summary>
    [Authored]
    public int fillOrigin;

    /// <summary>Whether a radial fill sweeps clockwise.</summary>
    [Authored]
    public bool fillClockwise = true;

    /// <summary>The drawn fraction of a filled image, kept within 0..1 (NaN counts as 0).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = value >= 0f ? MathF.Min(value, 1f) : 0f;
    }

    public override bool Raycast(Vector2 screen)
    {
        if (shape != ImageShape.Circle)
        {
            return base.Raycast(screen);
        }

        var rt = rectTransform;
        var r = rt.rect;
        var local = rt.ScreenToLocal(screen);
        if (!(r.width > 0f) || !(r.height > 0f))
        {
            return false;
        }

        var c = r.center;
        var dx = (local.X - c.X) / (r.width * 0.5f);
        var dy = (local.Y - c.Y) / (r.height * 0.5f);
        return (dx * dx) + (dy * dy) <= 1f;
    }
}
