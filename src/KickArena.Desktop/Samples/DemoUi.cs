using System.Globalization;
using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Scene;
using KickArena.Platform.UI;

namespace KickArena.Desktop.Samples;

/// <summary>The demo's controls that the rest of the scene hooks into.</summary>
/// <param name="Button">The click-counting button.</param>
/// <param name="Slider">The slider, 0..1.</param>
/// <param name="SliderLabel">The text under the slider, empty until a listener writes it.</param>
public sealed record DemoWidgets(Button Button, Slider Slider, Text SliderLabel);

/// <summary>
/// The widgets of the demo scene: a button that counts its clicks, a slider with its value, a
/// bar and a dial that fill and empty, and text at several sizes, in a band across the top.
/// Laid out for 1280 × 720 and scaled with the window.
/// </summary>
public static class DemoUi
{
    private static readonly Color s_panel = new(0.08f, 0.1f, 0.16f, 0.78f);
    // Pink and cyan rather than orange and blue: the desktop's window tests find the scene's
    // yellow, red and blue objects by colour, and the widgets must not look like them.
    private static readonly Color s_accent = new(0.95f, 0.35f, 0.55f);
    private static readonly Color s_dial = new(0.3f, 0.8f, 0.9f);
    private static readonly Color s_track = new(0.25f, 0.28f, 0.36f);

    /// <summary>Builds the demo's canvas under the scene being built; returns the controls others listen to.</summary>
    public static DemoWidgets Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = engine.CreateObject("Demo canvas");
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;

        // A band across the top, over the sky, keeps the scene's objects in view.
        var band = engine.CreateObject("Band", root);
        var bandRect = band.AddComponent<RectTransform>();
        bandRect.anchorMin = new Vector2(0f, 1f);
        bandRect.anchorMax = Vector2.One;
        bandRect.pivot = new Vector2(0.5f, 1f);
        bandRect.sizeDelta = new Vector2(0f, 170f);
        bandRect.anchoredPosition = Vector2.Zero;
        Paint(band, s_panel, ImageShape.Rectangle, 0f);

        Label(engine, band, "Title", "KickArena widgets", 32, new Vector2(20, 112), new Vector2(320, 44), TextAnchor.MiddleLeft);
        Label(engine, band, "Small", "Small print at 14 units", 14, new Vector2(20, 80), new Vector2(320, 24), TextAnchor.MiddleLeft);
        Label(engine, band, "Medium", "Body text at 20 units", 20, new Vector2(20, 46), new Vector2(320, 28), TextAnchor.MiddleLeft);

        // The button and its click counter.
        var buttonObj = Element(engine, "Button", band, new Vector2(360, 94), new Vector2(240, 60), Vector2.Zero);
        Paint(buttonObj, s_accent, ImageShape.RoundedRectangle, 14f);
        var button = buttonObj.AddComponent<Button>();
        var caption = Label(engine, buttonObj, "Caption", "Clicked 0 times", 24, Vector2.Zero, new Vector2(240, 60), TextAnchor.MiddleCenter);
        var clicks = 0;
        button.onClick.AddListener(() =>
        {
            clicks++;
            caption.text = string.Create(CultureInfo.InvariantCulture, $"Clicked {clicks} {(clicks == 1 ? "time" : "times")}");
        });

        // The slider: a track, a fill area with its fill, a handle area with its round handle.
        var sliderObj = Element(engine, "Slider", band, new Vector2(372, 16), new Vector2(216, 24), Vector2.Zero);
        var track = Element(engine, "Track", sliderObj, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true);
        Paint(track, s_track, ImageShape.RoundedRectangle, 12f);
        var fillArea = Element(engine, "Fill area", sliderObj, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true);
        var fill = Element(engine, "Fill", fillArea, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true);
        Paint(fill, s_accent, ImageShape.RoundedRectangle, 12f);
        var handleArea = Element(engine, "Handle area", sliderObj, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true);
        var handle = Element(engine, "Handle", handleArea, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true);
        var handleRect = handle.GetComponent<RectTransform>()!;
        handleRect.anchorMin = new Vector2(0f, 0f);
        handleRect.anchorMax = new Vector2(0f, 1f);
        handleRect.sizeDelta = new Vector2(34, 10);
        Paint(handle, Color.White, ImageShape.Circle, 0f);
        var slider = sliderObj.AddComponent<Slider>();
        slider.fillRect = fill.GetComponent<RectTransform>();
        slider.handleRect = handleRect;
        slider.targetGraphic = handle.GetComponent<Image>();
        // Its label is written by whoever listens to the slider (the gallery's music volume).
        var valueLabel = Label(engine, band, "Slider value", string.Empty, 20, new Vector2(360, 48), new Vector2(240, 28), TextAnchor.MiddleCenter);
        slider.value = 0.5f;

