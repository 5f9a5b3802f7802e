/*
 * Checks what LessonRecorder writes down while the car is driven and judged, which clips it can
 * cut for a replay, and when an attempt reaches the history. The constructor creates the recorder
 * before the car; a test then builds the crossroad, holds or drives the car to fill the tape, and
 * raises judge events or runs a real light. Report and ClipOf give the results, and Respawn closes
 * the attempt and begins another. The last test plays a clip through UIReplay and checks that the
 * live lesson is untouched.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Report;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Rules;
using Lanecraft.Game.Session;
using Lanecraft.Game.Tests.Rules;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Traffic;

namespace Lanecraft.Game.Tests.Report;

/// <summary>The recorder beside the judge in the crossroad of the rules tests: what it notes of each judgement, and the replay windows it keeps.</summary>
public sealed class LessonRecorderTests : RulesTest
{
    /// <summary>
    /// A spot on the main lane where the car can be held while time passes.
    /// </summary>
    private static readonly Vector3 OnMain = new(0f, 0f, 10f);
    private readonly LessonRecorder m_recorder;

    public LessonRecorderTests()
    {
        // The history writes below the test's own folder, and the level and route names set next
        // are the ones it is later loaded by.
        Engine.Resources.Register(ReportHistory.ResourceName, new ReportHistory(System.IO.Path.Combine(Folder, "reports"), Engine.Log));
        GameConfig.CurrentLevel = "TestCity";
        GameConfig.CurrentRoute = "Route_1";
        // Before the car comes, as in the gameplay scene.
        m_recorder = new GameObject(Engine, "LessonRecorder").AddComponent<LessonRecorder>();
    }

    /// <summary>
    /// Read anew on each use, because a respawn replaces the report; a copy kept from before would
    /// be that of the closed attempt.
    /// </summary>
    private LessonReport Report => m_recorder.Report!;

    /// <summary>The crossroad with a belted car, so only the faults a test makes are judged.</summary>
    private void BuildBelted(bool light = false)
    {
        Build(light: light, judged: true);
        // The belt can only be fastened once Build has made the car.
        Car.GetComponent<CarGamePlugin>()!.Seatbelt = true;
    }

    [Fact]
    public void A_red_light_is_noted_where_and_how_fast_it_was_run_with_the_light_and_the_distance_past_the_line()
    {
        BuildBelted(light: true);
        SetLight(SignalState.Red);
        DriveThrough(Path(Straight), 40f);

        // Single also proves that one crossing is noted once, however many steps the car spends
        // beyond the line.
        var red = Assert.Single(Report.Judgements, e => e.Kind == JudgementKind.RedLight);
        Assert.Equal(("RED LIGHT CROSSING", -250, 1, "red"), (red.Text, red.Xp, red.Mistakes, red.Light));
        Assert.Equal(40f, red.SpeedKmh, 0.5f);
        Assert.Equal(MainLimit, red.LimitKmh);
        var line = PointsOf(Main, Straight)[0].Position;
        Assert.InRange(red.LineDistanceM!.Value, 0f, 3f);
        // The main lane runs along Z, so the line's Z plus the distance past it must give the Z
        // noted for the car, and X stays near 0.
        Assert.Equal(line.Z + red.LineDistanceM.Value, red.Z, 0.2f);
        Assert.Equal(0f, red.X, 0.2f);
        // Every place judged lies on the path the car drove.
        var path = m_recorder.Snapshot()!.Path!;
        // The path is a flat array of X and Z in turn: point i has its X at 2i and its Z at 2i +
        // 1. Points are PathSpacing apart, so a judged place may lie that far from the nearest
        // one, plus a small tolerance.
        Assert.All(Report.Judgements, e => Assert.Contains(Enumerable.Range(0, path.Length / 2), i => Vector2.Distance(new Vector2(path[2 * i], path[2 * i + 1]), new Vector2(e.X, e.Z)) < LessonRecorder.PathSpacing + 0.1f));
        // The clip of the fault shows what the light showed.
        var clip = m_recorder.ClipOf(red)!;
        Assert.True(clip.LightIndex >= 0);
        // The fault may fall between two samples, so the first one at or after it is taken;
        // LightIndex then picks the judged light out of that sample's states.
        int at = clip.Tape.IndexAtOrAfter(clip.FaultTime);
        Assert.Equal((byte)SignalState.Red, clip.Tape.LightStates(at)[clip.LightIndex]);
        RouteManager.RaiseWaypointEnter();
        // A passed gate is a judgement but no fault, so there is no clip for it.
        Assert.Null(m_recorder.ClipOf(Report.Judgements.Single(e => e.Kind == JudgementKind.Gate)));
    }

    [Fact]
    public void A_replay_keeps_five_seconds_before_a_fault_and_two_after_but_no_more_than_was_driven()
    {
        // The faults fall at about 2 s and 9 s of driving, and the last 3 s leave room for the two
        // seconds after the second one.
        BuildBelted();
        Hold(OnMain, 0f, 20f, 2.0);
        Raise(nameof(TrafficRulesController.ForceStopNotStopped));
        Hold(OnMain, 0f, 20f, 7.0);
        Raise(nameof(TrafficRulesController.ForceStopNotStopped));
        Hold(OnMain, 0f, 20f, 3.0);

        var faults = Report.Judgements.Where(e => e.IsFault).ToList();
        Assert.Equal(2, faults.Count);
        var early = m_recorder.ClipOf(faults[0])!;
        var later = m_recorder.ClipOf(faults[1])!;
        float step = Engine.Time.FixedDeltaTime;
        // Less than five seconds had been driven: the clip starts with the first sample, the car at the start.
        Assert.True(early.Complete);
        Assert.InRange(early.FaultTime, 1.9f, 2.1f);
        Assert.Equal(0f, early.Tape.FirstTime, 0.001f);
        // The first clip runs from 0 to about 4 s. The window's end need not fall on a sample,
        // hence the tolerance of one fixed step.
        Assert.Equal(early.FaultTime + LessonRecorder.ReplayAfter, early.Tape.LastTime, step);
        // The second clip has its full length: from 9 - 5 = 4 s to 9 + 2 = 11 s, seven seconds in
        // all. Both ends may be off by a step, so the duration is allowed two.
        Assert.Equal(later.FaultTime - LessonRecorder.ReplayBefore, later.Tape.FirstTime, step);
        Assert.Equal(LessonRecorder.ReplayBefore + LessonRecorder.ReplayAfter, later.Tape.Duration, 2 * step);
        // One sample per fixed step, in order.
        for (int i = 1; i < later.Tape.Count; i++) Assert.Equal(step, later.Tape[i].Time - later.Tape[i - 1].Time, 0.001f);
    }

    [Fact]
    public void A_clip_asked_for_before_its_two_seconds_are_in_holds_what_there_is()
    {
        BuildBelted();
        Hold(OnMain, 0f, 20f, 1.0);
        Raise(nameof(TrafficRulesController.OnRedLightCrossing));
        Hold(OnMain, 0f, 20f, 0.5);
        var clip = m_recorder.ClipOf(Report.Judgements.Single(e => e.IsFault))!;
        // Complete holds although only half a second followed the fault, so it does not promise
        // the full two seconds after it.
        Assert.True(clip.Complete);
        // The clock has already moved on to the next sample's time, so the newest sample lies one
        // fixed step behind it.
        Assert.Equal(m_recorder.Clock - Engine.Time.FixedDeltaTime, clip.Tape.LastTime, 0.001f);
    }

    [Fact]
    public void A_failed_attempt_goes_into_the_history_at_once_and_again_with_what_came_after_when_it_closes()
    {
        BuildBelted();
        var history = ReportHistory.Of(Engine)!;
        Hold(OnMain, 0f, 20f, 0.5);
        // Ten mistakes are set beforehand so that the next one, the eleventh, loses the attempt.
        GameConfig.LevelMistakes = 10;
        Raise(nameof(TrafficRulesController.OnRedLightCrossing));

        var kept = Assert.Single(history.Load("TestCity", "Route_1"));
        Assert.Equal(LessonOutcome.Failed, kept.Outcome);
        Assert.Equal(11, kept.Mistakes);
        // The stored report comes back without the driven path.
        Assert.Null(kept.Path);
        Assert.Single(kept.Judgements, e => e.Kind == JudgementKind.RedLight);

        // The judge goes on after the loss; the attempt closes with the next spawn.
        Raise(nameof(TrafficRulesController.OnNoIndicator));
        Respawn();
        // Single again: closing the attempt replaces the entry written at the loss instead of
        // adding a second, which is also why the next attempt is number 2.
        kept = Assert.Single(history.Load("TestCity", "Route_1"));
        Assert.Equal([JudgementKind.RedLight, JudgementKind.NoIndicator], kept.Judgements.Where(e => e.IsFault).Select(e => e.Kind).ToArray());
        Assert.Equal(2, history.NextAttempt("TestCity", "Route_1"));
        // The respawn has begun a new report, and the old faults must not carry over into it.
        Assert.DoesNotContain(Report.Judgements, e => e.IsFault);
    }

    [Fact]
    public void A_replay_moves_stand_ins_from_the_record_and_leaves_the_lesson_as_it_was()
    {
        BuildBelted(light: true);
        SetLight(SignalState.Red);
        DriveThrough(Path(Straight), 40f);
        Hold(new Vector3(0f, 0f, 80f), 0f, 0f, 2.5);
        var red = Report.Judgements.Single(e => e.Kind == JudgementKind.RedLight);
        var clip = m_recorder.ClipOf(red)!;
        var main = Engine.FindWithTag(Camera.MainCameraTag)!.GetComponent<Camera>()!;
        var carAt = Car.Transform.Position;
        int samples = m_recorder.Ring!.Count;
        var replay = Create("Replay").AddComponent<UIReplay>();

        replay.Play(clip, m_recorder, onBack: null);
        int at = clip.Tape.IndexAtOrAfter(clip.FaultTime);
        replay.Seek(clip.Tape[at].Time);

        Assert.True(replay.IsPlaying);
        Assert.False(main.Enabled);
        Assert.True(replay.View!.Enabled);
        // The stand-in is where the record has the car, by the place judged; the car itself has not moved.
        Assert.Equal(clip.Tape[at].Position, replay.Car!.Transform.Position);
        Assert.True(Vector2.Distance(new Vector2(red.X, red.Z), new Vector2(clip.Tape[at].Position.X, clip.Tape[at].Position.Z)) < 2.6f);
        Assert.Equal(carAt, Car.Transform.Position);
        Assert.False(replay.View.Draws(Car.GameObject));
        Assert.True(replay.View.Draws(replay.Car));

        replay.Stop();
        Assert.True(main.Enabled);
        Assert.False(replay.Car.ActiveInHierarchy);
        // Recording went on underneath, as the lesson did.
        Assert.True(m_recorder.Ring.Count >= samples);
        // Replaying a red light must not be judged again: there is still one such entry, equal to
        // the one from before.
        Assert.Equal(red, Report.Judgements.Single(e => e.Kind == JudgementKind.RedLight));
    }
}
