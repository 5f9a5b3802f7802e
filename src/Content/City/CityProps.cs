using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Platform;
using Lanecraft.Game.Environment;

namespace Lanecraft.Content.City;

/// <summary>
/// Loose things along the streets that a car can knock over: wheelie bins on the pavements, and road works
/// closing a parking bay here and there (three cones and a barrier with a warning lamp; the barrier is fixed to
/// the ground until a car hits it hard). A restart puts them all back.
/// </summary>
public sealed class CityProps
{
    public const string RootName = "Props";
    private const float BarrierBreakForce = 2500f;

    private static readonly Color Orange = new(0.95f, 0.42f, 0.08f);
    private static readonly Color White = new(0.95f, 0.95f, 0.93f);
    private static readonly Color Red = new(0.82f, 0.12f, 0.1f);
    private static readonly Color BinGreen = new(0.12f, 0.32f, 0.2f);
    private static readonly Color Tyre = new(0.06f, 0.06f, 0.06f);

    /// <summary>How far road works keep from a lesson's finish bay: a car pulls into the parking lane well before it.</summary>
    public const float ClearOfFinish = 30f;

    private readonly CityLayout m_layout;
    private readonly Random m_random;

    public CityProps(CityLayout layout, IReadOnlyList<Vector3> finishes)
    {
        m_layout = layout;
        m_random = new Random(layout.Plan.Seed + 11);
        RoadWorks = PickRoadWorks(finishes);
    }

    /// <summary>Parking bays closed for road works: the bay's middle and the street's direction there. Parked cars keep out of them.</summary>
    public List<(Vector3 At, Vector3 Along)> RoadWorks { get; }

    /// <summary>Builds the props, keeping clear of everything solid already in the city.</summary>
    public List<MovableObject> Build(GameEngine engine, IReadOnlyList<(Vector3 Bottom, Vector3 Size, float Yaw)> solids)
    {
        var root = new GameObject(engine, RootName);
        var material = new Material("Lit", Color.White) { Name = "Props" };
        var lampMaterial = new Material("Lit", new Color(1f, 0.7f, 0.15f)) { Name = "WarningLamp" };
        lampMaterial.SetColor(Material.EmissionProperty, new Color(1f, 0.6f, 0.1f));
        var kinds = (Cone: ConeMesh(), Bin: BinMesh(), Barrier: BarrierMesh(), Lamp: LampMesh());
        var props = new List<MovableObject>();
        foreach (var (at, along) in RoadWorks)
        {
            float yaw = MathF.Atan2(along.X, along.Z) * Maths.Rad2Deg;
            foreach (float s in new[] { -2.4f, 0f, 2.4f })
                props.Add(Prop(engine, root, "Cone", at + along * s, yaw, kinds.Cone, material, new Vector3(0.42f, 0.75f, 0.42f), 0.37f, 3f));
            var barrier = Prop(engine, root, "Barrier", at - along * 4.2f, yaw + 90f, kinds.Barrier, material, new Vector3(1.6f, 1f, 0.4f), 0.5f, 12f);
            var lamp = new GameObject(engine, "WarningLamp");
            lamp.Transform.SetParent(barrier.Transform, worldPositionStays: false);
            lamp.Transform.LocalPosition = new Vector3(0.62f, 0.52f, 0f);
            var renderer = lamp.AddComponent<MeshRenderer>();
            renderer.Mesh = kinds.Lamp;
            renderer.Material = lampMaterial;
            barrier.DisableOnCollide.Add(lamp);
            barrier.GameObject.AddComponent<FixedJoint>().BreakForce = BarrierBreakForce;
            props.Add(barrier);
        }
        foreach (var (at, yaw) in BinSpots(solids))
            props.Add(Prop(engine, root, "Bin", at, yaw, kinds.Bin, material, new Vector3(0.62f, 1.05f, 0.72f), 0.53f, 18f));
        // The props have no shadows of their own to cast (cars carry blob shadows).
        root.AddComponent<DisableMeshShadows>().ReceiveShadows = true;
        return props;
    }

