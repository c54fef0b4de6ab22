namespace KickArena.Platform.UI;

/// <summary>Told when a pointer goes down and up on this element.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
