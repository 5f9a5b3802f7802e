using Lanecraft.Engine;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Vehicles;
using static Lanecraft.Content.Audio.ClipMaker;

namespace Lanecraft.Content.Audio;

/// <summary>
/// Every car's sounds: an engine of its own (a four, a thrumming three, V8s that lope, a smooth six, a diesel
/// that knocks, a high-revving six that crackles), a horn of its own pitch, and the mechanical clips they all
/// share. Registered once per engine under "Sounds/Car/"; a car built from a template gets a child object
/// with its engine, road and cabin sounds.
/// </summary>
public static class CarSounds
{
    public const string Folder = "Sounds/Car/";

    private static readonly Dictionary<string, (EngineCharacter Engine, int HornLow, int HornHigh)> s_voices = new(StringComparer.Ordinal)
    {
        ["Sedan_3"] = (new EngineCharacter(4, 380f, 0.45f, 0f, 0.3f, 0f, 1f), 400, 500),
        ["Hatch_1"] = (new EngineCharacter(3, 520f, 0.6f, 0f, 0.35f, 0f, 0.95f), 440, 550),
        ["Compact_2"] = (new EngineCharacter(4, 460f, 0.55f, 0f, 0.25f, 0.05f, 0.95f), 420, 524),
        ["Police_1"] = (new EngineCharacter(8, 260f, 0.55f, 0.5f, 0.25f, 0.2f, 1.1f), 360, 450),
        ["Pickup_1"] = (new EngineCharacter(8, 200f, 0.35f, 0.7f, 0.5f, 0.1f, 1.15f), 320, 400),
        ["Suv_1"] = (new EngineCharacter(6, 300f, 0.4f, 0f, 0.2f, 0f, 1f), 350, 440),
        ["Van_1"] = (new EngineCharacter(4, 340f, 0.3f, 0f, 0.8f, 0f, 1f), 300, 378),
        ["Sport_1"] = (new EngineCharacter(6, 650f, 0.9f, 0f, 0.2f, 0.6f, 1.15f), 480, 600),
    };

    /// <summary>The engine character of a car of the line-up (the default four for any other).</summary>
    public static EngineCharacter EngineOf(string vehicleName) =>
        s_voices.TryGetValue(vehicleName, out var voice) ? voice.Engine : EngineCharacter.Default;

    public static void Register(GameEngine engine)
    {
        var resources = engine.Resources;
        if (resources.Exists(Folder + "GearShift")) return;
        var starter = Starter();
        var gear = GearShift();
        var relayOn = Make("RelayOn", 0.04f, (t, n) => Click(t, 0f, 2800f, n, 300f) * 0.9f, 3);
        var relayOff = Make("RelayOff", 0.04f, (t, n) => Click(t, 0f, 1900f, n, 350f) * 0.6f, 4);
        var handbrakeOn = Make("HandbrakeOn", 0.32f, (t, n) =>
        {
            float sum = 0f;
            for (int k = 0; k < 5; k++) sum += Click(t, k * 0.045f, 1800f + 200f * k, n, 400f) * (0.5f + 0.1f * k);
            return sum;
        }, 5);
        var handbrakeOff = Make("HandbrakeOff", 0.16f, (t, n) => Sine(t, 120f) * MathF.Exp(-t * 30f) * 0.6f + Click(t, 0f, 1500f, n, 200f) * 0.5f, 6);
        resources.Register(Folder + "GearShift", gear);
        resources.Register(Folder + "Buckle", Make("Buckle", 0.12f, (t, n) => Click(t, 0f, 3200f, n, 300f) * 0.7f + Click(t, 0.05f, 2400f, n, 250f), 10));
        resources.Register(Folder + "Unbuckle", Make("Unbuckle", 0.45f, (t, n) =>
            Click(t, 0f, 2600f, n, 300f) * 0.8f + n * 0.12f * MathF.Sin(MathF.PI * Math.Clamp((t - 0.05f) / 0.4f, 0f, 1f)), 11));
        foreach (var (name, voice) in s_voices)
        {
            resources.Register(Folder + name, new VehicleSoundSet
            {
                Engine = voice.Engine,
                Starter = starter,
                GearShift = gear,
                RelayOn = relayOn,
                RelayOff = relayOff,
                HandbrakeOn = handbrakeOn,
                HandbrakeOff = handbrakeOff,
                Horn = Horn(name, voice.HornLow, voice.HornHigh),
            });
        }
    }

    /// <summary>Gives a car its sounds: a child object with the engine, the road and the cabin.</summary>
    public static void Attach(GameObject car, string vehicleName)
    {
        var engine = car.Engine;
        var set = engine.Resources.Load<VehicleSoundSet>(Folder + vehicleName) ?? new VehicleSoundSet { Engine = EngineOf(vehicleName) };
        var sound = new GameObject(engine, VehicleSoundSet.ObjectName);
        sound.Transform.SetParent(car.Transform, false);
        sound.AddComponent<VehicleEngineSound>().Sounds = set;
        sound.AddComponent<VehicleRoadSound>();
        sound.AddComponent<VehicleCabinSound>().Sounds = set;
        var belt = sound.AddComponent<SeatbeltSound>();
        belt.Buckle = engine.Resources.Load<AudioClip>(Folder + "Buckle");
        belt.Unbuckle = engine.Resources.Load<AudioClip>(Folder + "Unbuckle");
    }

    /// <summary>The starter motor: a whine with the chug of each compression, 0.6 s that loops (every tone fits it whole).</summary>
    private static AudioClip Starter() => Make("Starter", 0.6f, (t, n) =>
    {
        float chug = 0.55f + 0.45f * Sine(t, 10f);
        return (Sine(t, 180f) * 0.35f + Sine(t, 900f) * 0.12f + n * 0.08f) * chug;
    }, 2);

    private static AudioClip GearShift() => Make("GearShift", 0.14f, (t, n) =>
        Sine(t, 70f) * MathF.Exp(-t * 35f) * 0.7f + Click(t, 0.01f, 2200f, n, 180f) * 0.35f, 7);

    /// <summary>Two reeds a third apart, driven hard into a brassy tone; 0.5 s that loops.</summary>
    private static AudioClip Horn(string car, int low, int high) => Make("Horn " + car, 0.5f, (t, _) =>
    {
        float x = Sine(t, low) + Sine(t, high) * 0.9f;
        return MathF.Tanh(2.5f * x) * 0.45f;
    });
}
