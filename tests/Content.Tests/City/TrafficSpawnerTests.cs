/*
 * Runs the city's traffic spawner frame by frame and checks where cars appear, how many stay, and
 * what pooled cars leave switched off. The first test moves camera and spawner together halfway
 * through, so cars must be given up at the old place and appear at the new one. The second asks
 * for more cars than can drive at once and compares each car's parts with its membership of
 * ActiveCars.
 */
using Lanecraft.Content.City;
using Lanecraft.Engine;
using Lanecraft.Platform.Traffic;
using Lanecraft.Platform.Vehicles;
using Lanecraft.TestKit;
using System.Numerics;

namespace Lanecraft.Content.Tests.City;

public sealed class TrafficSpawnerTests : EngineTest
{
    [Fact]
    public void NewCarsAppearOnFreeLanesOutOfTheCamerasSight()
    {
        CityCatalogue.Register(Engine);
        Engine.Scenes.Load(City1Plan.Name);
        var spawner = Engine.FindObjectOfType<TrafficSpawner>()!;
        var manager = Engine.FindObjectOfType<TrafficManager>()!;
        var cameraObject = new GameObject(Engine, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.SetPositionAndRotation(new Vector3(110, 2, 60), Rotations.LookRotation(Vector3.UnitZ));
        var camera = cameraObject.AddComponent<Camera>();
        spawner.Transform.Position = camera.Transform.Position;
        spawner.Camera = camera;

        // Holds the agents already judged, so the spawn rules are applied to a car on the first
        // frame it is seen and not while it drives on into view.
        var known = new HashSet<TrafficAgent>();
        int spawned = 0;
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            Host.RunFrames(1);
            // Frame 900 of 1800 splits the run evenly, leaving the second half for cars to vanish
            // and be replaced.
            if (frame == 60 * 15)
            {
                // The player drives off: the spawner follows and the cars left behind go.
                camera.Transform.SetPositionAndRotation(new Vector3(300, 2, 300), Rotations.LookRotation(-Vector3.UnitX));
                spawner.Transform.Position = camera.Transform.Position;
            }
            foreach (var car in spawner.ActiveCars)
            {
                var agent = car.Agent;
                if (!known.Add(agent)) continue;
                spawned++;
                Assert.False(TrafficSpawner.InSight(camera, agent.Position), $"a car appeared in view at {agent.Position}");
                foreach (var other in manager.Agents)
                {
                    // Agents off the network are skipped because they take up no road, and the
                    // agent itself because its distance would be 0.
                    if (other != agent && other.IsOnNetwork)
                        Assert.True(Vector3.Distance(other.Position, agent.Position) >= spawner.FreeRadius, "a car appeared on top of another");
                }
                Assert.Equal("Traffic AI", Engine.Layers.LayerToName(car.GameObject.Layer));
            }
            foreach (var car in spawner.ActiveCars) known.Add(car.Agent);
            // Forgetting agents that left the network lets a reused one count as a new spawn and
            // go through the sight and distance checks again.
            known.RemoveWhere(a => !a.IsOnNetwork);
        }
        Assert.InRange(spawner.ActiveCount, spawner.CarCount / 2, spawner.CarCount);
        // The first filling can bring at most CarCount cars, so a higher total needs cars that
        // came in later.
        Assert.True(spawned > spawner.CarCount, "cars left behind were replaced near the new place");
        foreach (var car in spawner.ActiveCars)
            Assert.True(Vector3.Distance(car.Agent.Position, spawner.Transform.Position) <= spawner.RemoveDistance);
    }

    [Fact]
    public void Cars_waiting_in_the_pool_do_no_work_and_wake_when_they_drive_again()
    {
        CityCatalogue.Register(Engine);
        Engine.Scenes.Load(City1Plan.Name);
        var spawner = Engine.FindObjectOfType<TrafficSpawner>()!;
        // Set before the first frame runs, so the spawner starts with the larger number.
        spawner.CarCount = 120;
        Host.RunFrames(120);
        var cars = new List<TrafficCar>();
        Engine.FindObjectsOfType(cars);
        Assert.Equal(120, cars.Count);
        // At most 100 of 120 driving leaves 20 or more in the pool, and at least one driving means
        // the loop below meets both kinds.
        Assert.InRange(spawner.ActiveCount, 1, 100);

        var lamps = new List<VehicleLamps>();
        var sounds = new List<AudioSource>();
        foreach (var car in cars)
        {
            bool driving = spawner.ActiveCars.Contains(car);
            // Inactive components must be included, or the switched-off lamps of a pooled car
            // would be missed and its check would have nothing to look at.
            car.GameObject.GetComponentsInChildren(lamps, includeInactive: true);
            car.GameObject.GetComponentsInChildren(sounds, includeInactive: true);
            Assert.Equal(!driving, car.Vehicle!.Asleep);
            // Assert.All passes on an empty list, so the lamps must be shown to exist first.
            Assert.NotEmpty(lamps);
            Assert.All(lamps, l => Assert.Equal(driving, l.IsActiveAndEnabled));
            // Only pooled cars are held to a rule here, as a driving car may have some of its
            // sounds off.
            if (!driving) Assert.All(sounds, a => Assert.False(a.IsActiveAndEnabled));
            lamps.Clear();
            sounds.Clear();
        }
    }
}
