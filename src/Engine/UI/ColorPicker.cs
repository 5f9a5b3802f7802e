using System.Numerics;

namespace Lanecraft.Engine.UI;

/// <summary>
/// Picks a colour by hue, saturation and value: pressing or dragging on the square sets saturation (across) and
/// value (up), on the bar sets the hue (up). The square's picture follows the hue. Alpha is kept as given.
/// </summary>
public sealed class ColorPicker : Component, IPointerDownHandler, IDragHandler
{
    private const int SquarePixels = 48;

    private float m_hue;
    private float m_saturation = 1f;
    private float m_value = 1f;
    private float m_alpha = 1f;
    private float m_paintedHue = -1f;
    private bool m_onBar;

    public UiEvent<Color> OnValueChanged { get; } = new();

    /// <summary>The saturation/value square; its image's texture is painted by the picker.</summary>
    public Image? Square { get; set; }

    /// <summary>The hue bar, bottom (red) to top.</summary>
    public Image? HueBar { get; set; }

    public RectTransform? SquareHandle { get; set; }

    public RectTransform? HueHandle { get; set; }

    public float Hue => m_hue;

    public float Saturation => m_saturation;

    public float Value => m_value;

    public Color Color
    {
        get => Color.FromHsv(m_hue, m_saturation, m_value, m_alpha);
        set => Set(value, notify: true);
    }

    public void SetColorWithoutNotify(Color c) => Set(c, notify: false);

    public void OnPointerDown(PointerEventData e)
    {
        m_onBar = HueBar is not null && Contains(HueBar.RectTransform, e.Position);
        Pick(e.Position);
    }

    public void OnDrag(PointerEventData e) => Pick(e.Position);

    protected internal override void OnEnable() => Refresh();

    private static bool Contains(RectTransform rt, Vector2 screen) => rt.TryScreenPointToLocal(screen, out var local) && rt.Rect.Contains(local);

    private void Pick(Vector2 screen)
    {
        var area = m_onBar ? HueBar?.RectTransform : Square?.RectTransform;
        if (area is null || !area.TryScreenPointToLocal(screen, out var local)) return;
        var r = area.Rect;
        float u = r.Width > 0f ? Math.Clamp((local.X - r.X) / r.Width, 0f, 1f) : 0f;
        float v = r.Height > 0f ? Math.Clamp((local.Y - r.Y) / r.Height, 0f, 1f) : 0f;
        if (m_onBar) SetHsv(MathF.Min(v, 0.9999f), m_saturation, m_value, notify: true);
        else SetHsv(m_hue, u, v, notify: true);
    }

    private void Set(Color c, bool notify)
    {
        Color.ToHsv(c, out float h, out float s, out float v);
        // A grey has no hue of its own: keep the one shown, so the square does not jump to red.
        if (s <= 0f || v <= 0f) h = m_hue;
        m_alpha = c.A;
        SetHsv(h, s, v, notify);
    }

    private void SetHsv(float h, float s, float v, bool notify)
    {
        bool changed = h != m_hue || s != m_saturation || v != m_value;
        m_hue = h;
        m_saturation = s;
        m_value = v;
        Refresh();
        if (changed && notify) OnValueChanged.Invoke(Color);
    }

    private void Refresh()
    {
        if (SquareHandle is not null) SquareHandle.AnchorMin = SquareHandle.AnchorMax = new Vector2(m_saturation, m_value);
        if (HueHandle is not null) HueHandle.AnchorMin = HueHandle.AnchorMax = new Vector2(0.5f, m_hue);
        if (Square is null || m_paintedHue == m_hue) return;
        m_paintedHue = m_hue;
        var tex = Square.Sprite;
        if (tex is null || tex.Width != SquarePixels) Square.Sprite = tex = new Texture("Colour Picker Square", SquarePixels, SquarePixels);
        for (int y = 0; y < SquarePixels; y++)
        {
            float value = 1f - y / (SquarePixels - 1f); // rows run from the top
            for (int x = 0; x < SquarePixels; x++) tex.SetPixel(x, y, Color.FromHsv(m_hue, x / (SquarePixels - 1f), value));
        }
        tex.MarkChanged();
    }

    /// <summary>A texture of the hue circle from red at the bottom, for a hue bar.</summary>
    public static Texture HueTexture()
    {
        const int h = 96;
        var tex = new Texture("Colour Picker Hue", 1, h);
        for (int y = 0; y < h; y++) tex.SetPixel(0, y, Color.FromHsv(1f - y / (float)h, 1f, 1f));
        return tex;
    }
}
