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
        var wheel = CarTemplateBuilder.WheelMesh(car);
        float toFront = car.Wheelbase * (1f - car.FrontWeight), toRear = car.Wheelbase - toFront, x = car.Track * 0.5f;
        foreach (var (wx, wz) in (ReadOnlySpan<(float, float)>)[(-x, toFront), (x, toFront), (-x, -toRear), (x, -toRear)])
            rest.Add(wheel, Matrix4x4.CreateTranslation(wx, wheelY, wz) * lift, Color.White);
        Rest = rest.ToMesh(car.VehicleName + " still details");
    }

    public CarEntry Car { get; }

    /// <summary>The painted body, white.</summary>
    public Mesh Body { get; }

    /// <summary>Glass, details, lenses and wheels, in their own colours.</summary>
    public Mesh Rest { get; }

    /// <summary>Copies the car into a batch at <paramref name="at"/> on the ground, nose along <paramref name="forward"/>, its body in <paramref name="paint"/>.</summary>
    public void AddTo(MeshBatch batch, Vector3 at, Vector3 forward, Color paint)
    {
        var place = Matrix4x4.CreateRotationY(MathF.Atan2(forward.X, forward.Z)) * Matrix4x4.CreateTranslation(at);
        batch.Add(Body, place, paint);
        batch.Add(Rest, place, Color.White);
    }
}
