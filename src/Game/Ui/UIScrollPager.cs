using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.Ui;

/// <summary>
/// Arrows at the ends of a sideways scroll view: each shows only while there is more to see on its side, and a
/// click glides the view a step that way. They tell the player the list goes on past its edge.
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

    protected override void OnLateUpdate()
    {
        float hidden = Hidden();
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
        float to = Math.Clamp(scroll.HorizontalNormalizedPosition + direction * Step / hidden, 0f, 1f);
        Engine.Tweens.Kill(scroll);
        Engine.Tweens.To(() => scroll.HorizontalNormalizedPosition, v => scroll.HorizontalNormalizedPosition = v, to, GlideSeconds).SetTarget(scroll);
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
