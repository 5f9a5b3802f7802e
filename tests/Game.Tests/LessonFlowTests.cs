/*
 * Plays the end of one lesson and the start of the next in the real scenes, with the city built by
 * the base class. The car is teleported into the finish bay instead of driven, and the result
 * panel's button then leads on. The route manager and the spawner stay the same objects
 * throughout, while the route and the player's car are replaced.
 */
using System.Numerics;
using Lanecraft.Content.Lessons;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Tests;

/// <summary>The real scenes: the career button, the first lesson, a car parked in the bay, the result panel, the next lesson.</summary>
public sealed class LessonFlowTests : RealScenesTest
{
    public LessonFlowTests()
        : base(realCity: true)
    {
    }

    [Fact]
    public void Parking_in_the_bay_shows_the_result_and_next_starts_the_second_lesson_at_its_start()
    {
        var spawner = StartFirstLesson();
        var manager = Engine.FindObjectOfType<RouteManager>()!;
        Assert.Equal("Route_1", manager.CurrentRoute!.Name);
        Assert.Equal(2, manager.GetWaypointCount());
        Assert.NotNull(manager.Finish);

        // Straight into the bay, missing both gates: half the grade, one star, 15 % of 100 rounded to 20.
        var car = spawner.Player!;
        var bay = manager.Finish!.Transform;
        car.Rigid.Teleport(bay.Position + new Vector3(0f, 0.7f, 0f), bay.Rotation);
        var layout = Engine.FindObjectOfType<FinishLayout>()!;
        Assert.True(Host.RunUntil(() => GameController.Instance!.Finished, 300));
        // Time for the panel to show its stars before they are counted.
        Host.RunFor(2.0);
        Assert.Equal(1, layout.ShownStars);
        Assert.Equal(20, GameConfig.XP);
        Assert.Equal("LEVEL COMPLETE <color=#FFE07A>+20XP</color>", layout.Text!.Text);
        Assert.Equal(0.5f, manager.CurrentRoute.CompleteGrade);
        Assert.True(Engine.Find(ResultPanel.NextButtonName)!.ActiveSelf);

        Click(Engine.Find(ResultPanel.NextButtonName));
        Host.RunFor(1.5);
        Assert.Equal("Route_2", manager.CurrentRoute!.Name);
        Assert.False(layout.Layout!.ActiveSelf);
        // The spawner must hand out a new car; the variable still refers to the first lesson's.
        Assert.True(car.IsDestroyed);
        var start = manager.CurrentRoute.Start.Position;
        // Compares X and Z only, because the car's height above the start point does not matter.
        Assert.True(Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(spawner.Player!.Transform.Position.X, spawner.Player.Transform.Position.Z)) < 0.5f);
        Assert.Equal(0, manager.GetCheckedWaypointCount());
    }
}
