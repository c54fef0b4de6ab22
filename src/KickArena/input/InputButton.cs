using KickArena.Platform.Core;
using KickArena.Platform.UI;

namespace KickArena.Input;

/// <summary>An on-screen button that raises 1 on its channel while pressed and, if asked, 0 when released.</summary>
public sealed class InputButton : InputCaller, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The channel raised on.</summary>
    [Authored]
    public InputType type;

    /// <summary>Whether releasing the button raises 0.</summary>
    [Authored]
    public bool raiseOnUp;

    private PointerEventData? pointerEventData;

    public override bool IsHeld => pointerEventData is not null;

    public void OnPointerDown(PointerEventData eventData)
    {
        pointerEventData = eventData;
        RaiseInput(type, true);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (raiseOnUp)
        {
            RaiseInput(type, false);
        }

        pointerEventData = null;
    }

    /// <summary>Raises the button's on/off value by hand.</summary>
    public void RaiseValue(bool down) => RaiseInput(type, down);

    /// <summary>A press in progress ends as if the pointer went up.</summary>
    public override void ResetToDefaultState()
    {
        if (pointerEventData is { } held)
        {
            OnPointerUp(held);
        }
    }

    public override bool DisableInStandaloneInputs() => false;

    protected override void OnDisable() => ResetToDefaultState();
}
