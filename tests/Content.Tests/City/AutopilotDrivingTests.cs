/*
 * Loads the city without traffic, puts the default car at a route's start and lets the autopilot
 * steer it through the route's controls to the finish. The physical car is watched for its top
 * speed and final place, the autopilot's agent for red lights run.
 */
using Lanecraft.Content.Cars;
using Lanecraft.Content.City;
using Lanecraft.Game.Routes;
using Lanecraft.Platform.Traffic;
using Lanecraft.Platform.Vehicles;
using Lanecraft.TestKit;

namespace Lanecraft.Content.Tests.City;

/// <summary>The autopilot at the wheel of a real car: the instructor's demonstration drive.</summary>
public sealed class AutopilotDrivingTests : EngineTest
{
    [Theory]
    [InlineData("Route_1")]
    [InlineData("Route_4")]
    [InlineData("Route_7")]
    [InlineData("Route_10")]
    public void TheAutopilotDrivesACarThroughItsControlsToTheFinish(string name)
    {
        CarCatalogue.Register(Engine);
        CityCatalogue.Register(Engine);
        Engine.Scenes.Load(City1Plan.Name);
        Engine.FindObjectOfType<TrafficSpawner>()!.CarCount = 0;
        var route = Engine.Resources.Load<Route>($"Routes/{City1Plan.Name}/{name}")!;
        var entry = CarCatalogue.Find(CarCatalogue.DefaultVehicle)!;
        // Lifted by the height of its centre of gravity plus 10 cm, so the car drops onto its
        // wheels instead of starting in the road.
        var start = route.Start.Position + new System.Numerics.Vector3(0f, entry.CgHeight + 0.1f, 0f);
        var car = Engine.Instantiate(entry.TemplateName, start, route.Start.Rotation)!;
        var autopilot = car.AddComponent<Autopilot>();
        autopilot.Drive(route.Start.Position, route.Pairs.Select(p => p.B.Position).ToList(), route.Finish.Position);
        var vehicle = car.GetComponent<VehicleController>()!;

        float fastest = 0f;
        // The condition also samples the speed each time it is asked, so the peak covers the whole
        // drive. The limit is 60 × 150 = 9000, and the message shows where the agent stood when
        // the run ended.
        Assert.True(Host.RunUntil(() =>
        {
            fastest = MathF.Max(fastest, vehicle.Speed);
            return autopilot.Finished;
        }, 60 * 150), $"stuck at lane {autopilot.Agent.Lane}/{autopilot.Agent.Connector} {autopilot.Agent.Distance:0.0} m, {vehicle.Speed:0.0} km/h");
        Assert.Equal(0, autopilot.Agent.RedLightsRun);
        Assert.InRange(fastest, 20f, 72f);
        // Heights are flattened because the car's origin rides above the road while the finish
        // need not.
        Assert.True(System.Numerics.Vector3.Distance(car.Transform.Position with { Y = 0f }, route.Finish.Position with { Y = 0f }) < 2f);
    }
}
