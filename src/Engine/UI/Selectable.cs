namespace Lanecraft.Engine.UI;

/// <summary>The colours a selectable lays over its target graphic in each state.</summary>
public struct ColorBlock
{
    public Color Normal;
    public Color Highlighted;
    public Color Pressed;
    public Color Disabled;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f),
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        // Greyed, not see-through: what lies behind a button never shows through it.
        Disabled = new Color(0.66f, 0.66f, 0.68f),
    };
}

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// A widget the player can press: it can be made not interactable, and it tints its target graphic by state.
/// It also reacts to nothing while a canvas group above it is not interactable.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool m_hovered;
    private bool m_pressed;
    private bool m_groupsAllow = true;

    public bool Interactable { get; set; } = true;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The graphic tinted by state; the first graphic on the object unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public SelectionState State =>
        !Interactable || !m_groupsAllow ? SelectionState.Disabled :
        m_pressed ? SelectionState.Pressed :
        m_hovered || NavigationFocused ? SelectionState.Highlighted : SelectionState.Normal;

    /// <summary>The keyboard or gamepad focus is on this widget and shown.</summary>
    public bool NavigationFocused { get; internal set; }

    /// <summary>True when the widget would react now: interactable itself and under no locked canvas group.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.StateAt(GameObject).Interactable;

    protected internal override void OnCreate()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        var rt = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        rt.Selectable = this;
    }

    protected internal override void OnDisable()
    {
        if (GetComponent<RectTransform>() is { } rt && rt.Selectable == this) rt.Selectable = null;
        m_hovered = false;
        m_pressed = false;
        NavigationFocused = false;
        if (TargetGraphic is not null) TargetGraphic.Tint = Colors.Normal;
    }

    internal void ApplyTint(bool groupsAllow)
    {
        m_groupsAllow = groupsAllow;
        if (TargetGraphic is null) return;
        var c = Colors;
        TargetGraphic.Tint = State switch
        {
            SelectionState.Disabled => c.Disabled,
            SelectionState.Pressed => c.Pressed,
            SelectionState.Highlighted => c.Highlighted,
            _ => c.Normal,
        };
    }

    public virtual void OnPointerEnter(PointerEventData e) => m_hovered = true;

    public virtual void OnPointerExit(PointerEventData e) => m_hovered = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) m_pressed = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => m_pressed = false;
}
