/*
 * Checks how RouteManager grades a lesson, lists and builds routes, stores the best grade and
 * moves on to the next route. Routes come from LessonFixture and the chosen one from
 * GameConfig.CurrentRoute, so both must be set up before the manager is added, because it picks
 * its route at that moment. Finishes and restarts travel through GameController's static members,
 * and the tests use these to drive the manager or to watch it.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Tests;

public sealed class RouteManagerTests : GameTest
{
    private RouteManager Manager()
    {
        var manager = Create("RouteManager").AddComponent<RouteManager>();
        return manager;
    }

    /// <summary>
    /// The rows fit 0.5 * (1 - mistakes / 10) plus 0.5 * passed / gates, the second part only above
    /// half of the gates. With 3 mistakes and 7 of 10 gates that is 0.35 + 0.35 = 0.7. Exactly
    /// half, 5 of 10, adds nothing, while 6 of 10 adds 0.3. Eleven mistakes give -0.05, as the
    /// result is not clamped. The row with 2 gates shows that mistakes are divided by 10, not by
    /// the number of gates.
    /// </summary>
    [Theory]
    [InlineData(3, 7, 10, 0.7f)]
    [InlineData(0, 5, 10, 0.5f)]
    [InlineData(0, 10, 10, 1f)]
    [InlineData(0, 6, 10, 0.8f)]
    [InlineData(10, 10, 10, 0.5f)]
    [InlineData(11, 0, 10, -0.05f)]
    [InlineData(5, 1, 2, 0.25f)]
    public void The_grade_takes_half_from_mistakes_and_half_from_more_than_half_of_the_gates(int mistakes, int passed, int gates, float grade)
    {
        Assert.Equal(grade, RouteManager.Grade(mistakes, passed, gates), 5);
    }

    [Fact]
    public void Routes_are_listed_by_number_and_the_chosen_one_is_built_with_its_gates_and_finish()
    {
        Engine.Resources.RegisterTemplate(new Template("Finish", e => new GameObject(e, "Finish")));
        // Registered in reverse, so the order of AllRoutes has to come from the route numbers.
        LessonFixture.RegisterCity(Engine, LessonFixture.Route("B_second", 2, gates: 3), LessonFixture.Route("A_first", 1));
        GameConfig.CurrentRoute = "B_second";
        var parent = Create("Gameplay");
        var go = new GameObject(Engine, "RouteManager");
        go.Transform.SetParent(parent.Transform);
        var manager = go.AddComponent<RouteManager>();
        // The template can only be set once the component exists, so the route is loaded again to
        // build its finish.
        manager.FinishTemplate = Engine.Resources.Load<Template>("Finish");
        manager.LoadRoute(manager.AllRoutes[1]);

        Assert.Equal(["A_first", "B_second"], manager.AllRoutes.Select(r => r.Name));
        Assert.Same(manager.AllRoutes[1], manager.CurrentRoute);
        Assert.False(manager.IsNextAvailable());
        Assert.Equal(3, manager.GetWaypointCount());
        Assert.Equal("B_second_wp_0", manager.Waypoints[0].Name);
        Assert.Equal(new Vector3(0f, 0f, 20f), manager.Waypoints[0].Transform.Position);
        Assert.Equal(new Vector3(8f), manager.Waypoints[0].GetComponent<BoxCollider>()!.Size);
        // The finish hangs beside the manager, under its parent, and is therefore not among the
        // manager's own children.
        Assert.Same(parent.Transform, manager.Finish!.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0.1f, 80f), manager.Finish.Transform.Position);
        Assert.True(Logged(LogLevel.Debug, "B_second   loaded!"));

        manager.LoadRoute(manager.AllRoutes[0]);
        // Lets a frame pass so that the children counted below are those left after the change of
        // route.
        Host.RunFrames(1);
        Assert.True(manager.IsNextAvailable());
        Assert.Equal(2, Engine.FindObjectOfType<RouteManager>()!.Transform.ChildCount);
    }

    [Fact]
    public void A_missing_route_builds_nothing()
    {
        LessonFixture.RegisterCity(Engine, LessonFixture.Route("Route_1", 1));
        GameConfig.CurrentRoute = "Route_9";
        // The unknown name leaves no current route, yet the registered one is still listed.
        var manager = Manager();
        Assert.Null(manager.CurrentRoute);
        Assert.Equal(0, manager.GetWaypointCount());
        Assert.Single(manager.AllRoutes);
    }

    [Fact]
    public void The_first_finish_counts_a_completed_lesson_and_the_best_grade_never_falls()
    {
        var route = LessonFixture.Route("Route_1", 1, gates: 10);
        LessonFixture.RegisterCity(Engine, route);
        var manager = Manager();
        GameConfig.LevelMistakes = 6;
        GameController.RaiseFinish();
        Assert.Equal(1, GameConfig.TotalCompletedLevels);
        // No gate was passed, so only the mistakes count: 0.5 * (1 - 6 / 10) = 0.2.
        Assert.Equal(0.2f, route.CompleteGrade, 5);
        Assert.Equal(0.2f, Engine.Prefs!.Secure.GetFloat("TestCity_route_1_grade"), 5);

        // A seventh mistake would give 0.15, which must not replace 0.2, and a repeated finish
        // must not count as another completed lesson.
        GameConfig.LevelMistakes = 7;
        GameController.RaiseFinish();
        Assert.Equal(1, GameConfig.TotalCompletedLevels);
        Assert.Equal(0.2f, route.CompleteGrade, 5);

        // The property itself refuses a lower grade, whoever assigns it.
        route.CompleteGrade = 0.1f;
        Assert.Equal(0.2f, route.CompleteGrade, 5);
        Engine.DestroyImmediate(manager.GameObject);
    }

    [Fact]
    public void Loading_the_next_route_restarts_the_session_a_frame_later_without_changing_the_chosen_route()
    {
        LessonFixture.RegisterCity(Engine, LessonFixture.Route("Route_1", 1), LessonFixture.Route("Route_2", 2, gates: 4));
        Create("GameController").AddComponent<GameController>();
        var manager = Manager();
        int restarts = 0;
        Action count = () => restarts++;
        GameController.OnGameRestart += count;
        try
        {
            manager.LoadNext();
            Assert.Equal("Route_2", manager.CurrentRoute!.Name);
            // The route has already changed here, but the restart waits for a later frame.
            Assert.Equal(0, restarts);
            Host.RunFrames(2);
            Assert.Equal(1, restarts);
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test.
            GameController.OnGameRestart -= count;
        }
        Assert.Equal(4, manager.GetWaypointCount());
        Assert.Equal("Route_1", GameConfig.CurrentRoute);
    }
}
