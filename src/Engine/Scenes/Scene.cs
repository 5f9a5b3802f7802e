namespace Lanecraft.Engine;

/// <summary>A loaded (or loading) set of root objects. Objects of a scene that is not activated run no hooks.</summary>
public sealed class Scene
{
    private readonly List<GameObject> m_roots = new();

    internal Scene(string name, bool activated)
    {
        Name = name;
        IsActivated = activated;
    }

    public string Name { get; }

    /// <summary>True once the scene's objects are live; false while it is still being built in the background.</summary>
    public bool IsActivated { get; private set; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => m_roots.Count;

    public GameObject GetRoot(int index) => m_roots[index];

    internal void AddRoot(GameObject go) => m_roots.Add(go);

    internal void RemoveRoot(GameObject go) => m_roots.Remove(go);

    internal int RootIndexOf(GameObject go) => m_roots.IndexOf(go);

    internal void Activate()
    {
        if (IsActivated) return;
        IsActivated = true;
        // Hooks may create or destroy roots while we walk, so walk a copy.
        var roots = m_roots.ToArray();
        foreach (var root in roots)
        {
            if (!root.IsDestroyed && root.Scene == this) root.RefreshActive();
        }
    }

    internal void DestroyAll()
    {
        for (int i = m_roots.Count - 1; i >= 0; i--)
        {
            if (i < m_roots.Count) m_roots[i].DestroyNow();
        }
        m_roots.Clear();
    }

    public override string ToString() => Name;
}