    private static MovableObject Prop(GameEngine engine, GameObject root, string kind, Vector3 foot, float yaw, Mesh mesh, Material material, Vector3 size, float centre, float mass)
    {
        var go = new GameObject(engine, kind) { Layer = PhysicsLayers.Prop };
        go.Transform.SetParent(root.Transform);
        // The body's centre of mass is its origin: put it at the prop's middle, the mesh around it.
        go.Transform.SetPositionAndRotation(foot + new Vector3(0f, centre, 0f), Rotations.Euler(0f, yaw, 0f));
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f - centre, 0f);
        go.AddComponent<Rigidbody>().Mass = mass;
        return go.AddComponent<MovableObject>();
    }

    /// <summary>A few parking bays (at most one per street) taken for road works.</summary>
    private List<(Vector3, Vector3)> PickRoadWorks(IReadOnlyList<Vector3> finishes)
    {
        var works = new List<(Vector3, Vector3)>();
        foreach (var shape in m_layout.Streets)
        {
            if (!shape.Street.Parking || m_random.NextDouble() < 0.45) continue;
            int i = shape.Middle.Length / 3 + m_random.Next(shape.Middle.Length / 3);
            float side = m_random.NextDouble() < 0.5 ? -1f : 1f;
            var d = shape.Directions[i];
            var across = new Vector3(d.Z, 0f, -d.X) * side;
            var at = shape.Middle[i] + across * (shape.Street.Lanes * CityLayout.LaneWidth + CityLayout.ParkingWidth / 2f);
            if (!NearAny(at, finishes)) works.Add((at, d));
        }
        return works;
    }

    private static bool NearAny(Vector3 at, IReadOnlyList<Vector3> finishes)
    {
        foreach (var f in finishes)
        {
            if (Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(f.X, f.Z)) < ClearOfFinish) return true;
        }
        return false;
    }

    /// <summary>Pairs of bins on the pavements, every 60 m or so, where nothing else stands.</summary>
    private List<(Vector3, float)> BinSpots(IReadOnlyList<(Vector3 Bottom, Vector3 Size, float Yaw)> solids)
    {
        var spots = new List<(Vector3, float)>();
        foreach (var shape in m_layout.Streets)
        {
            for (int i = 60; i < shape.Middle.Length - 60; i += 120)
            {
                float side = m_random.NextDouble() < 0.5 ? -1f : 1f;
                var d = shape.Directions[i];
                var across = new Vector3(d.Z, 0f, -d.X) * side;
                float yaw = MathF.Atan2(-across.X, -across.Z) * Maths.Rad2Deg;
                var first = shape.Middle[i] + across * (shape.HalfWidth + 1.1f);
                Vector3[] pair = [first, first + d * 0.9f];
                if (Array.TrueForAll(pair, p => IsFree(p, solids))) spots.AddRange(pair.Select(p => (p with { Y = CityLooks.KerbHeight }, yaw)));
            }
        }
        return spots;
    }

    private static bool IsFree(Vector3 p, IReadOnlyList<(Vector3 Bottom, Vector3 Size, float Yaw)> solids)
    {
        foreach (var (bottom, size, yaw) in solids)
        {
            if (size.Y <= CityLooks.KerbHeight + 0.01f) continue;
            var local = Vector3.Transform(p - bottom, Rotations.AxisAngle(Vector3.UnitY, -yaw));
            if (MathF.Abs(local.X) < size.X / 2f + 0.8f && MathF.Abs(local.Z) < size.Z / 2f + 0.8f) return false;
        }
        return true;
    }

    /// <summary>A traffic cone on its square foot, white band round it; the origin at its middle.</summary>
    private static Mesh ConeMesh()
    {
        var b = new MeshBatch();
        var foot = new Vector3(0f, -0.37f, 0f);
        b.Box(foot, new Vector3(0.42f, 0.05f, 0.42f), 0f, Orange);
        b.Prism(foot + new Vector3(0f, 0.05f, 0f), 0.17f, 0.12f, 0.25f, 8, Orange);
        b.Prism(foot + new Vector3(0f, 0.3f, 0f), 0.12f, 0.09f, 0.13f, 8, White);
        b.Prism(foot + new Vector3(0f, 0.43f, 0f), 0.09f, 0.02f, 0.3f, 8, Orange);
        return b.ToMesh("Cone");
    }

    /// <summary>A wheelie bin: body, lid, two wheels at the back; the origin at its middle.</summary>
    private static Mesh BinMesh()
    {
        var b = new MeshBatch();
        var foot = new Vector3(0f, -0.53f, 0f);
        b.Box(foot + new Vector3(0f, 0.06f, 0f), new Vector3(0.58f, 0.9f, 0.68f), 0f, BinGreen);
        b.Box(foot + new Vector3(0f, 0.96f, -0.02f), new Vector3(0.62f, 0.07f, 0.74f), 0f, BinGreen * 0.8f);
        foreach (float x in new[] { -0.26f, 0.26f }) b.Box(foot + new Vector3(x, 0f, -0.3f), new Vector3(0.06f, 0.16f, 0.16f), 0f, Tyre);
        return b.ToMesh("Bin");
    }

    /// <summary>A road barrier: a striped plank on two legs; the origin at its middle.</summary>
    private static Mesh BarrierMesh()
    {
        var b = new MeshBatch();
        var foot = new Vector3(0f, -0.5f, 0f);
        foreach (float x in new[] { -0.7f, 0.7f })
        {
            b.Box(foot + new Vector3(x, 0f, 0f), new Vector3(0.06f, 0.95f, 0.06f), 0f, White);
            b.Box(foot + new Vector3(x, 0f, 0f), new Vector3(0.08f, 0.04f, 0.4f), 0f, White);
        }
        for (int k = 0; k < 6; k++)
        {
            float x = -0.8f + 0.8f / 3f * (k + 0.5f);
            b.Box(foot + new Vector3(x, 0.62f, 0f), new Vector3(1.6f / 6f, 0.26f, 0.05f), 0f, k % 2 == 0 ? Red : White);
        }
        return b.ToMesh("Barrier");
    }

    private static Mesh LampMesh()
    {
        var b = new MeshBatch();
        b.Box(Vector3.Zero, new Vector3(0.14f, 0.14f, 0.1f), 0f, Color.White);
        return b.ToMesh("WarningLamp");
    }
}
