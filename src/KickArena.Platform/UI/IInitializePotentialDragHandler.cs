namespace KickArena.Platform.UI;

/// <summary>Told when a pointer goes down on a draggable element, before any drag: the place to switch the drag threshold off.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
