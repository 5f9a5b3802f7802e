/*
 * Times three kinds of frame in the same window: the engine with its effects, the engine with them
 * off, and bare raylib. Each round measures all three in turn and adds one average to each list,
 * so a slow spell on the machine falls on all of them. Effects are then switched back on for a
 * separate allocation count, and the medians and ratios are printed. With "city" as the first
 * argument, the remaining arguments go to CityFrame instead.
 */
using System.Diagnostics;
using System.Globalization;
using Lanecraft.Content;
using Lanecraft.Engine;
using Lanecraft.Engine.Raylib.Window;
using static Raylib_cs.Raylib;

namespace Lanecraft.Bench.Render;

/// <summary>
/// Frame time of the engine drawing the Showcase against bare raylib drawing the same meshes and labels, in one
/// window, rounds interleaved so both see the same machine load. Prints one line per measure and the ratios.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "city")
        {
            if (!DisplayCheck.HasDisplay(out string why))
            {
                Console.Error.WriteLine(why);
                return 3;
            }
            return CityFrame.Run(CityFrame.Options.Parse(args.AsSpan(1)));
        }
        // Frames per measurement, then rounds. Text that is not a whole number throws here, before
        // a window is opened.
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 40;
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 15;
        if (!DisplayCheck.HasDisplay(out string reason))
        {
            Console.Error.WriteLine(reason);
            return 3;
        }
        // Disposal runs in reverse order of declaration: the bare scene, then the host, then the
        // engine.
        using var engine = new GameEngine();
        ShowcaseScene.Register(engine);
        using var host = new WindowHost(engine, new WindowOptions { Audio = false });
        engine.Scenes.Load(ShowcaseScene.SceneName);
        // Runs the loaded scene for half a second of game time (30 frames of 1/60 s) before the
        // camera is looked up and the bare scene is built from it.
        host.RunFrames(30, 1f / 60f);
        var camera = Camera.Main(engine)!;
        using var bare = new BareScene(engine, camera);

        var full = new List<double>();
        var meshesOnly = new List<double>();
        var bareTimes = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            SetEffects(engine, camera, on: true);
            full.Add(Measure(frames, () => host.RunFrames(1, 1f / 60f)));
            SetEffects(engine, camera, on: false);
            meshesOnly.Add(Measure(frames, () => host.RunFrames(1, 1f / 60f)));
            bareTimes.Add(Measure(frames, bare.DrawFrame));
        }
        // The last round left the effects off, so they go back on and get 60 frames to settle
        // before bytes are counted. The counter covers this thread only.
        SetEffects(engine, camera, on: true);
        host.RunFrames(60, 1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(frames, 1f / 60f);
        double allocated = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        var stats = host.Renderer.Stats;

        // Median sorts each list in place, so it must run before the best-round line below, which
        // reads index 0 as the fastest round.
        double f = Median(full), m = Median(meshesOnly), b = Median(bareTimes);
        Console.WriteLine(FormattableString.Invariant($"window {GetScreenWidth()}x{GetScreenHeight()}, {rounds} interleaved rounds of {frames} frames, median ms/frame"));
        Console.WriteLine(FormattableString.Invariant($"best rounds: full {full[0]:0.00}, meshes and text {meshesOnly[0]:0.00}, bare {bareTimes[0]:0.00}; best-round ratio {meshesOnly[0] / bareTimes[0]:0.00}"));
        Console.WriteLine(FormattableString.Invariant($"engine, full Showcase (sky, particles, lines, text, flare): {f:0.00} ms  ({stats.MeshDrawCalls} mesh draws, {stats.FullScreenPasses} full-screen passes, {stats.Particles} particles)"));
        Console.WriteLine(FormattableString.Invariant($"engine, meshes and text only:                              {m:0.00} ms"));
        Console.WriteLine(FormattableString.Invariant($"bare raylib, same meshes and text:                         {b:0.00} ms  ({bare.DrawCalls} mesh draws)"));
        Console.WriteLine(FormattableString.Invariant($"managed bytes allocated per engine frame (full Showcase, steady): {allocated:0}"));
        Console.WriteLine(FormattableString.Invariant($"ratio engine/bare, same content: {m / b:0.00}   full Showcase/bare: {f / b:0.00}   (goal: same content within 1.20)"));
        return 0;
    }

    /// <summary>Switches everything but meshes and text off (or back on) for the like-for-like measure.</summary>
    private static void SetEffects(GameEngine engine, Camera camera, bool on)
    {
        camera.DrawSky = on;
        engine.Quality.Shadows = on;
        var particles = new List<ParticleSystem>();
        engine.FindObjectsOfType(particles, includeInactive: true);
        foreach (var p in particles) p.Enabled = on;
        var lines = new List<LineRenderer>();
        engine.FindObjectsOfType(lines, includeInactive: true);
        foreach (var l in lines) l.Enabled = on;
        var flares = new List<LensFlare>();
        engine.FindObjectsOfType(flares, includeInactive: true);
        // Flares are silenced through brightness instead of Enabled; switching back sets 1,
        // whatever the value was before.
        foreach (var lf in flares) lf.Brightness = on ? 1f : 0f;
    }

    private static double Measure(int frames, Action frame)
    {
        // Five untimed frames absorb the change of effects or renderer before the clock starts.
        for (int i = 0; i < 5; i++) frame();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>
    /// Needs at least one value. With 15 rounds it returns index 7, the true middle; with an even
    /// count such as 4 it returns index 2, the upper of the two middle values.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
