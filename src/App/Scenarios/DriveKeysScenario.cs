/*
 * Loads a city through the loading scene, waits for the player's car to spawn, then plays a fixed
 * sequence of key presses into the engine's input and writes the car's state as a result line
 * after each step. Steps build on one another: keys held down and switches flipped earlier stay in
 * effect until a later step changes them, so reordering them changes the later lines. Nothing is
 * checked against expected values; the run fails only when the city is unknown or no car appears.
 */
using Lanecraft.Content.City;
using Lanecraft.Content.Scenes;
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Game.Session;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.App;

/// <summary>
/// Drives the lesson car of a city with scripted key presses through the real input layer (handbrake, seatbelt,
/// engine, gas, right blinker, steering right and back, brake, neutral, nitrous) and prints the car's inputs and
/// state after each step, one JSON line per step.
/// </summary>
public sealed class DriveKeysScenario : IScenario
{
    /// <summary>
    /// Upper bound on the wait for the car; at 1/60 s a frame, 3000 frames are 50 seconds of play.
    /// </summary>
    private const int MaxLoadFrames = 3000;

    public string Name => "drive-keys";

    public string Summary => "drive the lesson car with scripted key presses and print its inputs after each [--level City_1] [--route Route_1]";

    public int Run(ScenarioContext context)
    {
        string level = context.Options.Get("level", "City_1");
        string route = context.Options.Get("route", "Route_1");
        using var session = context.StartSession();
        var engine = session.Engine;
        var host = session.Host;
        using var services = SpineServices.Start(engine, context.DataDirectory);
        CityCatalogue.Register(engine);
        SpineCatalogue.Register(engine);
        if (!engine.Scenes.Exists(level)) return context.Fail($"no city named \"{level}\"");
        // The loading scene is loaded by its own name only, so the city and route have to be in
        // these settings before that.
        GameConfig.CurrentLevel = level;
        GameConfig.CurrentRoute = route;
        GameConfig.FreePlay = false;
        GameConfig.Multiplayer = false;
        VehicleController? car = null;
        // Kept in a variable so that the finally block removes the very delegate added here; the
        // event is static and would otherwise hold on to it after the session ends. Subscribing
        // before the load keeps the spawn from being missed.
        Action<VehicleController> take = c => car = c;
        VehicleController.OnPlayerSpawned += take;
        try
        {
            engine.Scenes.Load(LevelLoader.LoadingScene);
            if (!host.RunUntil(() => car.IsAlive(), MaxLoadFrames)) return context.Fail($"no car was spawned in {level}");
            host.RunFrames(30);
            var input = engine.Input;
            void Tap(Key key)
            {
                input.SetKey(key, true);
                host.RunFrames(2);
                input.SetKey(key, false);
                host.RunFrames(2);
            }
            // Leaves the key down on return, so the report that follows shows it pressed; a
            // matching Let has to come later.
            void Hold(Key key, float seconds)
            {
                input.SetKey(key, true);
                host.RunFor(seconds);
            }
            void Let(Key key) => input.SetKey(key, false);
            void Report(string step) => context.WriteResult(State(step, car!));

            Report("spawned");
            Tap(Key.Space);
            Report("handbrake released");
            Tap(Key.B);
            Report("seatbelt");
            // A car that spawned running is switched off first, so that the next tap of the same
            // key starts it in either case.
            if (car!.EngineRunning)
            {
                Tap(Key.I);
                Report("engine stopped");
            }
            Tap(Key.I);
            host.RunFor(1.0);
            Report("engine started");
            Tap(Key.L);
            Report("low beam on");
            Hold(Key.K, 0.3f);
            Report("high beam held");
            Let(Key.K);
            host.RunFrames(2);
            Report("high beam released");
            // Up stays down through the blinker and steering steps, until just before the brake.
            Hold(Key.Up, 3f);
            Report("gas");
            Tap(Key.E);
            Report("right blinker");
            Hold(Key.Right, 1.2f);
            Report("steer right");
            Let(Key.Right);
            host.RunFor(2.5);
            Report("wheel back");
            Let(Key.Up);
            Hold(Key.Down, 2f);
            Report("brake");
            Let(Key.Down);
            Hold(Key.N, 0.5f);
            Report("neutral");
            Let(Key.N);
            host.RunFrames(2);
            Hold(Key.F, 0.5f);
            Report("nitrous");
            Let(Key.F);
            host.RunFrames(2);
            Report("nitrous off");
            return 0;
        }
        finally
        {
            VehicleController.OnPlayerSpawned -= take;
        }
    }

    /// <summary>
    /// CurrentGear counts from zero, so 0 prints as "1"; reversing prints "R" whatever the number.
    /// A car without the game plugin reports its seatbelt as false.
    /// </summary>
    private static object State(string step, VehicleController car) => new
    {
        step,
        gas = Math.Round(car.GasInput, 3),
        brake = Math.Round(car.BrakeInput, 3),
        steer = Math.Round(car.SteerInput, 3),
        handbrake = Math.Round(car.HandbrakeInput, 3),
        boost = Math.Round(car.BoostInput, 3),
        indicators = car.IndicatorsOn.ToString(),
        lowBeam = car.LowBeamHeadLightsOn,
        highBeam = car.HighBeamHeadLightsOn,
        engineRunning = car.EngineRunning,
        neutral = car.NGear,
        seatbelt = car.GamePlugin()?.Seatbelt ?? false,
        speedKmh = Math.Round(car.Speed, 1),
        gear = car.IsReversing ? "R" : (car.CurrentGear + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
