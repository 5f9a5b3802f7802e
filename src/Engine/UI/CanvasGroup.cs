namespace Lanecraft.Engine.UI;

/// <summary>
/// Fades and locks a whole UI subtree. The values combine down the tree: alphas multiply, and a subtree is
/// interactable or hit by pointers only when every group above agrees, up to a group that ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float m_alpha = 1f;

    public float Alpha
    {
        get => m_alpha;
        set => m_alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Widgets below react to pointers only when true.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Pointers stop at the graphics below only when true; otherwise they pass through to what lies under.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>This group starts afresh instead of combining with the groups above it.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined values at an object: its own groups and those above.</summary>
    public static GroupState StateAt(GameObject go)
    {
        var state = GroupState.Open;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            state = state.Combine(g);
            if (g.IgnoreParentGroups) break;
        }
        return state;
    }
}

public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static GroupState Open => new(1f, true, true);

    public GroupState Combine(CanvasGroup g) =>
        new(Alpha * g.Alpha, Interactable && g.Interactable, BlocksRaycasts && g.BlocksRaycasts);
}
