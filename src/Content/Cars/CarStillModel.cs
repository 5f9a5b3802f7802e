using System.Numerics;
using Lanecraft.Content.City;
using Lanecraft.Engine;

namespace Lanecraft.Content.Cars;

/// <summary>
/// A car's model for a car that never moves (parked in the city, a prop of a screenshot scene): the same body,
/// glass, details, lamp lenses and wheels as the car that drives, as two meshes standing on the ground at the
/// origin, nose along +Z. The body is white, to be painted per car; the rest is in its own colours.
/// </summary>
internal sealed class CarStillModel
{
    public CarStillModel(CarEntry car)
    {
        Car = car;
        // The car's own space has its origin at the centre of mass; here the wheels stand on y = 0.
        var lift = Matrix4x4.CreateTranslation(0f, car.CgHeight, 0f);
        float wheelY = car.WheelRadius - car.CgHeight;
        var geometry = new CarGeometry(car, wheelY);
        var (body, glass, details) = CarModelMeshes.Build(geometry, car.VehicleName);
        var paint = new MeshBatch();
        paint.Add(body, lift, Color.White);
        Body = paint.ToMesh(car.VehicleName + " still body");

        var rest = new MeshBatch();
        rest.Add(glass, lift, CarTemplateBuilder.GlassColour);
        rest.Add(details, lift, Color.White);
        var lenses = new LowPolyMeshBuilder();
        CarLampLayout.Lenses(geometry, lenses);
        rest.Add(lenses.Build(car.VehicleName + " lenses"), lift, Color.White);
        // Half way off, a wheel is a few pixels across: the same wheel in half the pieces.
        var plain = new MeshBatch();
        plain.Add(rest);
        AddWheels(rest, CarTemplateBuilder.WheelMesh(car), lift, wheelY);
        AddWheels(plain, CarTemplateBuilder.WheelMesh(car, 8), lift, wheelY);
        Rest = rest.ToMesh(car.VehicleName + " still details");
        PlainRest = plain.ToMesh(car.VehicleName + " plain details");

        var (distantBody, distantRest) = Distant(geometry);
        DistantBody = distantBody.ToMesh(car.VehicleName + " distant body");
        DistantRest = distantRest.ToMesh(car.VehicleName + " distant details");
    }

    private void AddWheels(MeshBatch batch, Mesh wheel, Matrix4x4 lift, float wheelY)
    {
        float toFront = Car.Wheelbase * (1f - Car.FrontWeight), toRear = Car.Wheelbase - toFront, x = Car.Track * 0.5f;
        foreach (var (wx, wz) in (ReadOnlySpan<(float, float)>)[(-x, toFront), (x, toFront), (-x, -toRear), (x, -toRear)])
            batch.Add(wheel, Matrix4x4.CreateTranslation(wx, wheelY, wz) * lift, Color.White);
    }

    /// <summary>
    /// The car as it shows from far off, a few pixels long: the body a block from floor to belt line, the cabin a
    /// block from its foot to the roof with glass all round, and dark underneath where the wheels are.
    /// </summary>
    private (MeshBatch Body, MeshBatch Details) Distant(CarGeometry g)
    {
        var lift = new Vector3(0f, Car.CgHeight, 0f);
        var body = new MeshBatch();
        var rest = new MeshBatch();
        float length = g.Front - g.Rear, middle = (g.Front + g.Rear) / 2f;
        rest.Box(new Vector3(0f, 0f, middle), new Vector3(g.HalfWidth * 1.9f, g.Floor - g.Ground + 0.1f, length * 0.86f), 0f, new Color(0.06f, 0.06f, 0.06f));
        body.Box(new Vector3(0f, g.Floor, middle) + lift, new Vector3(g.HalfWidth * 2f, g.Belt - g.Floor, length), 0f, Color.White);
        var foot = g.CabinFootRing;
        var roof = g.CabinRoofRing;
        var centre = Vector3.Zero;
        foreach (var p in foot) centre += p / 4f;
        for (int k = 0; k < 4; k++)
        {
            var a = foot[k] + lift;
            var b = foot[(k + 1) % 4] + lift;
            var c = roof[(k + 1) % 4] + lift;
            var d = roof[k] + lift;
            var normal = Vector3.Normalize(Vector3.Cross(b - a, d - a));
            if (Vector3.Dot(normal, (a + b) / 2f - lift - centre) < 0f) normal = -normal;
            rest.Quad(a, b, c, d, normal, CarTemplateBuilder.GlassColour);
        }
        body.Quad(roof[0] + lift, roof[1] + lift, roof[2] + lift, roof[3] + lift, Vector3.UnitY, Color.White);
        return (body, rest);
    }

    public CarEntry Car { get; }

    /// <summary>The painted body, white.</summary>
    public Mesh Body { get; }

    /// <summary>Glass, details, lenses and wheels, in their own colours.</summary>
    public Mesh Rest { get; }

    /// <summary>The rest as the car shows half way off: its wheels in fewer pieces.</summary>
    public Mesh PlainRest { get; }

    /// <summary>The plain blocks of the car as it shows from far off; the painted part white.</summary>
    public Mesh DistantBody { get; }

    /// <summary>The far car's glass and the dark under its body.</summary>
    public Mesh DistantRest { get; }

    /// <summary>Copies the car into a batch at <paramref name="at"/> on the ground, nose along <paramref name="forward"/>, its body in <paramref name="paint"/>.</summary>
    public void AddTo(MeshBatch batch, Vector3 at, Vector3 forward, Color paint) => Add(batch, Body, Rest, at, forward, paint);

    /// <summary>Copies the car as it shows half way off into a batch, placed as <see cref="AddTo"/> places it.</summary>
    public void AddPlainTo(MeshBatch batch, Vector3 at, Vector3 forward, Color paint) => Add(batch, Body, PlainRest, at, forward, paint);

    /// <summary>Copies the car as it shows from far off into a batch, placed as <see cref="AddTo"/> places it.</summary>
    public void AddDistantTo(MeshBatch batch, Vector3 at, Vector3 forward, Color paint) => Add(batch, DistantBody, DistantRest, at, forward, paint);

    private static void Add(MeshBatch batch, Mesh body, Mesh rest, Vector3 at, Vector3 forward, Color paint)
    {
        var place = Matrix4x4.CreateRotationY(MathF.Atan2(forward.X, forward.Z)) * Matrix4x4.CreateTranslation(at);
        batch.Add(body, place, paint);
        batch.Add(rest, place, Color.White);
    }
}
