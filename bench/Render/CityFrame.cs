using System.Diagnostics;
using System.Globalization;
using Lanecraft.Content.Cars;
using Lanecraft.Content.City;
using Lanecraft.Engine;
using Lanecraft.Engine.Raylib.Window;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Sky;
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
    public static int Run(float hour, int frames, int rounds)
    {
        using var engine = new GameEngine();
        CityCatalogue.Register(engine);
        CarCatalogue.Register(engine);
        using var host = new WindowHost(engine, new WindowOptions { Audio = false });
        engine.Quality.SetQualityLevel(7, applyExpensiveChanges: true);
        engine.Scenes.Load(City1Plan.Name);
        host.RunFrames(2, 1f / 60f);

        var skyObject = new GameObject(engine, "Bench Sky");
        var sky = skyObject.AddComponent<TimeOfDaySky>();
        sky.Hour = hour;
        sky.CloudCoverage = 0.2f;
        var route = engine.Resources.Load<Route>("Routes/" + City1Plan.Name + "/Route_1")!;
        var car = engine.Instantiate(engine.Resources.Load<Template>(CarCatalogue.Folder + CarCatalogue.DefaultVehicle)!).GetComponent<VehicleController>()!;
        CarSpawner.Place(car, route.Start);
        var cameraObject = new GameObject(engine, "Bench Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FarClipPlane = 600f;
        cameraObject.AddComponent<ChaseCamera>().Target = car;
        host.RunFrames(120, 1f / 60f);
        sky.Hour = hour;
        sky.Refresh();
        car.LowBeamHeadLightsOn = sky.IsNight;
        host.RunFrames(30, 1f / 60f);

        var wall = new List<double>();
        var cpu = new List<double>();
        var bare = new List<double>();
        var process = Process.GetCurrentProcess();
        for (int r = 0; r < rounds; r++)
        {
            var (w, c) = Measure(frames, process, () => host.RunFrames(1, 1f / 60f));
            wall.Add(w);
            cpu.Add(c);
            bare.Add(Measure(frames, process, ClearFrame).Wall);
        }
        var stats = host.Renderer.Stats;
        double wm = Median(wall), cm = Median(cpu), bm = Median(bare);
        Console.WriteLine(FormattableString.Invariant(
            $"City_1 at {hour:0.#} h, window {GetScreenWidth()}x{GetScreenHeight()}, quality {engine.Quality.Level}, {rounds} interleaved rounds of {frames} frames (medians)"));
        Console.WriteLine(FormattableString.Invariant(
            $"engine, City_1 frame: {wm:0.00} ms wall, {cm:0.0} ms CPU  ({stats.MeshDrawCalls} mesh draws, {stats.FullScreenPasses} full-screen passes)"));
        Console.WriteLine(FormattableString.Invariant($"bare raylib, clearing the window: {bm:0.00} ms wall"));
        Console.WriteLine(FormattableString.Invariant($"ratio engine/bare: {wm / bm:0.0}"));
        return 0;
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
