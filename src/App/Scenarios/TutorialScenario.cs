/*
 * Plays a new player's first lessons headless and reports how the tutorial moves along. Run starts
 * Route_1 from the menu, then loops over four lessons: in the first three RunSteps answers the
 * hints, the autopilot drives to the finish and NEXT brings up the following lesson, while the
 * fourth is only observed. The static GameController.OnFinish event sets a local flag that the
 * loop waits on, so the handler is attached before the first lesson and removed in the finally
 * block. The exit code depends on the tutorial being marked complete at the end.
 */
using Lanecraft.Content.City;
using Lanecraft.Content.Lessons;
using Lanecraft.Content.Scenes;
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.App;

/// <summary>
/// A new player's first lessons: on a fresh data folder lesson Route_1 starts from the menu; each tutorial hint
/// is printed with the time it showed, the key the player then pressed and the car's state that moved it on.
/// The autopilot then drives; NEXT starts the next lesson, three in all, with the tutorial's state after each
/// finish; a fourth lesson shows which balloons float.
/// </summary>
public sealed class TutorialScenario : IScenario
{
    /// <summary>
    /// The order matters: the entry at index i answers the hint shown while CurrentStep is i + 1,
    /// and HintText numbers its cases the same way.
    /// </summary>
    private static readonly (string Hint, Key Key)[] s_steps = [("handbrake", Key.Space), ("seatbelt", Key.B), ("engine", Key.I)];

    public string Name => "tutorial";

    public string Summary => "the tutorial of a new player's first three lessons, then the balloons of the fourth [--level City_1]";

    public int Run(ScenarioContext context)
    {
        string level = context.Options.Get("level", MainMenuStack.FirstCity);
        using var session = context.StartSession();
        var engine = session.Engine;
        using var services = SpineServices.Start(engine, context.DataDirectory);
        CityCatalogue.Register(engine);
        SpineCatalogue.Register(engine);
        // Stored progress would change which hints appear and what the completion check at the end
        // proves, so a used folder is refused before any lesson starts.
        if (GameConfig.TutorialComplete || GameConfig.TotalCompletedLevels > 0) return context.Fail("the tutorial needs a fresh data folder");
        var play = new ScenarioSteps(engine, session.Host);
        bool finished = false;
        // Kept in a variable so that the finally block removes the same delegate that was added.
        // The event is static and would otherwise hold on to the handler after Run returns.
        Action seen = () => finished = true;
        GameController.OnFinish += seen;
        try
        {
            engine.Scenes.Load(SpineCatalogue.FirstScene);
            play.Frames(2);
            GameConfig.CurrentLevel = level;
            if (play.StartLesson("Route_1") is { } fault) return context.Fail(fault);
            // Fetched once and used for all four lessons, so the run relies on this object
            // outliving each change of lesson.
            var tutorial = engine.FindObjectOfType<TutorialController>();
            if (tutorial is null) return context.Fail("the lesson has no tutorial");
            for (int lesson = 1; lesson <= 4; lesson++)
            {
                // The route manager, route and car are looked up again on each pass, because NEXT
                // brings another car and the old references would describe the previous lesson.
                var manager = engine.FindObjectOfType<RouteManager>()!;
                var route = manager.CurrentRoute!;
                var car = engine.FindObjectOfType<CarSpawner>()!.Player!;
                // The last pass waits one second, reports the balloons and leaves the loop, so
                // only three lessons are driven.
                if (lesson == 4)
                {
                    play.Seconds(1.0);
                    context.WriteResult(new
                    {
                        lesson = route.Name,
                        currentStep = tutorial.CurrentStep,
                        parkHereBalloon = tutorial.ParkHereBalloonObject is { ActiveInHierarchy: true },
                        followRouteBalloon = tutorial.FollowRouteBalloonObject is { ActiveInHierarchy: true },
                    });
                    break;
                }
                if (RunSteps(context, play, tutorial, car, route.Name) is { } failed) return context.Fail(failed);
                context.WriteResult(new { lesson = route.Name, currentStep = tutorial.CurrentStep });
                // Cleared before the autopilot takes over; left true from the lesson before, it
                // would end the wait below at once.
                finished = false;
                new AutopilotLessonDriver().Take(car, route);
                // The limit is 36,000 frames, which is ten minutes at 60 frames a second.
                if (!play.Until(() => finished, 60 * 600)) return context.Fail($"the autopilot did not finish {route.Name}");
                // The game gets 120 more frames after the finish event before the stored progress
                // is read and NEXT is clicked.
                play.Frames(120);
                context.WriteResult(new { lesson = route.Name, finished = true, completedLessons = GameConfig.TotalCompletedLevels, tutorialComplete = GameConfig.TutorialComplete });
                // Waits for a Player other than the car just driven. Testing only for a Player
                // would succeed at once if the old car were still there after the click.
                if (!play.Click(ResultPanel.NextButtonName) || !play.Until(() => engine.FindObjectOfType<CarSpawner>()?.Player is { } next && next != car, 600))
                    return context.Fail("NEXT did not start the next lesson");
            }
            return GameConfig.TutorialComplete ? 0 : context.Fail("the tutorial was not marked complete after three lessons");
        }
        finally
        {
            GameController.OnFinish -= seen;
        }
    }

