/*
 * Builds the menu showroom as one tree of objects under a single root and returns the garage
 * component on it. Build(engine) creates the root with its lighting, then the floor, ring,
 * backdrop and light strips, then the spawn point and the catalogue filled from the car line-up.
 * The geometry is generated in code: each mesh method fills lists of vertices, colours and indices
 * and passes them to the private Build overload, which makes the Mesh, and Part hangs it on the
 * root with a material. Angles run round the Y axis, heights start at the floor's y = 0, and
 * brightness is baked into vertex colours.
 */
using System.Numerics;
using Lanecraft.Content.Cars;
using Lanecraft.Engine;
using Lanecraft.Game.Garage;
using Lanecraft.Platform;

namespace Lanecraft.Content.Garage;

/// <summary>
/// The showroom in the main-menu scene: a round floor with a pool of light where the car stands, a curved dark
/// backdrop with soft light strips along its foot, the showroom's own light, and the garage with the line-up's catalogue.
/// </summary>
public static class ShowroomStage
{
    public const string Name = "Showroom";
    private const float FloorRadius = 14f;
    private const float BackdropRadius = 15f;
    private const float BackdropHeight = 9f;
    /// <summary>
    /// Segments of a full circle, shared by the floor, ring and backdrop. Index arithmetic steps
    /// from one ring of vertices to the next by this number, so each such ring must hold exactly
    /// this many.
    /// </summary>
    private const int Sides = 64;

    public static Game.Garage.Garage Build(GameEngine engine)
    {
        var root = new GameObject(engine, Name);
        // The lighting sits on the root, so the scene's former light is saved when the root comes
        // alive and put back when it is disabled.
        root.AddComponent<ShowroomLighting>();

        var floor = Part(root, "Floor", Floor(), new Material("Lit", Color.White) { Name = "Showroom floor" });
        floor.Layer = PhysicsLayers.Road;
        // The visible floor carries no collider; this box does that work. It is one unit thick and
        // centred at y = -0.5, so its top lies at y = 0, level with the disc. Its 28 by 28
        // footprint is the square round the disc of radius 14.
        var ground = new GameObject(engine, "FloorCollider") { Layer = PhysicsLayers.Road };
        ground.Transform.SetParent(root.Transform, false);
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2f * FloorRadius, 1f, 2f * FloorRadius);

        var ring = new Material("Unlit", new Color(0.96f, 0.6f, 0.16f)) { Name = "Showroom ring" };
        // Lifted 0.004 above the floor, because two surfaces at the same height would flicker
        // through each other.
        Part(root, "Ring", Ring(3.6f, 3.68f, 0.004f), ring);
        Part(root, "Backdrop", Backdrop(), new Material("Lit", Color.White) { Name = "Showroom backdrop" });
        var panel = new Material("Unlit", new Color(0.62f, 0.66f, 0.74f)) { Name = "Showroom light panel" };
        Part(root, "LightPanels", LightPanels(), panel);

