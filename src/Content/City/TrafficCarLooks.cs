using Lanecraft.Content.Cars;
using Lanecraft.Engine;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Traffic;

namespace Lanecraft.Content.City;

/// <summary>
/// The traffic's cars: the everyday models of the car line-up in everyday colours, each with its vehicle
/// controller (marked as traffic when the car is created) and a traffic driver.
/// </summary>
public static class TrafficCarLooks
{
    /// <summary>The everyday models in everyday colours (the parked cars use them too).</summary>
    internal static readonly (string Model, Color Paint)[] Cars =
    [
        ("Sedan_3", new(0.75f, 0.1f, 0.1f)), ("Hatch_1", new(0.15f, 0.3f, 0.65f)), ("Compact_2", new(0.9f, 0.9f, 0.88f)),
        ("Sedan_3", new(0.15f, 0.15f, 0.16f)), ("Suv_1", new(0.6f, 0.62f, 0.64f)), ("Hatch_1", new(0.2f, 0.45f, 0.25f)),
        ("Van_1", new(0.92f, 0.92f, 0.9f)), ("Pickup_1", new(0.55f, 0.3f, 0.15f)), ("Compact_2", new(0.4f, 0.22f, 0.4f)),
        ("Sedan_3", new(0.62f, 0.7f, 0.8f)),
    ];

    public static void Register(GameEngine engine)
    {
        for (int i = 0; i < Cars.Length; i++)
        {
            var model = CarCatalogue.Find(Cars[i].Model) ?? throw new InvalidOperationException($"the car line-up has no {Cars[i].Model}");
            var entry = model with { Paint = Cars[i].Paint };
            engine.Resources.RegisterTemplate(new Template($"{CityScene.TrafficCarFolder}Car_{i}", e =>
            {
                var go = CarTemplateBuilder.Build(e, entry);
                go.Name = "TrafficCar";
                // A traffic car is no player's car: no stored set-up, fuel, reset or place among the game's vehicles.
                e.DestroyImmediate(go.GetComponent<CarGamePlugin>());
                var car = go.AddComponent<TrafficCar>();
                car.RideHeight = entry.CgHeight;
                car.Agent.HalfLength = entry.Shape.Length / 2f;
                car.Agent.HalfWidth = entry.Shape.Width / 2f;
                return go;
            }));
        }
    }
}
