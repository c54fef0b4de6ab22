using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Scene;
using KickArena.Platform.UI;

namespace KickArena.UI.Screens;

/// <summary>
/// The look of the game's screens and the pieces they are built from: cards, labels, buttons,
/// switches and sliders, laid out in canvas units for a 1280 × 720 screen (the canvas scales
/// them with the window). Text is never smaller than 22 units, so it stays legible at 640 × 360.
/// </summary>
public static class UiKit
{
    /// <summary>The screen size the layouts are made for.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    public static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.62f);
    public static readonly Color Card = new(0.09f, 0.11f, 0.18f, 0.94f);
    public static readonly Color Accent = new(0.98f, 0.62f, 0.12f);
    public static readonly Color ButtonColor = new(0.2f, 0.25f, 0.38f);
    public static readonly Color Track = new(0.26f, 0.3f, 0.4f);
    public static readonly Color SwitchOn = new(0.22f, 0.68f, 0.42f);
    public static readonly Color SwitchOff = new(0.42f, 0.24f, 0.28f);
    public static readonly Color Muted = new(0.72f, 0.76f, 0.86f);

    public const float TitleSize = 56f;
    public const float HeadingSize = 40f;
    public const float BodySize = 30f;
    public const float SmallSize = 24f;

    /// <summary>A canvas over the whole screen, scaled from <see cref="ReferenceResolution"/>.</summary>
    public static Canvas Canvas(Engine engine, string name, int sortingOrder, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var obj = engine.CreateObject(name, parent);
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.referenceResolution = ReferenceResolution;
        scaler.matchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>An element stretched over its whole parent.</summary>
    public static RectTransform Stretch(Engine engine, string name, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var rt = engine.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>An element of <paramref name="size"/> whose centre sits <paramref name="offset"/> from its parent's point <paramref name="anchor"/> (0..1 each way).</summary>
    public static RectTransform Place(Engine engine, string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var rt = engine.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        return rt;
    }

    /// <summary>Fills an element with a colour.</summary>
    public static Image Paint(RectTransform element, Color color, float cornerRadius = 0f)
    {
        ArgumentNullException.ThrowIfNull(element);
        var image = element.SceneObject.AddComponent<Image>();
        image.color = color;
        image.shape = cornerRadius > 0f ? ImageShape.RoundedRectangle : ImageShape.Rectangle;
        image.cornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A dimmed layer over the whole screen that catches pointers, so nothing under a dialog is pressed.</summary>
    public static Image Backdrop(Engine engine, SceneObject parent) => Paint(Stretch(engine, "Backdrop", parent), Dim);

    /// <summary>What a card keeps clear of the window's sides when it must shrink to fit, canvas units.</summary>
    public const float CardMargin = 16f;

    /// <summary>A rounded card of <paramref name="size"/> in the middle of its parent, drawn smaller where the window is too narrow or too low for it.</summary>
    public static RectTransform CardAt(Engine engine, SceneObject parent, Vector2 offset, Vector2 size)
    {
        var card = Place(engine, "Card", parent, new Vector2(0.5f, 0.5f), offset, size);
        Paint(card, Card, 18f);
        card.SceneObject.AddComponent<FitInside>().margin = CardMargin;
        return card;
    }

    /// <summary>A text label in a box of <paramref name="size"/>.</summary>
    public static Text Label(Engine engine, SceneObject parent, string name, string content, float fontSize, Vector2 anchor, Vector2 offset, Vector2 size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = Place(engine, name, parent, anchor, offset, size);
        var text = rt.SceneObject.AddComponent<Text>();
        text.text = content;
        text.fontSize = fontSize;
        text.alignment = alignment;
        text.color = Color.White;
        return text;
    }

    /// <summary>A rounded button with a centred caption; its caption is the child label.</summary>
    public static Button Button(Engine engine, SceneObject parent, string caption, Vector2 anchor, Vector2 offset, Vector2 size, bool isDefault = false)
    {
        var rt = Place(engine, caption + " button", parent, anchor, offset, size);
        var image = Paint(rt, isDefault ? Accent : ButtonColor, size.Y * 0.3f);
        var button = rt.SceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.isDefault = isDefault;
        var label = Label(engine, rt.SceneObject, "Caption", caption, BodySize, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        label.color = isDefault ? new Color(0.1f, 0.08f, 0.05f) : Color.White;
        return button;
    }

    /// <summary>The caption label of a button made by <see cref="Button"/>.</summary>
    public static Text Caption(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.SceneObject.GetComponentInChildren<Text>(includeInactive: true)
            ?? throw new InvalidOperationException($"The button '{button.SceneObject.Name}' has no caption.");
    }

    /// <summary>A horizontal slider from 0 to 1 with a track, a fill and a round handle.</summary>
    public static Slider Slider(Engine engine, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = Place(engine, name, parent, anchor, offset, size);
        var track = Stretch(engine, "Track", rt.SceneObject);
        Paint(track, Track, size.Y * 0.5f);
        var fillArea = Stretch(engine, "Fill area", rt.SceneObject);
        var fill = Stretch(engine, "Fill", fillArea.SceneObject);
        Paint(fill, Accent, size.Y * 0.5f);
        var handleArea = Stretch(engine, "Handle area", rt.SceneObject);
        handleArea.sizeDelta = new Vector2(-size.Y, 0f);
        var handle = Stretch(engine, "Handle", handleArea.SceneObject);
        handle.anchorMin = Vector2.Zero;
        handle.anchorMax = new Vector2(0f, 1f);
        handle.sizeDelta = new Vector2(size.Y + 12f, 12f);
        var knob = handle.SceneObject.AddComponent<Image>();
        knob.color = Color.White;
        knob.shape = ImageShape.Circle;
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = knob;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        return slider;
    }
}
