namespace Lanecraft.Engine;

/// <summary>
/// Scenes by name. A scene is a builder that creates its objects; the objects come alive together when the
/// scene is activated, so a builder can configure every component before any hook runs.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine m_engine;
    private readonly Dictionary<string, Func<Scene, IEnumerable<float>>> m_builders = new();
    private readonly List<Scene> m_loaded = new();
    private readonly List<SceneLoadOperation> m_operations = new();
    private readonly Stack<Scene> m_building = new();
    private readonly Scene m_staging = new("(staging)", activated: false);
    private string? m_queuedSingle;
    private int m_stagingDepth;

    internal SceneManager(GameEngine engine)
    {
        m_engine = engine;
        KeptScene = new Scene("DontDestroyOnLoad", activated: true) { IsLoaded = true };
        ActiveScene = new Scene("(untitled)", activated: true) { IsLoaded = true };
        m_loaded.Add(ActiveScene);
    }

    /// <summary>The scene that runtime-created objects join.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Objects kept across single loads live here.</summary>
    public Scene KeptScene { get; }

    public LoadingPriority BackgroundLoadingPriority { get; set; } = LoadingPriority.Normal;

    public int LoadedCount => m_loaded.Count;

    public Scene GetLoaded(int index) => m_loaded[index];

    public Scene? GetLoaded(string name)
    {
        foreach (var s in m_loaded)
        {
            if (s.Name == name) return s;
        }
        return null;
    }

    internal Scene SceneForNewObjects =>
        m_stagingDepth > 0 ? m_staging : m_building.Count > 0 ? m_building.Peek() : ActiveScene;

    /// <summary>Registers a scene built in one go.</summary>
    public void Register(string name, Action<Scene> build) => m_builders[name] = s => OneSlice(build, s);

    /// <summary>Registers a scene built in slices; each yielded value is the builder's own progress 0..1.</summary>
    public void Register(string name, Func<Scene, IEnumerable<float>> build) => m_builders[name] = build;

    public bool Exists(string name) => m_builders.ContainsKey(name);

    /// <summary>Every registered scene name, in ordinal order.</summary>
    public IReadOnlyList<string> Names => m_builders.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Loads a scene at once. A single load replaces every scene but the kept objects. Called during a frame,
    /// the load happens when the frame ends, so the caller's own scene is not torn down under it.
    /// </summary>
    public void Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var build = BuilderFor(name);
        if (m_engine.InFrame && mode == LoadSceneMode.Single)
        {
            m_queuedSingle = name;
            return;
        }
        var scene = new Scene(name, activated: false);
        m_building.Push(scene);
        try
        {
            using var slices = build(scene).GetEnumerator();
            while (slices.MoveNext()) { }
        }
        finally
        {
            m_building.Pop();
        }
        Install(scene, mode);
    }

    /// <summary>Starts building a scene in the background; it is advanced once per frame.</summary>
    public SceneLoadOperation LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var build = BuilderFor(name);
        var scene = new Scene(name, activated: false);
        var op = new SceneLoadOperation(scene, mode, build(scene).GetEnumerator());
        m_operations.Add(op);
        return op;
    }

    public void Unload(string name)
    {
        var scene = GetLoaded(name);
        if (scene is null) return;
        UnloadScene(scene);
    }

    /// <summary>Moves a root object into the kept scene so that single loads leave it alone.</summary>
    public void KeepAcrossLoads(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        MoveToScene(root, KeptScene);
    }

    public void MoveToScene(GameObject root, Scene scene)
    {
        if (root.Transform.Parent is not null) throw new InvalidOperationException("Only root objects move between scenes.");
        if (root.Scene == scene) return;
        root.Scene.RemoveRoot(root);
        SetScene(root.Transform, scene);
        scene.AddRoot(root);
        root.RefreshActive();
    }

    /// <summary>Drops assets built on demand that nothing asked for since; they are built again when loaded.</summary>
    public void UnloadUnusedAssets() => m_engine.Resources.ReleaseCached();

    internal void BeginStaging() => m_stagingDepth++;

    internal void EndStaging(Scene target, Transform? parent)
    {
        if (--m_stagingDepth > 0) return;
        while (m_staging.RootCount > 0)
        {
            var root = m_staging.GetRoot(0);
            m_staging.RemoveRoot(root);
            SetScene(root.Transform, target);
            target.AddRoot(root);
            if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: false);
            else root.RefreshActive();
        }
    }

    /// <summary>
    /// One turn of the background loader, at the start of each frame: build slices first, then bring to life,
    /// together and in the order they were asked for, every built scene whose activation is allowed.
    /// </summary>
    internal void Poll()
    {
        int slices = BackgroundLoadingPriority switch
        {
            LoadingPriority.High => 4,
            LoadingPriority.Normal => 2,
            _ => 1,
        };
        for (int i = 0; i < m_operations.Count; i++)
        {
            var op = m_operations[i];
            if (!op.Built) BuildSlices(op, slices);
        }
        for (int i = 0; i < m_operations.Count; i++)
        {
            var op = m_operations[i];
            if (!op.Built || !op.AllowSceneActivation) continue;
            m_operations.RemoveAt(i--);
            Install(op.Scene, op.Mode);
            op.Progress = 1f;
            op.IsDone = true;
        }
    }

    private void BuildSlices(SceneLoadOperation op, int slices)
    {
        m_building.Push(op.Scene);
        try
        {
            for (int s = 0; s < slices && !op.Built; s++)
            {
                if (op.Slices.MoveNext())
                {
                    // 0.9 means built, so a builder's own last "1" still reads as just short of it.
                    op.Progress = MathF.Min(0.9f * Maths.Clamp01(op.Slices.Current), 0.899f);
                }
                else
                {
                    op.Built = true;
                    op.Progress = 0.9f;
                    op.Slices.Dispose();
                }
            }
        }
        finally
        {
            m_building.Pop();
        }
    }

    /// <summary>At the end of a frame: a single load asked for during the frame.</summary>
    internal void RunQueuedLoad()
    {
        if (m_queuedSingle is null) return;
        string name = m_queuedSingle;
        m_queuedSingle = null;
        Load(name);
    }

    internal void DestroyEverything()
    {
        m_operations.Clear();
        foreach (var scene in m_loaded.ToArray()) scene.DestroyAll();
        KeptScene.DestroyAll();
        m_staging.DestroyAll();
        m_loaded.Clear();
    }

    /// <summary>Walks the objects of every live scene, the kept one included.</summary>
    internal void ForEachRoot<TState>(ref TState state, RootVisitor<TState> visit)
    {
        for (int s = 0; s <= m_loaded.Count; s++)
        {
            var scene = s < m_loaded.Count ? m_loaded[s] : KeptScene;
            if (!scene.IsActivated) continue;
            for (int i = 0; i < scene.RootCount; i++)
            {
                if (!visit(scene.GetRoot(i), ref state)) return;
            }
        }
    }

    internal delegate bool RootVisitor<TState>(GameObject root, ref TState state);

    private void Install(Scene scene, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var old in m_loaded.ToArray())
            {
                old.DestroyAll();
                old.IsLoaded = false;
            }
            m_loaded.Clear();
            ActiveScene = scene;
        }
        scene.IsLoaded = true;
        m_loaded.Add(scene);
        scene.Activate();
        m_engine.Log.Debug($"Scene loaded: {scene.Name}");
    }

    private void UnloadScene(Scene scene)
    {
        scene.DestroyAll();
        scene.IsLoaded = false;
        m_loaded.Remove(scene);
        if (scene == ActiveScene)
        {
            ActiveScene = m_loaded.Count > 0 ? m_loaded[0] : new Scene("(untitled)", activated: true) { IsLoaded = true };
            if (m_loaded.Count == 0) m_loaded.Add(ActiveScene);
        }
    }

    private Func<Scene, IEnumerable<float>> BuilderFor(string name) =>
        m_builders.TryGetValue(name, out var build)
            ? build
            : throw new ArgumentException($"No scene named \"{name}\" is registered.", nameof(name));

    private static IEnumerable<float> OneSlice(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield return 1f;
    }

    private static void SetScene(Transform t, Scene scene)
    {
        t.GameObject.Scene = scene;
        for (int i = 0; i < t.ChildCount; i++) SetScene(t.GetChild(i), scene);
    }
}
