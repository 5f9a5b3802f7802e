namespace Lanecraft.Engine;

/// <summary>A scene being built in the background, one slice per turn of the loader.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(Scene scene, LoadSceneMode mode, IEnumerator<float> slices)
    {
        Scene = scene;
        Mode = mode;
        Slices = slices;
    }

    public Scene Scene { get; }

    public LoadSceneMode Mode { get; }

    /// <summary>0..0.9 while building; 0.9 while activation is held back; 1 when done.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false the built scene waits at 0.9 and its objects stay dormant.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    internal IEnumerator<float> Slices { get; }

    internal bool Built { get; set; }
}

public enum LoadSceneMode
{
    Single,
    Additive,
}

/// <summary>How much background building the loader does per frame.</summary>
public enum LoadingPriority
{
    Low,
    BelowNormal,
    Normal,
    High,
}
