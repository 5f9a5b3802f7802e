/*
 * Checks who is driving, and whose faults, pay and attempts count, when a lesson starts with the
 * instructor at the wheel. Watch builds the scene, leaves a request for the lesson and respawns,
 * after which InstructorDrive has the car on autopilot. The tests then raise judge events or press
 * keys and compare XP, mistakes, the recorder's report and the stored history. An attempt reaches
 * the history when the next Respawn closes it, so the history is read after that call.
 */
using Lanecraft.Engine;
using Lanecraft.Game.Controls;
using Lanecraft.Game.Report;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Rules;
using Lanecraft.Game.Session;
using Lanecraft.Game.Tests.Rules;
using Lanecraft.Game.Ui;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Sky;
using Lanecraft.Platform.Traffic;

namespace Lanecraft.Game.Tests.Report;

/// <summary>A lesson over the rules tests' crossroad started with WATCH: three gates up the main lane and on north, the finish beyond.</summary>
public sealed class InstructorDriveTests : RulesTest
{
    private RouteManager m_routes = null!;
    private InstructorDrive m_instructor = null!;
    private LessonRecorder m_recorder = null!;

    /// <summary>
    /// The order matters: the city and its route are registered before the route manager is made,
    /// and the request exists before InstructorDrive, which takes it up. Respawn comes last and
    /// starts the drive with all listeners in place.
    /// </summary>
    private void Watch()
    {
        Build(judged: true);
        Engine.Resources.Register(ReportHistory.ResourceName, new ReportHistory(System.IO.Path.Combine(Folder, "reports"), Engine.Log));
        Network.GameObject.AddComponent<TrafficManager>().Network = Network;
        LessonFixture.RegisterCity(Engine, LessonFixture.Route("Route_1", 1, gates: 3));
        m_routes = Create("RouteManager").AddComponent<RouteManager>();
        m_recorder = Create("LessonRecorder").AddComponent<LessonRecorder>();
        InstructorRequest.Make(Engine, LessonFixture.City, "Route_1");
        m_instructor = Create("InstructorDrive").AddComponent<InstructorDrive>();
        // A known starting sum, so that a charge of 250 shows as 750 and no charge as 1000.
        GameConfig.XP = 1000;
        Respawn();
    }

    /// <summary>
    /// Holds the bound key for two frames and gives one more after the release, so that both the
    /// press and the release are seen by the game.
    /// </summary>
    private void Press(KeyAction action)
    {
        var key = KeyBindings.KeyOf(action);
        Engine.Input.SetKey(key, true);
        Host.RunFrames(2);
        Engine.Input.SetKey(key, false);
        Host.RunFrames(1);
    }

