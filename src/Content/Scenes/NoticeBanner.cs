using System.Collections;
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Content.Scenes;

/// <summary>
/// A line across the top of the screen, above every scene and kept across scene changes, that fades after a while: a
/// warning in red for <see cref="ShowSeconds"/> (for instance: progress will not be kept), or a short word in the
/// game's ink for <see cref="InfoSeconds"/> (a screenshot saved), which a newer one replaces.
/// </summary>
public sealed class NoticeBanner : Component
{
    public const string ObjectName = "NoticeBanner";
    public const string InfoObjectName = "InfoBanner";
    public const float ShowSeconds = 15f;
    public const float InfoSeconds = 3f;

    private static readonly WaitForSecondsRealtime s_show = new(ShowSeconds);
    private static readonly WaitForSecondsRealtime s_info = new(InfoSeconds);
    private bool m_info;

    public CanvasGroup? Group { get; set; }

    public static NoticeBanner Show(GameEngine engine, string text) => Show(engine, text, info: false);

    /// <summary>A short, calm notice; it takes the place of the one before it.</summary>
    public static NoticeBanner ShowInfo(GameEngine engine, string text) => Show(engine, text, info: true);

    private static NoticeBanner Show(GameEngine engine, string text, bool info)
    {
        if (info && engine.Find(InfoObjectName) is { } earlier) engine.Destroy(earlier);
        var canvas = SceneParts.Canvas(engine, info ? InfoObjectName : ObjectName, SceneParts.OverlaySortingOrder + 10);
        var root = canvas.GameObject;
        var box = SceneParts.Box(engine, "Strip", root.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1240f, 64f));
        var strip = box.AddComponent<Image>();
        strip.Color = info ? new Color(0.08f, 0.1f, 0.14f, 0.92f) : new Color(0.55f, 0.09f, 0.07f, 0.92f);
        strip.CornerRadius = 10f;
        strip.RaycastTarget = false;
        var label = SceneParts.Text(SceneParts.Stretch(engine, "Text", box.Transform), text, 22f, SceneParts.Ink, bold: true);
        label.RaycastTarget = false;
        var banner = root.AddComponent<NoticeBanner>();
        banner.m_info = info;
        banner.Group = root.AddComponent<CanvasGroup>();
        banner.Group.BlocksRaycasts = false;
        engine.Scenes.KeepAcrossLoads(root);
        return banner;
    }

    protected override void OnStart() => StartRoutine(FadeAway());

    private IEnumerator FadeAway()
    {
        yield return m_info ? s_info : s_show;
        Group?.TweenAlpha(0f, 1f).SetUpdate(true).OnComplete(() => Engine.Destroy(GameObject));
    }
}
