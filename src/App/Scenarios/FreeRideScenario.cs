using System.Globalization;
using System.Numerics;
using Lanecraft.Content.City;
using Lanecraft.Content.Scenes;
using Lanecraft.Engine;
using Lanecraft.Engine.Raylib.Window;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.App;

/// <summary>
/// A free ride the way a player starts one (the main menu's FREE RIDE button, the loading screen, the car in the
/// city) with a driver at the wheel: coins, drift or refill (see <see cref="FreeRideDrivers"/>). Prints one line
/// with what the driver did and exits non-zero when the drive did not show what it should. With --view window
/// (or --screenshot FILE) every frame is drawn; --shot picks the frame saved, and --look puts the camera there.
/// </summary>
public sealed class FreeRideScenario : IScenario
{
    public string Name => "free-ride";

    public string Summary =>
        "free ride from the menu with a driver [--level City_1] [--driver " + string.Join("|", FreeRideDrivers.Names) +
        "] [--seconds S] [--car NAME] [--traffic N] [--hour H] [--view window] [--screenshot FILE --shot drive|drift|refill|backdrop|still]" +
        " [--drive-frames N] [--look X,Y,Z,YAW,PITCH]";

    public int Run(ScenarioContext context)
    {
        var o = context.Options;
        string level = o.Get("level", City1Plan.Name);
        if (level != City1Plan.Name) throw new CommandLineException($"Option --level takes {City1Plan.Name}, the city free ride offers, not \"{level}\".");
        string driverName = o.Get("driver", "coins");
        var driver = FreeRideDrivers.Create(driverName)
            ?? throw new CommandLineException($"Option --driver takes {string.Join(", ", FreeRideDrivers.Names)}, not \"{driverName}\".");
        int seconds = o.GetInt("seconds", (int)driver.Seconds, 1, 3_600);
        int traffic = o.GetInt("traffic", driver.Traffic, 0, 100);
        string? car = o.Get("car") ?? driver.Car;
        float? hour = o.Get("hour") is { } h ? ScenarioSteps.ParseHour(h) : null;
        string? screenshot = o.Get("screenshot");
        string shot = o.Get("shot", "drive");
        if (shot is not ("drive" or "drift" or "refill" or "backdrop" or "still"))
            throw new CommandLineException($"Option --shot takes drive, drift, refill, backdrop or still, not \"{shot}\".");
        int driveFrames = o.GetInt("drive-frames", 600, 1, 1_000_000);
        (Vector3 At, float Yaw, float Pitch)? look = o.Get("look") is { } l ? ParseLook(l) : null;
        bool windowed = o.Get("view", screenshot is null ? "none" : "window") == "window";
        if (windowed && !DisplayCheck.HasDisplay(out string reason)) return context.Fail(reason);

        using var game = new ScenarioGame(context, windowed, screenshot is null ? null : Path.GetFullPath(screenshot));
        var engine = game.Engine;
        var run = game.Steps;
        var window = game.Window;

        CityCatalogue.Register(engine);
        engine.Scenes.Register(City1Plan.Name, _ => CityScene.BuildInSlices(engine, City1Plan.Create(), traffic));
        SpineCatalogue.Register(engine);
        if (car is not null) GameConfig.CurrentVehicle = car;

        engine.Scenes.Load(SpineCatalogue.FirstScene);
        run.Step();
        if (!run.Click(MainMenuScene.FreeRideButtonName)) return context.Fail("the main menu has no free-ride button on the screen");
        if (!run.WaitForCar()) return context.Fail($"{level} did not load with the player's car in it");
        var player = engine.FindObjectOfType<CarSpawner>()!.Player!;
        if (car is not null && player.GetComponent<Lanecraft.Game.Vehicle.CarGamePlugin>()?.VehicleName != car) return context.Fail($"there is no car {car}");
        if (hour is { } hh) run.SetHour(hh);

        var ride = new FreeRideRun(engine, player);
        var popups = engine.FindObjectOfType<UIPopupController>();
        if (popups is not null) popups.OnPopupShown += (_, text) => ride.Popups.Add(text);
        // Let the car settle on its wheels, then the driver takes it.
        run.Frames(30);
        driver.Take(ride);
        int maxFrames = (int)MathF.Round(seconds / ScenarioSteps.FrameTime);
        int drawCalls = -1;
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (look is { } pose) Look(engine, pose);
            bool shoot = run.ShotPending && shot switch
            {
                "drive" => frame >= driveFrames - 1,
                "backdrop" or "still" => frame >= driveFrames,
                _ => driver.ShotReady(ride, shot),
            };
            // Escape opens the pause menu, with the still of the city behind it; "still" shows the still alone.
            if (shot == "backdrop" && frame == driveFrames - 30) engine.Input.SetKey(Lanecraft.Engine.Input.Key.Escape, true);
            if (shot == "backdrop" && frame == driveFrames - 28) engine.Input.SetKey(Lanecraft.Engine.Input.Key.Escape, false);
            if (shot == "still" && frame == driveFrames - 30) engine.FindObjectOfType<MenuBackground>(includeInactive: true)?.Transform.Parent!.GameObject.SetActive(true);
            run.Step(shoot);
            if (shoot && window is not null) drawCalls = window.Renderer.Stats.MeshDrawCalls;
            ride.Seconds += ScenarioSteps.FrameTime;
            if (!driver.Step(ride)) break;
        }
        if (driver is CoinsDriver coins) coins.WaitForReturns(engine, game.Host);
        var result = driver.Result(ride, out string? failure);
        context.WriteResult(result);
        if (drawCalls >= 0) context.WriteResult(new { shot, drawCalls });
        if (screenshot is not null && window?.LastScreenshot is null) return context.Fail($"the --shot {shot} frame never came, so nothing was saved to {screenshot}");
        return failure is null ? 0 : context.Fail($"the {driverName} drive failed: {failure}");
    }

    /// <summary>The main camera held at a place and direction for the whole run, the chase camera set aside.</summary>
    private static void Look(GameEngine engine, (Vector3 At, float Yaw, float Pitch) pose)
    {
        var camera = Camera.Main(engine);
        if (camera is null) return;
        if (camera.GetComponent<ChaseCamera>() is { Enabled: true } chase) chase.Enabled = false;
        camera.Transform.SetPositionAndRotation(pose.At, Rotations.Euler(pose.Pitch, pose.Yaw, 0f));
    }

    private static (Vector3, float, float) ParseLook(string text)
    {
        var parts = text.Split(',');
        var values = new float[5];
        bool ok = parts.Length == 5;
        for (int i = 0; ok && i < 5; i++) ok = float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]);
        if (!ok) throw new CommandLineException($"Option --look needs X,Y,Z,YAW,PITCH (metres and degrees), not \"{text}\".");
        return (new Vector3(values[0], values[1], values[2]), values[3], values[4]);
    }
}
