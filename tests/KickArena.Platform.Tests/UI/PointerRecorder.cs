/*
 * Test component that logs the pointer callbacks it receives so a test can compare their order and
 * number. Handlers pass a short word and the event data to Note, which appends the word to Events
 * and replaces Last. Events is never emptied here, so a test that counts from a certain point
 * clears it first.
 */
using KickArena.Platform.Scene;
using KickArena.Platform.UI;

namespace KickArena.Platform.Tests.UI;

/// <summary>Writes down every pointer event it gets, as "down", "up", "click", "potential", "begin", "drag", "end".</summary>
internal sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events { get; } = new();

    /// <summary>When set, switches the drag threshold off for the pointer that may drag.</summary>
    public bool NoDragThreshold { get; set; }

    public PointerEventData? Last { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Note("down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Note("up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Note("click", eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // Set before noting, and only in this callback, so NoDragThreshold must be on before the
        // press that may start the drag.
        if (NoDragThreshold)
        {
            eventData.useDragThreshold = false;
        }

        Note("potential", eventData);
    }

    public void OnBeginDrag(PointerEventData eventData) => Note("begin", eventData);

    public void OnDrag(PointerEventData eventData) => Note("drag", eventData);

    public void OnEndDrag(PointerEventData eventData) => Note("end", eventData);

    public string Joined => string.Join(" ", Events);

    private void Note(string what, PointerEventData data)
    {
        Events.Add(what);
        // Keeps the reference, not a copy, so later changes to the same event object show through
        // Last.
        Last = data;
    }
}