        // Stays at the root's origin, which is the centre of the ring and of the bright pool on
        // the floor.
        var spawn = new GameObject(engine, "SpawnPosition");
        spawn.Transform.SetParent(root.Transform, false);
        var catalogue = root.AddComponent<AvailableVehicles>();
        // The list is filled before the garage component joins the same object, so the garage
        // never sits there with an empty catalogue beside it.
        foreach (var car in CarCatalogue.Entries) catalogue.List.Add(Element(engine, car));
        var garage = root.AddComponent<Game.Garage.Garage>();
        garage.SpawnPosition = spawn.Transform;
        return garage;
    }

    /// <summary>A catalogue entry of a car of the line-up; a car for sale only by sharing or for XP is not for sale for gold.</summary>
    public static VehicleElement Element(GameEngine engine, CarEntry car) => new()
    {
        Vehicle = engine.Resources.Load<Template>(car.TemplateName),
        VehicleName = car.VehicleName,
        DisplayName = car.DisplayName,
        Price = car.XpPrice,
        PriceGold = car.IsFree ? 0 : car.GoldPrice > 0 ? car.GoldPrice : -1,
        FacebookOpen = car.ShareToUnlock,
        HasSiren = car.Police,
    };

    private static GameObject Part(GameObject root, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(root.Engine, name);
        go.Transform.SetParent(root.Transform, false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return go;
    }

    /// <summary>A disc in rings, light under the car and darkening towards the backdrop's colour.</summary>
    private static Mesh Floor()
    {
        const int rings = 12;
        var vertices = new List<Vector3> { Vector3.Zero };
        var colors = new List<Color> { Shade(0f) };
        for (int r = 1; r <= rings; r++)
        {
            // Squaring t crowds the rings near the centre, where the shade changes fastest: ring 6
            // of 12 has t = 0.5 and radius 3.5, not 7. Colours are interpolated between vertices,
            // so even spacing would make the pool of light coarser.
            float t = r / (float)rings;
            float radius = FloorRadius * t * t;
            for (int s = 0; s < Sides; s++)
            {
                float a = s * MathF.Tau / Sides;
                vertices.Add(new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius));
                colors.Add(Shade(radius / FloorRadius));
            }
        }
        var indices = new List<int>();
        // The innermost ring is a fan round vertex 0. The next vertex comes before the current one
        // so that the triangles face up, and the modulo joins segment 63 back to segment 0.
        for (int s = 0; s < Sides; s++) indices.AddRange([0, 1 + (s + 1) % Sides, 1 + s]);
        for (int r = 1; r < rings; r++)
        {
            // Ring r starts at 1 + (r - 1) * Sides, the 1 being the centre vertex: ring 1 at 1,
            // ring 2 at 65.
            int inner = 1 + (r - 1) * Sides, outer = 1 + r * Sides;
            for (int s = 0; s < Sides; s++)
            {
                int n = (s + 1) % Sides;
                indices.AddRange([inner + s, inner + n, outer + n, inner + s, outer + n, outer + s]);
            }
        }
        return Build("Showroom floor", vertices, colors, indices, flat: true);
    }

    // The pool of light: bright under the car, falling off smoothly to the backdrop's colour at the rim.
    private static Color Shade(float t)
    {
        // A bell curve over the fraction of the radius: k is 1 at the centre, about 0.57 at a
        // quarter of the way out and nearly 0 at the rim, where 1.6 times the backdrop colour is
        // left. Alpha is forced back to 1 because the scaling and adding may change it too.
        float k = MathF.Exp(-9f * t * t);
        var centre = new Color(0.62f, 0.63f, 0.67f);
        return (ShowroomLighting.Backdrop * (1.6f * (1f - k)) + centre * k) with { A = 1f };
    }

    private static Mesh Ring(float inner, float outer, float y)
    {
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        for (int s = 0; s < Sides; s++)
        {
            float a = s * MathF.Tau / Sides;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            vertices.Add(d * inner + Vector3.UnitY * y);
            vertices.Add(d * outer + Vector3.UnitY * y);
            colors.Add(Color.White);
            colors.Add(Color.White);
            // Vertices come in inner and outer pairs, so segment s starts at 2 * s; j is the next
            // pair, wrapping to 0 after the last.
            int i = 2 * s, j = 2 * ((s + 1) % Sides);
            indices.AddRange([i, j + 1, i + 1, i, j, j + 1]);
        }
        return Build("Showroom ring", vertices, colors, indices, flat: true);
    }

    /// <summary>The inside of a tall cylinder round the floor, darker towards the top.</summary>
    private static Mesh Backdrop()
    {
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        const int bands = 6;
        for (int b = 0; b <= bands; b++)
        {
            float t = b / (float)bands;
            // From 1.9 times the backdrop colour at the foot down to 0.8 times at the top.
            var shade = (ShowroomLighting.Backdrop * (1.9f - 1.1f * t)) with { A = 1f };
            for (int s = 0; s < Sides; s++)
            {
                float a = s * MathF.Tau / Sides;
                vertices.Add(new Vector3(MathF.Cos(a) * BackdropRadius, t * BackdropHeight, MathF.Sin(a) * BackdropRadius));
                colors.Add(shade);
            }
        }
        for (int b = 0; b < bands; b++)
        {
            for (int s = 0; s < Sides; s++)
            {
                int n = (s + 1) % Sides;
                int a0 = b * Sides + s, a1 = b * Sides + n, b0 = a0 + Sides, b1 = a1 + Sides;
                // Seen from inside.
                indices.AddRange([a0, a1, b1, a0, b1, b0]);
            }
        }
        return Build("Showroom backdrop", vertices, colors, indices, flat: false);
    }

    /// <summary>Soft light strips round the foot of the backdrop, behind the car on any side.</summary>
    private static Mesh LightPanels()
    {
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        const int panels = 12;
        // The wall has 64 flat sides, whose middles come in to 15 * cos(2.81°), about 14.98. At
        // 14.95 the strips stay in front of them; a smaller gap than 0.02 would let the wall cover
        // parts of a strip.
        float r = BackdropRadius - 0.05f;
        for (int p = 0; p < panels; p++)
        {
            // Each strip fills the middle 60 % of its 30° share: the first runs from 6° to 24°,
            // leaving 12° dark before the next.
            float a0 = (p + 0.2f) * MathF.Tau / panels, a1 = (p + 0.8f) * MathF.Tau / panels;
            int i = vertices.Count;
            foreach (var (a, y) in new[] { (a0, 1.1f), (a1, 1.1f), (a1, 1.24f), (a0, 1.24f) })
            {
                vertices.Add(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r));
                colors.Add(Color.White);
            }
            indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        return Build("Showroom light panels", vertices, colors, indices, flat: false);
    }

    /// <summary>
    /// Vertices and colours must be the same length, as they pair up by index. Flat meshes get
    /// normals straight up; the others derive them from the triangles, so there the index order
    /// also decides which way the surface is lit.
    /// </summary>
    private static Mesh Build(string name, List<Vector3> vertices, List<Color> colors, List<int> indices, bool flat)
    {
        var mesh = new Mesh(name);
        mesh.Set(vertices.ToArray(), indices.ToArray(), colors: colors.ToArray());
        if (flat) mesh.Normals = Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToArray();
        else mesh.RecalculateNormals();
        return mesh;
    }
}
