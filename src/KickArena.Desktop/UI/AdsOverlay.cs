using System.Numerics;
using System.Text;
using KickArena.Desktop.Layers;
using KickArena.Platform.Ads;
using KickArena.Platform.Input;
using KickArena.UI;
using Raylib_cs;

namespace KickArena.Desktop.UI;

/// <summary>
/// Draws what the simulated ads service shows, over everything else: the banner as a labelled
/// strip at the bottom, the interstitial as a card labelled as a simulated ad that its close
/// button closes at once, and the rewarded video as a countdown with a skip button. Esc or a
/// pad's B closes them too: the game's one Back action hands the press to the ad first. A click
/// on the card's buttons is taken after the engine's tick, from the press as the engine read it.
/// </summary>
/// <param name="ui">The UI layer, whose fonts the ads draw their text with (one face read, one set of atlases).</param>
public sealed class AdsOverlay(UiLayer ui) : DesktopLayer
{
    /// <summary>Layouts are made for this screen height and scaled with the window.</summary>
    private const float ReferenceHeight = 720f;

    // The banner caption's size in a 1280 × 720 window, and the least it shrinks to.
    private const float BannerTextAt720 = 20f;
    private const float MinBannerText = 9f;

    /// <summary>Longest countdown with a ready-made caption, seconds.</summary>
    private const int MaxCountdown = 60;

    private static readonly Color s_dim = new(4, 6, 12, 200);
    private static readonly Color s_card = new(245, 240, 228, 255);
    private static readonly Color s_ink = new(24, 28, 40, 255);
    private static readonly Color s_tag = new(200, 60, 40, 255);
    private static readonly Color s_banner = new(34, 38, 52, 255);
    private static readonly Color s_bannerText = new(230, 230, 236, 255);
    private static readonly Color s_button = new(60, 66, 86, 255);

    private readonly byte[] _tag = Ascii("SIMULATED AD");
    private readonly byte[] _title = Ascii("KickArena");
    private readonly byte[] _line1 = Ascii("A house ad the game draws itself.");
    private readonly byte[] _line2 = Ascii("Nothing was fetched and nothing is sent anywhere.");
    private readonly byte[] _closeHint = Ascii("Esc or X closes it");
    private readonly byte[] _close = Ascii("X");
    private readonly byte[] _videoTag = Ascii("SIMULATED REWARDED VIDEO");
    private readonly byte[] _skip = Ascii("Skip");
    private readonly byte[] _rewardNow = Ascii("Reward!");
    private readonly byte[] _bannerCaption = Ascii("Simulated banner ad  -  KickArena");
    private readonly byte[][] _countdown = new byte[MaxCountdown + 1][];
    private readonly UiLayer _ui = ui ?? throw new ArgumentNullException(nameof(ui));
    private Rectangle _closeRect;
    private Rectangle _skipRect;

    protected override void Attach()
    {
        for (var i = 0; i <= MaxCountdown; i++)
        {
            _countdown[i] = Ascii($"Reward in {i} s");
        }

        if (App.HasWindow)
        {
            // Esc and B close a card through the Back action, in whatever scene the card comes up.
            App.Engine.GetModule<BackAction>();
        }
    }

    public override void AfterTick()
    {
        var ads = App.Engine.Ads;
        if (ads.Showing == SimulatedAdKind.None)
        {
            return;
        }

        if (!App.HasWindow)
        {
            // Nobody can see an ad without a window: it closes at once, as if skipped, so a
            // headless run is not held for ever. The bot (--autoplay) closes its own.
            if (!App.Options.Autoplay)
            {
                ads.CloseInterstitial();
                ads.SkipRewarded();
            }

            return;
        }

        // The press as the engine read it this frame: it keeps a click whose press and release
        // came between two frames, which the window's own button state has already lost. The
        // engine's screen starts at the bottom left, the card's rectangles at the top left.
        var input = App.Engine.Input;
        var click = input.MousePresent && input.GetMouseButtonDown(0);
        var mouse = new Vector2(input.MousePosition.X, App.Window!.Height - input.MousePosition.Y);
        if (ads.Showing == SimulatedAdKind.Interstitial)
        {
            if (click && Raylib.CheckCollisionPointRec(mouse, _closeRect))
            {
                ads.CloseInterstitial();
            }
        }
        else if (click && Raylib.CheckCollisionPointRec(mouse, _skipRect))
        {
            ads.SkipRewarded();
        }
    }

