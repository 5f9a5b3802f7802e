using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Lanecraft.Content.City;
using Lanecraft.Content.Lessons;
using Lanecraft.Content.Scenes;
using Lanecraft.Engine;
using Lanecraft.Engine.Raylib.Window;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Sky;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.App;

/// <summary>
/// Plays one career lesson the way a player does: the main menu, the career button, the lesson's button,
/// the loading screen, the car at the start, a driver at the wheel, the finish gate, the result panel. Prints
/// one line with the grade, stars, XP before and after the reward, the headline shown, whether there is a next
/// lesson and the gates passed; then goes back to the menu and prints the lesson list as it now stands. With
/// --view window (or --screenshot FILE) every frame is drawn; --shot list, drive or result picks the frame saved.
/// </summary>
public sealed class LessonScenario : IScenario
{
    private const float FrameTime = 1f / 60f;
    private const int MenuFrames = 600;

    public string Name => "lesson";

    public string Summary =>
        "play a lesson from the menu [--level City_1] [--route Route_1] [--driver " + string.Join("|", LessonDrivers.Names) +
        "] [--max-seconds S] [--view window] [--screenshot FILE --shot list|drive|result] [--drive-frames N] [--after-frames N] [--hour H]";

    public int Run(ScenarioContext context)
    {
        var o = context.Options;
        string level = o.Get("level", MainMenuStack.FirstCity);
        string routeName = o.Get("route", "Route_1");
        string driverName = o.Get("driver", "autopilot");
        var driver = LessonDrivers.Create(driverName)
            ?? throw new CommandLineException($"Option --driver takes {string.Join(", ", LessonDrivers.Names)}, not \"{driverName}\".");
        int maxSeconds = o.GetInt("max-seconds", driver.MeansToFinish ? 600 : 30, 1, 10_000);
        string? screenshot = o.Get("screenshot");
        string shot = o.Get("shot", "result");
        if (shot is not ("list" or "drive" or "result")) throw new CommandLineException($"Option --shot takes list, drive or result, not \"{shot}\".");
        int driveFrames = o.GetInt("drive-frames", 900, 1, 1_000_000);
        int afterFrames = o.GetInt("after-frames", 150, 1, 10_000);
        float? hour = o.Get("hour") is { } h ? ParseHour(h) : null;
        bool windowed = o.Get("view", screenshot is null ? "none" : "window") == "window";
        if (windowed && !DisplayCheck.HasDisplay(out string reason)) return context.Fail(reason);

        using var game = new ScenarioGame(context, windowed, screenshot is null ? null : Path.GetFullPath(screenshot));
        var engine = game.Engine;
        var run = game.Steps;

        CityCatalogue.Register(engine);
        SpineCatalogue.Register(engine);
        var finish = new FinishWatch();
        GameController.OnFinish += finish.Seen;
        using var rules = new LessonRuleWatch();
        Action<VehicleController> take = car =>
        {
            rules.Attach();
            TakeWheel(engine, driver, car);
        };
        VehicleController.OnPlayerSpawned += take;
        try
        {
            engine.Scenes.Load(SpineCatalogue.FirstScene);
            run.Step();
            var list = OpenLessonList(run);
            if (list is null) return context.Fail("the main menu has no career button that opens a lesson list");
            if (list.m_level != level) return context.Fail($"the career menu lists the lessons of {list.m_level}, not {level}");
            run.Frames(40);
            if (shot == "list" && run.ShotPending) run.Frames(1, shoot: true);
            var button = FindButton(list, routeName);
            if (button is null) return context.Fail($"{level} has no lesson \"{routeName}\"");
            if (!button.Interactable) return context.Fail($"lesson {routeName} of {level} is locked: finish the lessons before it first");
            // A player scrolls the list until the lesson is in view.
            int index = IndexOf(list, button);
            if (list.ScrollRect is { } scroll && list.Buttons.Count > 1) scroll.HorizontalNormalizedPosition = (float)index / (list.Buttons.Count - 1);
            run.Frames(1);
            if (!run.Click(button.GetComponent<RectTransform>())) return context.Fail($"the button of {routeName} is not on the screen");
            if (!run.Until(() => engine.FindObjectOfType<CarSpawner>()?.Player is not null && engine.FindObjectOfType<LevelLoader>() is null, MenuFrames))
                return context.Fail($"{level} did not load with a car at the start of {routeName}");
            if (hour is { } hh)
            {
                // Every sky of the loaded scenes, so the city's lights and the session's sky agree.
                var skies = new List<TimeOfDaySky>();
                engine.FindObjectsOfType(skies);
                foreach (var sky in skies)
                {
                    sky.Hour = hh;
                    sky.Refresh();
                }
            }
            var manager = engine.FindObjectOfType<RouteManager>()!;
            var layout = engine.FindObjectOfType<FinishLayout>()!;
            int maxFrames = (int)MathF.Round(maxSeconds / FrameTime);
            int frame = 0;
            for (; frame < maxFrames && !finish.Happened && !rules.Lost; frame++)
            {
                bool shoot = shot == "drive" && frame == driveFrames - 1;
                run.Frames(1, shoot);
            }
            // The panel fades in and its stars fly in one after another.
            run.Frames(finish.Happened || rules.Lost ? afterFrames : 1, shoot: shot == "result");
            int stored = GameConfig.XP;
            var result = new
            {
                route = manager.CurrentRoute?.Name ?? routeName,
                driver = driverName,
                finished = finish.Happened,
                seconds = Math.Round(frame * FrameTime, 2),
                grade = Math.Round(finish.Happened ? finish.Grade : manager.CalculateLevelGrade(), 4),
                stars = layout.ShownStars,
                xpBefore = finish.Happened ? finish.Xp : stored,
                xpAfter = stored,
                reward = layout.PaidReward,
                headline = layout.Layout is { ActiveSelf: true } ? layout.Text?.Text ?? "" : "",
                nextAvailable = layout.Layout is { ActiveSelf: true } && layout.NextLevelButton is { GameObject.ActiveSelf: true },
                gatesChecked = finish.Happened ? finish.GatesChecked : manager.GetCheckedWaypointCount(),
                gates = manager.GetWaypointCount(),
                mistakes = GameConfig.LevelMistakes,
                lost = rules.Lost,
                events = rules.Events,
            };
            Write(context, result);
            if (!finish.Happened)
                return driver.MeansToFinish ? context.Fail($"the {driverName} driver did not finish {routeName} within {maxSeconds} s") : 0;

            // Back to the menu from the result panel, and the lesson list as it now stands.
            var menu = engine.Find(ResultPanel.MenuButtonName)?.GetComponent<RectTransform>();
            if (!run.Click(menu) || !run.Until(() => engine.Scenes.GetLoaded(LevelLoader.MainMenuScene) is not null, MenuFrames))
                return context.Fail("the result panel's menu button did not lead back to the main menu");
            run.Frames(2);
            var again = OpenLessonList(run);
            if (again is null) return context.Fail("the lesson list did not open again");
            var lessons = new List<object>();
            foreach (var b in again.Buttons) lessons.Add(new { number = b.Number?.Text ?? "", route = b.Route, stars = b.Stars, unlocked = b.Interactable });
            Write(context, new { level, lessons });
            return 0;
        }
        finally
        {
            GameController.OnFinish -= finish.Seen;
            VehicleController.OnPlayerSpawned -= take;
        }
    }

