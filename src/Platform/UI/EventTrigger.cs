/*
 * Turns the pointer callbacks of nine handler interfaces into calls on a list of entries, each
 * pairing an event type with a callback. Every handler method only passes its type and the pointer
 * data to Fire, which invokes the matching entries in list order. AddListener fills the same list
 * from code.
 */
using Platform.Core;

namespace Platform.UI;

/// <summary>Forwards chosen pointer events of its object (and children without own handlers) to listeners.</summary>
public sealed class EventTrigger : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<EventTriggerEntry> Entries { get; private set; } = [];

    /// <summary>Adds a run-time listener for an event (creating its entry when missing).</summary>
    public void AddListener(EventTriggerType type, Action<PointerEventData> listener)
    {
        // Reuses the first entry of this type, so repeated calls add listeners to it instead of
        // growing the list.
        foreach (var e in Entries)
            if (e.EventId == type) { e.Callback.AddListener(listener); return; }
        var entry = new EventTriggerEntry { EventId = type };
        entry.Callback.AddListener(listener);
        Entries.Add(entry);
    }

    private void Fire(EventTriggerType type, PointerEventData data)
    {
        // Does not stop at the first match, since Entries may hold several of one type. Indexing
        // against the live Count lets a listener call AddListener during the loop, where a foreach
        // would throw.
        for (int i = 0; i < Entries.Count; i++)
            if (Entries[i].EventId == type) Entries[i].Callback.Invoke(data);
    }

    public void OnPointerEnter(PointerEventData pointer) => Fire(EventTriggerType.PointerEnter, pointer);
    public void OnPointerExit(PointerEventData pointer) => Fire(EventTriggerType.PointerExit, pointer);
    public void OnPointerDown(PointerEventData pointer) => Fire(EventTriggerType.PointerDown, pointer);
    public void OnPointerUp(PointerEventData pointer) => Fire(EventTriggerType.PointerUp, pointer);
    public void OnPointerClick(PointerEventData pointer) => Fire(EventTriggerType.PointerClick, pointer);
    public void OnBeginDrag(PointerEventData pointer) => Fire(EventTriggerType.BeginDrag, pointer);
    public void OnDrag(PointerEventData pointer) => Fire(EventTriggerType.Drag, pointer);
    public void OnEndDrag(PointerEventData pointer) => Fire(EventTriggerType.EndDrag, pointer);
    public void OnScroll(PointerEventData pointer) => Fire(EventTriggerType.Scroll, pointer);
}
