using System.Globalization;
using Lanecraft.Content;
using Lanecraft.Content.City;
using Lanecraft.Content.Scenes;
using Lanecraft.Engine;
using Lanecraft.Engine.Raylib.Window;
using Lanecraft.Game.Session;
using Lanecraft.Game.Settings;
using Lanecraft.Platform.Audio;
using Lanecraft.Platform.Sky;

namespace Lanecraft.App.Window;

/// <summary>
/// The game in a window: plays (the loop runs until the window closes), or renders N frames of a scene and
/// saves the last one (<c>--screenshot FILE --scene NAME --frames N [--hour H] [--quality L] [--render-scale PERCENT]
/// [--width W --height H] [--level CITY] [--controls SCHEME] [--keys KEY@FROM-TO,...] [--every K]</c>); with
/// <c>--every K</c> it also saves every K-th frame beside FILE, numbered by frame.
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
        int width = line.GetInt("width", 1280, min: 320, max: 7680);
        int height = line.GetInt("height", 720, min: 240, max: 4320);
        var keys = line.Get("keys") is { } keyText ? ScriptedKeys.Parse(keyText) : null;
        int every = line.GetInt("every", 0, min: 1, max: 100_000);

        using var session = new GameSession(dataDir, Console.Error);
        session.UseServerOption(line);
        var engine = session.Engine;
        if (!QualitySettings.IsKnownLevel(quality)) throw new CommandLineException("Option --quality takes 0, 1, 2 or 7.");
        engine.Quality.SetQualityLevel(quality, applyExpensiveChanges: true);
        // Given on the command line, the render scale holds for the run: a city's resolution setting does not undo it.
        if (line.Has("render-scale")) engine.Screen.PinRenderScale(renderPercent / 100f);
        // Playing, the house ads run; a screenshot shows the screens without them.
        using var services = SpineServices.Start(engine, dataDir, screenshot is null ? AdOptions.Parse(line) : null);
        InGameMixer.Register(engine.Resources);
        ShowcaseScene.Register(engine);
        CityCatalogue.Register(engine);
        SpineCatalogue.Register(engine);
        // Playing, the garage's share page opens in the player's browser; a screenshot run opens nothing.
        if (screenshot is null) engine.Resources.Register(Lanecraft.Platform.Social.IUrlOpener.ResourceName, new Lanecraft.Platform.Social.DesktopUrlOpener(engine.Log));
        if (line.Has("touch-controls")) engine.Resources.Register(Lanecraft.Content.Controls.DrivingControlsContent.TouchControlsResource, true);
        // The city the loading scene ("Level") opens, and the on-screen control scheme: for this run only.
        var plain = session.Prefs.Plain;
        if (line.GetChoice("level", CityCatalogue.Names, "city") is { } level) plain.SetStringForRun(GameConfig.CurrentLevelKey, level);
        if (line.GetChoice("controls", Program.ControlSchemes, "control scheme") is { } scheme) plain.SetStringForRun(GameConfig.CarControllerTypeKey, scheme);
        string scene = line.GetChoice("scene", engine.Scenes.Names, "scene") ?? DefaultScene;

        using var host = new WindowHost(engine, new WindowOptions { Audio = screenshot is null, Width = width, Height = height });
        var (glVersion, graphicsMemory) = GraphicsDriverInfo.Read();
        engine.Resources.Register(DeviceCapabilities.ResourceName, DeviceCapabilities.Probe(glVersion, graphicsMemory));
        using var ui = new Lanecraft.Engine.Raylib.UI.UiRenderer(engine) { RenderTargets = host.Renderer.Textures };
        var input = new Lanecraft.Engine.Raylib.Input.RaylibInput(engine);
        // The sky is held at the hour asked for, also in a city that brings its sky (and sets its own hour) later.
        var skies = new List<TimeOfDaySky>();
        host.PollInput = keys is null && hour is null ? input.Poll : () =>
        {
            input.Poll();
            keys?.Apply(engine.Input);
            if (hour is { } pinned) PinHour(engine, pinned, skies);
        };
        host.DrawOverlay = ui.Draw;
        engine.Scenes.Load(scene);
        if (session.StorageWarning is { } warning) NoticeBanner.Show(engine, warning);
        if (screenshot is null)
        {
            // Shown from the next frame, so that it is not in the picture.
            host.PlayerScreenshotTaken += (saved, detail) => engine.Dispatcher.Post(() =>
            {
                if (saved) NoticeBanner.ShowInfo(engine, "Screenshot saved: " + detail);
                else NoticeBanner.Show(engine, "The screenshot could not be saved (" + detail + ").");
            });
            if (frames > 0) host.RunFrames(frames, 1f / 60f);
            else host.Run();
            return 0;
        }
        string path = Path.GetFullPath(screenshot);
        int ran = 0;
        while (every > 0 && frames - ran > every)
        {
            ran += every;
            string shot = Path.ChangeExtension(path, null) + "-" + ran.ToString(CultureInfo.InvariantCulture) + Path.GetExtension(path);
            host.RunFrames(every, 1f / 60f, shot);
            Console.WriteLine(host.LastScreenshot ?? shot + " (not written)");
        }
        host.RunFrames(frames - ran, 1f / 60f, path);
        if (host.LastScreenshot is null)
        {
            Console.Error.WriteLine($"lanecraft: the screenshot could not be written to {path}.");
            return 1;
        }
        Console.WriteLine(path);
        return 0;
    }

    /// <summary>Every sky of the loaded scenes at that hour (a city's session picks its own hour when it starts).</summary>
    private static void PinHour(GameEngine engine, float hour, List<TimeOfDaySky> skies)
    {
        engine.FindObjectsOfType(skies);
        foreach (var sky in skies)
        {
            if (sky.Hour == hour) continue;
            sky.Hour = hour;
            sky.Refresh();
        }
    }

    private static float? ParseHour(string? text)
    {
        if (text is null) return null;
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float h) || h < 0f || h > 24f)
            throw new CommandLineException($"Option --hour needs an hour from 0 to 24, not \"{text}\".");
        return h;
    }
}
