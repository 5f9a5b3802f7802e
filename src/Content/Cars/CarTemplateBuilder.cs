using System.Numerics;
using Lanecraft.Content.Audio;
using Lanecraft.Engine;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Content.Cars;

/// <summary>
/// Builds a car object from its entry: body on the rigidbody (origin at the centre of mass), four wheels, a
/// painted low-poly body (the first renderer, so the game picks it as the paint), glass, wheels and lamps.
/// </summary>
internal static class CarTemplateBuilder
{
    private const float Travel = 0.2f;
    private const float Target = 0.5f;

    public static GameObject Build(GameEngine engine, CarEntry car)
    {
        var root = new GameObject(engine, car.VehicleName) { Tag = "Player", Layer = PhysicsLayers.Vehicle };
        var shape = car.Shape;
        float ground = -car.CgHeight;
        float toFront = car.Wheelbase * (1f - car.FrontWeight);
        float toRear = car.Wheelbase - toFront;
        float bodyZ = (toFront - toRear) * 0.5f;

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = car.Mass;
        var controller = root.AddComponent<VehicleController>();
        Configure(controller, car);

        var lower = root.AddComponent<BoxCollider>();
        lower.Size = new Vector3(shape.Width, shape.BeltLine - shape.Floor, shape.Length);
        lower.Center = new Vector3(0f, ground + (shape.Floor + shape.BeltLine) * 0.5f, bodyZ);
        var cabin = root.AddComponent<BoxCollider>();
        cabin.Size = new Vector3(shape.Width * shape.CabinTaper, shape.Roof - shape.BeltLine, shape.CabinLength * 0.85f);
        cabin.Center = new Vector3(0f, ground + (shape.BeltLine + shape.Roof) * 0.5f, bodyZ + shape.CabinOffset);

        var paint = new Material("Lit", car.Paint) { Name = car.VehicleName + " paint" };
        paint.SetFloat("_Metallic", 0.15f);
        paint.SetFloat("_Glossiness", 0.85f);
        Part(root, "Body", BodyMesh(car, ground, bodyZ), paint);
        var glass = new Material("Transparent", new Color(0.12f, 0.16f, 0.2f, 0.78f)) { Name = "Glass" };
        Part(root, "Glass", GlassMesh(car, ground, bodyZ), glass);
        var trim = new Material("Lit", new Color(0.08f, 0.08f, 0.09f)) { Name = "Trim" };
        Part(root, "Bumpers", TrimMesh(car, ground, bodyZ), trim);

        var tyre = new Material("Lit", new Color(0.07f, 0.07f, 0.07f)) { Name = "Tyre" };
        var wheelMesh = new LowPolyMeshBuilder().Wheel(car.WheelRadius, 0.22f, 12).Build("Wheel");
        float mountY = ground + car.WheelRadius + Travel * (1f - Target);
        float x = car.Track * 0.5f;
        Wheel(root, "WheelFL", new Vector3(-x, mountY, toFront), car, wheelMesh, tyre);
        Wheel(root, "WheelFR", new Vector3(x, mountY, toFront), car, wheelMesh, tyre);
        Wheel(root, "WheelRL", new Vector3(-x, mountY, -toRear), car, wheelMesh, tyre);
        Wheel(root, "WheelRR", new Vector3(x, mountY, -toRear), car, wheelMesh, tyre);

        Lamps(root, car, ground, bodyZ);
        CarSounds.Attach(root, car.VehicleName);
        if (car.Police) LightBar(root, car, ground, bodyZ);
        // Last, so the game's set-up runs once the controller, wheels and body all exist.
        root.AddComponent<CarGamePlugin>().VehicleName = car.VehicleName;
        return root;
    }

