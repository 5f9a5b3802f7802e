using System.Diagnostics;
using Lanecraft.Content.City;
using Lanecraft.Content.Scenes;
using Lanecraft.Engine;
using Lanecraft.Engine.Raylib.Window;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;

namespace Lanecraft.App;

/// <summary>
/// Starts at the main menu, clicks the free-ride button of a level with the mouse, and prints one line per
/// frame of the loading screen (label and fill, and every label shown during the frame), then one line with
/// the loaded scenes, the session state, the design events sent and the times taken. With --view window
/// every frame is also drawn in a real window and lasts as long as it took (the mouse is scripted, not read).
/// </summary>
public sealed class FlowScenario : IScenario
{
    private const int MaxFrames = 3000;

    public string Name => "flow";

    public string Summary => "main menu, free-ride click, loading screen, session [--level City_1] [--view window]";

    public int Run(ScenarioContext context)
    {
        string level = context.Options.Get("level", MainMenuScene.FreeRideCity);
        string view = context.Options.Get("view", "none");
        if (view is not ("none" or "window")) throw new CommandLineException($"Option --view takes none or window, not \"{view}\".");
        if (view == "window" && !DisplayCheck.HasDisplay(out string reason)) return context.Fail(reason);

        using var session = context.StartSession();
        var engine = session.Engine;
        using var services = SpineServices.Start(engine, context.DataDirectory);
        var sent = new List<string>();
        services.Analytics.Written += e =>
        {
            if (e.EventId is not null) sent.Add(e.EventId);
        };
        using var drawn = new ScenarioWindow(engine, view == "window");
        var window = drawn.Host;
        // In the window each frame lasts as long as the last one really took, as in play; headless frames are a fixed 1/60 s.
        var frameClock = Stopwatch.StartNew();
        Action step = window is null ? () => session.Host.RunFrames(1) : () =>
        {
            float dt = Math.Clamp((float)frameClock.Elapsed.TotalSeconds, 1e-3f, 0.1f);
            frameClock.Restart();
            window.RunFrames(1, dt);
        };

        CityCatalogue.Register(engine);
        SpineCatalogue.Register(engine);
        engine.Scenes.Load(SpineCatalogue.FirstScene);
        step();
        double startToMenuMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

        var button = FindLoadButton(engine, level);
        if (button is null) return context.Fail($"the main menu has no load-level button for \"{level}\"");
        if (!Press(engine, step, button.GetComponent<RectTransform>()))
            return context.Fail($"the load-level button for \"{level}\" is not on the screen");
        int clickFrame = engine.Time.FrameCount - 1;
        var clicked = Stopwatch.StartNew();

        int frames = 0;
        while (engine.Scenes.GetLoaded(LevelLoader.LoadingScene) is null && frames++ < MaxFrames) step();
        var loader = engine.FindObjectOfType<LevelLoader>();
        var shown = new List<string>();
        if (loader is not null) loader.ProgressShown += (label, _) => shown.Add(label);
        // One line per frame while the loading screen is up: what it shows at the end of the frame, and every label it showed during it.
        while (loader.IsAlive() && frames++ < MaxFrames)
        {
            string label = loader!.ProgressLabel?.Text ?? "";
            float fill = loader.ProgressImage?.FillAmount ?? 0f;
            shown.Clear();
            step();
            if (loader.IsAlive())
            {
                label = loader.ProgressLabel?.Text ?? "";
                fill = loader.ProgressImage?.FillAmount ?? 0f;
            }
            context.WriteResult(new { frame = engine.Time.FrameCount - 1, label, fill = Math.Round(fill, 4), shown = shown.ToArray() });
        }
        step();
        double clickToPlayMs = clicked.Elapsed.TotalMilliseconds;
        if (frames >= MaxFrames) return context.Fail($"\"{level}\" did not load within {MaxFrames} frames");

        var controller = GameController.Instance;
        var scenes = new List<object>();
        for (int i = 0; i < engine.Scenes.LoadedCount; i++)
        {
            var s = engine.Scenes.GetLoaded(i);
            scenes.Add(new { name = s.Name, active = s.IsActivated });
        }
        context.WriteResult(new
        {
            frame = engine.Time.FrameCount,
            clickFrame,
            scenes,
            gameController = controller is null ? null : new
            {
                paused = controller.Paused,
                finished = controller.Finished,
                lose = controller.Lose,
                timeScale = engine.Time.TimeScale,
            },
            currentLevel = GameConfig.CurrentLevel,
            freePlay = GameConfig.FreePlay,
            multiplayer = GameConfig.Multiplayer,
            quality = engine.Quality.Level,
            designEvents = sent,
            timing = new
            {
                view,
                startToMenuMs = Math.Round(startToMenuMs, 1),
                clickToPlayMs = Math.Round(clickToPlayMs, 1),
                clickToPlayFrames = engine.Time.FrameCount - 1 - clickFrame,
            },
        });
        return controller is null ? context.Fail("no session controller after loading") : 0;
    }

    private static bool Press(GameEngine engine, Action step, RectTransform? box) => ScenarioPointer.Click(engine, box, step);

    private static UIButtonLoadLevel? FindLoadButton(GameEngine engine, string level)
    {
        var buttons = new List<UIButtonLoadLevel>();
        engine.FindObjectsOfType(buttons);
        return buttons.Find(b => b.LevelName == level);
    }
}
