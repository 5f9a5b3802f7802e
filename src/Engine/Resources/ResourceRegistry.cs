namespace Lanecraft.Engine;

/// <summary>
/// Assets and templates by name, in folders separated by '/' ("Routes/City_1/Route_3"). An asset can be
/// registered as a value or as a factory that builds it on the first load.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly SortedDictionary<string, Func<object>> m_factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> m_built = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_fixed = new(StringComparer.Ordinal);

    public void Register(string name, object asset)
    {
        m_factories[name] = () => asset;
        m_built[name] = asset;
        m_fixed.Add(name);
    }

    public void RegisterFactory(string name, Func<object> build)
    {
        m_factories[name] = build;
        m_built.Remove(name);
        m_fixed.Remove(name);
    }

    public void RegisterTemplate(Template template) => Register(template.Name, template);

    public bool Exists(string name) => m_factories.ContainsKey(name);

    /// <summary>The asset of that name and type, or null when there is none.</summary>
    public T? Load<T>(string name) where T : class
    {
        if (!m_factories.TryGetValue(name, out var build)) return null;
        if (!m_built.TryGetValue(name, out var asset))
        {
            asset = build();
            m_built[name] = asset;
        }
        return asset as T;
    }

    /// <summary>Every asset of that type in the folder and below it, in name order.</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        string prefix = folder.Length == 0 || folder.EndsWith('/') ? folder : folder + "/";
        var results = new List<T>();
        foreach (var name in m_factories.Keys)
        {
            if (!name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            if (Load<T>(name) is { } asset) results.Add(asset);
        }
        return results;
    }

    /// <summary>
    /// Lets go of an asset a factory built: a texture frees its picture, and the next load builds a fresh one.
    /// Assets registered as values stay. Returns false when nothing was loaded under that name.
    /// </summary>
    public bool Unload(string name)
    {
        if (m_fixed.Contains(name) || !m_built.Remove(name, out var asset)) return false;
        if (asset is Texture texture) texture.Unload();
        return true;
    }

    internal void ReleaseCached()
    {
        // Values registered directly stay; only what a factory built is dropped.
        foreach (var name in m_built.Keys.ToArray())
        {
            if (!m_fixed.Contains(name)) m_built.Remove(name);
        }
    }
}
