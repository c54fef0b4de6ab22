namespace KickArena.Platform.UI;

/// <summary>Told when a pointer comes over the element.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
