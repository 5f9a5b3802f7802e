/*
 * Reflects over the static fields of loaded assemblies whose names start with "Lanecraft." and
 * returns one line of text per leftover, so an empty list means nothing was found. FindLeftovers
 * picks the types and fields, and Inspect judges each value. It only reads and resets nothing, so
 * call it after the engine is disposed, as a live GameEngine.Current is itself reported.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Lanecraft.Engine;

namespace Lanecraft.TestKit;

/// <summary>
/// Finds class-wide state that outlived its engine: a notification with subscribers still attached, or a
/// cached instance or list that still holds objects of a torn-down world.
/// </summary>
public static class StaticStateAudit
{
    public static List<string> FindLeftovers()
    {
        var found = new List<string>();
        if (GameEngine.Current is not null) found.Add("GameEngine.Current is still set");
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            string name = assembly.GetName().Name ?? "";
            if (!name.StartsWith("Lanecraft.", StringComparison.Ordinal)) continue;
            foreach (var type in SafeTypes(assembly))
            {
                // Reading a static field of an open generic type throws, and cached lambdas in
                // generated types would look like subscribers.
                if (type.ContainsGenericParameters || type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // A readonly field cannot be repointed, but a readonly collection can still
                    // fill up, so it stays in.
                    if (field.IsLiteral || field.IsInitOnly && !IsCollection(field.FieldType)) continue;
                    string? fault = Inspect(field.GetValue(null));
                    if (fault is not null) found.Add($"{type.FullName}.{field.Name}: {fault}");
                }
            }
        }
        return found;
    }

    private static bool IsCollection(Type t) => typeof(ICollection).IsAssignableFrom(t);

    private static string? Inspect(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case Delegate d:
                return $"{d.GetInvocationList().Length} subscriber(s) left behind";
            case Component or GameObject:
                return "a cached instance was left behind";
            // One match condemns the collection, and the count covers all its items: three entries
            // with one GameObject report 3.
            case ICollection c when c.Count > 0:
                foreach (var item in c)
                {
                    if (item is Component or GameObject) return $"still lists {c.Count} object(s)";
                }
                return null;
            default:
                return null;
        }
    }

    private static IEnumerable<Type> SafeTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Types holds null for each type that failed to load; the rest are still audited.
            return e.Types.Where(t => t is not null)!;
        }
    }
}