    public override void Draw2D(int width, int height)
    {
        if (_ui.Fonts is null || width <= 0 || height <= 0)
        {
            return;
        }

        var ads = App.Engine.Ads;
        var s = MathF.Min(height / ReferenceHeight, width / 1280f);
        if (ads.Banner is { IsLoaded: true, IsVisible: true } banner)
        {
            DrawBanner(banner.GetHeightInPixels(), width, height);
        }

        switch (ads.Showing)
        {
            case SimulatedAdKind.Interstitial:
                DrawInterstitial(width, height, s);
                break;
            case SimulatedAdKind.RewardedVideo:
                DrawRewarded(ads.RewardedRemaining, width, height, s);
                break;
            default:
                break;
        }
    }

    private void DrawBanner(float bannerPixels, int width, int height)
    {
        var h = MathF.Max(bannerPixels, 1f);
        Raylib.DrawRectangle(0, (int)(height - h), width, (int)MathF.Ceiling(h), s_banner);
        Centered(_bannerCaption, width * 0.5f, height - (h * 0.5f), BannerTextPixels(h, width, height), s_bannerText);
    }

    /// <summary>
    /// The banner caption's size: it scales with the game's UI (whose canvas blends the width and
    /// height ratios to 1280 × 720), while the strip keeps the ad's own height, so it is held
    /// inside the strip and never below a legible size.
    /// </summary>
    public static float BannerTextPixels(float bannerPixels, int width, int height)
    {
        var ui = MathF.Sqrt(width / 1280f * (height / ReferenceHeight));
        var pixels = BannerTextAt720 * (float.IsFinite(ui) ? ui : 1f);
        return Math.Clamp(pixels, MinBannerText, MathF.Max(MinBannerText, bannerPixels * 0.7f));
    }

    private void DrawInterstitial(int width, int height, float s)
    {
        Raylib.DrawRectangle(0, 0, width, height, s_dim);
        var card = new Rectangle((width * 0.5f) - (360f * s), (height * 0.5f) - (210f * s), 720f * s, 420f * s);
        Raylib.DrawRectangleRounded(card, 0.08f, 8, s_card);
        var cx = card.X + (card.Width * 0.5f);
        Centered(_tag, cx, card.Y + (42f * s), 26f * s, s_tag);
        Centered(_title, cx, card.Y + (130f * s), 72f * s, s_ink);
        Centered(_line1, cx, card.Y + (230f * s), 28f * s, s_ink);
        Centered(_line2, cx, card.Y + (272f * s), 24f * s, s_ink);
        Centered(_closeHint, cx, card.Y + (360f * s), 24f * s, s_button);

        _closeRect = new Rectangle(card.X + card.Width - (72f * s), card.Y + (16f * s), 56f * s, 56f * s);
        Raylib.DrawRectangleRounded(_closeRect, 0.3f, 6, s_button);
        Centered(_close, _closeRect.X + (_closeRect.Width * 0.5f), _closeRect.Y + (_closeRect.Height * 0.5f), 34f * s, Color.White);
    }

    private void DrawRewarded(float remaining, int width, int height, float s)
    {
        Raylib.DrawRectangle(0, 0, width, height, new Color(10, 12, 20, 255));
        var cx = width * 0.5f;
        Centered(_videoTag, cx, height * 0.3f, 30f * s, s_tag);
        var seconds = (int)MathF.Ceiling(remaining);
        var caption = seconds <= 0 ? _rewardNow : _countdown[Math.Min(seconds, MaxCountdown)];
        Centered(caption, cx, height * 0.5f, 64f * s, Color.White);

        _skipRect = new Rectangle(width - (220f * s), height - (110f * s), 180f * s, 64f * s);
        Raylib.DrawRectangleRounded(_skipRect, 0.3f, 6, s_button);
        Centered(_skip, _skipRect.X + (_skipRect.Width * 0.5f), _skipRect.Y + (_skipRect.Height * 0.5f), 32f * s, Color.White);
    }

    /// <summary>Draws NUL-terminated text centred on a point.</summary>
    private unsafe void Centered(byte[] text, float cx, float cy, float pixels, Color color)
    {
        if (!(pixels >= 1f))
        {
            return;
        }

        var fonts = _ui.Fonts!;
        var font = fonts.For(pixels);
        var spacing = fonts.IsTrueType ? 0f : pixels / 10f;
        fixed (byte* p = text)
        {
            var size = Raylib.MeasureTextEx(font, (sbyte*)p, pixels, spacing);
            var at = new Vector2(MathF.Round(cx - (size.X * 0.5f)), MathF.Round(cy - (size.Y * 0.5f)));
            Raylib.DrawTextEx(font, (sbyte*)p, at, pixels, spacing, color);
        }
    }

    private static byte[] Ascii(string text)
    {
        var bytes = new byte[Encoding.ASCII.GetByteCount(text) + 1];
        Encoding.ASCII.GetBytes(text, bytes);
        return bytes;
    }
}
