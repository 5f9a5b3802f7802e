using System.Collections;

namespace Lanecraft.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The engine calls the hooks in this order:
/// created (once, the first time the object is active), enabled, start (once, before the first update),
/// then fixed, frame and late updates while enabled and active; disabled when it stops being either;
/// destroyed last. A component that overrides no update hook costs nothing per frame.
/// </summary>
public abstract class Component
{
    private bool m_enabled = true;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public GameEngine Engine => GameObject.Engine;

    protected EngineTime Time => GameObject.Engine.Time;

    protected Logger Log => GameObject.Engine.Log;

    public string Name => GameObject.Name;

    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value) return;
            m_enabled = value;
            if (IsDestroyed) return;
            if (value) GameObject.TryEnable(this);
            else GameObject.TryDisable(this);
        }
    }

    /// <summary>True while the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => EnabledCalled;

    public bool IsDestroyed { get; internal set; }

    internal bool Created { get; set; }

    internal bool EnabledCalled { get; set; }

    internal bool Started { get; set; }

    internal bool PendingStart { get; set; }

    internal ComponentHooks Hooks { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int FixedSlot { get; set; } = -1;

    internal int LateSlot { get; set; } = -1;

    protected internal virtual void OnCreate() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void OnStart() { }

    protected internal virtual void OnUpdate() { }

    protected internal virtual void OnFixedUpdate() { }

    protected internal virtual void OnLateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnContactEnter(Collision collision) { }

    protected internal virtual void OnContactStay(Collision collision) { }

    protected internal virtual void OnContactExit(Collision collision) { }

    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerStay(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Starts a routine and runs it to its first wait. Returns a handle that stops it.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => Engine.Routines.Stop(handle);

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    public override string ToString() => $"{GameObject?.Name ?? "?"} ({GetType().Name})";
}

public static class ComponentExtensions
{
    /// <summary>True for a component or object that exists and has not been destroyed.</summary>
    public static bool IsAlive(this Component? component) => component is not null && !component.IsDestroyed;

    public static bool IsAlive(this GameObject? gameObject) => gameObject is not null && !gameObject.IsDestroyed;
}
