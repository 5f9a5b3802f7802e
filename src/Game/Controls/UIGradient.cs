using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.Controls;

/// <summary>
/// A two-colour gradient over an image (the rev-counter needle): at angle 0 it runs from the second colour at the
/// bottom edge to the first at the top, at 90 from the left edge to the right one.
/// </summary>
public sealed class UIGradient : Component, IVertexColorEffect
{
    private Image? m_image;

    public Color m_color1 { get; set; } = Color.White;

    public Color m_color2 { get; set; } = Color.White;

    /// <summary>Degrees.</summary>
    public float m_angle { get; set; }

    /// <summary>When false the direction is corrected for a box that is not square.</summary>
    public bool m_ignoreRatio { get; set; } = true;

    protected override void OnEnable()
    {
        m_image = GetComponent<Image>();
        if (m_image is not null) m_image.VertexEffect = this;
    }

    protected override void OnDisable()
    {
        if (m_image is not null && m_image.VertexEffect == this) m_image.VertexEffect = null;
    }

    public Color ColorAt(Vector2 local, UiRect rect)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return m_color2;
        float a = m_angle * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        if (!m_ignoreRatio)
        {
            d.X *= rect.Height / rect.Width;
            d = Vector2.Normalize(d);
        }
        float u = (local.X - rect.X) / rect.Width - 0.5f;
        float v = (local.Y - rect.Y) / rect.Height - 0.5f;
        float t = Math.Clamp(0.5f + u * d.Y + v * d.X, 0f, 1f);
        return Color.Lerp(m_color2, m_color1, t);
    }
}
