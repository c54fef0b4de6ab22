namespace KickArena.Platform.UI;

/// <summary>A control that raises <see cref="onClick"/> when a pointer goes down and up on it while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on each click. Listeners are added in code, so a copied button starts with none.</summary>
    public UiEvent onClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            onClick.Invoke();
        }
    }
}
