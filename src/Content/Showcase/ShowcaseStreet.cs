/*
 * Generates the whole street under one "Street" object and merges it at the end. Build lays the
 * flat surfaces first, then walks down each side placing buildings until z passes 170, with
 * AddWindows dressing each one. Sizes and gaps come from one seeded random sequence shared by both
 * sides.
 */
using System.Numerics;
using Lanecraft.Engine;
using static Lanecraft.Content.ShowcaseMaterials;

namespace Lanecraft.Content;

/// <summary>Ground, a two-lane road with markings and pavements, and two rows of buildings merged into few meshes.</summary>
internal static class ShowcaseStreet
{
    private static readonly Color[] s_facades =
    [
        new(0.86f, 0.78f, 0.66f), new(0.72f, 0.47f, 0.38f), new(0.62f, 0.68f, 0.74f), new(0.9f, 0.88f, 0.84f),
        new(0.55f, 0.6f, 0.52f), new(0.78f, 0.64f, 0.42f), new(0.48f, 0.5f, 0.58f),
    ];

    public static void Build(GameEngine engine, Transform root)
    {
        var street = new GameObject(engine, "Street");
        street.Transform.SetParent(root, worldPositionStays: false);
        var t = street.Transform;

        // Heights are layered so that no two surfaces coincide: ground at -0.02, road top at 0.02,
        // markings at 0.035 and pavements at 0.14.
        Shape(engine, t, "Ground", MeshFactory.Plane(400f, 400f), Lit(0.42f, 0.55f, 0.33f), new Vector3(0f, -0.02f, 60f));
        Shape(engine, t, "Road", MeshFactory.Box(new Vector3(9f, 0.04f, 240f)), Lit(0.24f, 0.25f, 0.27f), new Vector3(0f, 0f, 60f));
        var kerb = MeshFactory.Box(new Vector3(3f, 0.16f, 240f));
        Shape(engine, t, "Pavement L", kerb, Lit(0.66f, 0.65f, 0.62f), new Vector3(-6f, 0.06f, 60f));
        Shape(engine, t, "Pavement R", kerb, Lit(0.66f, 0.65f, 0.62f), new Vector3(6f, 0.06f, 60f));
        var dash = MeshFactory.Box(new Vector3(0.18f, 0.05f, 2.2f));
        var white = Lit(0.95f, 0.95f, 0.92f);
        for (int i = 0; i < 40; i++) Shape(engine, t, "Lane mark", dash, white, new Vector3(0f, 0.01f, -10f + i * 5f));
        var edge = MeshFactory.Box(new Vector3(0.14f, 0.05f, 240f));
        Shape(engine, t, "Edge L", edge, white, new Vector3(-4.2f, 0.01f, 60f));
        Shape(engine, t, "Edge R", edge, white, new Vector3(4.2f, 0.01f, 60f));

        // The fixed seed gives the same street on each run. An added or reordered draw changes
        // every building after it.
        var random = new Random(7);
        for (int side = -1; side <= 1; side += 2)
        {
            float z = -6f;
            // The second side starts three colours further on, so facing rows do not open with the
            // same facade.
            int k = side > 0 ? 3 : 0;
            while (z < 170f)
            {
                float depth = 8f + (float)random.NextDouble() * 6f;
                float width = 9f + (float)random.NextDouble() * 8f;
                // Between z 40 and 110 heights range from 6 to 28, elsewhere only to 18.
                float height = 6f + (float)random.NextDouble() * (z > 40f && z < 110f ? 22f : 12f);
                var colour = s_facades[k++ % s_facades.Length];
                var size = new Vector3(width, height, depth);
                // The street face stays at 8.5 whatever the width: a width of 10 puts the centre
                // at 13.5.
                var pos = new Vector3(side * (8.5f + width * 0.5f), height * 0.5f, z + depth * 0.5f);
                Shape(engine, t, "Building", MeshFactory.Box(size), Lit(colour.R, colour.G, colour.B), pos);
                Shape(engine, t, "Roof", MeshFactory.Box(new Vector3(width + 0.4f, 0.5f, depth + 0.4f)), Lit(0.3f, 0.3f, 0.32f),
                    pos + new Vector3(0f, height * 0.5f + 0.25f, 0f));
                AddWindows(engine, t, pos, size, side);
                z += depth + 1.5f + (float)random.NextDouble() * 3f;
            }
        }
        // This has to stay last, since shapes added afterwards would not be part of the merge.
        MeshBuilder.CombineChildren(street);
    }

    /// <summary>A band of dark windows on the street side of each floor.</summary>
    private static void AddWindows(GameEngine engine, Transform parent, Vector3 centre, Vector3 size, int side)
    {
        var glass = Lit(0.2f, 0.26f, 0.34f);
        // The band's centre is 0.03 outside the wall, so its 0.08 thickness stands out by 0.07 and
        // sinks in by 0.01.
        float face = centre.X - side * (size.X * 0.5f + 0.03f);
        // A building 10 high gets bands at 2.2, 5.4 and 8.6; the limit keeps them clear of the
        // roof.
        for (float y = 2.2f; y < size.Y - 1.2f; y += 3.2f)
        {
            var band = MeshFactory.Box(new Vector3(0.08f, 1.3f, size.Z * 0.8f));
            Shape(engine, parent, "Windows", band, glass, new Vector3(face, y, centre.Z));
        }
    }
}
