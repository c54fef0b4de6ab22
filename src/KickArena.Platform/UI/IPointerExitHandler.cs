namespace KickArena.Platform.UI;

/// <summary>Told when a pointer leaves the element.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
