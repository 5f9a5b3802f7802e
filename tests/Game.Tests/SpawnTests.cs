/*
 * Checks where a player car is placed when it spawns and which respawn point is picked for a
 * position. The car tests register the catalogue and a city of fixture routes first, then create
 * the RouteManager and CarSpawner and run one frame, after which the spawner's Player holds the
 * car. The first test also has a GameController, whose restart callback must swap that car for a
 * new one. The respawn test runs no frames and queries RespawnPoints directly.
 */
using System.Numerics;
using Lanecraft.Content.Cars;
using Lanecraft.Engine;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Tests;

public sealed class SpawnTests : GameTest
{
    [Fact]
    public void The_car_stands_at_the_route_start_raised_by_half_its_height_and_a_restart_replaces_it()
    {
        CarCatalogue.Register(Engine);
        var route = LessonFixture.Route("Route_1", 1);
        var yaw = Rotations.Euler(0f, 90f, 0f);
        route.Start = new Point { Position = new Vector3(5f, 2f, -3f), Rotation = yaw };
        LessonFixture.RegisterCity(Engine, route);
        var controller = Create("GameController").AddComponent<GameController>();
        Create("RouteManager").AddComponent<RouteManager>();
        var spawner = Create("CarSpawner").AddComponent<CarSpawner>();
        VehicleController? announced = null;
        // OnPlayerSpawned is static, so the handler is kept in a variable and removed in the
        // finally block; otherwise it would outlive this test.
        Action<VehicleController> seen = c => announced = c;
        VehicleController.OnPlayerSpawned += seen;
        try
        {
            Host.RunFrames(1);
            var car = spawner.Player!;
            Assert.NotNull(car);
            Assert.Same(car, announced);
            // The expected Y is the route's 2 plus this lift, so with a lift above 0.5 the body
            // stands higher than 2.5.
            float lift = car.GamePlugin()!.GetPlayerHeight() + 0.1f;
            Assert.True(lift > 0.5f);
            Assert.True(Vector3.Distance(new Vector3(5f, 2f + lift, -3f), car.Rigid.Position) < 0.05f);
            Assert.True(Rotations.Angle(yaw, car.Transform.Rotation) < 0.5f);
            Assert.Equal(BehaviorType.Simulator, car.CurrentBehavior);

            // Written between the two spawns: the first car came out as Simulator, the replacement
            // must come out as Drift.
            Engine.Prefs!.Secure.SetBool("IsDrift_Sedan_3", true);
            controller.RestartCallback();
            // No frame runs after the restart, so the old car must be destroyed, and gone from
            // AllVehicles, within the call itself.
            Assert.True(car.IsDestroyed);
            Assert.NotSame(car, spawner.Player);
            Assert.Equal([spawner.Player!], CarGamePlugin.AllVehicles);
            Assert.Equal(BehaviorType.Drift, spawner.Player!.CurrentBehavior);
        }
        finally
        {
            VehicleController.OnPlayerSpawned -= seen;
        }
    }

    [Fact]
    public void Free_ride_starts_at_one_of_the_city_routes()
    {
        CarCatalogue.Register(Engine);
        var routes = new[] { LessonFixture.Route("Route_1", 1), LessonFixture.Route("Route_2", 2), LessonFixture.Route("Route_3", 3) };
        // The starts lie at X 0, 100 and 200, so X alone tells which route was taken.
        for (int i = 0; i < routes.Length; i++) routes[i].Start = new Point { Position = new Vector3(100f * i, 0f, 0f) };
        LessonFixture.RegisterCity(Engine, routes);
        GameConfig.FreePlay = true;
        Create("RouteManager").AddComponent<RouteManager>();
        var spawner = Create("CarSpawner").AddComponent<CarSpawner>();
        Host.RunFrames(1);
        float x = spawner.Player!.Transform.Position.X;
        Assert.Contains(routes, r => MathF.Abs(r.Start.Position.X - x) < 0.01f);
    }

    [Fact]
    public void Free_ride_passes_over_a_start_another_car_stands_on()
    {
        CarCatalogue.Register(Engine);
        var routes = new[] { LessonFixture.Route("Route_1", 1), LessonFixture.Route("Route_2", 2) };
        for (int i = 0; i < routes.Length; i++) routes[i].Start = new Point { Position = new Vector3(100f * i, 0f, 0f) };
        LessonFixture.RegisterCity(Engine, routes);
        GameConfig.FreePlay = true;
        // Stands 3 units from the first route's start at X 0, near enough to block it, which
        // leaves only the start at X 100.
        var other = Engine.Instantiate(Engine.Resources.Load<Template>(CarSpawner.CarFolder + CarCatalogue.DefaultVehicle)!, new Vector3(3f, 0f, 0f), Quaternion.Identity);
        other.GetComponent<Rigidbody>()!.IsKinematic = true;
        Create("RouteManager").AddComponent<RouteManager>();
        var spawner = Create("CarSpawner").AddComponent<CarSpawner>();
        Host.RunFrames(1);
        // The checks cover the first spawn and seven respawns. If the blocked start were taken
        // half the time, all eight would pass by luck once in 256 runs.
        for (int i = 0; i < 8; i++)
        {
            Assert.Equal(100f, spawner.Player!.Transform.Position.X, 1);
            spawner.SpawnPlayer();
        }
    }

    [Fact]
    public void The_nearest_respawn_point_wins_and_the_first_of_equals()
    {
        var root = Create("RespawnPoints");
        foreach (var (name, x) in new[] { ("East", 10f), ("West", -10f), ("Far", 50f) })
        {
            var point = new GameObject(Engine, name);
            point.Transform.SetParent(root.Transform);
            point.Transform.Position = new Vector3(x, 0f, 0f);
        }
        // Added after its children, because the list is read straight away without a frame.
        var points = root.AddComponent<RespawnPoints>();
        Assert.Same(points, RespawnPoints.Instance);
        Assert.Equal(3, points.transforms.Count);
        // East and West are both 10 away, and East was added first.
        Assert.Equal("East", points.GetNearest(Vector3.Zero)!.GameObject.Name);
        Assert.Equal("West", points.GetNearest(new Vector3(-1f, 0f, 0f))!.GameObject.Name);
        Assert.Equal("Far", points.GetNearest(new Vector3(40f, 0f, 0f))!.GameObject.Name);
        // The filter drops East, so West at 10 beats Far at 50. A filter that rejects all points
        // is ignored, and East wins again.
        Assert.Equal("West", points.GetNearest(Vector3.Zero, p => p.X != 10f)!.GameObject.Name);
        Assert.Equal("East", points.GetNearest(Vector3.Zero, _ => false)!.GameObject.Name);

        var empty = Create("None").AddComponent<RespawnPoints>();
        Assert.Null(empty.GetNearest(Vector3.Zero));
    }
}
