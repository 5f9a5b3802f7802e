/*
 * Sets a sedan on a tilted box and lets the simulation run, to check that the handbrake keeps it
 * still and that in neutral it rolls back. ParkOnSlope builds the hill and the car; a test then
 * sets the controls and calls Drive to let time pass before it measures.
 */
using System.Numerics;
using Lanecraft.Content.Cars;
using Lanecraft.Engine;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Content.Tests.Cars;

public sealed class SlopeTests : CarTest
{
    /// <summary>A car parked across nothing but a tilted slab of road, nose uphill.</summary>
    private VehicleController ParkOnSlope(float grade)
    {
        float angle = MathF.Atan(grade);
        // Grade is rise over run, so 0.30 gives atan(0.30), about 16.7 degrees. The negative angle
        // about X raises the +Z end, the way the car faces.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        var slab = new GameObject(Engine, "Hill");
        slab.Transform.Position = new Vector3(0f, 50f, 0f);
        slab.Transform.Rotation = tilt;
        slab.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 400f);
        var entry = CarCatalogue.Find("Sedan_3")!;
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        // Offsets run along the slab's normal, not straight up: half its 1 m thickness, the centre
        // of gravity's height, then a 2 cm gap so the car does not start inside the road.
        var at = slab.Transform.Position + up * (0.5f + entry.CgHeight + 0.02f);
        return Engine.Instantiate(entry.TemplateName, at, tilt)!.GetComponent<VehicleController>()!;
    }

    [Theory]
    [InlineData(0.10f)]
    [InlineData(0.30f)]
    public void The_handbrake_holds_on_a_hill(float grade)
    {
        var car = ParkOnSlope(grade);
        car.HandbrakeInput = 1f;
        car.KillEngine();
        // It settles into the springs and tyres first; from then on it must not move.
        Drive(6.0);
        var start = car.Rigid.Position;
        Drive(60.0);
        Assert.True(Vector3.Distance(start, car.Rigid.Position) < 0.001f, $"crept {Vector3.Distance(start, car.Rigid.Position)} m");
    }

    [Fact]
    public void In_neutral_without_brakes_it_rolls_down_a_gentle_slope()
    {
        var car = ParkOnSlope(0.03f);
        car.NGear = true;
        Drive(30.0);
        // Speed is negative when rolling backwards; -3.6 km/h is 1 m/s downhill.
        Assert.True(car.Speed < -3.6f, $"speed {car.Speed} km/h");
    }
}
