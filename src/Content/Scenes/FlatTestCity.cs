/*
 * Builds a small city out of code-made meshes, one stage per step of the iterator. The caller's
 * enumeration drives it: the ground and the roads, which Road makes, come before the first yield,
 * then one block per step. The yielded values are progress from 0.2 up to 1.
 */
using System.Numerics;
using Lanecraft.Engine;

namespace Lanecraft.Content.Scenes;

/// <summary>
/// A flat stand-in city: a ground plane, a cross of roads and a few blocks. It serves as "City_1"
/// only while the real city is not in the game.
/// </summary>
public static class FlatTestCity
{
    public static IEnumerable<float> Build(GameEngine engine)
    {
        var ground = SceneParts.Object(engine, "Ground");
        ground.AddComponent<MeshRenderer>().Mesh = MeshFactory.Plane(400f, 400f, name: "Ground");
        ground.GetComponent<MeshRenderer>()!.Material = new Material("Lit", new Color(0.35f, 0.5f, 0.3f));
        var asphalt = new Material("Lit", new Color(0.22f, 0.22f, 0.24f));
        Road(engine, "Road North-South", new Vector3(0f, 0.01f, 0f), new Vector3(10f, 0.02f, 400f), asphalt);
        Road(engine, "Road East-West", new Vector3(0f, 0.01f, 0f), new Vector3(400f, 0.02f, 10f), asphalt);
        yield return 0.2f;

        var concrete = new Material("Lit", new Color(0.72f, 0.7f, 0.66f));
        const int blocks = 12;
        for (int i = 0; i < blocks; i++)
        {
            float angle = i * MathF.Tau / blocks + 0.26f;
            // Precedence gives (i % 3) * 14, so successive blocks stand 28, 42 and 56 units from
            // the centre, then repeat.
            var at = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (28f + i % 3 * 14f);
            // Evaluated as ((i * 7) % 5) * 4, so heights run 6, 14, 22, 10, 18 and repeat every
            // five blocks.
            float height = 6f + i * 7 % 5 * 4f;
            var block = SceneParts.Object(engine, $"Block {i + 1}");
            block.Transform.Position = at + new Vector3(0f, height / 2f, 0f);
            var renderer = block.AddComponent<MeshRenderer>();
            renderer.Mesh = MeshFactory.Box(new Vector3(10f, height, 10f), "Block");
            renderer.Material = concrete;
            // The twelfth block gives 0.2 + 0.8 * 12 / 12 = 1, so progress ends full.
            yield return 0.2f + 0.8f * (i + 1) / blocks;
        }
    }

    private static void Road(GameEngine engine, string name, Vector3 at, Vector3 size, Material material)
    {
        var road = SceneParts.Object(engine, name);
        road.Transform.Position = at;
        var renderer = road.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshFactory.Box(size, name);
        renderer.Material = material;
    }
}
