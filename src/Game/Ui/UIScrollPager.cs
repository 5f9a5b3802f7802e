using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.Ui;

/// <summary>
/// Arrows at the ends of a sideways scroll view: each shows only while there is more to see on its side, and a
/// click glides the view a step that way. They tell the player the list goes on past its edge. With a snap the view
/// rests on whole cards.
/// </summary>
public sealed class UIScrollPager : Component
{
    public const float GlideSeconds = 0.3f;
    private const float Edge = 0.002f;

    public ScrollRect? Scroll { get; set; }

    public Button? Back { get; set; }

    public Button? Forward { get; set; }

    /// <summary>UI units a click moves the view.</summary>
    public float Step { get; set; } = 300f;

    /// <summary>When set, the view comes to rest on a multiple of this many UI units (whole cards), as it opens and after each click.</summary>
    public float Snap { get; set; }

    private bool m_snapPending;

    protected override void OnCreate()
    {
        Back?.OnClick.AddListener(PageBack);
        Forward?.OnClick.AddListener(PageForward);
    }

    protected override void OnDestroy()
    {
        Back?.OnClick.RemoveListener(PageBack);
        Forward?.OnClick.RemoveListener(PageForward);
    }

    protected override void OnEnable() => m_snapPending = true;

    protected override void OnLateUpdate()
    {
        float hidden = Hidden();
        if (m_snapPending && Scroll is { } scroll && hidden > 1f)
        {
            m_snapPending = false;
            scroll.HorizontalNormalizedPosition = Snapped(scroll.HorizontalNormalizedPosition, hidden);
        }
        float at = Scroll?.HorizontalNormalizedPosition ?? 0f;
        Show(Back, hidden > 1f && at > Edge);
        Show(Forward, hidden > 1f && at < 1f - Edge);
    }

    public void PageBack() => Glide(-1f);

    public void PageForward() => Glide(1f);

    private void Glide(float direction)
    {
        var scroll = Scroll;
        float hidden = Hidden();
        if (scroll is null || hidden <= 1f) return;
        float to = Snapped(Math.Clamp(scroll.HorizontalNormalizedPosition + direction * Step / hidden, 0f, 1f), hidden);
        Engine.Tweens.Kill(scroll);
        Engine.Tweens.To(() => scroll.HorizontalNormalizedPosition, v => scroll.HorizontalNormalizedPosition = v, to, GlideSeconds).SetTarget(scroll);
    }

    private float Snapped(float position, float hidden)
    {
        if (Snap <= 0f) return position;
        // The far end stays reachable even when the content is not a whole number of steps wider than the view.
        float at = MathF.Round(position * hidden / Snap) * Snap;
        return position >= 1f ? 1f : Math.Clamp(at / hidden, 0f, 1f);
    }

    /// <summary>How much of the content (UI units across) is out of view.</summary>
    private float Hidden()
    {
        var scroll = Scroll;
        if (scroll?.Content is not { } content) return 0f;
        var view = scroll.Viewport ?? scroll.GetComponent<RectTransform>();
        return view is null ? 0f : content.Size.X - view.Size.X;
    }

    private static void Show(Button? button, bool shown)
    {
        if (button is not null && button.GameObject.ActiveSelf != shown) button.GameObject.SetActive(shown);
    }
}
