using System.Numerics;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;

namespace Lanecraft.Engine;

/// <summary>
/// The engine: objects, scenes, time, routines, tweens and the frame loop. One engine is live per process;
/// <see cref="Current"/> names it. The window host or the headless host calls <see cref="Step"/> once per frame.
/// A <see cref="Detached"/> engine may run beside it, on a thread of its own.
/// </summary>
public sealed class GameEngine : IDisposable
{
    private readonly ComponentList m_updates = new(static c => c.UpdateSlot, static (c, i) => c.UpdateSlot = i);
    private readonly ComponentList m_fixedUpdates = new(static c => c.FixedSlot, static (c, i) => c.FixedSlot = i);
    private readonly ComponentList m_lateUpdates = new(static c => c.LateSlot, static (c, i) => c.LateSlot = i);
    private readonly List<Component> m_pendingStart = new();
    private readonly List<Component> m_startBatch = new();
    private readonly List<object> m_pendingDestroy = new();
    private bool m_disposed;
    private PhysicsWorld? m_physics;

    public GameEngine()
        : this(detached: false)
    {
    }

    private GameEngine(bool detached)
    {
        if (!detached && Current is not null) throw new InvalidOperationException("Another engine is still running; dispose it first.");
        Time = new EngineTime();
        Log = new Logger();
        Dispatcher = new MainThreadDispatcher();
        Layers = new Layers();
        Resources = new ResourceRegistry();
        Routines = new RoutineScheduler(this);
        Tweens = new TweenManager(this);
        Scenes = new SceneManager(this);
        Quality = new QualitySettings(Log);
        Screen = new Screen();
        Lighting = new SceneLighting();
        Audio = new AudioSystem(this);
        UI = new UiSystem(this);
        if (!detached) Current = this;
    }

    /// <summary>
    /// An engine that is not <see cref="Current"/>, for work beside the game's engine (a car measured on a test
    /// track while the menu runs). Objects in it must be made with it explicitly; it touches no class-wide state
    /// of the engine, so it may be stepped on any one thread.
    /// </summary>
    public static GameEngine Detached() => new(detached: true);

    /// <summary>The live engine, or null between engines.</summary>
    public static GameEngine? Current { get; private set; }

    public EngineTime Time { get; }

    public Logger Log { get; }

    public MainThreadDispatcher Dispatcher { get; }

    public Layers Layers { get; }

    public ResourceRegistry Resources { get; }

    public RoutineScheduler Routines { get; }

    public TweenManager Tweens { get; }

    public SceneManager Scenes { get; }

    /// <summary>The rigid-body world, made on first use; it then steps with every fixed step.</summary>
    public PhysicsWorld Physics
    {
        get
        {
            if (m_physics is null)
            {
                m_physics = new PhysicsWorld(this);
                PhysicsStep += m_physics.Step;
            }
            return m_physics;
        }
    }

    /// <summary>Draw distance, fog, shadows and anti-aliasing by quality level, the frame-rate target.</summary>
    public QualitySettings Quality { get; }

    /// <summary>The window's size and the resolution the 3D view renders at.</summary>
    public Screen Screen { get; }

    /// <summary>Sun, ambient light and fog of the world (the sky drives them).</summary>
    public SceneLighting Lighting { get; }

    /// <summary>The audio sources, the listener and the software mixer, and where its sound goes.</summary>
    public AudioSystem Audio { get; }

    /// <summary>The settings and progress stores; set by the application (or a test) before the game starts.</summary>
    public PrefsStore? Prefs { get; set; }

    /// <summary>Keys, mouse, gamepad, axes and tilt as of this frame; the host fills it before the frame.</summary>
    public InputSystem Input { get; } = new();

    /// <summary>Canvases, fonts and pointer events of the widgets.</summary>
    public UiSystem UI { get; }

    /// <summary>Steps the physics world by the fixed step and delivers its contact hooks.</summary>
    public Action<float>? PhysicsStep { get; set; }

    /// <summary>Draws the frame, after the late updates.</summary>
    public Action? Draw { get; set; }

    /// <summary>Set by whoever may end the application (the quit key, a menu).</summary>
    public bool QuitRequested { get; private set; }

