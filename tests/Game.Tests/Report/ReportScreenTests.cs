/*
 * Plays one lesson through in the real scenes to check how the report page, the replay and a
 * restart hand the screen to one another. The steps depend on each other: the crash must be
 * recorded before the finish, the finish brings the result panel, its button opens the page, and a
 * row on the page starts the replay. The restart is then made in the middle of that replay, when
 * the most has to be put back.
 */
using System.Numerics;
using Lanecraft.Content.Lessons;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Report;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Rules;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Tests.Report;

/// <summary>The real scenes: a lesson with a crash in it, parked, its REPORT page, the crash's replay, and a restart from there.</summary>
public sealed class ReportScreenTests : RealScenesTest
{
    public ReportScreenTests()
        : base(realCity: true)
    {
    }

    [Fact]
    public void The_report_lists_the_lesson_its_replay_stands_in_for_the_drive_and_a_restart_puts_everything_back()
    {
        var car = StartFirstLesson().Player!;
        Host.RunFor(0.5);
        // Reports the impact straight to the rules, so no real collision has to be staged.
        Engine.FindObjectOfType<ViolationRulesPenalties>()!.Impact(25f);
        Host.RunFor(1.2);
        var bay = Engine.FindObjectOfType<RouteManager>()!.Finish!.Transform;
        // Sets the car just above the finish bay and turned to match it, so that it settles there
        // and the lesson can end without driving the route.
        car.Rigid.Teleport(bay.Position + new Vector3(0f, 0.7f, 0f), bay.Rotation);
        Assert.True(Host.RunUntil(() => GameController.Instance!.Finished, 300));
        Host.RunFor(1.0);

        // The page has not been opened yet, so the search has to include inactive objects.
        var page = Engine.FindObjectOfType<UIReportPage>(includeInactive: true)!;
        var result = page.Covers!;
        Click(Engine.Find(ResultPanel.ReportButtonName));
        Assert.True(page.IsOpen);
        Assert.False(result.ActiveSelf);
        var report = Engine.FindObjectOfType<LessonRecorder>()!.Report!;
        Assert.Equal(report.Judgements, page.Rows.Select(r => r.Entry));
        var crash = Assert.Single(page.Rows, r => r.Entry!.Kind == JudgementKind.Crash);
        // Only faults offer a replay; the rows of positive judgements keep their button hidden.
        Assert.Equal(page.Rows.Where(r => r.Entry!.IsFault), page.Rows.Where(r => r.Replay!.GameObject.ActiveSelf));
        Assert.Same(crash.Entry, page.Chosen);

        var main = Camera.Main(Engine)!;
        // The assists' column is a screen of the drive under the lesson's: it steps aside for the replay.
        var assists = Engine.Find("DrivingHelpers")!.GetComponent<Canvas>()!;
        Click(crash.Replay!.GameObject);
        var replay = page.Replay!;
        Assert.True(replay.IsPlaying);
        Assert.False(page.IsOpen);
        Assert.False(main.Enabled);
        Assert.False(assists.Enabled);
        Host.RunFor(1.0);
        // Playtime is on the lesson's clock: the replay starts ReplayBefore ahead of the crash,
        // and a second later it must have moved past that point.
        Assert.True(replay.Playtime > crash.Entry!.T - LessonRecorder.ReplayBefore);

        GameController.Instance!.Restart();
        Host.RunFor(1.5);
        Assert.False(replay.IsPlaying);
        Assert.True(main.Enabled);
        Assert.True(assists.Enabled);
        Assert.False(page.IsOpen);
        // The result panel gets its own active flag back, although the finish layout is hidden
        // again after the restart.
        Assert.True(result.ActiveSelf);
        Assert.False(Engine.FindObjectOfType<FinishLayout>()!.Layout!.ActiveSelf);
    }
}
