using System.Numerics;
using KickArena.Platform.Core;

namespace KickArena.Platform.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill and a handle.
/// Pressing the handle and dragging moves the value with the pointer, keeping where the handle
/// was grabbed; pressing elsewhere on the slider jumps the value to the pointer first. The fill
/// and the handle are placed by their anchors inside their parents (the fill and handle areas).
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [Authored]
    private float _value;

    private Vector2 _offset;

    /// <summary>The element stretched from the start to the value (optional).</summary>
    [Authored]
    public RectTransform? fillRect;

    /// <summary>The element placed at the value and dragged by the pointer (optional).</summary>
    [Authored]
    public RectTransform? handleRect;

    /// <summary>The way the value grows.</summary>
    [Authored]
    public SliderDirection direction = SliderDirection.LeftToRight;

    /// <summary>The value at the start.</summary>
    [Authored]
    public float minValue;

    /// <summary>The value at the end.</summary>
    [Authored]
    public float maxValue = 1f;

    /// <summary>Whether the value is rounded to whole numbers.</summary>
    [Authored]
    public bool wholeNumbers;

    /// <summary>Raised with the new value whenever <see cref="value"/> changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public UiEvent<float> onValueChanged { get; } = new();

    /// <summary>The value, kept within the range (rounded with <see cref="wholeNumbers"/>).</summary>
    public float value
    {
        get => Constrain(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1 (0 when the range is empty).</summary>
    public float normalizedValue
    {
        get
        {
            var low = MathF.Min(minValue, maxValue);
            var high = MathF.Max(minValue, maxValue);
            if (high - low <= 0f)
            {
                return 0f;
            }

            var t = (value - minValue) / (maxValue - minValue);
            return Math.Clamp(t, 0f, 1f);
        }

        set => this.value = minValue + ((maxValue - minValue) * Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Sets the value without raising <see cref="onValueChanged"/> (to show a value that came from the game).</summary>
    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsInteractable())
        {
            return;
        }

        base.OnPointerDown(eventData);
        _offset = Vector2.Zero;
        if (handleRect is not null && handleRect.SceneObject.ActiveInHierarchy && handleRect.ContainsScreenPoint(eventData.pressPosition))
        {
            // Grabbing the handle off its centre must not make it jump under the pointer.
            _offset = handleRect.ScreenToLocal(eventData.pressPosition) - handleRect.rect.center;
        }
        else
        {
            UpdateDrag(eventData.position);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);

        // A slider follows the pointer from its first pixel of motion.
        eventData.useDragThreshold = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (IsInteractable())
        {
            UpdateDrag(eventData.position);
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateDrag(Vector2 screen)
    {
        var area = ClickArea();
        var r = area.rect;
        var local = area.ScreenToLocal(screen) - _offset - r.min;
        var axis = Axis;
        var length = axis == 0 ? r.width : r.height;
        if (!(length > 0f))
        {
            return;
        }

        var t = Math.Clamp((axis == 0 ? local.X : local.Y) / length, 0f, 1f);
        normalizedValue = Reversed ? 1f - t : t;
    }

    private RectTransform ClickArea()
    {
        // The handle moves inside its parent; that parent's span is the whole range.
        var area = handleRect?.SceneObject.Parent ?? fillRect?.SceneObject.Parent;
        return area?.GetComponent<RectTransform>() ?? rectTransform;
    }

    private float Constrain(float input)
    {
        var low = MathF.Min(minValue, maxValue);
        var high = MathF.Max(minValue, maxValue);
        var v = float.IsNaN(input) ? low : Math.Clamp(input, low, high);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        var v = Constrain(input);
        if (v == _value)
        {
            return;
        }

        _value = v;
        UpdateVisuals();
        if (notify)
        {
            onValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        var t = normalizedValue;
        var axis = Axis;
        if (fillRect is not null)
        {
            var low = Vector2.Zero;
            var high = Vector2.One;
            if (Reversed)
            {
                low = axis == 0 ? new Vector2(1f - t, 0f) : new Vector2(0f, 1f - t);
            }
            else
            {
                high = axis == 0 ? new Vector2(t, 1f) : new Vector2(1f, t);
            }

            fillRect.anchorMin = low;
            fillRect.anchorMax = high;
        }

        if (handleRect is not null)
        {
            var at = Reversed ? 1f - t : t;
            var low = axis == 0 ? new Vector2(at, 0f) : new Vector2(0f, at);
            var high = axis == 0 ? new Vector2(at, 1f) : new Vector2(1f, at);
            handleRect.anchorMin = low;
            handleRect.anchorMax = high;
        }
    }
}