    public bool InFrame { get; private set; }

    internal ComponentHookTable HookTable { get; } = new();

    public void Quit() => QuitRequested = true;

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Step(float unscaledDelta)
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        InFrame = true;
        try
        {
            var time = Time;
            float scaled = unscaledDelta * time.TimeScale;
            time.UnscaledDeltaTime = unscaledDelta;
            time.UnscaledTime += unscaledDelta;
            time.FrameDeltaTime = scaled;
            time.ScaledTime += scaled;

            Dispatcher.Drain(Log);
            Input.Latch(unscaledDelta);
            UI.Update();
            Scenes.Poll();

            RunFixedSteps(scaled);

            FlushStarts();
            Run(m_updates, ComponentHooks.Update);
            Routines.RunStage(RoutineStage.Update);
            Tweens.Update(scaled, unscaledDelta);

            FlushStarts();
            Run(m_lateUpdates, ComponentHooks.LateUpdate);
            Routines.RunStage(RoutineStage.Late);
            Audio.EndFrame(unscaledDelta);

            Draw?.Invoke();
            Routines.RunStage(RoutineStage.EndOfFrame);
            DestroyPending();
        }
        finally
        {
            InFrame = false;
        }
        Scenes.RunQueuedLoad();
        Time.FrameCount++;
    }

    private void RunFixedSteps(float scaled)
    {
        var time = Time;
        time.FixedAccumulator += MathF.Min(scaled, time.MaximumDeltaTime);
        double step = time.FixedDeltaTime;
        while (time.FixedAccumulator >= step - 1e-7)
        {
            time.FixedAccumulator -= step;
            time.InFixedStep = true;
            time.FixedTime += step;
            try
            {
                FlushStarts();
                Run(m_fixedUpdates, ComponentHooks.FixedUpdate);
                PhysicsStep?.Invoke((float)step);
                Routines.RunStage(RoutineStage.Fixed);
            }
            finally
            {
                time.InFixedStep = false;
            }
        }
    }

    /// <summary>Destroys an object (with its children) or a component at the end of the frame.</summary>
    public void Destroy(GameObject? go)
    {
        if (go is null || go.IsDestroyed || go.PendingDestroy) return;
        if (!InFrame)
        {
            go.DestroyNow();
            return;
        }
        go.PendingDestroy = true;
        m_pendingDestroy.Add(go);
    }

    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        if (!InFrame)
        {
            component.GameObject.DestroyComponentNow(component);
            return;
        }
        m_pendingDestroy.Add(component);
    }

    public void DestroyImmediate(GameObject? go) => go?.DestroyNow();

    public void DestroyImmediate(Component? component) => component?.GameObject.DestroyComponentNow(component);

    /// <summary>Builds a template's objects dormant, places them, then brings them to life together.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent, bool keepLocal)
    {
        GameObject root;
        Scenes.BeginStaging();
        try
        {
            root = template.Build(this);
            if (keepLocal)
            {
                root.Transform.LocalPosition = position;
                root.Transform.LocalRotation = rotation;
            }
            else
            {
                root.Transform.Position = position;
                root.Transform.Rotation = rotation;
            }
        }
        finally
        {
            Scenes.EndStaging(parent?.GameObject.Scene ?? Scenes.ActiveScene, parent);
        }
        if (!keepLocal && parent is not null) root.Transform.SetPositionAndRotation(position, rotation);
        return root;
    }

    public GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation)
    {
        var template = Resources.Load<Template>(templateName);
        return template is null ? null : Instantiate(template, position, rotation, null, keepLocal: false);
    }

    /// <summary>The first component of that type in the live scenes; inactive objects only when asked.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var search = new FindState<T>(includeInactive);
        Scenes.ForEachRoot(ref search, static (GameObject root, ref FindState<T> s) =>
        {
            s.Found = root.GetComponentInChildren<T>(s.IncludeInactive);
            return s.Found is null;
        });
        return search.Found;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        var search = new FindAllState<T>(results, includeInactive);
        Scenes.ForEachRoot(ref search, static (GameObject root, ref FindAllState<T> s) =>
        {
            root.GetComponentsInChildren(s.Results, s.IncludeInactive);
            return true;
        });
    }

    /// <summary>The first active object with that tag.</summary>
    public GameObject? FindWithTag(string tag)
    {
        var search = new TagState(tag);
        Scenes.ForEachRoot(ref search, static (GameObject root, ref TagState s) =>
        {
            s.Found = FindTag(root, s.Tag);
            return s.Found is null;
        });
        return search.Found;
    }

    public GameObject? Find(string name)
    {
        var search = new TagState(name);
        Scenes.ForEachRoot(ref search, static (GameObject root, ref TagState s) =>
        {
            s.Found = FindName(root, s.Tag);
            return s.Found is null;
        });
        return search.Found;
    }

    /// <summary>Tears every object down (their disable and destroy hooks run) and frees the engine slot.</summary>
    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        InFrame = false;
        Tweens.KillAll();
        Scenes.DestroyEverything();
        Routines.Clear();
        m_physics?.Dispose();
        if (Current == this) Current = null;
    }

    internal void Register(Component c)
    {
        if (!c.Started)
        {
            if (!c.PendingStart)
            {
                c.PendingStart = true;
                m_pendingStart.Add(c);
            }
            return;
        }
        AddToLists(c);
    }

    internal void Unregister(Component c)
    {
        m_updates.Remove(c);
        m_fixedUpdates.Remove(c);
        m_lateUpdates.Remove(c);
    }

    internal void Invoke(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            ReportHookFailure(c, e);
        }
    }

    internal void ReportHookFailure(Component c, Exception e) => Log.Error($"Unhandled exception in {c}: {e}");

    private void AddToLists(Component c)
    {
        if ((c.Hooks & ComponentHooks.Update) != 0) m_updates.Add(c);
        if ((c.Hooks & ComponentHooks.FixedUpdate) != 0) m_fixedUpdates.Add(c);
        if ((c.Hooks & ComponentHooks.LateUpdate) != 0) m_lateUpdates.Add(c);
    }

    private void FlushStarts()
    {
        // Starts can enable more components; keep going until none is waiting.
        for (int guard = 0; m_pendingStart.Count > 0 && guard < 64; guard++)
        {
            m_startBatch.AddRange(m_pendingStart);
            m_pendingStart.Clear();
            foreach (var c in m_startBatch)
            {
                c.PendingStart = false;
                if (c.IsDestroyed || !c.EnabledCalled || c.Started) continue;
                c.Started = true;
                Invoke(c, static x => x.OnStart());
                if (c.EnabledCalled && !c.IsDestroyed) AddToLists(c);
            }
            m_startBatch.Clear();
        }
    }

    private void Run(ComponentList list, ComponentHooks hook)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null) continue;
            try
            {
                switch (hook)
                {
                    case ComponentHooks.Update: c.OnUpdate(); break;
                    case ComponentHooks.FixedUpdate: c.OnFixedUpdate(); break;
                    default: c.OnLateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                ReportHookFailure(c, e);
            }
        }
        list.Compact();
    }

    private void DestroyPending()
    {
        for (int i = 0; i < m_pendingDestroy.Count; i++)
        {
            switch (m_pendingDestroy[i])
            {
                case GameObject go:
                    go.PendingDestroy = false;
                    go.DestroyNow();
                    break;
                case Component c:
                    if (!c.IsDestroyed) c.GameObject.DestroyComponentNow(c);
                    break;
            }
        }
        m_pendingDestroy.Clear();
    }

    private static GameObject? FindTag(GameObject go, string tag)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Tag == tag) return go;
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            var found = FindTag(go.Transform.GetChild(i).GameObject, tag);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindName(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            var found = FindName(go.Transform.GetChild(i).GameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    private struct FindState<T>(bool includeInactive) where T : class
    {
        public readonly bool IncludeInactive = includeInactive;
        public T? Found;
    }

    private readonly struct FindAllState<T>(List<T> results, bool includeInactive) where T : class
    {
        public readonly List<T> Results = results;
        public readonly bool IncludeInactive = includeInactive;
    }

    private struct TagState(string tag)
    {
        public readonly string Tag = tag;
        public GameObject? Found;
    }
}