    // The headline keeps its markup readable: "<color=#FFE07A>" rather than "\u003Ccolor...".
    private static readonly JsonSerializerOptions s_json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static void Write<T>(ScenarioContext context, T result)
    {
        context.Output.WriteLine(JsonSerializer.Serialize(result, s_json));
        context.Output.Flush();
    }

    private static void TakeWheel(GameEngine engine, ILessonDriver driver, VehicleController car)
    {
        var route = engine.FindObjectOfType<RouteManager>()?.CurrentRoute;
        if (route is not null) driver.Take(car, route);
    }

    private static SelectLevelBehaviour? OpenLessonList(ScenarioSteps run)
    {
        var engine = run.Engine;
        var career = engine.Find(MainMenuStack.CareerButtonName)?.GetComponent<RectTransform>();
        if (!run.Click(career)) return null;
        SelectLevelBehaviour? list = null;
        run.Until(() => (list = engine.FindObjectOfType<SelectLevelBehaviour>()) is { IsOpen: true }, MenuFrames);
        return list is { IsOpen: true } ? list : null;
    }

    private static LevelButton? FindButton(SelectLevelBehaviour list, string route)
    {
        foreach (var b in list.Buttons)
        {
            if (b.Route == route) return b;
        }
        return null;
    }

    private static int IndexOf(SelectLevelBehaviour list, LevelButton button)
    {
        for (int i = 0; i < list.Buttons.Count; i++)
        {
            if (list.Buttons[i] == button) return i;
        }
        return 0;
    }

    private static float ParseHour(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float h) && h is >= 0f and <= 24f
            ? h
            : throw new CommandLineException($"Option --hour needs an hour from 0 to 24, not \"{text}\".");

    /// <summary>What the lesson stood at when the car came to rest in the finish gate, before the result panel paid.</summary>
    private sealed class FinishWatch
    {
        public bool Happened { get; private set; }
        public int Xp { get; private set; }
        public float Grade { get; private set; }
        public int GatesChecked { get; private set; }

        public void Seen()
        {
            if (Happened) return;
            Happened = true;
            Xp = GameConfig.XP;
            var manager = GameEngine.Current?.FindObjectOfType<RouteManager>();
            Grade = manager?.CalculateLevelGrade() ?? 0f;
            GatesChecked = manager?.GetCheckedWaypointCount() ?? 0;
        }
    }
}
