using System.Numerics;
using Lanecraft.Engine.Input;

namespace Lanecraft.Engine.UI;

/// <summary>
/// What a pointer did, handed to the handlers. Positions are screen pixels from the bottom-left corner. A handler
/// that sets <see cref="Used"/> keeps the event from the handlers after it. The event system reuses one object:
/// copy what you need to keep.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous pointer event.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    public MouseButton Button { get; internal set; }

    /// <summary>Wheel turns for scroll events; y positive scrolls up.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    public bool Used { get; private set; }

    public bool Dragging { get; internal set; }

    /// <summary>The object the press went to (the one that may get the click).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object being dragged.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The object under the pointer (the graphic hit), if any.</summary>
    public GameObject? PointerEnter { get; internal set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
