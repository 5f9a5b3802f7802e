using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Content.Session;

/// <summary>Nudges a hint up and down a few pixels, in real time, so the eye finds it.</summary>
public sealed class HintBob : Component
{
    private RectTransform? m_rect;
    private Vector2 m_rest;

    protected override void OnCreate()
    {
        m_rect = GetComponent<RectTransform>();
        m_rest = m_rect?.AnchoredPosition ?? Vector2.Zero;
    }

    protected override void OnUpdate()
    {
        if (m_rect is not null) m_rect.AnchoredPosition = m_rest + new Vector2(0f, 4f * MathF.Sin((float)Time.UnscaledTime * 4f));
    }
}