    private static void Configure(VehicleController c, CarEntry car)
    {
        c.EngineTorque = car.EngineTorque;
        c.MinEngineRPM = car.MinRpm;
        c.MaxEngineRPM = car.MaxRpm;
        c.MaxSpeed = car.MaxSpeed;
        c.GearRatios = (float[])car.Gears.Clone();
        c.FinalDrive = car.FinalDrive;
        c.WheelTypeChoise = car.Drive;
        c.GearShiftingDelay = car.ShiftDelay;
        c.DragArea = car.DragArea;
        // The same relation the garage's tyre upgrades use, so a car fresh from the factory brakes like level 0.
        c.BrakeTorque = car.EngineTorque / 1.9f;
        if (c.BrakeTorque * VehicleController.BrakeNewtonMetresPerUnit < 3.2f * car.Mass) c.BrakeTorque = 3.2f * car.Mass / VehicleController.BrakeNewtonMetresPerUnit;
    }

    private static void Part(GameObject root, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(root.Engine, name);
        go.Transform.SetParent(root.Transform, false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
    }

    private static void Wheel(GameObject root, string name, Vector3 mount, CarEntry car, Mesh mesh, Material tyre)
    {
        var go = new GameObject(root.Engine, name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = mount;
        var wheel = go.AddComponent<VehicleWheel>();
        wheel.Radius = car.WheelRadius;
        wheel.SuspensionDistance = Travel;
        wheel.TargetPosition = Target;
        wheel.Spring = car.Spring;
        wheel.Damper = car.Damper;
        var visual = new GameObject(root.Engine, name + "Mesh");
        visual.Transform.SetParent(go.Transform, false);
        visual.Transform.LocalPosition = -Vector3.UnitY * Travel * (1f - Target);
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = tyre;
        wheel.Visual = visual.Transform;
    }

    private static Mesh BodyMesh(CarEntry car, float ground, float bodyZ)
    {
        var s = car.Shape;
        float cabinTopLength = s.CabinLength * 0.62f;
        return new LowPolyMeshBuilder()
            .Block(ground + s.Floor, ground + s.BeltLine, s.Width, s.Length, s.Width * 0.97f, s.Length * (1f - s.HoodSlope), bodyZ, -s.HoodSlope * s.Length * 0.2f)
            .Block(ground + s.BeltLine, ground + s.Roof, s.Width * 0.94f, s.CabinLength, s.Width * s.CabinTaper, cabinTopLength, bodyZ + s.CabinOffset, -0.05f)
            .Build(car.VehicleName + " body");
    }

    private static Mesh GlassMesh(CarEntry car, float ground, float bodyZ)
    {
        var s = car.Shape;
        float low = 0.12f, high = 0.82f;
        float Lerp(float a, float b, float t) => a + (b - a) * t;
        float y0 = Lerp(s.BeltLine, s.Roof, low), y1 = Lerp(s.BeltLine, s.Roof, high);
        float w0 = Lerp(s.Width * 0.94f, s.Width * s.CabinTaper, low), w1 = Lerp(s.Width * 0.94f, s.Width * s.CabinTaper, high);
        float d0 = Lerp(s.CabinLength, s.CabinLength * 0.62f, low), d1 = Lerp(s.CabinLength, s.CabinLength * 0.62f, high);
        // Slightly proud of the painted cabin so the windows show all round.
        return new LowPolyMeshBuilder()
            .Block(ground + y0, ground + y1, w0 * 1.02f, d0 * 1.02f, w1 * 1.02f, d1 * 1.02f, bodyZ + s.CabinOffset - 0.05f * low, -0.05f * (high - low))
            .Build(car.VehicleName + " glass");
    }

    private static Mesh TrimMesh(CarEntry car, float ground, float bodyZ)
    {
        var s = car.Shape;
        float y = ground + s.Floor + 0.12f;
        var b = new LowPolyMeshBuilder()
            .Box(new Vector3(0f, y, bodyZ + s.Length * 0.5f + 0.03f), new Vector3(s.Width * 0.98f, 0.18f, 0.12f))
            .Box(new Vector3(0f, y, bodyZ - s.Length * 0.5f - 0.03f), new Vector3(s.Width * 0.98f, 0.18f, 0.12f));
        if (car.Police)
            b.Box(new Vector3(0f, ground + (s.Floor + s.BeltLine) * 0.5f, bodyZ), new Vector3(s.Width * 1.01f, 0.22f, s.Length * 0.55f));
        return b.Build(car.VehicleName + " trim");
    }

    private static void Lamps(GameObject root, CarEntry car, float ground, float bodyZ)
    {
        var s = car.Shape;
        var lamps = root.AddComponent<VehicleLamps>();
        float y = ground + s.BeltLine - 0.14f;
        float front = bodyZ + s.Length * 0.5f - s.HoodSlope * s.Length * 0.05f;
        float rear = bodyZ - s.Length * 0.5f;
        float x = s.Width * 0.36f;
        var size = new Vector3(0.32f, 0.1f, 0.05f);
        var small = new Vector3(0.1f, 0.08f, 0.05f);
        Lamp(root, lamps.HeadLamps, "HeadLamps", new Color(1f, 0.97f, 0.85f), size, (-x, y, front), (x, y, front));
        Lamp(root, lamps.TailLamps, "TailLamps", new Color(0.75f, 0.05f, 0.05f), size, (-x, y, rear), (x, y, rear));
        Lamp(root, lamps.BrakeLamps, "BrakeLamps", new Color(1f, 0.08f, 0.06f), new Vector3(0.22f, 0.07f, 0.05f),
            (-x, y + 0.09f, rear - 0.005f), (x, y + 0.09f, rear - 0.005f));
        Lamp(root, lamps.ReverseLamps, "ReverseLamps", new Color(0.95f, 0.95f, 0.95f), small, (-x + 0.22f, y, rear - 0.005f), (x - 0.22f, y, rear - 0.005f));
        Lamp(root, lamps.LeftIndicators, "LeftIndicators", new Color(1f, 0.55f, 0.05f), small, (-x - 0.21f, y, front), (-x - 0.21f, y, rear - 0.005f));
        Lamp(root, lamps.RightIndicators, "RightIndicators", new Color(1f, 0.55f, 0.05f), small, (x + 0.21f, y, front), (x + 0.21f, y, rear - 0.005f));
    }

    private static void Lamp(GameObject root, List<Material> list, string name, Color color, Vector3 size, params (float X, float Y, float Z)[] at)
    {
        var b = new LowPolyMeshBuilder();
        foreach (var p in at) b.Box(new Vector3(p.X, p.Y, p.Z), size);
        // A dark lens that the lamp lights up.
        var material = new Material("Lit", new Color(color.R * 0.3f, color.G * 0.3f, color.B * 0.3f)) { Name = name };
        material.SetColor(VehicleLamps.GlowProperty, color);
        material.SetColor(Material.EmissionProperty, color * 0.05f);
        list.Add(material);
        Part(root, name, b.Build(name), material);
    }

    private static void LightBar(GameObject root, CarEntry car, float ground, float bodyZ)
    {
        var s = car.Shape;
        float y = ground + s.Roof + 0.06f;
        float z = bodyZ + s.CabinOffset - 0.05f;
        var bar = new Material("Lit", new Color(0.1f, 0.1f, 0.12f)) { Name = "LightBar" };
        Part(root, "LightBar", new LowPolyMeshBuilder().Box(new Vector3(0f, y - 0.02f, z), new Vector3(1.1f, 0.05f, 0.25f)).Build("LightBar"), bar);
        var red = new Material("Lit", new Color(0.9f, 0.05f, 0.05f)) { Name = "LightBarRed" };
        red.SetColor(Material.EmissionProperty, new Color(0.5f, 0.02f, 0.02f));
        var blue = new Material("Lit", new Color(0.05f, 0.2f, 1f)) { Name = "LightBarBlue" };
        blue.SetColor(Material.EmissionProperty, new Color(0.02f, 0.1f, 0.6f));
        Part(root, "LightBarRed", new LowPolyMeshBuilder().Box(new Vector3(-0.3f, y + 0.05f, z), new Vector3(0.42f, 0.1f, 0.2f)).Build("LightBarRed"), red);
        Part(root, "LightBarBlue", new LowPolyMeshBuilder().Box(new Vector3(0.3f, y + 0.05f, z), new Vector3(0.42f, 0.1f, 0.2f)).Build("LightBarBlue"), blue);
    }
}
