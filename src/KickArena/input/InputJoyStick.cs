using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Scene;
using KickArena.Platform.UI;

namespace KickArena.Input;

/// <summary>
/// The on-screen thumb stick: the thumb follows the pointer inside a circle of
/// <see cref="movementRange"/> round the stick's centre (the thumb's parent's origin), and its
/// offset, divided by the range, is raised on a horizontal and a vertical channel. It springs
/// back to rest when the pointer lifts, the drag ends or the stick is disabled. A
/// <see cref="floating"/> stick takes presses anywhere on its own element (a whole screen, say)
/// and puts its centre where each press lands, so steering starts wherever the finger goes down.
/// </summary>
public sealed class InputJoyStick : InputCaller, IPointerDownHandler, IPointerUpHandler, IInitializePotentialDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The movable thumb; its parent's origin is the stick's centre.</summary>
    [Authored]
    public SceneObject? thumb;

    [Authored]
    public InputType horizontalType = InputType.HorizontalMove;

    [Authored]
    public InputType vecrticalType = InputType.VerticalMove;

    [Authored]
    public bool invertX;

    [Authored]
    public bool invertY;

    /// <summary>How far the thumb may move from the centre, in the parent's units, and the offset that reads as 1.</summary>
    [Authored]
    public float movementRange = 100f;

    /// <summary>
    /// The stick's centre (the thumb's parent) moves to where each press lands, and a drag
    /// steers from its first motion, without the pointer's drag threshold.
    /// </summary>
    [Authored]
    public bool floating;

    private Vector3 thumbStartPosition;
    private bool _held;

    public override bool IsHeld => _held;

    /// <summary>The thumb's local position at rest.</summary>
    public Vector3 ThumbStartPosition => thumbStartPosition;

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (floating && thumb?.Parent is { } centre)
        {
            centre.Position = new Vector3(eventData.position.X, eventData.position.Y, 0f);
        }

        Follow(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (floating)
        {
            eventData.useDragThreshold = false;
        }
    }

    public void OnDrag(PointerEventData eventData) => Follow(eventData);

    public void OnPointerUp(PointerEventData eventData) => ResetToDefaultState();

    public void OnEndDrag(PointerEventData eventData) => ResetToDefaultState();

    /// <summary>Puts the thumb under the pointer, held within the circle; returns its local position.</summary>
    public Vector3 CalcThumbPosition(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (thumb is null)
        {
            return Vector3.Zero;
        }

        thumb.Position = new Vector3(eventData.position.X, eventData.position.Y, 0f);
        var local = thumb.LocalPosition;
        var range = Range;
        if (!MathUtil.IsFinite(local))
        {
            local = Vector3.Zero;
        }
        else if (local.LengthSquared() > range * range)
        {
            local = MathUtil.NormalizeSafe(local) * range;
        }

        thumb.LocalPosition = local;
        return local;
    }

    /// <summary>Each axis of the thumb's offset over the range, in [-1, 1]; zero for a stick without a range.</summary>
    public Vector3 CalcInput(Vector3 thumbLocalPosition)
    {
        var range = Range;
        if (range <= 0f)
        {
            return Vector3.Zero;
        }

        var x = Math.Clamp(thumbLocalPosition.X, -range, range) / range;
        var y = Math.Clamp(thumbLocalPosition.Y, -range, range) / range;
        return new Vector3(float.IsFinite(x) ? x : 0f, float.IsFinite(y) ? y : 0f, 0f);
    }

    /// <summary>Raises x then y, inverted as authored, as analogue values.</summary>
    public void RaiseInputs(Vector2 input)
    {
        RaiseInput(horizontalType, input.X * (invertX ? -1f : 1f));
        RaiseInput(vecrticalType, input.Y * (invertY ? -1f : 1f));
    }

    /// <summary>The thumb back at rest, and 0 on both channels when it was held.</summary>
    public override void ResetToDefaultState()
    {
        if (thumb is null)
        {
            return;
        }

        var wasHeld = _held;
        _held = false;
        thumb.LocalPosition = thumbStartPosition;

        // A stick nobody held has raised nothing to take back: it must not zero the keys a
        // player holds when it goes (its panel hidden, a hand-over of screens).
        if (wasHeld)
        {
            RaiseInput(horizontalType, 0f);
            RaiseInput(vecrticalType, 0f);
        }
    }

    protected override void Start()
    {
        if (thumb is not null)
        {
            thumbStartPosition = thumb.LocalPosition;
        }
    }

    protected override void OnDisable() => ResetToDefaultState();

    // A range that is zero, negative or not a number holds the thumb at the centre.
    private float Range => float.IsFinite(movementRange) && movementRange > 0f ? movementRange : 0f;

    private void Follow(PointerEventData eventData)
    {
        _held = true;
        var value = CalcInput(CalcThumbPosition(eventData));
        RaiseInputs(new Vector2(value.X, value.Y));
    }
}
