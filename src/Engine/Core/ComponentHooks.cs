/*
 * Finds by reflection which update hooks a component type overrides and caches the answer as
 * combined flags, so a table inspects each type once.
 */
using System.Reflection;

namespace Lanecraft.Engine;

[Flags]
internal enum ComponentHooks
{
    /// <summary>
    /// Each hook has its own bit, so Update with LateUpdate is 5.
    /// </summary>
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}

/// <summary>Which per-frame hooks a component type overrides, read once per type.</summary>
internal sealed class ComponentHookTable
{
    private readonly Dictionary<Type, ComponentHooks> m_byType = new();

    public ComponentHooks For(Type type)
    {
        if (m_byType.TryGetValue(type, out var hooks)) return hooks;
        hooks = ComponentHooks.None;
        if (Overrides(type, nameof(Component.OnUpdate))) hooks |= ComponentHooks.Update;
        if (Overrides(type, nameof(Component.OnFixedUpdate))) hooks |= ComponentHooks.FixedUpdate;
        if (Overrides(type, nameof(Component.OnLateUpdate))) hooks |= ComponentHooks.LateUpdate;
        m_byType[type] = hooks;
        return hooks;
    }

    private static bool Overrides(Type type, string method)
    {
        // NonPublic is needed because the hooks are protected internal. The lookup yields the most
        // derived version, so an override inherited from an intermediate base class counts too.
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return info is not null && info.DeclaringType != typeof(Component);
    }
}