    [Fact]
    public void The_instructor_drives_with_the_judge_live_but_nothing_written_down_and_a_driving_key_hands_the_car_over()
    {
        Watch();
        Assert.True(m_instructor.AtTheWheel);
        // The request is used up on being taken, so it cannot start the instructor a second time.
        Assert.Null(Engine.FindObjectOfType<InstructorRequest>());
        Assert.NotNull(Car.GetComponent<Autopilot>());
        Assert.True(Car.GetComponent<CarGamePlugin>()!.Seatbelt);

        // The instructor passes a gate and runs a light: both are shown, neither is paid or counted.
        m_routes.Waypoints[0].GetComponent<Collider>()!.Enabled = false;
        Raise(nameof(TrafficRulesController.OnRedLightCrossing));
        Assert.Contains(Popups, p => p.Text.EndsWith("RED LIGHT CROSSING", StringComparison.Ordinal));
        // The pop-up appeared, yet XP and mistakes stand where they were.
        Assert.Equal((1000, 0), (GameConfig.XP, GameConfig.LevelMistakes));
        // Keys that do not drive leave the instructor at the wheel.
        Press(KeyBindings.LowBeam);
        Assert.True(m_instructor.AtTheWheel);

        // Stands for a handbrake the instructor left pulled; the handover must let it go, or the
        // player would take over a held car.
        Car.HandbrakeInput = 1f;
        Press(KeyBindings.Brake);

        Assert.False(m_instructor.AtTheWheel);
        Assert.Null(Car.GetComponent<Autopilot>());
        Assert.Equal(0f, Car.HandbrakeInput);
        // The gate the instructor passed is open again, so the player has to earn it.
        Assert.False(m_routes.Waypoints[0].IsChecked());
        Assert.Contains((PopUpType.neutral, InstructorDrive.HandOverText), Popups);
        Raise(nameof(TrafficRulesController.OnRedLightCrossing));
        // The same fault now costs the player: 1000 less 250 leaves 750, with one mistake counted.
        Assert.Equal((750, 1), (GameConfig.XP, GameConfig.LevelMistakes));

        // The report marks whose each judgement was, and when the car changed hands.
        var report = m_recorder.Report!;
        Assert.True(report.Instructor);
        Assert.NotNull(report.TakenOverAt);
        var reds = report.Judgements.Where(e => e.Kind == JudgementKind.RedLight).ToList();
        Assert.Equal([true, false], reds.Select(e => e.Instructor));
        // Up to three faults are asked for, but only the player's one comes back; the instructor's
        // is left out.
        Assert.Equal(reds[1], Assert.Single(report.WorstFaults(3)));

        // From now on the lesson is the player's, restarts included; the attempt taken over is one of theirs.
        Respawn();
        Assert.Equal(report.TakenOverAt, Assert.Single(ReportHistory.Of(Engine)!.Load(LessonFixture.City, "Route_1")).TakenOverAt);
        Assert.False(m_instructor.AtTheWheel);
        Assert.Null(Car.GetComponent<Autopilot>());
    }

    [Theory]
    [InlineData(22f, true)]
    [InlineData(13f, false)]
    public void The_instructor_drives_with_dipped_headlights_in_the_dark(float hour, bool lights)
    {
        // The sky is made before the lesson, so its hour already holds from the first frame of the
        // drive.
        Create("Sky").AddComponent<TimeOfDaySky>().Hour = hour;
        Watch();
        Host.RunFrames(31);
        Assert.Equal(lights, Car.LowBeamHeadLightsOn);
    }

    [Fact]
    public void A_lesson_the_instructor_parks_is_not_graded_and_the_next_go_is_the_players()
    {
        Watch();
        int completed = GameConfig.TotalCompletedLevels;
        // Passing the gates first makes the lesson complete, so a grade of 0 at the finish comes
        // from who drove and not from gates missed.
        foreach (var gate in m_routes.Waypoints) gate.GetComponent<Collider>()!.Enabled = false;
        GameController.RaiseFinish();

        Assert.Equal(0f, m_routes.CurrentRoute!.CompleteGrade);
        // The count of completed lessons is compared with its value before the finish, as a
        // watched drive must not add to it.
        Assert.Equal(completed, GameConfig.TotalCompletedLevels);
        Assert.Equal(1000, GameConfig.XP);
        Assert.Null(m_recorder.Report!.Grade);
        // Only the player's drives are attempts: a drive shown whole leaves the history empty.
        Respawn();
        Assert.Empty(ReportHistory.Of(Engine)!.Load(LessonFixture.City, "Route_1"));
        // The respawn does not bring the instructor back: one request is good for one drive.
        Assert.False(m_instructor.AtTheWheel);
    }

    [Fact]
    public void A_request_for_another_lesson_is_used_up_without_starting_the_instructor()
    {
        // The request names Route_2 while the lesson set up is Route_1.
        InstructorRequest.Make(Engine, LessonFixture.City, "Route_2");
        LessonFixture.RegisterCity(Engine, LessonFixture.Route("Route_1", 1));
        var instructor = Create("InstructorDrive").AddComponent<InstructorDrive>();
        Assert.False(instructor.Requested);
        // Even a request that does not match is removed; left behind, it could start the
        // instructor in some later lesson.
        Assert.Null(Engine.FindObjectOfType<InstructorRequest>());
    }
}
