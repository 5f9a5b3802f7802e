/*
 * Ties the lifecycle of components to the active state of the object holding them. Attach stores a
 * component, and Activate creates and enables it as soon as the object is active in the hierarchy;
 * enabling registers it with the engine, which runs its start and per-frame hooks. Changes of
 * active state enter through SetActive or a new parent and flow down the transform's children in
 * RefreshActive, while DestroyNow tears a subtree down. Hooks may disable or destroy what is being
 * worked on, so the component's flags are set before a hook runs and read again after it.
 */
namespace Lanecraft.Engine;

/// <summary>A named object in a scene with a transform and an ordered list of components.</summary>
public sealed class GameObject
{
    private readonly List<Component> m_components = new();
    private bool m_activeSelf = true;

    /// <summary>Creates an object in the current engine's active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(GameEngine.Current ?? throw new InvalidOperationException("No engine is running."), name)
    {
    }

    /// <summary>
    /// Starts as a root of the scene that takes new objects. While that scene is not activated the
    /// object is inactive too, so components added to it wait for their hooks until RefreshActive
    /// finds it active.
    /// </summary>
    public GameObject(GameEngine engine, string name)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        Scene = engine.Scenes.SceneForNewObjects;
        Scene.AddRoot(this);
        ActiveInHierarchy = Scene.IsActivated;
    }

    public GameEngine Engine { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public bool ActiveSelf => m_activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// Set while the object waits for the end-of-frame teardown, so a second Destroy in the same
    /// frame does not queue it twice.
    /// </summary>
    internal bool PendingDestroy { get; set; }

    public int ComponentCount => m_components.Count;

    public Component GetComponentAt(int index) => m_components[index];

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        // Under an inactive parent only the flag changes here; it takes effect when the parent
        // becomes active.
        if (m_activeSelf == active || IsDestroyed) return;
        m_activeSelf = active;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Owner and hook mask are set and the component is listed before Activate, because OnCreate
    /// may already look itself up and Register later reads the mask. On an inactive object no hook
    /// runs yet.
    /// </summary>
    private Component Attach(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object {Name}.");
        component.GameObject = this;
        component.Hooks = Engine.HookTable.For(component.GetType());
        m_components.Add(component);
        if (ActiveInHierarchy) Activate(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < m_components.Count; i++)
        {
            // Destroyed components can still be in the list while a teardown runs, so they are
            // skipped.
            if (m_components[i] is T t && !m_components[i].IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets GetComponentsInChildren gather a whole
    /// subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < m_components.Count; i++)
        {
            if (m_components[i] is T t && !m_components[i].IsDestroyed) results.Add(t);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object makes its whole subtree inactive, so the search can stop here without
        // looking at the children.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Adds the components of this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// Starts at this object itself, then climbs to the root; active state is not considered.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Re-reads the active state from the parent and runs the enable or disable hooks that follow.</summary>
    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        // A root takes its state from the scene, a child from its parent. For example, a child
        // with its own flag set under an inactive parent comes out inactive.
        bool active = m_activeSelf && !IsDestroyed && (parent is null ? Scene.IsActivated : parent.GameObject.ActiveInHierarchy);
        // Descendants depend on this object only through this value, so an unchanged value ends
        // the walk.
        if (active == ActiveInHierarchy) return;
        // Must be stored before the hooks run, since TryEnable refuses to enable anything while it
        // is false.
        ActiveInHierarchy = active;
        if (active)
        {
            // The count is read each turn, so a component added by a hook is met here too; it was
            // already activated by Attach, and the flags make the second call do nothing.
            for (int i = 0; i < m_components.Count; i++)
            {
                if (!ActiveInHierarchy) return; // a hook deactivated us again
                Activate(m_components[i]);
            }
        }
        else
        {
            for (int i = 0; i < m_components.Count; i++) Deactivate(m_components[i]);
        }
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.RefreshActive();
    }

    /// <summary>
    /// OnCreate runs once in a component's life, at its first activation; later activations go
    /// straight to TryEnable.
    /// </summary>
    private void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            Engine.Invoke(c, static x => x.OnCreate());
            // OnCreate may have destroyed the component or deactivated the object, in which case
            // OnEnable must not follow.
            if (c.IsDestroyed || !ActiveInHierarchy) return;
        }
        TryEnable(c);
    }

    internal void TryEnable(Component c)
    {
        if (!ActiveInHierarchy || c.EnabledCalled || !c.Enabled || c.IsDestroyed || !c.Created) return;
        // Set before the hook so that a nested call cannot enable twice. If OnEnable disables the
        // component again, TryDisable clears it and the registration below is skipped.
        c.EnabledCalled = true;
        Engine.Invoke(c, static x => x.OnEnable());
        if (c.EnabledCalled) Engine.Register(c);
    }

    /// <summary>
    /// Stops the component's routines even if it was never enabled. TryDisable alone leaves them
    /// running.
    /// </summary>
    private void Deactivate(Component c)
    {
        Engine.Routines.StopAll(c);
        TryDisable(c);
    }

    internal void TryDisable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        // Unregistered before OnDisable runs; the engine's lists only leave a hole, so this is
        // allowed in the middle of a frame walk.
        Engine.Unregister(c);
        Engine.Invoke(c, static x => x.OnDisable());
    }

    /// <summary>Runs the disable and destroy hooks of every component now and detaches the object.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        var t = Transform;
        // Runs backwards because each destroyed child removes itself from this child list.
        for (int i = t.ChildCount - 1; i >= 0; i--) t.GetChild(i).GameObject.DestroyNow();
        // Every component is disabled before the first OnDestroy runs, so destroy hooks find their
        // siblings already disabled.
        for (int i = 0; i < m_components.Count; i++) Deactivate(m_components[i]);
        ActiveInHierarchy = false;
        IsDestroyed = true;
        for (int i = 0; i < m_components.Count; i++) DestroyComponentHooks(m_components[i]);
        // Detached only after the hooks, which can therefore still read the parent and the world
        // pose.
        t.DetachForDestroy();
        Scene.RemoveRoot(this);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        Deactivate(c);
        DestroyComponentHooks(c);
        m_components.Remove(c);
    }

    /// <summary>
    /// Stops routines a second time to catch those started by OnDisable. A component that never got
    /// OnCreate gets no OnDestroy either.
    /// </summary>
    private void DestroyComponentHooks(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        Engine.Routines.StopAll(c);
        if (c.Created) Engine.Invoke(c, static x => x.OnDestroy());
    }

    /// <summary>Delivers a contact event to every live component of this object.</summary>
    public void SendContact(ContactPhase phase, Collision collision)
    {
        for (int i = 0; i < m_components.Count; i++)
        {
            var c = m_components[i];
            // Tested at each turn, so a component disabled by an earlier one's hook misses this
            // event. A hook that throws is logged and the rest still get theirs.
            if (!c.EnabledCalled) continue;
            try
            {
                switch (phase)
                {
                    case ContactPhase.Enter: c.OnContactEnter(collision); break;
                    case ContactPhase.Stay: c.OnContactStay(collision); break;
                    default: c.OnContactExit(collision); break;
                }
            }
            catch (Exception e)
            {
                Engine.ReportHookFailure(c, e);
            }
        }
    }

    /// <summary>Delivers a trigger event to every live component of this object.</summary>
    public void SendTrigger(ContactPhase phase, Collider other)
    {
        for (int i = 0; i < m_components.Count; i++)
        {
            var c = m_components[i];
            if (!c.EnabledCalled) continue;
            try
            {
                switch (phase)
                {
                    case ContactPhase.Enter: c.OnTriggerEnter(other); break;
                    case ContactPhase.Stay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Engine.ReportHookFailure(c, e);
            }
        }
    }

    public override string ToString() => Name;
}

public enum ContactPhase
{
    Enter,
    Stay,
    /// <summary>
    /// Handled by the default branch of SendContact and SendTrigger, so a newly added phase would
    /// arrive as an exit until it has its own case.
    /// </summary>
    Exit,
}
