using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Ui;

namespace Lanecraft.Game.Routes;

/// <summary>
/// The lesson list of one city: a numbered button per route with its stars; a lesson is playable once every
/// lesson before it has been completed. The view scrolls towards the last completed lesson.
/// </summary>
public sealed class SelectLevelBehaviour : MenuBehaviour
{
    private readonly List<LevelButton> m_found = new();
    private bool m_built;

    /// <summary>The parent of the lesson buttons (the content of the scroll view).</summary>
    public RectTransform? Container { get; set; }

    public Template? ButtonTemplate { get; set; }

    public ScrollRect? ScrollRect { get; set; }

    /// <summary>The city whose lessons are listed.</summary>
    public string m_level { get; set; } = "City_1";

    /// <summary>When set, button i is placed at i times this offset and the container is sized to hold them all.</summary>
    public Vector2 ButtonSpacing { get; set; }

    public IReadOnlyList<LevelButton> Buttons => m_found;

    /// <summary>3 stars for a best grade of 1, 2 above 0.6, 1 for any other grade, 0 when never completed.</summary>
    public static int StarsFor(float grade) => grade == 1f ? 3 : grade > 0.6f ? 2 : grade != 0f ? 1 : 0;

    protected override void OnCreate() => Build();

    protected override void OnOpen() => Build();

    public void Clear()
    {
        if (Container is null) return;
        m_found.Clear();
        Container.GameObject.GetComponentsInChildren(m_found, includeInactive: true);
        foreach (var button in m_found)
        {
            if (button.GameObject != Container.GameObject) Engine.DestroyImmediate(button.GameObject);
        }
        m_found.Clear();
    }

    public void LoadLevels()
    {
        if (Container is null || ButtonTemplate is null) return;
        var routes = RouteManager.LoadCityRoutes(Engine, m_level);
        bool unlocked = true;
        int last = 0;
        for (int i = 0; i < routes.Count; i++)
        {
            var go = Engine.Instantiate(ButtonTemplate, Container.Transform);
            if (ButtonSpacing != Vector2.Zero && go.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition += ButtonSpacing * i;
            var button = go.GetComponent<LevelButton>();
            if (button is null) continue;
            m_found.Add(button);
            button.SetNumber(i + 1);
            int stars = StarsFor(routes[i].CompleteGrade);
            button.SetStars(stars);
            button.Level = m_level;
            button.Route = routes[i].Name;
            button.Interactable = unlocked;
            if (stars != 0) last = i;
            unlocked = unlocked && stars != 0;
        }
        // The keys start on the lesson to play next: the first one open and not yet passed.
        FirstSelected = null;
        foreach (var button in m_found)
        {
            if (!button.Interactable || button.GetComponent<Button>() is not { } selectable) continue;
            FirstSelected = selectable;
            if (button.Stars == 0) break;
        }
        if (ButtonSpacing.X != 0f && routes.Count > 0)
            Container.SizeDelta = Container.SizeDelta with { X = MathF.Abs(ButtonSpacing.X) * routes.Count };
        if (ScrollRect is not null && routes.Count > 0) ScrollRect.NormalizedPosition = new Vector2((float)last / routes.Count, 0f);
    }

    private void Build()
    {
        if (m_built) return;
        m_built = true;
        Clear();
        LoadLevels();
    }
}
