using System.Diagnostics;
using System.Globalization;
using Lanecraft.Content.Cars;
using Lanecraft.Content.City;
using Lanecraft.Engine;
using Lanecraft.Engine.Raylib.Window;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;
using System.Numerics;
using Lanecraft.Platform.Sky;
using Lanecraft.Platform.Traffic;
using Lanecraft.Platform.Vehicles;
using static Raylib_cs.Raylib;

namespace Lanecraft.Bench.Render;

/// <summary>
/// A City_1 frame as a lesson shows it: the city with its traffic, the player's car at the start of Route_1 and
/// the chase camera behind it, at the hour asked for (headlights on at night). Measured against bare raylib
/// clearing the same window, rounds interleaved; prints wall and CPU time per frame and the renderer's counts.
/// </summary>
internal static class CityFrame
{
    /// <summary>Where the car stands: at the start of Route_1, under the street lamp nearest it, or halfway between two lamps.</summary>
    public enum Place
    {
        Start,
        Lamp,
        Between,
    }

    public sealed record Options(float Hour, int Frames, int Rounds, string? Shot, Place Place, string Car, bool HighBeam, float Orbit = 0f, string Route = "Route_1", int Width = 1280, int Height = 720)
    {
        public static Options Parse(ReadOnlySpan<string> args)
        {
            var o = new Options(13f, 40, 9, null, Place.Start, CarCatalogue.DefaultVehicle, false);
            for (int i = 0; i < args.Length; i++)
            {
                string value = i + 1 < args.Length ? args[i + 1] : "";
                o = args[i] switch
                {
                    "--hour" => o with { Hour = float.Parse(value, CultureInfo.InvariantCulture) },
                    "--frames" => o with { Frames = int.Parse(value, CultureInfo.InvariantCulture) },
                    "--rounds" => o with { Rounds = int.Parse(value, CultureInfo.InvariantCulture) },
                    "--shot" => o with { Shot = Path.GetFullPath(value) },
                    "--place" => o with { Place = Enum.Parse<Place>(value, ignoreCase: true) },
                    "--car" => o with { Car = value },
                    "--high-beam" => o with { HighBeam = true },
                    "--route" => o with { Route = value },
                    "--width" => o with { Width = int.Parse(value, CultureInfo.InvariantCulture) },
                    "--height" => o with { Height = int.Parse(value, CultureInfo.InvariantCulture) },
                    "--orbit" => o with { Orbit = float.Parse(value, CultureInfo.InvariantCulture) },
                    _ => throw new ArgumentException($"city: unknown option {args[i]}"),
                };
                if (args[i] != "--high-beam") i++;
            }
            return o;
        }
    }

