/*
 * Holds the car line-up as one static list of CarEntry records and publishes it to the engine's
 * resources. Register sets up the physics layers and car sounds, then registers one template per
 * entry, and last the list itself. Find looks a car up in the same list, so garage data, template
 * names and driving values have one source. A new car is a new entry, with its Order repeating its
 * position in the list: 0 for the first, 7 for the last.
 */
using Lanecraft.Content.Audio;
using Lanecraft.Engine;
using Lanecraft.Platform;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Content.Cars;

/// <summary>The car line-up: garage order and prices, and the templates under "GameCars/".</summary>
public static class CarCatalogue
{
    /// <summary>
    /// Ids are appended directly, so the trailing slash must stay: CarEntry.TemplateName turns
    /// "Sedan_3" into "GameCars/Sedan_3".
    /// </summary>
    public const string Folder = "GameCars/";
    /// <summary>
    /// Must match the VehicleName of an entry letter for letter; the one it names has no price and
    /// no share condition, so its IsFree is true.
    /// </summary>
    public const string DefaultVehicle = "Sedan_3";

    /// <summary>
    /// Static initialisers run in textual order, so the gear tables must stay above Entries, or the
    /// cars would be given null arrays. The arrays are shared, not copied: changing an element of
    /// this one would alter the sedan, hatchback, compact and pickup together.
    /// </summary>
    private static readonly float[] s_fiveSpeed = [3.45f, 1.94f, 1.29f, 0.97f, 0.78f];
    private static readonly float[] s_sixSpeed = [3.3f, 2.1f, 1.5f, 1.15f, 0.92f, 0.76f];
    private static readonly float[] s_fourSpeed = [3.6f, 2.05f, 1.35f, 1.0f];

    /// <summary>In garage order.</summary>
    public static IReadOnlyList<CarEntry> Entries { get; } =
    [
        new("Sedan_3", "City Sedan", 0, 0, 0, false,
            1300f, 150f, 800f, 6500f, 180f, s_fiveSpeed, 4.06f, WheelType.FWD,
            2.6f, 1.5f, 0.55f, 0.6f, 0.31f, 28000f, 3000f, 0.3f, 0.66f,
            new Color(0.78f, 0.12f, 0.14f), new CarShape(4.4f, 1.75f, 0.28f, 0.95f, 1.45f, 2.1f, -0.15f, 0.78f, 0.12f)),
        new("Hatch_1", "Hatchback", 1, 2500, 0, false,
            1050f, 125f, 850f, 6800f, 170f, s_fiveSpeed, 4.3f, WheelType.FWD,
            2.45f, 1.45f, 0.52f, 0.62f, 0.29f, 26000f, 2700f, 0.3f, 0.62f,
            new Color(0.15f, 0.45f, 0.85f), new CarShape(3.8f, 1.68f, 0.26f, 0.92f, 1.48f, 1.9f, -0.35f, 0.82f, 0.1f, CarBody.Hatch)),
        new("Compact_2", "Compact", 2, 0, 1500, false,
            1150f, 135f, 800f, 6600f, 175f, s_fiveSpeed, 4.1f, WheelType.FWD,
            2.5f, 1.48f, 0.53f, 0.61f, 0.3f, 27000f, 2800f, 0.3f, 0.64f,
            new Color(0.95f, 0.78f, 0.2f), new CarShape(4.05f, 1.7f, 0.27f, 0.93f, 1.44f, 1.95f, -0.2f, 0.8f, 0.12f, CarBody.Compact)),
        new("Police_1", "Police Cruiser", 3, 12000, 0, false,
            1550f, 260f, 750f, 6200f, 210f, s_sixSpeed, 3.73f, WheelType.RWD,
            2.85f, 1.58f, 0.56f, 0.54f, 0.33f, 32000f, 3300f, 0.28f, 0.72f,
            new Color(0.92f, 0.93f, 0.95f), new CarShape(4.95f, 1.85f, 0.3f, 0.98f, 1.47f, 2.3f, -0.2f, 0.78f, 0.1f, CarBody.Police), Police: true),
        new("Pickup_1", "Pickup", 4, 9000, 0, false,
            1900f, 320f, 700f, 5200f, 165f, s_fiveSpeed, 3.9f, WheelType.RWD,
            3.2f, 1.65f, 0.68f, 0.56f, 0.37f, 38000f, 3800f, 0.35f, 0.95f,
            new Color(0.2f, 0.42f, 0.22f), new CarShape(5.3f, 1.9f, 0.42f, 1.15f, 1.85f, 1.7f, 0.55f, 0.9f, 0.05f, CarBody.Pickup)),
        new("Suv_1", "SUV", 5, 0, 4000, false,
            1800f, 280f, 750f, 6000f, 185f, s_sixSpeed, 3.9f, WheelType.RWD,
            2.8f, 1.62f, 0.65f, 0.54f, 0.35f, 35000f, 3600f, 0.3f, 0.9f,
            new Color(0.22f, 0.24f, 0.28f), new CarShape(4.7f, 1.88f, 0.38f, 1.1f, 1.75f, 2.6f, -0.35f, 0.9f, 0.08f, CarBody.Suv)),
        new("Van_1", "Delivery Van", 6, 0, 0, true,
            2000f, 230f, 750f, 5500f, 150f, s_fourSpeed, 4.3f, WheelType.FWD,
            3.1f, 1.68f, 0.72f, 0.6f, 0.34f, 40000f, 4000f, 0.35f, 1.1f,
            new Color(0.9f, 0.9f, 0.86f), new CarShape(5.0f, 1.92f, 0.35f, 1.15f, 2.15f, 3.9f, -0.45f, 0.96f, 0.02f, CarBody.Van)),
        new("Sport_1", "Sports Coupe", 7, 30000, 6000, false,
            1350f, 330f, 900f, 7400f, 240f, s_sixSpeed, 3.55f, WheelType.BIASED,
            2.55f, 1.6f, 0.47f, 0.5f, 0.33f, 42000f, 3800f, 0.22f, 0.58f,
            new Color(1f, 0.45f, 0.05f), new CarShape(4.45f, 1.85f, 0.22f, 0.82f, 1.22f, 1.8f, -0.3f, 0.72f, 0.15f, CarBody.Sport)),
    ];

    /// <summary>
    /// Scans the list and compares ids exactly, case included: "Sport_1" is found, while "sport_1"
    /// or a display name gives null, which callers must handle.
    /// </summary>
    public static CarEntry? Find(string vehicleName)
    {
        foreach (var entry in Entries)
        {
            if (entry.VehicleName == vehicleName) return entry;
        }
        return null;
    }

    /// <summary>Registers every car's template under "GameCars/" and the list itself under "GameCars/Catalogue".</summary>
    public static void Register(GameEngine engine)
    {
        PhysicsLayers.Register(engine);
        CarSounds.Register(engine);
        foreach (var entry in Entries)
        {
            var car = entry;
            // The template holds a delegate that captures this entry and builds the car from the
            // engine passed to it, handing the result to Networked. A change to how cars are
            // assembled therefore belongs in CarTemplateBuilder, not here.
            engine.Resources.RegisterTemplate(new Template(car.TemplateName, e => Multiplayer.OnlineTemplates.Networked(CarTemplateBuilder.Build(e, car))));
        }
        engine.Resources.Register(Folder + "Catalogue", Entries);
    }
}
