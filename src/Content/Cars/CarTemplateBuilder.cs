/*
 * Assembles a drivable car as one root object whose local space has its origin at the centre of
 * mass, so ground level is a negative height. Build works out axle positions and the wheel mount
 * height from the entry, adds the physics components, then passes the resting wheel-centre height
 * to CarGeometry, which supplies the body meshes, lamps, bonnet point and police light bar.
 * Visible pieces hang off the root as child objects through Part and Wheel. CarStillModel takes
 * the glass colour and wheel mesh from here too, so parked and driven cars match.
 */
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
    /// <summary>
    /// Fraction of the suspension travel at which the wheel is taken to rest; with 0.2 of travel,
    /// the wheel centre rests 0.2 * (1 - 0.5) = 0.1 below its mount.
    /// </summary>
    private const float Target = 0.5f;
    internal static readonly Color GlassColour = new(0.1f, 0.13f, 0.17f);

    public static GameObject Build(GameEngine engine, CarEntry car)
    {
        var root = new GameObject(engine, car.VehicleName) { Tag = "Player", Layer = PhysicsLayers.Vehicle };
        var shape = car.Shape;
        float ground = -car.CgHeight;
        // Lever rule about the centre of mass: the more weight on the front axle, the nearer it
        // lies. A 2.6 wheelbase with 0.6 front weight gives 1.04 to the front and 1.56 to the
        // rear.
        float toFront = car.Wheelbase * (1f - car.FrontWeight);
        float toRear = car.Wheelbase - toFront;
        // Midpoint between the axles, on which the colliders are centred; in the same example it
        // lies at -0.26, behind the centre of mass.
        float bodyZ = (toFront - toRear) * 0.5f;

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = car.Mass;
        var controller = root.AddComponent<VehicleController>();
        Configure(controller, car);

        // Two boxes stand in for the body: this one runs from floor to belt line over the full
        // length, and the cabin box starts exactly where it ends and reaches the roof.
        var lower = root.AddComponent<BoxCollider>();
        lower.Size = new Vector3(shape.Width, shape.BeltLine - shape.Floor, shape.Length);
        lower.Center = new Vector3(0f, ground + (shape.Floor + shape.BeltLine) * 0.5f, bodyZ);
        var cabin = root.AddComponent<BoxCollider>();
        cabin.Size = new Vector3(shape.Width * shape.CabinTaper, shape.Roof - shape.BeltLine, shape.CabinLength * 0.85f);
        cabin.Center = new Vector3(0f, ground + (shape.BeltLine + shape.Roof) * 0.5f, bodyZ + shape.CabinOffset);

        // The mount sits above the resting wheel centre by the unused travel. Subtracting that
        // again on the next line gives CarGeometry ground + WheelRadius, the height CarStillModel
        // also uses.
        float mountY = ground + car.WheelRadius + Travel * (1f - Target);
        var model = new CarGeometry(car, mountY - Travel * (1f - Target));
        var (bodyMesh, glassMesh, detailsMesh) = CarModelMeshes.Build(model, car.VehicleName);
        var paint = new Material(CarGamePlugin.BodyShaderName, car.Paint) { Name = car.VehicleName + " paint" };
        paint.SetFloat("_Metallic", 0.15f);
        paint.SetFloat("_Glossiness", 0.85f);
        Part(root, "Body", bodyMesh, paint);
        var glass = new Material("Lit", GlassColour) { Name = "Glass" };
        glass.SetFloat("_Glossiness", 1f);
        Part(root, "Glass", glassMesh, glass);
        Part(root, "Details", detailsMesh, new Material("Lit", Color.White) { Name = "Trim" });

        // White leaves the mesh's own vertex colours unchanged; all four wheels share this
        // material and one mesh.
        var tyre = new Material("Lit", Color.White) { Name = "Tyre" };
        var wheelMesh = WheelMesh(car);
        float x = car.Track * 0.5f;
        Wheel(root, "WheelFL", new Vector3(-x, mountY, toFront), car, wheelMesh, tyre);
        Wheel(root, "WheelFR", new Vector3(x, mountY, toFront), car, wheelMesh, tyre);
        Wheel(root, "WheelRL", new Vector3(-x, mountY, -toRear), car, wheelMesh, tyre);
        Wheel(root, "WheelRR", new Vector3(x, mountY, -toRear), car, wheelMesh, tyre);

        CarLampLayout.Build(root, model);
        var bonnet = new GameObject(engine, ChaseCamera.BonnetPointName);
        bonnet.Transform.SetParent(root.Transform, false);
        bonnet.Transform.LocalPosition = new Vector3(0f, model.CabinFoot + 0.32f, model.CabinFootRing[2].Z + 0.2f);
        bonnet.Transform.LocalRotation = Rotations.Euler(4f, 0f, 0f);
        CarSounds.Attach(root, car.VehicleName);
        if (car.Police) LightBar(root, model);
        // Last, so the game's set-up runs once the controller, wheels and body all exist.
        root.AddComponent<CarGamePlugin>().VehicleName = car.VehicleName;
        return root;
    }

    /// <summary>The tyre with its rim, around the X axis, in <paramref name="sides"/> pieces; silver rims but on trucks and vans.</summary>
    internal static Mesh WheelMesh(CarEntry car, int sides = 16) => new LowPolyMeshBuilder()
        .Wheel(car.WheelRadius, 0.22f, sides, new Color(0.06f, 0.06f, 0.065f), car.Shape.Body is CarBody.Pickup or CarBody.Van ? new Color(0.42f, 0.43f, 0.45f) : new Color(0.72f, 0.73f, 0.76f), new Color(0.3f, 0.3f, 0.32f))
        .Build(car.VehicleName + " wheel");

    private static void Configure(VehicleController c, CarEntry car)
    {
        c.EngineTorque = car.EngineTorque;
        c.MinEngineRPM = car.MinRpm;
        c.MaxEngineRPM = car.MaxRpm;
        c.MaxSpeed = car.MaxSpeed;
        // A copy, so changing this car's ratios cannot alter the entry or other cars built from
        // it.
        c.GearRatios = (float[])car.Gears.Clone();
        c.FinalDrive = car.FinalDrive;
        c.WheelTypeChoise = car.Drive;
        c.GearShiftingDelay = car.ShiftDelay;
        c.DragArea = car.DragArea;
        // The same relation the garage's tyre upgrades use, so a car fresh from the factory brakes like level 0.
        c.BrakeTorque = car.EngineTorque / 1.9f;
        // Lower limit that grows with mass: a 1500 kg car gets at least 3.2 * 1500 = 4800 after
        // unit conversion, however weak its engine.
        if (c.BrakeTorque * VehicleController.BrakeNewtonMetresPerUnit < 3.2f * car.Mass) c.BrakeTorque = 3.2f * car.Mass / VehicleController.BrakeNewtonMetresPerUnit;
    }

    /// <summary>
    /// Vertices are expected in the root's space, so the default offset of zero leaves a mesh where
    /// it was modelled.
    /// </summary>
    internal static void Part(GameObject root, string name, Mesh mesh, Material material, Vector3 at = default)
    {
        var go = new GameObject(root.Engine, name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = at;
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
        // The visible wheel is a separate child, so it can move without shifting the suspension
        // mount that carries the VehicleWheel.
        var visual = new GameObject(root.Engine, name + "Mesh");
        visual.Transform.SetParent(go.Transform, false);
        // Starts the wheel at its resting height, undoing the rise added to mountY.
        visual.Transform.LocalPosition = -Vector3.UnitY * Travel * (1f - Target);
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = tyre;
        wheel.Visual = visual.Transform;
    }

    /// <summary>The police cruiser's roof bar: a red and a blue lens on a black base across the roof.</summary>
    private static void LightBar(GameObject root, CarGeometry g)
    {
        var roof = g.CabinRoofRing;
        // Midway between roof corners 1 and 2 along the car, then 0.05 towards the tail.
        float y = g.Roof, z = (roof[1].Z + roof[2].Z) * 0.5f - 0.05f;
        var bar = new Material("Lit", new Color(0.06f, 0.06f, 0.07f)) { Name = "LightBar" };
        var mount = new LowPolyMeshBuilder()
            .Box(new Vector3(0f, y + 0.03f, z), new Vector3(1.2f, 0.06f, 0.3f))
            .Pair(new Vector3(0.45f, y + 0.01f, z), new Vector3(0.06f, 0.04f, 0.5f));
        Part(root, "LightBar", mount.Build("LightBar"), bar);
        var red = new Material("Lit", new Color(0.55f, 0.04f, 0.04f)) { Name = "LightBarRed" };
        red.SetColor(Material.EmissionProperty, new Color(0.45f, 0.02f, 0.02f));
        red.SetFloat("_Glossiness", 0.8f);
        var blue = new Material("Lit", new Color(0.04f, 0.12f, 0.6f)) { Name = "LightBarBlue" };
        blue.SetColor(Material.EmissionProperty, new Color(0.02f, 0.08f, 0.5f));
        blue.SetFloat("_Glossiness", 0.8f);
        // Each lens stands on the base's top at y + 0.06. Being 0.52 wide and shifted 0.29
        // sideways, the two span 0.03 to 0.55 on either side, leaving a 0.06 gap and staying
        // within the base's 0.6 half width.
        Part(root, "LightBarRed", new LowPolyMeshBuilder().Block(y + 0.06f, y + 0.17f, 0.52f, 0.26f, 0.46f, 0.2f).Build("LightBarRed"), red, new Vector3(-0.29f, 0f, z));
        Part(root, "LightBarBlue", new LowPolyMeshBuilder().Block(y + 0.06f, y + 0.17f, 0.52f, 0.26f, 0.46f, 0.2f).Build("LightBarBlue"), blue, new Vector3(0.29f, 0f, z));
    }
}
