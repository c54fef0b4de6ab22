namespace KickArena.Platform.UI;

/// <summary>Told when the pointer that went down on this element is released, wherever it is then.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
