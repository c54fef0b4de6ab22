namespace KickArena.Platform.UI;

/// <summary>Told when a pointer goes down on the element (or on a child that does not take it).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
