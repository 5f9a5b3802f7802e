/*
 * Checks the result screen shown when a lesson ends: the stars and reward for a grade, the
 * headline, and what happens to the panel on finish, failure and restart. The pure calculations
 * are tested with tables of values. The other tests call Panel to build a city, a controller, a
 * route manager and a wired screen, run one frame so that everything starts, and then raise the
 * finish or lose event. Rewards, texts and buttons must be right at once, while stars and fades
 * are checked after some time has run.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Tests;

public sealed class FinishLayoutTests : GameTest
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so analytics is initialized before every test
    /// body.
    /// </summary>
    public FinishLayoutTests() => Lanecraft.Platform.Analytics.AnalyticsService.Initialize();

    /// <summary>
    /// Three stars need a full 1, and even 0.9999 gives two. A grade of 0 still gives one star
    /// here.
    /// </summary>
    [Theory]
    [InlineData(1f, 3)]
    [InlineData(0.9999f, 2)]
    [InlineData(0.6f, 2)]
    [InlineData(0.5999f, 1)]
    [InlineData(0f, 1)]
    public void The_result_screen_gives_two_stars_from_a_grade_of_six_tenths(float grade, int stars)
    {
        Assert.Equal(stars, FinishLayout.GetStars(grade));
    }

    /// <summary>
    /// The limits differ from the result screen's: a grade of exactly 0.6 shows two stars there but
    /// one in this list, and 0 shows none.
    /// </summary>
    [Theory]
    [InlineData(1f, 3)]
    [InlineData(0.75f, 2)]
    [InlineData(0.6f, 1)]
    [InlineData(0.3f, 1)]
    [InlineData(0f, 0)]
    public void The_lesson_list_needs_more_than_six_tenths_for_two_stars(float grade, int stars)
    {
        Assert.Equal(stars, SelectLevelBehaviour.StarsFor(grade));
    }

    /// <summary>
    /// Three stars pay the whole reward, two pay half and one pays 15 percent. Halves go to the
    /// even ten: 300 with one star is 45 and becomes 40, 50 with two is 25 and becomes 20, but 70
    /// with two is 35 and becomes 40.
    /// </summary>
    [Theory]
    [InlineData(100, 3, 100)]
    [InlineData(100, 2, 50)]
    [InlineData(100, 1, 20)]
    [InlineData(300, 1, 40)]
    [InlineData(50, 2, 20)]
    [InlineData(70, 2, 40)]
    [InlineData(2500, 3, 2500)]
    public void Rewards_round_to_tens_with_halves_to_the_even_ten(int routeReward, int stars, int xp)
    {
        Assert.Equal(xp, FinishLayout.Reward(routeReward, stars));
    }

    [Fact]
    public void The_headline_writes_the_reward_with_thousands_separators_in_the_highlight_colour()
    {
        Assert.Equal("LEVEL COMPLETE <color=#FFE07A>+2,500XP</color>", FinishLayout.Headline(2500));
        Assert.Equal("LEVEL COMPLETE <color=#FFE07A>+100XP</color>", FinishLayout.Headline(100));
    }

    private (FinishLayout Layout, RouteManager Manager) Panel(params Route[] routes)
    {
        LessonFixture.RegisterCity(Engine, routes);
        Create("GameController").AddComponent<GameController>();
        var manager = Create("RouteManager").AddComponent<RouteManager>();
        // Built dormant, as a scene is, so the panel is wired before it wakes.
        var template = new Template("ResultPanel", e =>
        {
            var canvas = UiFactory.CreateCanvas(e, "Canvas");
            var controls = UiFactory.CreateRect(canvas.Transform, "Controls");
            controls.GameObject.AddComponent<CanvasGroup>();
            var panel = UiFactory.CreateRect(canvas.Transform, "Layout");
            // An alpha other than 1 lets a test see that the fade-in ends at the panel's own
            // value.
            panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
            panel.GameObject.AddComponent<NavigationPanel>();
            var stars = UiFactory.CreateRect(panel.Transform, "Stars");
            // The component sits on the canvas, above both the controls and the panel, so
            // switching either of them off leaves it active.
            var result = canvas.GameObject.AddComponent<FinishLayout>();
            result.ControlsTransform = controls.GameObject;
            result.Layout = panel.GameObject;
            result.Stars = stars.GameObject;
            result.Star1 = UiFactory.CreateImage(stars.Transform, "Star1", Color.White);
            result.Star2 = UiFactory.CreateImage(stars.Transform, "Star2", Color.White);
            result.Star3 = UiFactory.CreateImage(stars.Transform, "Star3", Color.White);
            result.Text = UiFactory.CreateLabel(panel.Transform, "Text", "");
            result.NextLevelButton = UiFactory.CreateButton(panel.Transform, "Next", "NEXT");
            result.RestartLevelButton = UiFactory.CreateButton(panel.Transform, "Restart", "RESTART");
            return canvas.GameObject;
        });
        var layout = Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<FinishLayout>()!;
        return (layout, manager);
    }

    [Fact]
    public void A_perfect_finish_pays_the_reward_and_the_stars_fly_in_one_after_another()
    {
        var (layout, manager) = Panel(LessonFixture.Route("Route_1", 1, reward: 2500), LessonFixture.Route("Route_2", 2));
        Host.RunFrames(1);
        Assert.False(layout.Layout!.ActiveSelf);
        // With every waypoint's collider off and no mistakes, the finish is graded perfect and
        // pays the full 2,500.
        foreach (var w in manager.Waypoints) w.GetComponent<Collider>()!.Enabled = false;
        GameConfig.XP = 40;

        // No frame runs between the event and the next checks, so payment, text, buttons and
        // analytics must be done within the call. The reward is added to the XP already held: 40 +
        // 2500 = 2540.
        GameController.RaiseFinish();
        Assert.Equal(2540, GameConfig.XP);
        Assert.Equal("LEVEL COMPLETE <color=#FFE07A>+2,500XP</color>", layout.Text!.Text);
        Assert.True(layout.NextLevelButton!.GameObject.ActiveSelf);
        Assert.Same(layout.NextLevelButton, FirstForKeys(layout));
        Assert.True(layout.Layout.ActiveSelf);
        Assert.Equal(["Game:Level:Complete"], DesignEvents.Where(e => e.StartsWith("Game:Level", StringComparison.Ordinal)));

        // At 0.25 s the first star is in flight, still oversized and partly transparent. By 0.75 s
        // the second has appeared but not the third, and by 1.75 s the third has landed at normal
        // size.
        Host.RunFor(0.25);
        Assert.True(layout.Star1!.GameObject.ActiveSelf);
        Assert.False(layout.Star2!.GameObject.ActiveSelf);
        float scale = layout.Star1.Transform.LocalScale.X;
        Assert.InRange(scale, 1.01f, 9.99f);
        Assert.InRange(layout.Star1.Alpha, 0.01f, 0.99f);
        Host.RunFor(0.5);
        Assert.True(layout.Star2.GameObject.ActiveSelf);
        Assert.False(layout.Star3!.GameObject.ActiveSelf);
        Host.RunFor(1.0);
        Assert.True(layout.Star3.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, layout.Star3.Transform.LocalScale);
        Assert.Equal(0.9f, layout.Layout.GetComponent<CanvasGroup>()!.Alpha, 4);
        Assert.False(layout.ControlsTransform!.ActiveSelf);
    }

    [Fact]
    public void Canvases_shown_with_the_driving_screen_fade_out_for_the_result_and_come_back_on_restart()
    {
        var (layout, manager) = Panel(LessonFixture.Route("Route_1", 1, reward: 100));
        var switches = UiFactory.CreateCanvas(Engine, "Switches").GameObject;
        Lanecraft.Content.Controls.ShownWithDrivingScreen.Add(layout.ControlsTransform!, switches);
        Host.RunFrames(1);
        var group = switches.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, group.Alpha);
        foreach (var w in manager.Waypoints) w.GetComponent<Collider>()!.Enabled = false;

        GameController.RaiseFinish();
        // Two seconds cover the whole fade. The canvas object stays active and is hidden through
        // its group alone, which must also stop taking clicks.
        Host.RunFor(2.0);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);
        Assert.True(switches.ActiveSelf);

        GameController.Instance!.RestartCallback();
        Host.RunFrames(1);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.Interactable);
    }

    [Fact]
    public void The_last_route_has_no_next_button_and_a_failure_after_a_restart_shows_no_stars()
    {
        var (layout, manager) = Panel(LessonFixture.Route("Route_1", 1, reward: 100));
        Host.RunFrames(1);
        // Three mistakes, with the waypoint colliders left on, bring the grade down to one star:
        // 15 percent of 100 is 15, which rounds to 20.
        GameConfig.LevelMistakes = 3;
        GameController.RaiseFinish();
        Assert.Equal(20, GameConfig.XP);
        Assert.Equal(1, layout.ShownStars);
        Assert.False(layout.NextLevelButton!.GameObject.ActiveSelf);
        Assert.Same(layout.RestartLevelButton, FirstForKeys(layout)); // with no next lesson the keys start on RESTART

        // No frame has run since the finish, so the restart must undo a result that has only just
        // begun to show, and leave the controls fully opaque.
        GameController.Instance!.RestartCallback();
        Assert.False(layout.Layout!.ActiveSelf);
        Assert.True(layout.ControlsTransform!.ActiveSelf);
        Assert.Equal(1f, layout.ControlsTransform.GetComponent<CanvasGroup>()!.Alpha);

        // Losing after a paid finish must not pay again, so XP stays at 20. The parent of the
        // stars is switched off, which hides all three whatever their own state.
        GameController.RaiseLose();
        Host.RunFor(2.0);
        Assert.Equal("LEVEL FAILED", layout.Text!.Text);
        Assert.False(layout.Stars!.ActiveSelf);
        Assert.False(layout.NextLevelButton.GameObject.ActiveSelf);
        Assert.Same(layout.RestartLevelButton, FirstForKeys(layout));
        Assert.Equal(20, GameConfig.XP);
        Assert.Contains("Game:Level:Failed", DesignEvents);
        Assert.Equal(0, manager.GetCheckedWaypointCount());
    }

    /// <summary>
    /// The control the keyboard starts on, read from the panel's NavigationPanel; null when none is
    /// set.
    /// </summary>
    private static Selectable? FirstForKeys(FinishLayout layout) => layout.Layout!.GetComponent<NavigationPanel>()!.First;
}
