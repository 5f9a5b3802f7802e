using System.Collections;
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Content.Scenes;

/// <summary>
/// A warning across the top of the screen, above every scene and kept across scene changes, that fades after
/// <see cref="ShowSeconds"/> (for instance: progress will not be kept).
/// </summary>
public sealed class NoticeBanner : Component
{
    public const string ObjectName = "NoticeBanner";
    public const float ShowSeconds = 15f;

    private static readonly WaitForSecondsRealtime s_show = new(ShowSeconds);

    public CanvasGroup? Group { get; set; }

    public static NoticeBanner Show(GameEngine engine, string text)
    {
        var canvas = SceneParts.Canvas(engine, ObjectName, SceneParts.OverlaySortingOrder + 10);
        var root = canvas.GameObject;
        var box = SceneParts.Box(engine, "Strip", root.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1240f, 64f));
        var strip = box.AddComponent<Image>();
        strip.Color = new Color(0.55f, 0.09f, 0.07f, 0.92f);
        strip.CornerRadius = 10f;
        strip.RaycastTarget = false;
        var label = SceneParts.Text(SceneParts.Stretch(engine, "Text", box.Transform), text, 22f, SceneParts.Ink, bold: true);
        label.RaycastTarget = false;
        var banner = root.AddComponent<NoticeBanner>();
        banner.Group = root.AddComponent<CanvasGroup>();
        banner.Group.BlocksRaycasts = false;
        engine.Scenes.KeepAcrossLoads(root);
        return banner;
    }

    protected override void OnStart() => StartRoutine(FadeAway());

    private IEnumerator FadeAway()
    {
        yield return s_show;
        Group?.TweenAlpha(0f, 1f).SetUpdate(true).OnComplete(() => Engine.Destroy(GameObject));
    }
}
