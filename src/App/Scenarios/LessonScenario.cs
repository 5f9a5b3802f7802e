using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Lanecraft.Content.City;
using Lanecraft.Content.Lessons;
using Lanecraft.Content.Scenes;
using Lanecraft.Engine;
using Lanecraft.Engine.Raylib.Window;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Report;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.App;

/// <summary>
/// Plays one career lesson the way a player does: the main menu, the career button, the lesson's button,
/// the loading screen, the car at the start, a driver at the wheel, the finish gate, the result panel. Prints
/// one line with the grade, stars, XP before and after the reward, the headline shown, whether there is a next
/// lesson and the gates passed; then goes back to the menu and prints the lesson list as it now stands. With
/// --view window (or --screenshot FILE) every frame is drawn; --shot list, drive, result, report (the result's REPORT
/// page) or replay (the replay of the first fault, or of the first of --replay-of KIND, at its moment) picks the frame saved.
/// </summary>
public sealed class LessonScenario : IScenario
{
    private const float FrameTime = 1f / 60f;
    private const int MenuFrames = 600;

    public string Name => "lesson";

    public string Summary =>
        "play a lesson from the menu [--level City_1] [--route Route_1] [--driver " + string.Join("|", LessonDrivers.Names) +
        "] [--take-over-after S] [--max-seconds S] [--report FILE] [--view window] [--screenshot FILE --shot list|drive|result|report|replay [--replay-of KIND]] [--drive-frames N] [--after-frames N] [--hour H] [--width W --height H]";

    public int Run(ScenarioContext context)
    {
        var o = context.Options;
        string level = o.Get("level", MainMenuStack.FirstCity);
        string routeName = o.Get("route", "Route_1");
        string driverName = o.Get("driver", "autopilot");
        var driver = LessonDrivers.Create(driverName)
            ?? throw new CommandLineException($"Option --driver takes {string.Join(", ", LessonDrivers.Names)}, not \"{driverName}\".");
        bool watch = driver is WatchLessonDriver;
        float? takeOverAfter = o.Get("take-over-after") is { } ta ? ParseSeconds("take-over-after", ta) : null;
        if (takeOverAfter is not null && !watch) throw new CommandLineException("Option --take-over-after goes with --driver watch.");
        int maxSeconds = o.GetInt("max-seconds", takeOverAfter is { } after ? (int)after + 30 : driver.MeansToFinish ? 600 : 30, 1, 10_000);
        string? screenshot = o.Get("screenshot");
        string shot = o.Get("shot", "result");
        if (shot is not ("list" or "drive" or "result" or "report" or "replay"))
            throw new CommandLineException($"Option --shot takes list, drive, result, report or replay, not \"{shot}\".");
        string? replayOf = o.Get("replay-of");
        int driveFrames = o.GetInt("drive-frames", 900, 1, 1_000_000);
        int afterFrames = o.GetInt("after-frames", 150, 1, 10_000);
        float? hour = o.Get("hour") is { } h ? ScenarioSteps.ParseHour(h) : null;
        string? reportFile = o.Get("report") is { } rf ? Path.GetFullPath(rf) : null;
        int width = o.GetInt("width", 1280, 320, 7680);
        int height = o.GetInt("height", 720, 240, 4320);
        bool windowed = o.Get("view", screenshot is null ? "none" : "window") == "window";
        if (windowed && !DisplayCheck.HasDisplay(out string reason)) return context.Fail(reason);

        using var game = new ScenarioGame(context, windowed, screenshot is null ? null : Path.GetFullPath(screenshot), width: width, height: height);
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
            var list = run.OpenLessonList();
            if (list is null) return context.Fail("the main menu has no career button that opens a lesson list");
            if (list.m_level != level) return context.Fail($"the career menu lists the lessons of {list.m_level}, not {level}");
            run.Frames(40);
            if (shot == "list" && run.ShotPending) run.Frames(1, shoot: true);
            if (run.ClickLesson(list, routeName, watch) is { } fault) return context.Fail(fault);
            if (!run.WaitForCar(MenuFrames))
                return context.Fail($"{level} did not load with a car at the start of {routeName}");
            if (hour is { } hh) run.SetHour(hh);
            var manager = engine.FindObjectOfType<RouteManager>()!;
            var layout = engine.FindObjectOfType<FinishLayout>()!;
            int maxFrames = (int)MathF.Round(maxSeconds / FrameTime);
            int takeOverFrame = takeOverAfter is { } s ? (int)MathF.Round(s / FrameTime) : -1;
            float? tookOver = null;
            int frame = 0;
            for (; frame < maxFrames && !finish.Happened && !rules.Lost; frame++)
            {
                if (frame == takeOverFrame) tookOver = TakeOver(run, new IdleLessonDriver(), manager);
                bool shoot = shot == "drive" && frame == driveFrames - 1;
                run.Frames(1, shoot);
            }
            // The panel fades in and its stars fly in one after another.
            run.Frames(finish.Happened || rules.Lost ? afterFrames : 1, shoot: shot == "result");
            if (shot is "report" or "replay" && (finish.Happened || rules.Lost) && ShowReport(run, shot == "replay", replayOf) is { } missing)
                return context.Fail(missing);
            int stored = GameConfig.XP;
            object? report = null;
            if (reportFile is not null)
            {
                var written = engine.FindObjectOfType<LessonRecorder>()?.Snapshot();
                if (written is null) return context.Fail("the lesson kept no report");
                ReportJson.WriteFile(reportFile, written);
                report = LessonReportCheck.Summary(reportFile, written, rules.Faults);
            }
            var result = new
            {
                route = manager.CurrentRoute?.Name ?? routeName,
                driver = driverName,
                finished = finish.Happened,
                seconds = Math.Round(frame * FrameTime, 2),
                graded = finish.Happened && !finish.ByInstructor,
                grade = Math.Round(finish.ByInstructor ? 0f : finish.Happened ? finish.Grade : manager.CalculateLevelGrade(), 4),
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
                instructor = watch ? new { tookOverAt = tookOver, atTheWheel = InstructorDrive.Instance?.AtTheWheel ?? false } : null,
                report,
            };
            Write(context, result);
            if (!finish.Happened)
                return driver.MeansToFinish && tookOver is null ? context.Fail($"the {driverName} driver did not finish {routeName} within {maxSeconds} s") : 0;

            // Back to the menu from the result panel, and the lesson list as it now stands.
            var menu = engine.Find(ResultPanel.MenuButtonName)?.GetComponent<RectTransform>();
            if (!run.Click(menu) || !run.Until(() => engine.Scenes.GetLoaded(LevelLoader.MainMenuScene) is not null, MenuFrames))
                return context.Fail("the result panel's menu button did not lead back to the main menu");
            run.Frames(2);
            var again = run.OpenLessonList();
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

    /// <summary>
    /// Clicks REPORT on the result panel and saves the page, or plays the replay of the first fault (of a kind, when
    /// given) and saves the frame of its moment; then goes back to the panel. Returns what was missing, if anything.
    /// </summary>
    private static string? ShowReport(ScenarioSteps run, bool replay, string? kind)
    {
        var engine = run.Engine;
        var page = engine.FindObjectOfType<UIReportPage>(includeInactive: true);
        if (page is null || !run.Click(engine.Find(ResultPanel.ReportButtonName)?.GetComponent<RectTransform>()) || !run.Until(() => page.IsOpen, 60))
            return "the result panel's REPORT button did not open the report";
        run.Frames(10, shoot: !replay);
        if (replay)
        {
            UIReportRow? row = null;
            foreach (var r in page.Rows)
            {
                if (row is null && r.Entry is { IsFault: true } e && r.Replay is { GameObject.ActiveSelf: true } && (kind is null || string.Equals(e.Kind.ToString(), kind, StringComparison.OrdinalIgnoreCase))) row = r;
            }
            if (row is null) return kind is null ? "the report has no fault with a replay" : $"the report has no {kind} fault with a replay";
            // Scrolled into view as a player would, then REPLAY.
            int index = 0;
            while (page.Rows[index] != row) index++;
            if (page.ListScroll is { } list && page.Rows.Count > 1) list.VerticalNormalizedPosition = 1f - (float)index / (page.Rows.Count - 1);
            run.Frames(2);
            var replayer = page.Replay!;
            if (!run.Click(row.Replay!.GetComponent<RectTransform>()) || !run.Until(() => replayer.IsPlaying, 60)) return "the REPLAY button did not start the replay";
            float moment = engine.FindObjectOfType<LessonRecorder>()!.ClipOf(row.Entry!)!.FaultTime - 0.2f;
            run.Until(() => replayer.Playtime >= moment, 600);
            run.Frames(1, shoot: true);
            if (!run.Click(engine.Find(ReportScreens.ReplayName)?.Transform.Find(ReportScreens.BackButtonName)?.GameObject.GetComponent<RectTransform>()) || !run.Until(() => page.IsOpen, 60))
                return "the replay's BACK did not lead back to the report";
        }
        if (!run.Click(page.Back?.GetComponent<RectTransform>()) || !run.Until(() => !page.IsOpen, 60)) return "the report's BACK did not lead back to the result";
        return null;
    }

    // The headline keeps its markup readable: "<color=#FFE07A>" rather than "\u003Ccolor...".
    private static readonly JsonSerializerOptions s_json = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
    };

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

