using System.Globalization;
using Lanecraft.Content;
using Lanecraft.Content.City;
using Lanecraft.Content.Scenes;
using Lanecraft.Engine;
using Lanecraft.Engine.Raylib.Window;
using Lanecraft.Game.Settings;
using Lanecraft.Platform.Sky;

namespace Lanecraft.App.Window;

/// <summary>
/// The game in a window: plays (the loop runs until the window closes), or renders N frames of a scene and
/// saves the last one (<c>--screenshot FILE --scene NAME --frames N [--hour H] [--quality L] [--render-scale PERCENT]</c>).
/// </summary>
public static class WindowMode
{
    private const string DefaultScene = SpineCatalogue.FirstScene;

    public static int Run(CommandLine line, string dataDir)
    {
        if (!DisplayCheck.HasDisplay(out string reason))
        {
            Console.Error.WriteLine("lanecraft: " + reason);
            return 3;
        }
        string? screenshot = line.Get("screenshot");
        int frames = line.GetInt("frames", screenshot is null ? 0 : 120, min: 1, max: 100_000);
        float? hour = ParseHour(line.Get("hour"));
        int quality = line.GetInt("quality", 7, min: 0, max: 7);
        int renderPercent = line.GetInt("render-scale", 100, min: 25, max: 100);

        using var session = new GameSession(dataDir, Console.Error);
        var engine = session.Engine;
        if (!QualitySettings.IsKnownLevel(quality)) throw new CommandLineException("Option --quality takes 0, 1, 2 or 7.");
        engine.Quality.SetQualityLevel(quality, applyExpensiveChanges: true);
        engine.Screen.RenderScale = renderPercent / 100f;
        using var services = SpineServices.Start(engine, dataDir);
        InGameMixer.Register(engine.Resources);
        ShowcaseScene.Register(engine);
        CityCatalogue.Register(engine);
        SpineCatalogue.Register(engine);
        string scene = line.Get("scene") ?? DefaultScene;
        if (!engine.Scenes.Exists(scene))
        {
            Console.Error.WriteLine($"lanecraft: no scene named \"{scene}\".");
            return 2;
        }

        using var host = new WindowHost(engine, new WindowOptions { Audio = screenshot is null });
        var (glVersion, graphicsMemory) = GraphicsDriverInfo.Read();
        engine.Resources.Register(DeviceCapabilities.ResourceName, DeviceCapabilities.Probe(glVersion, graphicsMemory));
        using var ui = new Lanecraft.Engine.Raylib.UI.UiRenderer(engine);
        var input = new Lanecraft.Engine.Raylib.Input.RaylibInput(engine);
        host.PollInput = input.Poll;
        host.DrawOverlay = ui.Draw;
        engine.Scenes.Load(scene);
        if (hour is { } h) SetHour(engine, h);
        if (screenshot is null)
        {
            if (frames > 0) host.RunFrames(frames, 1f / 60f);
            else host.Run();
            return 0;
        }
        string path = Path.GetFullPath(screenshot);
        host.RunFrames(frames, 1f / 60f, path);
        if (host.LastScreenshot is null)
        {
            Console.Error.WriteLine($"lanecraft: the screenshot could not be written to {path}.");
            return 1;
        }
        Console.WriteLine(path);
        return 0;
    }

    /// <summary>Sets the sky's hour once the scene's objects exist (the first frame creates them).</summary>
    private static void SetHour(GameEngine engine, float hour)
    {
        engine.Step(0f);
        var sky = TimeOfDaySky.Instance;
        if (sky is null)
        {
            engine.Log.Warning("--hour was given but the scene has no sky.");
            return;
        }
        sky.Hour = hour;
        sky.Refresh();
    }

    private static float? ParseHour(string? text)
    {
        if (text is null) return null;
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float h) || h < 0f || h > 24f)
            throw new CommandLineException($"Option --hour needs an hour from 0 to 24, not \"{text}\".");
        return h;
    }
}
