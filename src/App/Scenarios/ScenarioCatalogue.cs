
/*
 * Finds the concrete IScenario types in that interface's assembly by reflection and creates each
 * once, so a new scenario needs no registration, only a public parameterless constructor.
 */
namespace Lanecraft.App;

public static class ScenarioCatalogue
{
    public static IReadOnlyList<IScenario> All { get; } = typeof(IScenario).Assembly.GetTypes()
        .Where(t => typeof(IScenario).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
        .Select(t => (IScenario)Activator.CreateInstance(t)!)
        .OrderBy(s => s.Name, StringComparer.Ordinal)
        .ToArray();

    public static IScenario? Find(string name) => All.FirstOrDefault(s => s.Name == name);
}
