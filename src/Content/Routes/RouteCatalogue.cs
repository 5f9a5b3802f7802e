using Lanecraft.Engine;
using Lanecraft.Game.Routes;
using System.Reflection;

namespace Lanecraft.Content.Routes;

/// <summary>
/// The lesson routes shipped with the game: JSON files under Routes/{city}/ in this assembly, offered as
/// resources "Routes/{city}/{name}". A file is read and checked when first loaded; a bad one throws a
/// <see cref="RouteFormatException"/> that names it.
/// </summary>
public static class RouteCatalogue
{
    private static readonly Assembly s_assembly = typeof(RouteCatalogue).Assembly;

    public static void Register(GameEngine engine, string city)
    {
        foreach (var (file, name) in Files(city))
        {
            string resource = $"Routes/{city}/{name}";
            engine.Resources.RegisterFactory(resource, () => Read(file, name));
        }
    }

    /// <summary>The route files of a city, as (file, asset name) in name order.</summary>
    public static IEnumerable<(string File, string Name)> Files(string city)
    {
        string prefix = $"Routes/{city}/";
        foreach (var resource in s_assembly.GetManifestResourceNames().Order(StringComparer.Ordinal))
        {
            // Resource names keep the folder with '/' on Linux and may use '\' elsewhere.
            string file = resource.Replace('\\', '/');
            if (!file.StartsWith(prefix, StringComparison.Ordinal) || !file.EndsWith(".json", StringComparison.Ordinal)) continue;
            yield return (resource, Path.GetFileNameWithoutExtension(file));
        }
    }

    private static Route Read(string resource, string name)
    {
        using var stream = s_assembly.GetManifestResourceStream(resource)
            ?? throw new RouteFormatException(resource, "the file is missing from the game");
        using var reader = new StreamReader(stream);
        return RouteReader.Read(resource.Replace('\\', '/'), name, reader.ReadToEnd());
    }
}
