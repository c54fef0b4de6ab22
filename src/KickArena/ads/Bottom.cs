using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Input;
using KickArena.Platform.Scene;
using KickArena.Platform.UI;

namespace KickArena.Ads;

/// <summary>
/// The strip at the bottom of the game screen that stands in for the banner: its backing image
/// is sized to the banner's height (at least 50 points), so the controls laid out above it are
/// never covered by the banner.
/// </summary>
public sealed class Bottom : Component
{
    /// <summary>Height in points the strip never goes below.</summary>
    public const float MinPoints = 50f;

    /// <summary>What <see cref="GetBannerHeight"/> says without an ad controller.</summary>
    public const float HeightWithoutController = 150f;

    /// <summary>Slack above the banner, as a share of its height.</summary>
    public const float Margin = 1.15f;

    /// <summary>The image whose height follows the banner's.</summary>
    [Authored]
    public Image? _bannerBack;

    /// <summary>
    /// A stretched element holding the controls that must stay clear of the banner (the
    /// joystick): its bottom edge is kept on the strip's top edge.
    /// </summary>
    [Authored]
    public RectTransform? keepAbove;

    private readonly Action<float> _setImageSize;
    private AdmobController? _subscribed;

    public Bottom() => _setImageSize = SetImageSize;

    /// <summary>The image's current height in canvas units.</summary>
    public float BannerHeight => _bannerBack?.SceneObject.GetComponent<RectTransform>()?.sizeDelta.Y ?? 0f;

    /// <summary>The stored banner height of the ad controller in pixels, or <see cref="HeightWithoutController"/> without one.</summary>
    public float GetBannerHeight() => AdmobController.Instance?.AdBannerHeight ?? HeightWithoutController;

    /// <summary>Sizes the image to the largest of <paramref name="f"/>, 50 points and the stored banner height (pixels), in canvas units.</summary>
    public void SetImageSize(float f)
    {
        var controller = AdmobController.Instance;
        var p = MathF.Round(Engine.Screen.Dpi * MinPoints / 160f);
        var stored = controller?.AdBannerHeight ?? 0f;
        var h = MathF.Max(f, MathF.Max(p, stored));
        SceneObject.LocalScale = Vector3.One;
        if (_bannerBack is not { IsDestroyed: false } image)
        {
            return;
        }

        var rect = RectTransform.Require(image.SceneObject);
        var height = controller is null ? p : PixelsToCanvas(image.SceneObject, h) * Margin;
        rect.sizeDelta = new Vector2(rect.sizeDelta.X, height);
        if (keepAbove is { IsDestroyed: false } above)
        {
            // Stretched over its parent but for a bottom band of the strip's height.
            above.anchorMin = Vector2.Zero;
            above.anchorMax = Vector2.One;
            above.pivot = new Vector2(0.5f, 0.5f);
            above.sizeDelta = new Vector2(0f, -height);
            above.anchoredPosition = new Vector2(0f, height * 0.5f);
        }
    }

    protected override void Start()
    {
        if (AdmobController.Instance is { } controller)
        {
            _subscribed = controller;
            controller.OnSetAdBannerHeight += _setImageSize;
        }

        SetImageSize(MinPoints);
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
        {
            _subscribed.OnSetAdBannerHeight -= _setImageSize;
            _subscribed = null;
        }
    }

    /// <summary>Pixels in canvas units; before the canvas is first laid out, its scale factor stands in.</summary>
    private static float PixelsToCanvas(SceneObject obj, float pixels)
    {
        var canvas = obj.GetComponentInParent<Canvas>();
        if (canvas is null)
        {
            return pixels;
        }

        if (canvas.pixelSize.Y > 0f && canvas.size.Y > 0f)
        {
            return pixels / canvas.pixelSize.Y * canvas.size.Y;
        }

        return canvas.scaleFactor > 0f ? pixels / canvas.scaleFactor : pixels;
    }
}
