using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Input;
using KickArena.Platform.UI;

namespace KickArena.Input;

/// <summary>
/// An area that turns a finger's drag into the two movement channels: the displacement in
/// pixels over the longer screen side, measured from where the drag began or, with
/// <see cref="interFrameOffset"/>, from the previous drag notification. One drag at a time;
/// back to 0 when it ends or the pad is disabled.
/// </summary>
public sealed class InputTouchPad : InputCaller, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [Authored]
    public InputType horizontalType = InputType.HorizontalMove;

    [Authored]
    public InputType vecrticalType = InputType.VerticalMove;

    [Authored]
    public bool invertX;

    [Authored]
    public bool invertY;

    /// <summary>Each notification measured from the previous one, not from where the drag began.</summary>
    [Authored]
    public bool interFrameOffset;

    /// <summary>Whether the pad stays active in standalone-input mode.</summary>
    [Authored]
    public bool activeInStandalone;

    private PointerEventData? pointerData;
    private Vector3 lastPosition;
    private float maxScreenSide;

    public override bool IsHeld => pointerData is not null;

    /// <summary>The longer screen side in pixels, taken on creation.</summary>
    public float MaxScreenSide => maxScreenSide;

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.useDragThreshold = false;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (pointerData is not null)
        {
            return;
        }

        // Made while the window was minimised, the pad has no scale yet: take it now.
        if (maxScreenSide <= 0f)
        {
            TakeScreenSide();
        }

        pointerData = eventData;
        lastPosition = new Vector3(eventData.position.X, eventData.position.Y, 0f);
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!ReferenceEquals(eventData, pointerData))
        {
            return;
        }

        RaiseInputs(CalculateDelta(eventData));
        if (interFrameOffset)
        {
            lastPosition = new Vector3(eventData.position.X, eventData.position.Y, 0f);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (ReferenceEquals(eventData, pointerData))
        {
            ResetToDefaultState();
        }
    }

    /// <summary>The tracked pointer's displacement from the reference point over the longer screen side; zero without a screen.</summary>
    public Vector2 CalculateDelta(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (maxScreenSide <= 0f)
        {
            return Vector2.Zero;
        }

        var delta = (new Vector3(eventData.position.X, eventData.position.Y, 0f) - lastPosition) / maxScreenSide;
        return new Vector2(delta.X, delta.Y);
    }

    /// <summary>Raises x then y, inverted as authored, as analogue values.</summary>
    public void RaiseInputs(Vector2 input)
    {
        RaiseInput(horizontalType, input.X * (invertX ? -1f : 1f));
        RaiseInput(vecrticalType, input.Y * (invertY ? -1f : 1f));
    }

    /// <summary>Stops tracking and raises 0 on both channels.</summary>
    public override void ResetToDefaultState()
    {
        pointerData = null;
        RaiseInput(horizontalType, 0f);
        RaiseInput(vecrticalType, 0f);
    }

    public override bool DisableInStandaloneInputs() => !activeInStandalone;

    protected override void Awake() => TakeScreenSide();

    protected override void OnDisable() => ResetToDefaultState();

    private void TakeScreenSide()
    {
        var screen = Engine.Input.Screen;
        maxScreenSide = Math.Max(screen.Width, screen.Height);
    }
}
