/*
 * Builds a demo interface in code and then animates part of it. Build creates a canvas and hangs
 * the widgets under it through three helpers: Element makes a placed or stretched rectangle, Paint
 * adds an image to one, and Label makes a rectangle with text. The button and slider react through
 * listeners whose state lives in locals captured by the closures, so each Build call has its own
 * counter and last shown value. The bar and dial images are handed to a DemoFiller on the canvas
 * root, whose Update sets their fill from game time.
 */
using System.Globalization;
using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Scene;
using KickArena.Platform.UI;

namespace KickArena.Desktop;

/// <summary>
/// The widgets of the demo scene: a button that counts its clicks, a slider with its value, a
/// bar and a dial that fill and empty, and text at several sizes. Laid out for 1280 × 720 and
/// scaled with the window.
/// </summary>
public static class DemoUi
{
    private static readonly Color s_panel = new(0.08f, 0.1f, 0.16f, 0.78f);
    private static readonly Color s_accent = new(1f, 0.6f, 0.1f);
    private static readonly Color s_track = new(0.25f, 0.28f, 0.36f);

    /// <summary>Builds the demo's canvas under the scene being built.</summary>
    public static void Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = engine.CreateObject("Demo canvas");
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1280, 720);
        // Halfway between scaling by width and by height, which matters once the window is no
        // longer 16:9.
        scaler.matchWidthOrHeight = 0.5f;

        // A panel down the left side holds the controls.
        var panel = Element(engine, "Panel", root, new Vector2(20, 20), new Vector2(360, 680), Vector2.Zero);
        Paint(panel, s_panel, ImageShape.RoundedRectangle, 18f);

        // Positions count up from the panel's bottom-left corner, so the first line has the
        // highest y: 610 + 50 = 660 leaves 20 units below the top of the 680-unit panel.
        Label(engine, panel, "Title", "KickArena widgets", 36, new Vector2(20, 610), new Vector2(320, 50), TextAnchor.MiddleLeft);
        Label(engine, panel, "Small", "Small print at 14 units", 14, new Vector2(20, 580), new Vector2(320, 24), TextAnchor.MiddleLeft);
        Label(engine, panel, "Medium", "Body text at 20 units", 20, new Vector2(20, 550), new Vector2(320, 28), TextAnchor.MiddleLeft);

        // The button and its click counter.
        var buttonObj = Element(engine, "Button", panel, new Vector2(20, 450), new Vector2(320, 70), Vector2.Zero);
        Paint(buttonObj, s_accent, ImageShape.RoundedRectangle, 14f);
        var button = buttonObj.AddComponent<Button>();
        var caption = Label(engine, buttonObj, "Caption", "Clicked 0 times", 26, Vector2.Zero, new Vector2(320, 70), TextAnchor.MiddleCenter);
        caption.color = new Color(0.1f, 0.07f, 0.02f);
        // Captured by the listener, so the count lives as long as the listener does.
        var clicks = 0;
        button.onClick.AddListener(() =>
        {
            clicks++;
            caption.text = string.Create(CultureInfo.InvariantCulture, $"Clicked {clicks} {(clicks == 1 ? "time" : "times")}");
        });

        // The slider: a track, a fill area with its fill, a handle area with its round handle.
        var sliderObj = Element(engine, "Slider", panel, new Vector2(30, 360), new Vector2(300, 30), Vector2.Zero);
        // The size and position of a stretched element come from its parent, so the zero vectors
        // here are placeholders that Element ignores.
        var track = Element(engine, "Track", sliderObj, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true);
        // The radius is half the slider's 30-unit height, which makes the ends full half circles;
        // change the two together.
        Paint(track, s_track, ImageShape.RoundedRectangle, 15f);
        var fillArea = Element(engine, "Fill area", sliderObj, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true);
        var fill = Element(engine, "Fill", fillArea, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true);
        Paint(fill, s_accent, ImageShape.RoundedRectangle, 15f);
        var handleArea = Element(engine, "Handle area", sliderObj, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true);
        var handle = Element(engine, "Handle", handleArea, Vector2.Zero, new Vector2(40, 10), Vector2.Zero, stretch: true);
        var handleRect = handle.GetComponent<RectTransform>()!;
        // Both anchors sit at x = 0 but span the full height, so 40 is the whole width while 10 is
        // added to the area's 30 units: 40 by 40, a true circle. The size has to be set here
        // because Element drops the one it is given when stretching.
        handleRect.anchorMin = new Vector2(0f, 0f);
        handleRect.anchorMax = new Vector2(0f, 1f);
        handleRect.sizeDelta = new Vector2(40, 10);
        Paint(handle, Color.White, ImageShape.Circle, 0f);
        var slider = sliderObj.AddComponent<Slider>();
        slider.fillRect = fill.GetComponent<RectTransform>();
        slider.handleRect = handleRect;
        slider.targetGraphic = handle.GetComponent<Image>();
        var valueLabel = Label(engine, panel, "Slider value", "Value 0.50", 22, new Vector2(20, 395), new Vector2(320, 30), TextAnchor.MiddleLeft);
        // No value from 0 to 1 rounds to -1, so the first notification always writes the label.
        var shown = -1;
        slider.onValueChanged.AddListener(v =>
        {
            // A new text only when the shown figure changes.
            var percent = (int)MathF.Round(v * 100f);
            // Values of 0.501 and 0.504 both round to 50, so the second builds no string; 0.506
            // gives 51 and does.
            if (percent != shown)
            {
                shown = percent;
                valueLabel.text = string.Create(CultureInfo.InvariantCulture, $"Value {percent / 100f:0.00}");
            }
        });
        // Set after the rectangles and the listener are attached, so a notification raised by this
        // assignment finds them ready. It agrees with the label's initial "Value 0.50".
        slider.value = 0.5f;

        // A bar filling from the left and a dial sweeping clockwise from the top.
        var bar = Element(engine, "Bar", panel, new Vector2(30, 280), new Vector2(300, 24), Vector2.Zero);
        Paint(bar, s_track, ImageShape.RoundedRectangle, 12f);
        var barFill = Element(engine, "Bar fill", bar, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true);
        var barImage = Paint(barFill, new Color(0.3f, 0.85f, 0.4f), ImageShape.RoundedRectangle, 12f);
        barImage.type = ImageType.Filled;
        barImage.fillMethod = FillMethod.Horizontal;

        var dialBack = Element(engine, "Dial", panel, new Vector2(110, 60), new Vector2(140, 140), Vector2.Zero);
        Paint(dialBack, s_track, ImageShape.Circle, 0f);
        var dial = Element(engine, "Dial fill", dialBack, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true);
        var dialImage = Paint(dial, new Color(0.35f, 0.6f, 1f), ImageShape.Circle, 0f);
        dialImage.type = ImageType.Filled;
        dialImage.fillMethod = FillMethod.Radial360;
        dialImage.fillOrigin = 2;
        dialImage.fillClockwise = true;
        Label(engine, dialBack, "Dial label", "Fill", 28, Vector2.Zero, new Vector2(140, 140), TextAnchor.MiddleCenter);

        var filler = root.AddComponent<DemoFiller>();
        // Both images were switched to the filled type above; the fill amount set on them each
        // update relies on that.
        filler.images = [barImage, dialImage];

        // Anchor and pivot are both the top-right corner, so the negative offset puts the text's
        // own corner 30 units inside the canvas on each side.
        Label(engine, root, "Big", "Large text 48", 48, new Vector2(-30, -30), new Vector2(600, 70), TextAnchor.UpperRight, anchor: Vector2.One, pivot: Vector2.One);
    }

    /// <summary>
    /// Without stretch, position is measured from the parent's bottom-left corner to the element's
    /// pivot. With stretch, the element covers its parent, and position, size and pivot are all
    /// ignored in favour of a centred pivot.
    /// </summary>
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

    /// <summary>
    /// Anchor and pivot fall back to the bottom-left corner when omitted, matching the placement of
    /// unstretched elements. The text starts white; a caller wanting another colour sets it on the
    /// returned component, as the button caption does.
    /// </summary>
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
    private sealed class DemoFiller : Component
    {
        /// <summary>Seconds for one fill from empty to full.</summary>
        [Authored]
        public float period = 3f;

        /// <summary>The images filled.</summary>
        [Authored]
        public Image[] images = [];

        /// <summary>
        /// Derives the amount from the clock alone and keeps no state between updates; period must
        /// not be zero, as it is the divisor.
        /// </summary>
        protected internal override void Update()
        {
            var t = Engine.Time.GameTime / period;
            var phase = t - MathF.Floor(t);
            // Even periods rise and odd ones fall. With a period of 3, second 4 gives t = 1.33,
            // phase 0.33 and amount 0.67. At second 3 the phase drops to 0 just as the direction
            // flips, so the amount reaches 1 without a jump.
            var amount = ((int)MathF.Floor(t) & 1) == 0 ? phase : 1f - phase;
            for (var i = 0; i < images.Length; i++)
            {
                images[i].fillAmount = amount;
            }
        }
    }
}
