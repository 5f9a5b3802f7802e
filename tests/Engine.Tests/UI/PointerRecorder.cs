/*
 * Test component that turns pointer callbacks into text: the handlers pass their event name to
 * Note, which appends one entry, so a test can compare the order of calls with a plain list of
 * strings.
 */
using Lanecraft.Engine.UI;

namespace Lanecraft.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets into a shared list as "name:event"; can mark the events it gets used.</summary>
public sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler,
    IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// The setter lets several recorders share one list, which then holds their events in the order
    /// of arrival.
    /// </summary>
    public List<string> Events { get; set; } = new();

    public string Label { get; set; } = "";

    public bool UseEvents { get; set; }

    private void Note(string what, PointerEventData e)
    {
        // An empty Label falls back to the object's Name.
        Events.Add((Label.Length > 0 ? Label : Name) + ":" + what);
        if (UseEvents) e.Use();
    }

    public void OnPointerDown(PointerEventData e) => Note("down", e);

    public void OnPointerUp(PointerEventData e) => Note("up", e);

    public void OnPointerClick(PointerEventData e) => Note("click", e);

    public void OnBeginDrag(PointerEventData e) => Note("begin", e);

    public void OnDrag(PointerEventData e) => Note("drag", e);

    public void OnEndDrag(PointerEventData e) => Note("end", e);

    public void OnScroll(PointerEventData e) => Note("scroll", e);
}
