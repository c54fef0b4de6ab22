using System.Numerics;
using System.Text;
using KickArena.Platform.UI;
using Raylib_cs;
using Image = KickArena.Platform.UI.Image;
using PlatformColor = KickArena.Platform.Mathematics.Color;

namespace KickArena.Desktop.UI;

/// <summary>
/// Draws the engine's canvases over the 3D picture: canvases from the lowest sorting order up,
/// each canvas's graphics in their layout order. Images become triangle fans (rectangles,
/// rounded rectangles and ellipses, whole or filled), texts go through <see cref="UiFontSet"/>.
/// The UI's pixels have y up; Raylib's have y down, so every point is flipped here.
/// Allocates nothing per frame once the text buffer and the fonts of the sizes in use exist.
/// </summary>
public sealed class UiDrawer
{
    /// <summary>Distance between the baselines of two lines, as a multiple of the font size.</summary>
    public const float LineSpacing = 1.15f;

    private readonly UiFontSet _fonts;
    private readonly Vector2[] _fan = new Vector2[UiGeometry.MaxFanPoints];
    private byte[] _utf8 = new byte[256];

    public UiDrawer(UiFontSet fonts)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        _fonts = fonts;
    }

    /// <summary>Draws every canvas of <paramref name="ui"/> on a window of <paramref name="height"/> pixels.</summary>
    public void Draw(UiSystem ui, int height)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var canvases = ui.Canvases;
        if (canvases.Count == 0)
        {
            return;
        }

        // Fans are wound either way once flipped; culling would drop half of them. The batch is
        // flushed around the switch because Raylib applies the state when it draws the batch.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (var c = 0; c < canvases.Count; c++)
        {
            var graphics = canvases[c].graphics;
            for (var i = 0; i < graphics.Count; i++)
            {
                var g = graphics[i];
                if (!g.IsActiveAndEnabled)
                {
                    // Hidden by a handler after the layout ran.
                    continue;
                }

                switch (g)
                {
                    case Image image:
                        DrawImage(image, height);
                        break;
                    case Text text:
                        DrawText(text, height);
                        break;
                }
            }

            // Drawn with the canvas of the focused control, so a canvas above it covers it too.
            if (ui.Selected is { } selected && ReferenceEquals(selected.targetGraphic?.canvas, canvases[c]))
            {
                DrawFocusRing(selected, canvases[c].scaleFactor, height);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The ring around the control that has the keyboard and gamepad focus: bright, a little outside its rectangle.</summary>
    private static void DrawFocusRing(Selectable selected, float scale, int height)
    {
        if (!selected.IsActiveAndEnabled)
        {
            return;
        }

        var r = selected.rectTransform.worldRect;
        var pad = MathF.Max(3f, 7f * scale);
        var thickness = MathF.Max(2f, 4f * scale);
        var box = new Rectangle(r.x - pad, height - r.yMax - pad, r.width + (2f * pad), r.height + (2f * pad));
        var shortSide = MathF.Max(1f, MathF.Min(box.Width, box.Height));
        Rlgl.DrawRenderBatchActive();
        Raylib.DrawRectangleRoundedLinesEx(box, MathF.Min(1f, (18f * scale) / shortSide), 8, thickness, FocusRingColor);
    }

    /// <summary>The colour of the focus ring.</summary>
    public static readonly Color FocusRingColor = new(255, 236, 90, 255);

    /// <summary>Raylib's colour for a UI colour (channels clamped to 0..1).</summary>
    public static Color ToRaylib(PlatformColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>The top-left corner of a line of text of <paramref name="fontPixels"/> pixels inside <paramref name="rect"/> (y up), in y-up pixels of the line's top.</summary>
    /// <param name="rect">The text's rectangle.</param>
    /// <param name="alignment">Where the block of lines sits.</param>
    /// <param name="lineWidth">This line's width in pixels.</param>
    /// <param name="line">The line's index.</param>
    /// <param name="lineCount">Lines in the block.</param>
    /// <param name="fontPixels">The font size in pixels.</param>
    public static Vector2 LineTopLeft(Rect rect, TextAnchor alignment, float lineWidth, int line, int lineCount, float fontPixels)
    {
        var lineHeight = fontPixels * LineSpacing;
        var blockHeight = fontPixels + ((lineCount - 1) * lineHeight);
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var x = column switch
        {
            0 => rect.xMin,
            1 => rect.center.X - (lineWidth * 0.5f),
            _ => rect.xMax - lineWidth,
        };
        var blockTop = row switch
        {
            0 => rect.yMax,
            1 => rect.center.Y + (blockHeight * 0.5f),
            _ => rect.yMin + blockHeight,
        };
        return new Vector2(x, blockTop - (line * lineHeight));
    }

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);

    private unsafe void DrawImage(Image image, int height)
    {
        var color = ToRaylib(image.drawColor);
        if (color.A == 0)
        {
            return;
        }

        var rect = image.rectTransform.worldRect;
        var scale = MathF.Abs(image.SceneObject.LossyScale.X);
        var amount = image.type == ImageType.Filled ? image.fillAmount : 1f;
        var count = UiGeometry.FilledFan(rect, image.shape, image.cornerRadius * scale, image.fillMethod, image.fillOrigin, image.fillClockwise, amount, _fan);
        if (count < 3)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            _fan[i].Y = height - _fan[i].Y;
        }

        fixed (Vector2* points = _fan)
        {
            Raylib.DrawTriangleFan(points, count, color);
        }
    }

    private unsafe void DrawText(Text text, int height)
    {
        var content = text.text;
        if (string.IsNullOrEmpty(content))
        {
            return;
        }

        var color = ToRaylib(text.drawColor);
        var pixels = text.fontSize * MathF.Abs(text.SceneObject.LossyScale.Y);
        if (color.A == 0 || !(pixels >= 1f) || pixels > 4096f)
        {
            return;
        }

        var font = _fonts.For(pixels);
        var spacing = _fonts.IsTrueType ? 0f : pixels / 10f;
        var rect = text.rectTransform.worldRect;
        var lineCount = 1;
        foreach (var ch in content)
        {
            if (ch == '\n')
            {
                lineCount++;
            }
        }

        var rest = content.AsSpan();
        for (var line = 0; line < lineCount; line++)
        {
            var end = rest.IndexOf('\n');
            var part = end < 0 ? rest : rest[..end];
            rest = end < 0 ? default : rest[(end + 1)..];
            if (part.EndsWith("\r"))
            {
                part = part[..^1];
            }

            if (part.IsEmpty)
            {
                continue;
            }

            var bytes = Encode(part);
            fixed (byte* p = bytes)
            {
                var width = Raylib.MeasureTextEx(font, (sbyte*)p, pixels, spacing).X;
                var topLeft = LineTopLeft(rect, text.alignment, width, line, lineCount, pixels);

                // Whole pixels keep the glyphs' edges on the atlas's texel grid: sharper text.
                var at = new Vector2(MathF.Round(topLeft.X), MathF.Round(height - topLeft.Y));
                Raylib.DrawTextEx(font, (sbyte*)p, at, pixels, spacing, color);
            }
        }
    }

    /// <summary>The line as NUL-terminated UTF-8 in the reused buffer.</summary>
    private Span<byte> Encode(ReadOnlySpan<char> line)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (_utf8.Length < needed)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }

        var written = Encoding.UTF8.GetBytes(line, _utf8);
        _utf8[written] = 0;
        return _utf8.AsSpan(0, written + 1);
    }
}