    /// <summary>Waits for each hint, reads it like a player (a second), presses its key and reports what moved it on.</summary>
    private static string? RunSteps(ScenarioContext context, ScenarioSteps play, TutorialController tutorial, VehicleController car, string lesson)
    {
        // Times in the output count from this moment, when the scenario begins on the hints, and
        // not from the instant the car was created.
        double spawned = play.Engine.Time.Time;
        for (int i = 0; i < s_steps.Length; i++)
        {
            int step = i + 1;
            // Waits for exactly this step number, so a tutorial that jumps past a step fails here
            // when the limit of 600 frames runs out.
            if (!play.Until(() => tutorial.CurrentStep == step, 600)) return $"hint {step} ({s_steps[i].Hint}) did not show in {lesson}";
            double shown = play.Engine.Time.Time - spawned;
            string text = HintText(tutorial, step);
            play.Seconds(1.0);
            play.Tap(s_steps[i].Key);
            // Any change of CurrentStep counts as moving on; whether it went to the right step is
            // left to the next pass, which waits for its own number.
            if (!play.Until(() => tutorial.CurrentStep != step, 300)) return $"the {s_steps[i].Hint} hint did not move on after {s_steps[i].Key}";
            // The car's state is read after the step has changed, so it shows what the key press
            // led to. A car without a game plugin is reported with its seatbelt off.
            context.WriteResult(new
            {
                lesson,
                hint = s_steps[i].Hint,
                text,
                shownAt = Math.Round(shown, 2),
                pressed = s_steps[i].Key.ToString(),
                movedOnAt = Math.Round(play.Engine.Time.Time - spawned, 2),
                handbrake = Math.Round(car.HandbrakeInput, 2),
                seatbelt = car.GamePlugin()?.Seatbelt ?? false,
                engine = car.EngineRunning,
            });
        }
        return null;
    }

    /// <summary>
    /// Steps 1 and 2 have one hint each, while any other step gathers up to three. Null or inactive
    /// hints and those without a label text are left out, so two visible hints give "first |
    /// second" and none gives an empty string.
    /// </summary>
    private static string HintText(TutorialController tutorial, int step)
    {
        var hints = step switch
        {
            1 => new[] { tutorial.Handbrake },
            2 => new[] { tutorial.Seatbelt },
            _ => new[] { tutorial.EngineHint, tutorial.TurnSignals, tutorial.Gearbox.IsAlive() ? tutorial.Gearbox : null },
        };
        var texts = new List<string>();
        foreach (var hint in hints)
        {
            if (hint is { ActiveInHierarchy: true } && hint.GetComponent<UITutorialHint>()?.Label?.Text is { } text) texts.Add(text);
        }
        return string.Join(" | ", texts);
    }
}
