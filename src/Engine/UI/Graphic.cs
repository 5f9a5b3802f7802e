namespace Lanecraft.Engine.UI;

/// <summary>Something drawn in a UI box: an image or a label. It also decides whether pointers can hit the box.</summary>
public abstract class Graphic : Component
{
    private RectTransform? m_rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Pointers stop at this graphic (and reach its object's handlers) when true.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour a selectable lays over this graphic to show its state (normal, highlighted, pressed, disabled).</summary>
    public Color Tint { get; internal set; } = Color.White;

    public RectTransform RectTransform => m_rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    protected internal override void OnCreate() => _ = RectTransform;
}
