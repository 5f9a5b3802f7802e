using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Content.Tests.Cars;

public sealed class GameLinkTests : CarTest
{
    private sealed class Link : IVehicleGameLink
    {
        public int Marks;
        public int LastIndex = -1;
        public readonly List<string> Effects = new();
        public readonly List<int> TerrainLayers = new();

        /// <summary>
        /// Returns the index of the new mark, counting from 0, which the car can pass back as
        /// lastIndex to continue a trail; -1 starts a new one. A car may lay several trails at
        /// once, so lastIndex can be older than the latest mark.
        /// </summary>
        public int AddSkidMark(Vector3 position, Vector3 normal, float intensity, int lastIndex)
        {
            Assert.InRange(intensity, 0f, 1f);
            Assert.True(lastIndex == -1 || lastIndex == LastIndex || lastIndex < Marks);
            return LastIndex = Marks++;
        }

        /// <summary>
        /// Answers grass for whatever layer is asked, which differs from the road the car would
        /// otherwise report.
        /// </summary>
        public int TerrainSurface(int terrainLayer)
        {
            TerrainLayers.Add(terrainLayer);
            return GroundSurfaces.Grass;
        }

        public void ImpactEffects(VehicleController car, Collision? crash) => Effects.Add(crash is null ? "created" : "crash " + crash.GameObject.Name);
    }

    private sealed class Painted : Component, ITerrainLayers
    {
        public int TextureLayerAt(Vector3 worldPoint) => 1;
    }

    [Fact]
    public void A_sliding_car_leaves_marks()
    {
        var link = new Link();
        Engine.Resources.Register(IVehicleGameLink.ResourceName, link);
        var car = Spawn("Police_1");
        // No frame has run yet, so the call comes from spawning itself.
        Assert.Equal(new[] { "created" }, link.Effects);
        car.ESP = false;
        Drive(0.5);
        // A car that is standing still must not mark the road, so the marks counted later come
        // from driving.
        Assert.Equal(0, link.Marks);
        car.CruiseSpeed = 60f;
        Drive(8.0);
        car.CruiseSpeed = 0f;
        car.SteerInput = 1f;
        car.HandbrakeInput = 1f;
        Drive(1.5);
        Assert.True(link.Marks > 4, $"{link.Marks} marks");

        // Still the one entry from creation, because a slide is not a crash.
        Assert.Equal(new[] { "created" }, link.Effects);
    }

    [Fact]
    public void A_crash_reads_the_impact_effects_again()
    {
        var link = new Link();
        Engine.Resources.Register(IVehicleGameLink.ResourceName, link);
        var wall = new GameObject(Engine, "Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 20f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(12f, 3f, 1f);
        var car = Spawn();
        car.GasInput = 1f;
        Drive(5.0);
        Assert.Equal("created", link.Effects[0]);
        Assert.Contains("crash Wall", link.Effects);
    }

    [Fact]
    public void A_wheel_on_painted_ground_asks_the_game_for_its_surface()
    {
        var link = new Link();
        Engine.Resources.Register(IVehicleGameLink.ResourceName, link);
        var field = new GameObject(Engine, "Field");
        // The top of this box is at y = 0.05, 5 cm above the track, so the wheels stand on the
        // field and not on the road below it.
        field.Transform.Position = new Vector3(0f, -0.45f, 0f);
        field.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 30f);
        field.AddComponent<Painted>();
        var car = Spawn();
        Drive(0.5);
        Assert.Contains(1, link.TerrainLayers);
        // The answer from TerrainSurface has to reach all four wheels, not just one.
        Assert.All(car.AllWheelColliders, w => Assert.Equal(GroundSurfaces.Grass, w.SurfaceIndex));
    }
}
