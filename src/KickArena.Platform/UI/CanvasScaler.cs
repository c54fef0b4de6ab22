using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Platform.UI;

/// <summary>Sets how many screen pixels one canvas unit covers, on the canvas's object.</summary>
public sealed class CanvasScaler : Component
{
    /// <summary>How the scale is chosen.</summary>
    [Authored]
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size, in pixels, that the layout was made for (one canvas unit per pixel there).</summary>
    [Authored]
    public Vector2 referenceResolution = new(800f, 600f);

    /// <summary>0 follows the width's ratio, 1 the height's, values between blend them (in log space).</summary>
    [Authored]
    public float matchWidthOrHeight;

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    [Authored]
    public float scaleFactor = 1f;

    /// <summary>Pixels per canvas unit for a screen of <paramref name="screen"/> pixels; always positive and finite.</summary>
    public float ComputeScale(Vector2 screen)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return scaleFactor > 0f && float.IsFinite(scaleFactor) ? scaleFactor : 1f;
        }

        if (!(referenceResolution.X > 0f) || !(referenceResolution.Y > 0f) || !(screen.X > 0f) || !(screen.Y > 0f))
        {
            return 1f;
        }

        // Blending the logarithms keeps a match of 0.5 fair: doubling the width and halving the
        // height leaves the scale at 1, which a linear blend would not.
        var logWidth = MathF.Log2(screen.X / referenceResolution.X);
        var logHeight = MathF.Log2(screen.Y / referenceResolution.Y);
        var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * match));
    }
}
