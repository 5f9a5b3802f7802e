using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Session;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.App;

/// <summary>Someone at the wheel in the free-ride scenario: where it starts, what it does each frame, what it reports.</summary>
public interface IFreeRideDriver
{
    /// <summary>The car it drives best, or null for the player's own.</summary>
    string? Car { get; }

    int Traffic { get; }

    float Seconds { get; }

    void Take(FreeRideRun run);

    /// <summary>Called after every frame; false once the driver is done.</summary>
    bool Step(FreeRideRun run);

    /// <summary>Whether the picture a --shot of that name wants is on the screen now.</summary>
    bool ShotReady(FreeRideRun run, string shot);

    /// <summary>The result line; <paramref name="failure"/> says what went wrong when the drive did not show what it should.</summary>
    object Result(FreeRideRun run, out string? failure);
}

/// <summary>What the drivers share: the engine, the player's car, the clock of the drive, and the popups seen.</summary>
public sealed class FreeRideRun(GameEngine engine, VehicleController car)
{
    public GameEngine Engine { get; } = engine;

    public VehicleController Car { get; } = car;

    public CarGamePlugin Plugin => Car.GamePlugin()!;

    /// <summary>Seconds of play since the driver took the wheel.</summary>
    public float Seconds { get; set; }

    public List<string> Popups { get; } = new();

    public ScriptedWheel Wheel => Car.GetComponent<ScriptedWheel>() ?? Car.GameObject.AddComponent<ScriptedWheel>();

    /// <summary>Puts the car at a place, heading (degrees) and speed, at rest or moving.</summary>
    public void Place(Vector3 at, float heading, float kmh = 0f)
    {
        var rotation = Rotations.Euler(0f, heading, 0f);
        Car.Rigid.Teleport(at + new Vector3(0f, Plugin.GetPlayerHeight() + 0.1f, 0f), rotation);
        Car.Rigid.Velocity = Vector3.Transform(Vector3.UnitZ, rotation) * (kmh / 3.6f);
        Car.Rigid.AngularVelocity = Vector3.Zero;
    }
}

public static class FreeRideDrivers
{
    private static readonly Dictionary<string, Func<IFreeRideDriver>> s_drivers = new(StringComparer.Ordinal)
    {
        ["coins"] = static () => new CoinsDriver(),
        ["drift"] = static () => new DriftDriver(),
        ["refill"] = static () => new RefillDriver(),
        ["idle"] = static () => new IdleFreeRideDriver(),
    };

    public static IEnumerable<string> Names => s_drivers.Keys;

    public static IFreeRideDriver? Create(string name) => s_drivers.TryGetValue(name, out var make) ? make() : null;
}

/// <summary>Stands where free ride put the car, engine running, handbrake on: for looking at the city.</summary>
public sealed class IdleFreeRideDriver : IFreeRideDriver
{
    public string? Car => null;

    public int Traffic => 30;

    public float Seconds => 10f;

    public void Take(FreeRideRun run) => run.Wheel.Script = static (car, _) => car.HandbrakeInput = 1f;

    public bool Step(FreeRideRun run) => true;

    public bool ShotReady(FreeRideRun run, string shot) => true;

    public object Result(FreeRideRun run, out string? failure)
    {
        failure = null;
        return new { driver = "idle", seconds = Math.Round(run.Seconds, 2) };
    }
}
