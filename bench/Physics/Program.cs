/*
 * Times the full car model against bare Jitter2 boxes, both with forty bodies on the same
 * generated road mesh and the same step length. Each measurement builds its own world, lets it
 * settle, sets the cars moving and then times only the repeated steps. The model's run also counts
 * the bytes allocated while timing. The figures are average seconds per step, printed as
 * milliseconds and as a ratio.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Lanecraft.Content.Cars;
using Lanecraft.Engine;
using Lanecraft.Platform;
using Lanecraft.Platform.Vehicles;

// Forty cars (the player's and 39 traffic cars) driving on a road mesh: cost of one fixed step of the whole
// car model, beside bare Jitter2 stepping the same forty chassis boxes on the same mesh, and the bytes the
// step allocates once warmed up. Run: dotnet run -c Release --project bench/Physics [-- STEPS]
int steps = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 4000;
// Fifty steps make one simulated second, so the default 4000 steps cover 80 s.
const float Dt = 0.02f;
const int Cars = 40;

// Built once and given to both measurements, so they collide with identical triangles.
var (verts, tris) = RoadMesh.Build(300, 4f);
double model = MeasureCars(out long allocated);
double bare = MeasureBare();
Console.WriteLine($"cars: {Cars}, steps: {steps}, dt: {Dt}");
Console.WriteLine($"car model per fixed step:   {model * 1000:F3} ms");
Console.WriteLine($"bare Jitter2 per step:      {bare * 1000:F3} ms");
Console.WriteLine($"ratio:                      {model / bare:F2}x");
Console.WriteLine($"allocated per step (warm):  {allocated / (double)steps:F2} bytes ({allocated} in all)");
return 0;

// Returns the average seconds per physics step and, through bytes, what this thread allocated over
// all timed steps.
double MeasureCars(out long bytes)
{
    using var engine = new GameEngine();
    engine.Time.FixedDeltaTime = Dt;
    CarCatalogue.Register(engine);
    var road = new GameObject(engine, "Road") { Layer = PhysicsLayers.Road };
    var mesh = new Mesh("Road");
    mesh.Set(verts, tris);
    road.AddComponent<MeshCollider>().Mesh = mesh;
    var cars = new List<VehicleController>();
    for (int i = 0; i < Cars; i++)
    {
        // The catalogue is walked round and round, so car i has the same entry here and in
        // MeasureBare, whatever the number of entries.
        var entry = CarCatalogue.Entries[i % CarCatalogue.Entries.Count];
        // Rows of eight, 9 m apart across and 30 m along: car 10 is third in the second row, at x
        // = -40 + 18 + 0.37 = -21.63 and z = -550 + 30 + 0.21 = -519.79.
        var at = new Vector3(-40f + (i % 8) * 9f + 0.37f, entry.CgHeight + 0.05f, -550f + (i / 8) * 30f + 0.21f);
        var car = engine.Instantiate(entry.TemplateName, at, Quaternion.Identity)!.GetComponent<VehicleController>()!;
        // Car 0 stands for the player's car; the other 39 are traffic.
        car.AIController = i > 0;
        cars.Add(car);
    }
    var physics = engine.Physics;
    // One simulated second of whole engine steps comes first; after it only the physics is
    // stepped, so the rest of the engine's frame is not timed.
    for (int i = 0; i < 50; i++) engine.Step(Dt);
    foreach (var car in cars)
    {
        car.CruiseSpeed = 40f;
    }
    // Ten simulated seconds get the cars under way and let buffers grow before anything is
    // counted.
    for (int i = 0; i < 500; i++) physics.Step(Dt);
    // The stopwatch is made before the allocation count starts: it is an object too.
    var watch = new Stopwatch();
    // The counter covers the calling thread only, so allocations on other threads would not show.
    long before = GC.GetAllocatedBytesForCurrentThread();
    watch.Start();
    for (int i = 0; i < steps; i++) physics.Step(Dt);
    watch.Stop();
    bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    return watch.Elapsed.TotalSeconds / steps;
}

double MeasureBare()
{
    // Two substeps make each call solve twice, which is part of the cost being compared.
    using var world = new World { SubstepCount = 2 };
    var road = world.CreateRigidBody();
    var jverts = new Jitter2.LinearMath.JVector[verts.Length];
    for (int i = 0; i < verts.Length; i++) jverts[i] = verts[i];
    // Preserve leaves the body's mass as it is instead of working it out from the triangles; the
    // road is made static next.
    road.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(jverts, tris, true)), MassInertiaUpdateMode.Preserve);
    road.MotionType = MotionType.Static;
    var bodies = new List<RigidBody>();
    for (int i = 0; i < Cars; i++)
    {
        var entry = CarCatalogue.Entries[i % CarCatalogue.Entries.Count];
        var b = world.CreateRigidBody();
        b.Position = new Vector3(-40f + (i % 8) * 9f + 0.37f, 0.7f, -550f + (i / 8) * 30f + 0.21f);
        b.AddShape(new BoxShape(entry.Shape.Width, 1.0f, entry.Shape.Length));
        b.SetMassInertia(entry.Mass);
        // Without damping, only contacts slow the boxes down once they are pushed.
        b.Damping = (0f, 0f);
        b.EnableCcd = true;
        // Bodies that fell asleep would cost almost nothing, so sleeping is put out of reach.
        b.DeactivationTime = TimeSpan.MaxValue;
        bodies.Add(b);
    }
    // The boxes drop and come to rest first; false keeps the step on the calling thread.
    for (int i = 0; i < 500; i++) world.Step(Dt, false);
    // 11.1 m/s is about 40 km/h. It is a single push, since nothing drives the boxes afterwards.
    foreach (var b in bodies) b.Velocity = new Vector3(0f, 0f, 11.1f);
    var watch = Stopwatch.StartNew();
    for (int i = 0; i < steps; i++) world.Step(Dt, false);
    watch.Stop();
    return watch.Elapsed.TotalSeconds / steps;
}

/// <summary>
/// Builds a flat square grid at height 0, centred on the origin, with size as the edge of one cell.
/// With 300 cells of 4 m it runs from -600 to 600 m and has 180,000 triangles.
/// </summary>
internal static class RoadMesh
{
    /// <summary>A square road grid of 2 m cells, counter-clockwise from above.</summary>
    public static (Vector3[] Vertices, int[] Indices) Build(int cells, float size)
    {
        // A row of cells has one more vertex than cells, so 300 cells need 301.
        int n = cells + 1;
        float half = cells * size / 2f;
        var vertices = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++) vertices[z * n + x] = new Vector3(x * size - half, 0f, z * size - half);
        var indices = new int[cells * cells * 6];
        int k = 0;
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                // The cell's corner with the lowest x and z; adding 1 moves along x and adding n
                // moves along z.
                int i = z * n + x;
                // The order of the corners makes both triangles face up. The first cell of a
                // 300-cell grid gives (0, 301, 1) and (1, 301, 302), sharing the diagonal from 1
                // to 301.
                indices[k++] = i; indices[k++] = i + n; indices[k++] = i + 1;
                indices[k++] = i + 1; indices[k++] = i + n; indices[k++] = i + n + 1;
            }
        }
        return (vertices, indices);
    }
}
