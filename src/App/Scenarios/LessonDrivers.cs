using Lanecraft.Game.Routes;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Traffic;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.App;

/// <summary>Someone at the wheel of the player's car in the lesson scenario.</summary>
public interface ILessonDriver
{
    /// <summary>Whether a lesson with this driver is meant to reach the finish (the scenario fails when such a drive does not).</summary>
    bool MeansToFinish { get; }

    /// <summary>Takes the wheel of a car standing at the start of the route (the first car and each car after a restart).</summary>
    void Take(VehicleController car, Route route);
}

/// <summary>The drivers the lesson scenario knows, by the name given to --driver.</summary>
public static class LessonDrivers
{
    private static readonly Dictionary<string, Func<ILessonDriver>> s_drivers = new(StringComparer.Ordinal)
    {
        ["autopilot"] = static () => new AutopilotLessonDriver(),
        ["idle"] = static () => new IdleLessonDriver(),
        ["careless"] = static () => new CarelessLessonDriver(),
        ["reckless"] = static () => new RecklessLessonDriver(),
        ["watch"] = static () => new WatchLessonDriver(),
    };

    public static IEnumerable<string> Names => s_drivers.Keys;

    public static ILessonDriver? Create(string name) => s_drivers.TryGetValue(name, out var make) ? make() : null;
}

/// <summary>
/// Nobody from the scenario: the lesson is started with the lesson list's WATCH button, so the game's instructor
/// drives (with the same autopilot as the careful driver) and nothing is graded.
/// </summary>
public sealed class WatchLessonDriver : ILessonDriver
{
    public bool MeansToFinish => true;

    public void Take(VehicleController car, Route route)
    {
    }
}

/// <summary>Never touches the pedals: the car stands at the start and the lesson stays unfinished.</summary>
public sealed class IdleLessonDriver : ILessonDriver
{
    public bool MeansToFinish => false;

    public void Take(VehicleController car, Route route)
    {
        car.GasInput = 0f;
        car.BrakeInput = 0f;
        car.HandbrakeInput = 1f;
    }
}

/// <summary>A careful driver: the traffic autopilot at the wheel, with its plan through the gates, its blinkers and its respect for every light.</summary>
public sealed class AutopilotLessonDriver : ILessonDriver
{
    public bool MeansToFinish => true;

    public void Take(VehicleController car, Route route)
    {
        var gates = new System.Numerics.Vector3[route.Pairs.Count];
        for (int i = 0; i < gates.Length; i++) gates[i] = route.Pairs[i].B.Position;
        if (car.GetComponent<CarGamePlugin>() is { } plugin) plugin.Seatbelt = true;
        var autopilot = car.GameObject.GetComponent<Autopilot>() ?? car.GameObject.AddComponent<Autopilot>();
        autopilot.Drive(route.Start.Position, gates, route.Finish.Position);
    }
}
