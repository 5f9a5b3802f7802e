/*
 * Checks the car catalogue as data and then as built cars. The first test looks at the entries and
 * their templates, the theory spawns a car per entry and tries its wheels, brake lamps and head
 * beam, and the last one covers the chase camera. Lamps and camera follow the car's state as
 * frames run, so the tests set an input, let some time pass and then read the result.
 */
using System.Numerics;
using Lanecraft.Content.Cars;
using Lanecraft.Engine;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Content.Tests.Cars;

public sealed class CatalogueTests : CarTest
{
    [Fact]
    public void The_line_up_has_what_the_garage_needs()
    {
        var cars = CarCatalogue.Entries;
        Assert.True(cars.Count >= 8);
        Assert.Contains(cars, c => c.VehicleName == "Sedan_3");
        Assert.Contains(cars, c => c.Police);
        Assert.Contains(cars, c => c.IsFree);
        Assert.Equal(cars.Count, cars.Select(c => c.VehicleName).Distinct().Count());
        // Order has to match the position in the list, counting from 0 without gaps or duplicates,
        // so an entry put in the middle means renumbering those after it.
        Assert.Equal(Enumerable.Range(0, cars.Count), cars.Select(c => c.Order));
        // Compares the number of templates in the folder with the number of entries, so a template
        // left without an entry fails as well.
        Assert.Equal(cars.Count, Engine.Resources.LoadAll<Template>(CarCatalogue.Folder).Count);
    }

    /// <summary>
    /// Built from the catalogue, so a new entry gets its own test case without a change here. It is
    /// static and reads the entries without an engine.
    /// </summary>
    public static TheoryData<string> Cars => new(CarCatalogue.Entries.Select(c => c.VehicleName));

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_car_is_built_with_its_body_first_four_wheels_and_lamps(string name)
    {
        var car = Spawn(name);
        var renderers = new List<MeshRenderer>();
        car.GameObject.GetComponentsInChildren(renderers);
        // The order of the child objects matters here: the body has to be the first renderer
        // found.
        Assert.Equal("Body", renderers[0].GameObject.Name);
        // Static parts are batched: body, glass, details, four wheels, six lamp groups (and the police bar).
        Assert.InRange(renderers.Count, 13, 16);
        Assert.Equal(name, car.GameObject.Name);
        Assert.Equal(4, car.AllWheelColliders.Length);
        Assert.All(car.AllWheelColliders, w => Assert.NotNull(w.Visual));
        var lamps = car.GetComponent<VehicleLamps>()!;
        Assert.NotEmpty(lamps.BrakeLamps);
        Assert.NotEmpty(lamps.LeftIndicators);
        Drive(0.2);
        Assert.False(lamps.HeadBeam!.Enabled);
        Assert.False(lamps.RearGlow!.Enabled);
        car.BrakeInput = 1f;
        Drive(0.3);
        // Lamps light through the emission colour of their material, so that colour is read and
        // not an on/off flag.
        Assert.True(lamps.BrakeLamps[0].GetColor(Material.EmissionProperty).R > 0.5f);
        Assert.True(lamps.RearGlow.Enabled && lamps.RearGlow.Color.R > 0.9f && lamps.RearGlow.Color.G < 0.2f, "a red glow behind a braking car");

        car.LowBeamHeadLightsOn = true;
        Drive(0.1);
        Assert.True(lamps.HeadBeam.Enabled);
        Assert.True(Vector3.Dot(lamps.HeadBeam.Transform.Forward, car.Transform.Forward) > 0.99f, "the beam shines ahead");
        // The low beam's range is kept before high beam goes on, because the same light serves
        // both.
        float low = lamps.HeadBeam.Range;
        car.HighBeamHeadLightsOn = true;
        Drive(0.1);
        Assert.True(lamps.HeadBeam.Range > low);
    }

    [Fact]
    public void The_chase_camera_sits_behind_the_car_and_swings_round_with_the_orbit_input()
    {
        var car = Spawn();
        var go = new GameObject(Engine, "Camera") { Tag = Camera.MainCameraTag };
        go.AddComponent<Camera>();
        var chase = go.AddComponent<ChaseCamera>();
        chase.Target = car;
        Drive(0.5);
        var behind = go.Transform.Position;
        // The car faces +Z, so a camera behind it has a smaller Z.
        Assert.True(behind.Z < car.Rigid.Position.Z - 3f);
        // The orbit input is held for a single frame and then cleared, or the camera would go on
        // turning.
        chase.OrbitX = 200f;
        Host.RunFrames(1);
        chase.OrbitX = 0f;
        Assert.True(MathF.Abs(go.Transform.Position.X - car.Rigid.Position.X) > 2f, "orbited to the side");
        chase.ResetBehind();
        Host.RunFrames(1);
        // Compared to two decimals, which leaves room for small movement of the car in the
        // meantime.
        Assert.Equal(behind.X, go.Transform.Position.X, 2);
        Assert.Equal(behind.Z, go.Transform.Position.Z, 2);
    }
}
