using Lanecraft.Engine;
using Lanecraft.Platform.Traffic;
using System.Numerics;

namespace Lanecraft.Content.City;

/// <summary>The traffic's cars: small low-poly saloons and vans in everyday colours, one template each.</summary>
public static class TrafficCarLooks
{
    private static readonly Color[] Paints =
    [
        new(0.75f, 0.1f, 0.1f), new(0.15f, 0.3f, 0.65f), new(0.9f, 0.9f, 0.88f), new(0.15f, 0.15f, 0.16f),
        new(0.6f, 0.62f, 0.64f), new(0.2f, 0.45f, 0.25f), new(0.85f, 0.6f, 0.15f), new(0.4f, 0.22f, 0.4f),
    ];

    public static void Register(GameEngine engine)
    {
        for (int i = 0; i < Paints.Length; i++)
        {
            bool van = i % 4 == 3;
            var mesh = CarMesh(Paints[i], van);
            var material = new Material("Lit", Color.White) { Name = "TrafficCar" };
            string name = $"{CityScene.TrafficCarFolder}Car_{i}";
            engine.Resources.RegisterTemplate(new Template(name, e =>
            {
                var go = new GameObject(e, "TrafficCar");
                go.AddComponent<TrafficCar>();
                var body = new GameObject(e, "Body");
                body.Transform.SetParent(go.Transform, worldPositionStays: false);
                var renderer = body.AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                renderer.Material = material;
                return go;
            }));
        }
    }

    private static Mesh CarMesh(Color paint, bool van)
    {
        var b = new MeshBatch();
        var dark = new Color(0.08f, 0.08f, 0.09f);
        var glass = new Color(0.18f, 0.22f, 0.28f);
        float length = van ? 4.8f : 4.4f;
        b.Box(new Vector3(0, 0.3f, 0), new Vector3(1.8f, 0.75f, length), 0f, paint);
        if (van) b.Box(new Vector3(0, 1.05f, -0.4f), new Vector3(1.74f, 1.1f, 3.6f), 0f, glass, paint);
        else b.Box(new Vector3(0, 1.05f, -0.2f), new Vector3(1.6f, 0.6f, 2.3f), 0f, glass, paint);
        foreach (float x in new[] { -0.85f, 0.85f })
        {
            foreach (float z in new[] { -length * 0.32f, length * 0.32f })
                b.Box(new Vector3(x, 0f, z), new Vector3(0.25f, 0.62f, 0.62f), 0f, dark);
        }
        float front = length / 2f + 0.01f;
        foreach (float x in new[] { -0.6f, 0.6f })
        {
            b.Quad(new(x - 0.2f, 0.7f, front), new(x + 0.2f, 0.7f, front), new(x + 0.2f, 0.85f, front), new(x - 0.2f, 0.85f, front), Vector3.UnitZ, new Color(1f, 1f, 0.9f));
            b.Quad(new(x - 0.2f, 0.7f, -front), new(x + 0.2f, 0.7f, -front), new(x + 0.2f, 0.85f, -front), new(x - 0.2f, 0.85f, -front), -Vector3.UnitZ, new Color(0.8f, 0.05f, 0.05f));
        }
        return b.ToMesh(van ? "TrafficVan" : "TrafficSaloon");
    }
}
