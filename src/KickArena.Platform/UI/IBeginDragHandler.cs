namespace KickArena.Platform.UI;

/// <summary>Told when a drag starts: the pointer moved beyond the drag threshold (or at once without one).</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
