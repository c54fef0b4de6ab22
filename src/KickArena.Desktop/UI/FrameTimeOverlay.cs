using KickArena.Desktop.Input;
using KickArena.Desktop.Layers;
using KickArena.Platform.Ads;
using Raylib_cs;

namespace KickArena.Desktop.UI;

/// <summary>
/// The frame-time readout toggled by F3: milliseconds of the last frame, the average and worst
/// of the last second, frames per second, and the renderers drawn and culled. Its text is rebuilt in place, without allocating.
/// It sits in the bottom left corner, above the banner when one shows, sized with the UI: the
/// top of the window holds the game's bar (the level badges, the progress bar, the hit points and
/// the pause button), which it must not cover.
/// </summary>
public sealed class FrameTimeOverlay : DesktopLayer
{
    private const int Window = 60;

    private readonly float[] _samples = new float[Window];
    private readonly char[] _text = new char[128];
    /// <summary>
    /// One longer than _text, leaving room for the NUL after a full buffer.
    /// </summary>
    private readonly sbyte[] _bytes = new sbyte[129];
    private int _next;
    private int _count;
    private int _length;

    /// <summary>True while the readout is shown.</summary>
    public bool Visible { get; set; }

    public override void BeforeTick(float realDelta)
    {
        if (!App.HasWindow)
        {
            return;
        }

        if (KeyPressLatch.IsPressed(KeyboardKey.F3))
        {
            Visible = !Visible;
        }

        _samples[_next] = App.Window?.FrameSeconds ?? realDelta;
        _next = (_next + 1) % Window;
        _count = Math.Min(_count + 1, Window);
    }

    public override void Draw2D(int width, int height)
    {
        if (!Visible || _count == 0)
        {
            return;
        }

        var last = _samples[(_next + Window - 1) % Window];
        float sum = 0f, worst = 0f;
        for (var i = 0; i < _count; i++)
        {
            sum += _samples[i];
            worst = MathF.Max(worst, _samples[i]);
        }

        var average = sum / _count;
        _length = 0;
        Append("frame ");
        Append(last * 1000f);
        Append(" ms  avg ");
        Append(average * 1000f);
        Append(" ms  max ");
        Append(worst * 1000f);
        Append(" ms  ");
        Append(average > 0f ? 1f / average : 0f);
        Append(" fps\nrenderers ");
        var window = App.Window!;
        Append(window.RenderersDrawn);
        Append(" culled ");
        Append(window.RenderersCulled);

        var banner = App.Engine.Ads.Banner is { IsLoaded: true, IsVisible: true } b ? b.GetHeightInPixels() : 0f;
        var (bottom, size) = Place(width, height, banner);
        var font = window.TextFont;
        unsafe
        {
            // Raylib wants NUL-terminated UTF-8; the readout is ASCII, so bytes are characters.
            for (var i = 0; i < _length; i++)
            {
                _bytes[i] = (sbyte)_text[i];
            }

            _bytes[_length] = 0;
            fixed (sbyte* p = _bytes)
            {
                var extent = Raylib.MeasureTextEx(font, p, size, 1f);
                var top = bottom - (int)extent.Y - 8;
                Raylib.DrawRectangle(6, top, (int)extent.X + 12, (int)extent.Y + 8, new Raylib_cs.Color(0, 0, 0, 160));
                Raylib.DrawTextEx(font, p, new System.Numerics.Vector2(12f, top + 4f), size, 1f, Raylib_cs.Color.White);
            }
        }
    }

    /// <summary>
    /// The readout's bottom edge in pixels from the window's top, and its text size, for a window
    /// of <paramref name="width"/> × <paramref name="height"/> with a banner
    /// <paramref name="bannerPixels"/> tall at its foot (0: none).
    /// </summary>
    public static (int Bottom, float TextPixels) Place(int width, int height, float bannerPixels)
    {
        var ui = MathF.Sqrt(width / 1280f * (height / 720f));
        if (!float.IsFinite(ui) || ui <= 0f)
        {
            ui = 1f;
        }

        var banner = float.IsFinite(bannerPixels) ? Math.Max(0f, bannerPixels) : 0f;
        return (height - (int)MathF.Ceiling(banner) - 6, 20f * Math.Clamp(ui, 0.6f, 1.5f));
    }

    private void Append(string s)
    {
        foreach (var ch in s)
        {
            // Text past the buffer's end is dropped, which keeps _length within 128.
            if (_length < _text.Length)
            {
                _text[_length++] = ch;
            }
        }
    }

    private void Append(int value)
    {
        // The longest int, -2147483648, takes 11 characters.
        Span<char> buffer = stackalloc char[12];
        if (value.TryFormat(buffer, out var written, default, System.Globalization.CultureInfo.InvariantCulture))
        {
            for (var i = 0; i < written && _length < _text.Length; i++)
            {
                _text[_length++] = buffer[i];
            }
        }
    }

    private void Append(float value)
    {
        Span<char> buffer = stackalloc char[16];
        // The invariant culture keeps the output ASCII, which the byte cast in Draw2D relies on; a
        // number too long for the buffer adds nothing.
        if (value.TryFormat(buffer, out var written, "0.0", System.Globalization.CultureInfo.InvariantCulture))
        {
            for (var i = 0; i < written && _length < _text.Length; i++)
            {
                _text[_length++] = buffer[i];
            }
        }
    }
}
