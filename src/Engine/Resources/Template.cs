using System.Numerics;

namespace Lanecraft.Engine;

/// <summary>
/// A named factory for an object tree ("GameCars/Sedan_3"). Instantiating runs the factory with the new
/// objects dormant, so the factory can configure every component before any hook runs.
/// </summary>
public sealed class Template
{
    private readonly Func<GameEngine, GameObject> m_build;

    public Template(string name, Func<GameEngine, GameObject> build)
    {
        Name = name;
        m_build = build;
    }

    public string Name { get; }

    internal GameObject Build(GameEngine engine) => m_build(engine);
}

public static class TemplateExtensions
{
    public static GameObject Instantiate(this GameEngine engine, Template template, Transform? parent = null) =>
        engine.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent, keepLocal: true);

    public static GameObject Instantiate(this GameEngine engine, Template template, Vector3 position, Quaternion rotation) =>
        engine.Instantiate(template, position, rotation, null, keepLocal: false);
}
