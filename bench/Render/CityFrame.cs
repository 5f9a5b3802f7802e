using System.Diagnostics;
using System.Globalization;
using Lanecraft.Content.Cars;
using Lanecraft.Content.City;
using Lanecraft.Content.Scenes;
using Lanecraft.Engine;
using Lanecraft.Engine.Raylib.UI;
using Lanecraft.Engine.Raylib.Window;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;
using Lanecraft.Game.Settings;
using System.Numerics;
using Lanecraft.Platform.Sky;
using Lanecraft.Platform.Traffic;
using Lanecraft.Platform.Vehicles;
using static Raylib_cs.Raylib;

namespace Lanecraft.Bench.Render;

/// <summary>
/// The game's frames as a fresh install draws them: the main menu, then a City_1 lesson started as the lesson list
/// starts it (the city with its traffic, the player's car at the start of Route_1, the chase camera, the HUD), at the
/// settings the game gives a new player and the hour asked for (headlights on at night). Each is measured against
/// bare raylib clearing the same window, rounds interleaved: wall and CPU time per frame and the fragment-shader
/// runs per window pixel.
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

    public sealed record Options(float Hour, int Frames, int Rounds, string? Shot, Place Place, string Car, bool HighBeam, float Orbit = 0f, string Route = "Route_1", int Width = 1280, int Height = 720, int? RenderScale = null, bool Breakdown = false)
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
                    "--breakdown" => o with { Breakdown = true },
                    "--route" => o with { Route = value },
                    "--width" => o with { Width = int.Parse(value, CultureInfo.InvariantCulture) },
                    "--height" => o with { Height = int.Parse(value, CultureInfo.InvariantCulture) },
                    "--orbit" => o with { Orbit = float.Parse(value, CultureInfo.InvariantCulture) },
                    "--render-scale" => o with { RenderScale = Math.Clamp(int.Parse(value, CultureInfo.InvariantCulture), 25, 100) },
                    _ => throw new ArgumentException($"city: unknown option {args[i]}"),
                };
                if (args[i] is not ("--high-beam" or "--breakdown")) i++;
            }
            return o;
        }
    }

    public static int Run(Options options)
    {
        string data = Directory.CreateTempSubdirectory("lanecraft-bench-render-").FullName;
        try
        {
            return Run(options, data);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The game as a fresh install runs it, on a settings store of its own in <paramref name="data"/>.</summary>
    private static int Run(Options options, string data)
    {
        const float dt = 1f / 60f;
        int frames = options.Frames, rounds = options.Rounds;
        using var engine = new GameEngine();
        using var prefs = PrefsStore.Open(Path.Combine(data, "lanecraft.db"), engine.Log);
        engine.Prefs = prefs;
        using var services = SpineServices.Start(engine, data);
        CityCatalogue.Register(engine);
        SpineCatalogue.Register(engine);
        using var host = new WindowHost(engine, new WindowOptions { Audio = false, Width = options.Width, Height = options.Height });
        // What the driver says of itself, as the game registers it: the graphics grade of a fresh install comes from it.
        var (glVersion, graphicsMemory) = GraphicsDriverInfo.Read();
        engine.Resources.Register(DeviceCapabilities.ResourceName, DeviceCapabilities.Probe(glVersion, graphicsMemory));
        using var ui = new UiRenderer(engine);
        host.DrawOverlay = ui.Draw;
        using var counter = new FragmentCounter();
        var process = Process.GetCurrentProcess();
        int pixels = GetScreenWidth() * GetScreenHeight();
        Frame Measure(Action frame) => Sample(frames, process, counter, pixels, frame);
        Action engineFrame = () => host.RunFrames(1, dt);

        // The main menu as it opens, against bare raylib (a clear, and a clear with one full-window rectangle).
        engine.Scenes.Load(SpineCatalogue.FirstScene);
        host.RunFrames(120, dt);
        var menu = new List<Frame>();
        var bareMenu = new List<Frame>();
        var rectangle = new List<Frame>();
        for (int r = 0; r < rounds && frames > 0; r++)
        {
            menu.Add(Measure(engineFrame));
            bareMenu.Add(Measure(ClearFrame));
            rectangle.Add(Measure(RectangleFrame));
        }

        // A lesson started as the lesson list starts it, at the settings the game gives a fresh install.
        GameConfig.CurrentVehicle = options.Car;
        GameConfig.FreePlay = false;
        GameConfig.Multiplayer = false;
        GameConfig.CurrentRoute = options.Route;
        // As the game's --render-scale does: held against the city's resolution setting.
        if (options.RenderScale is { } percent) engine.Screen.PinRenderScale(percent / 100f);
        LevelLoader.LoadLevel(City1Plan.Name);
        VehicleController? car = null;
        for (int i = 0; i < 1200 && (car is null || engine.FindObjectOfType<LevelLoader>() is not null); i++)
        {
            host.RunFrames(1, dt);
            car = engine.FindObjectOfType<CarSpawner>()?.Player;
        }
        if (car is null)
        {
            Console.Error.WriteLine("city: the lesson did not start with a car");
            return 1;
        }
        var route = engine.Resources.Load<Route>("Routes/" + City1Plan.Name + "/" + options.Route)!;
        if (options.Place != Place.Start) CarSpawner.Place(car, PlaceOf(engine, route.Start, options.Place));
        var skies = new List<TimeOfDaySky>();
        engine.FindObjectsOfType(skies);
        foreach (var sky in skies)
        {
            sky.Hour = options.Hour;
            sky.CloudCoverage = 0.2f;
            sky.Refresh();
        }
        bool night = skies.Count > 0 && skies[0].IsNight;
        var chase = engine.FindObjectOfType<ChaseCamera>();
        if (chase is not null) chase.OrbitReturnDelay = float.MaxValue;
        host.RunFrames(120, dt);
        car.LowBeamHeadLightsOn = night;
        car.HighBeamHeadLightsOn = options.HighBeam;
        host.RunFrames(30, dt);
        if (options.Shot is { } shot)
        {
            // Swung round the car for a picture of it (degrees of orbit, one frame's input).
            if (chase is not null) chase.OrbitX = options.Orbit / chase.OrbitSensitivity;
            host.RunFrames(1, dt);
            if (chase is not null) chase.OrbitX = 0f;
            host.RunFrames(1, dt, shot);
            Console.WriteLine(host.LastScreenshot);
            if (frames == 0) return 0;
        }

        var city = new List<Frame>();
        var bare = new List<Frame>();
        var unlit = new List<Frame>();
        var lights = new List<Light>();
        engine.FindObjectsOfType(lights, includeInactive: true);
        var ground = engine.FindObjectOfType<GroundLightMap>(includeInactive: true);
        for (int r = 0; r < rounds; r++)
        {
            city.Add(Measure(engineFrame));
            bare.Add(Measure(ClearFrame));
            if (!night) continue;
            // The car's lamps switch their lights by its state, the city's by the sky: both are put out by hand here.
            car.LowBeamHeadLightsOn = false;
            if (ground is not null) ground.Enabled = false;
            host.RunFrames(1, dt);
            foreach (var light in lights) light.Enabled = false;
            unlit.Add(Measure(engineFrame));
            car.LowBeamHeadLightsOn = true;
            if (ground is not null) ground.Enabled = true;
        }
        if (options.Breakdown) Breakdown.Run(engine, host, a => { var f = Measure(a); return (f.Wall, f.Cpu, f.MainThread, f.Fragments); }, rounds);
        host.RunFrames(1, dt);
        var stats = host.Renderer.Stats;
        var quality = engine.Quality;
        var screen = engine.Screen;
        Console.WriteLine(FormattableString.Invariant(
            $"window {GetScreenWidth()}x{GetScreenHeight()}, {rounds} interleaved rounds of {frames} frames (medians); fragment counts: {counter.Source}"));
        Report("bare raylib, clearing the window (menu rounds)", bareMenu, null);
        Report("bare raylib, one full-window rectangle", rectangle, null);
        Report("main menu", menu, bareMenu);
        Console.WriteLine(FormattableString.Invariant(
            $"City_1 {options.Route} at {options.Hour:0.#} h: graphics grade {GameConfig.DeviceGrade}, quality level {quality.Level}, anti-aliasing {quality.AntiAliasing}x, 3D view at {screen.RenderScale * 100f:0} % ({screen.RenderWidth}x{screen.RenderHeight}), far plane {Camera.Main(engine)?.FarClipPlane:0} m"));
        Report("bare raylib, clearing the window (city rounds)", bare, null);
        Report("City_1 lesson frame", city, bare);
        Console.WriteLine(FormattableString.Invariant(
            $"  ({stats.MeshDrawCalls} mesh draws of {stats.MeshVertices} vertices, {stats.FullScreenPasses} full-screen passes, {stats.Lights} lights)"));
        if (unlit.Count > 0) Report("the same frame without its lamps' light (street lamps, headlights, brake and reverse glow)", unlit, bare);
        return 0;
    }

    /// <summary>One measure: wall and CPU milliseconds per frame, fragment-shader runs per window pixel.</summary>
    private readonly record struct Frame(double Wall, double Cpu, double Fragments, double MainThread);

    private static void Report(string what, List<Frame> frames, List<Frame>? bare)
    {
        if (frames.Count == 0) return;
        double wall = Median(frames, f => f.Wall), cpu = Median(frames, f => f.Cpu), fragments = Median(frames, f => f.Fragments);
        string ratio = bare is null ? "" : FormattableString.Invariant($", {wall / Median(bare, f => f.Wall):0.0}x bare");
        Console.WriteLine(FormattableString.Invariant(
            $"{what}: {wall:0.00} ms wall, {cpu:0.0} ms CPU ({Median(frames, f => f.MainThread):0.0} on the main thread), {fragments:0.00} fragment-shader runs per pixel{ratio} (best round {Best(frames, f => f.Wall):0.00} ms wall, {Best(frames, f => f.Cpu):0.0} ms CPU)"));
    }

    private static double Best(List<Frame> frames, Func<Frame, double> of)
    {
        double best = double.MaxValue;
        foreach (var f in frames) best = Math.Min(best, of(f));
        return best;
    }

    private static double Median(List<Frame> frames, Func<Frame, double> of)
    {
        var values = new List<double>(frames.Count);
        foreach (var f in frames) values.Add(of(f));
        values.Sort();
        return values[values.Count / 2];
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

    private static void RectangleFrame()
    {
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.SkyBlue);
        DrawRectangle(0, 0, GetScreenWidth(), GetScreenHeight(), Raylib_cs.Color.DarkBlue);
        EndDrawing();
    }

    private static Frame Sample(int frames, Process process, FragmentCounter counter, int pixels, Action frame)
    {
        for (int i = 0; i < 5; i++) frame();
        process.Refresh();
        var cpu = process.TotalProcessorTime;
        double main = ThreadCpu.Milliseconds();
        counter.Begin();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        double wall = sw.Elapsed.TotalMilliseconds / frames;
        double fragments = (double)counter.End() / frames / pixels;
        main = (ThreadCpu.Milliseconds() - main) / frames;
        process.Refresh();
        return new Frame(wall, (process.TotalProcessorTime - cpu).TotalMilliseconds / frames, fragments, main);
    }
}