    public static int Run(Options options)
    {
        float hour = options.Hour;
        int frames = options.Frames, rounds = options.Rounds;
        using var engine = new GameEngine();
        CityCatalogue.Register(engine);
        CarCatalogue.Register(engine);
        using var host = new WindowHost(engine, new WindowOptions { Audio = false, Width = options.Width, Height = options.Height });
        engine.Quality.SetQualityLevel(7, applyExpensiveChanges: true);
        engine.Scenes.Load(City1Plan.Name);
        host.RunFrames(2, 1f / 60f);

        var skyObject = new GameObject(engine, "Bench Sky");
        var sky = skyObject.AddComponent<TimeOfDaySky>();
        sky.Hour = hour;
        sky.CloudCoverage = 0.2f;
        var route = engine.Resources.Load<Route>("Routes/" + City1Plan.Name + "/" + options.Route)!;
        var car = engine.Instantiate(engine.Resources.Load<Template>(CarCatalogue.Folder + options.Car)!).GetComponent<VehicleController>()!;
        CarSpawner.Place(car, PlaceOf(engine, route.Start, options.Place));
        var cameraObject = new GameObject(engine, "Bench Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FarClipPlane = 600f;
        var chase = cameraObject.AddComponent<ChaseCamera>();
        chase.Target = car;
        chase.OrbitReturnDelay = float.MaxValue;
        host.RunFrames(120, 1f / 60f);
        sky.Hour = hour;
        sky.Refresh();
        car.LowBeamHeadLightsOn = sky.IsNight;
        car.HighBeamHeadLightsOn = options.HighBeam;
        host.RunFrames(30, 1f / 60f);
        if (options.Shot is { } shot)
        {
            // Swung round the car for a picture of it (degrees of orbit, one frame's input).
            chase.OrbitX = options.Orbit / chase.OrbitSensitivity;
            host.RunFrames(1, 1f / 60f);
            chase.OrbitX = 0f;
            host.RunFrames(1, 1f / 60f, shot);
            Console.WriteLine(host.LastScreenshot);
            if (frames == 0) return 0;
        }

        var wall = new List<double>();
        var cpu = new List<double>();
        var bare = new List<double>();
        var unlit = new List<double>();
        var lights = new List<Light>();
        engine.FindObjectsOfType(lights, includeInactive: true);
        var ground = engine.FindObjectOfType<GroundLightMap>(includeInactive: true);
        var process = Process.GetCurrentProcess();
        for (int r = 0; r < rounds; r++)
        {
            var (w, c) = Measure(frames, process, () => host.RunFrames(1, 1f / 60f));
            wall.Add(w);
            cpu.Add(c);
            bare.Add(Measure(frames, process, ClearFrame).Wall);
            if (!sky.IsNight) continue;
            // The car's lamps switch their lights by its state, the city's by the sky: both are put out by hand here.
            car.LowBeamHeadLightsOn = false;
            if (ground is not null) ground.Enabled = false;
            host.RunFrames(1, 1f / 60f);
            foreach (var light in lights) light.Enabled = false;
            unlit.Add(Measure(frames, process, () => host.RunFrames(1, 1f / 60f)).Wall);
            car.LowBeamHeadLightsOn = true;
            if (ground is not null) ground.Enabled = true;
        }
        host.RunFrames(1, 1f / 60f);
        var stats = host.Renderer.Stats;
        double wm = Median(wall), cm = Median(cpu), bm = Median(bare);
        Console.WriteLine(FormattableString.Invariant(
            $"City_1 at {hour:0.#} h, window {GetScreenWidth()}x{GetScreenHeight()}, quality {engine.Quality.Level}, {rounds} interleaved rounds of {frames} frames (medians)"));
        Console.WriteLine(FormattableString.Invariant(
            $"engine, City_1 frame: {wm:0.00} ms wall, {cm:0.0} ms CPU  ({stats.MeshDrawCalls} mesh draws, {stats.FullScreenPasses} full-screen passes, {stats.Lights} lights)"));
        if (stats.Lights > 0)
            Console.WriteLine(FormattableString.Invariant($"engine, the same frame without its lamps' light (street lamps, headlights, brake and reverse glow): {Median(unlit):0.00} ms wall"));
        Console.WriteLine(FormattableString.Invariant($"bare raylib, clearing the window: {bm:0.00} ms wall"));
        Console.WriteLine(FormattableString.Invariant($"ratio engine/bare: {wm / bm:0.0}"));
        return 0;
    }

    /// <summary>The start of the route, or a lamp near it (the one nearest, or the gap between it and its neighbour), facing along the road.</summary>
    private static Point PlaceOf(GameEngine engine, Point start, Place place)
    {
        if (place == Place.Start) return start;
        var lamps = engine.FindObjectOfType<GroundLightMap>(includeInactive: true)!.Pools;
        var network = engine.FindObjectOfType<RoadNetwork>()!;
        Vector3 best = start.Position, second = start.Position;
        float bestDistance = float.MaxValue, secondDistance = float.MaxValue;
        foreach (var lamp in lamps)
        {
            var p = lamp with { Y = 0f };
            float d = Vector3.Distance(p, start.Position with { Y = 0f });
            if (d < bestDistance)
            {
                (second, secondDistance) = (best, bestDistance);
                (best, bestDistance) = (p, d);
            }
            else if (d < secondDistance)
            {
                (second, secondDistance) = (p, d);
            }
        }
        var target = place == Place.Lamp ? best : (best + second) * 0.5f;
        var near = network.FindNearest(target, lanesOnly: true);
        var lane = network.Lanes[near.Lane];
        var point = lane.Points[near.Point];
        var ahead = lane.Points[Math.Min(near.Point + 1, lane.Points.Length - 1)].Position - lane.Points[Math.Max(near.Point - 1, 0)].Position;
        return new Point { Position = point.Position, Rotation = Rotations.LookRotation(Vector3.Normalize(ahead with { Y = 0f })) };
    }

    private static void ClearFrame()
    {
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.SkyBlue);
        EndDrawing();
    }

    private static (double Wall, double Cpu) Measure(int frames, Process process, Action frame)
    {
        for (int i = 0; i < 5; i++) frame();
        process.Refresh();
        var cpu = process.TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        double wall = sw.Elapsed.TotalMilliseconds / frames;
        process.Refresh();
        return (wall, (process.TotalProcessorTime - cpu).TotalMilliseconds / frames);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    public static float ParseHour(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
}
