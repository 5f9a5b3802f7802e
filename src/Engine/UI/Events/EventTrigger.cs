/*
 * Lets code attach pointer callbacks to an object without writing a handler component. Each
 * handler method passes its event type to one shared loop over the entry list. While the component
 * is enabled, the event system's search for a handler stops at its object even if no entry
 * matches, so objects above miss the event.
 */
namespace Lanecraft.Engine.UI;

public enum EventTriggerType
{
    PointerEnter,
    PointerExit,
    PointerDown,
    PointerUp,
    PointerClick,
    BeginDrag,
    Drag,
    EndDrag,
    Scroll,
}

/// <summary>An entry of an <see cref="EventTrigger"/>: which event, and what runs.</summary>
public sealed class EventTriggerEntry(EventTriggerType eventId, Action<PointerEventData> callback)
{
    public EventTriggerType EventId { get; } = eventId;

    public Action<PointerEventData> Callback { get; } = callback;
}

/// <summary>Runs callbacks for pointer events on its object, entry by entry, until one marks the event used.</summary>
public sealed class EventTrigger : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<EventTriggerEntry> Triggers { get; } = new();

    /// <summary>
    /// Duplicates are kept, so a callback added twice runs twice; the returned entry lets the
    /// caller remove it from the list later.
    /// </summary>
    public EventTriggerEntry Add(EventTriggerType type, Action<PointerEventData> callback)
    {
        var entry = new EventTriggerEntry(type, callback);
        Triggers.Add(entry);
        return entry;
    }

    public void OnPointerEnter(PointerEventData e) => Run(EventTriggerType.PointerEnter, e);

    public void OnPointerExit(PointerEventData e) => Run(EventTriggerType.PointerExit, e);

    public void OnPointerDown(PointerEventData e) => Run(EventTriggerType.PointerDown, e);

    public void OnPointerUp(PointerEventData e) => Run(EventTriggerType.PointerUp, e);

    public void OnPointerClick(PointerEventData e) => Run(EventTriggerType.PointerClick, e);

    public void OnBeginDrag(PointerEventData e) => Run(EventTriggerType.BeginDrag, e);

    public void OnDrag(PointerEventData e) => Run(EventTriggerType.Drag, e);

    public void OnEndDrag(PointerEventData e) => Run(EventTriggerType.EndDrag, e);

    public void OnScroll(PointerEventData e) => Run(EventTriggerType.Scroll, e);

    private void Run(EventTriggerType type, PointerEventData e)
    {
        // The count is read on each pass: an entry appended by a callback can still run for this
        // event.
        for (int i = 0; i < Triggers.Count && !e.Used; i++)
        {
            // An exception here skips the remaining entries; the event system logs it and
            // continues with the object's next handler component.
            if (Triggers[i].EventId == type) Triggers[i].Callback(e);
        }
    }
}