    /// <summary>The player's hand on the controls: a driving key through the input layer takes the car from the instructor; the driver drives on.</summary>
    private static float? TakeOver(ScenarioSteps run, ILessonDriver driver, RouteManager manager)
    {
        var engine = run.Engine;
        var instructor = InstructorDrive.Instance;
        if (instructor is not { AtTheWheel: true }) return null;
        var key = Game.Controls.KeyBindings.KeyOf(Game.Controls.KeyBindings.Brake);
        engine.Input.SetKey(key, true);
        run.Frames(2);
        engine.Input.SetKey(key, false);
        if (instructor.AtTheWheel) return null;
        var car = engine.FindObjectOfType<CarSpawner>()?.Player;
        if (car is not null && manager.CurrentRoute is { } route) driver.Take(car, route);
        return engine.FindObjectOfType<LessonRecorder>()?.Report?.TakenOverAt;
    }

    private static float ParseSeconds(string option, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s is >= 0f and <= 10_000f
            ? s
            : throw new CommandLineException($"Option --{option} needs seconds from 0 to 10000, not \"{text}\".");

    /// <summary>What the lesson stood at when the car came to rest in the finish gate, before the result panel paid.</summary>
    private sealed class FinishWatch
    {
        public bool Happened { get; private set; }
        public int Xp { get; private set; }
        public float Grade { get; private set; }
        public int GatesChecked { get; private set; }

        /// <summary>The instructor parked the car: the lesson was shown, not graded.</summary>
        public bool ByInstructor { get; private set; }

        public void Seen()
        {
            if (Happened) return;
            Happened = true;
            ByInstructor = InstructorDrive.Driving;
            Xp = GameConfig.XP;
            var manager = GameEngine.Current?.FindObjectOfType<RouteManager>();
            Grade = manager?.CalculateLevelGrade() ?? 0f;
            GatesChecked = manager?.GetCheckedWaypointCount() ?? 0;
        }
    }
}