        // A bar filling from the left and a dial sweeping clockwise from the top.
        Label(engine, band, "Bar label", "Filling bar", 20, new Vector2(640, 100), new Vector2(240, 28), TextAnchor.MiddleLeft);
        var bar = Element(engine, "Bar", band, new Vector2(640, 70), new Vector2(240, 22), Vector2.Zero);
        Paint(bar, s_track, ImageShape.RoundedRectangle, 11f);
        var barFill = Element(engine, "Bar fill", bar, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true);
        var barImage = Paint(barFill, new Color(0.3f, 0.85f, 0.4f), ImageShape.RoundedRectangle, 11f);
        barImage.type = ImageType.Filled;
        barImage.fillMethod = FillMethod.Horizontal;

        var dialBack = Element(engine, "Dial", band, new Vector2(910, 15), new Vector2(140, 140), Vector2.Zero);
        Paint(dialBack, s_track, ImageShape.Circle, 0f);
        var dial = Element(engine, "Dial fill", dialBack, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true);
        var dialImage = Paint(dial, s_dial, ImageShape.Circle, 0f);
        dialImage.type = ImageType.Filled;
        dialImage.fillMethod = FillMethod.Radial360;
        dialImage.fillOrigin = 2;
        dialImage.fillClockwise = true;
        Label(engine, dialBack, "Dial label", "Fill", 28, Vector2.Zero, new Vector2(140, 140), TextAnchor.MiddleCenter);

        var filler = root.AddComponent<DemoFiller>();
        filler.images = [barImage, dialImage];

        Label(engine, band, "Big", "Text 48", 48, new Vector2(-20, 0), new Vector2(200, 170), TextAnchor.MiddleRight, anchor: new Vector2(1f, 0f), pivot: new Vector2(1f, 0f));
        return new DemoWidgets(button, slider, valueLabel);
    }

    private static SceneObject Element(Engine engine, string name, SceneObject parent, Vector2 position, Vector2 size, Vector2 pivot, bool stretch = false)
    {
        var obj = engine.CreateObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.pivot = pivot;
        if (stretch)
        {
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.sizeDelta = Vector2.Zero;
            rt.pivot = new Vector2(0.5f, 0.5f);
        }
        else
        {
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.sizeDelta = size;
            rt.anchoredPosition = position;
        }

        return obj;
    }

    private static Image Paint(SceneObject obj, Color color, ImageShape shape, float radius)
    {
        var image = obj.AddComponent<Image>();
        image.color = color;
        image.shape = shape;
        image.cornerRadius = radius;
        return image;
    }

    private static Text Label(Engine engine, SceneObject parent, string name, string content, float size, Vector2 position, Vector2 box, TextAnchor alignment, Vector2? anchor = null, Vector2? pivot = null)
    {
        var obj = engine.CreateObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor ?? Vector2.Zero;
        rt.pivot = pivot ?? Vector2.Zero;
        rt.sizeDelta = box;
        rt.anchoredPosition = position;
        var text = obj.AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        text.alignment = alignment;
        text.color = Color.White;
        return text;
    }

    /// <summary>Fills its images from empty to full and back, over game time.</summary>
    internal sealed class DemoFiller : Component
    {
        /// <summary>Seconds for one fill from empty to full.</summary>
        [Authored]
        public float period = 3f;

        /// <summary>The images filled.</summary>
        [Authored]
        public Image[] images = [];

        protected override void Update()
        {
            var t = Engine.Time.GameTime / period;
            var phase = t - MathF.Floor(t);
            var amount = ((int)MathF.Floor(t) & 1) == 0 ? phase : 1f - phase;
            for (var i = 0; i < images.Length; i++)
            {
                images[i].fillAmount = amount;
            }
        }
    }
}
