/*
 * Tests the lesson list: which buttons are open, how many stars they show, where the view starts
 * and what a press stores. List registers five routes with chosen grades, then instantiates a
 * template holding a canvas, a scroll view and the list component. The buttons can be read as soon
 * as it returns, without running a frame. Grades must therefore be passed in at the start, since
 * opening the list again keeps the buttons it has.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Tests;

public sealed class LessonListTests : GameTest
{
    /// <summary>
    /// The template gives open buttons white text and locked ones this grey, so the colour shows
    /// which state a button took.
    /// </summary>
    private static readonly Color Locked = new(0.5f, 0.5f, 0.5f);

    /// <summary>Five lessons of the test city; a list 400 units wide showing buttons 200 units apart.</summary>
    private SelectLevelBehaviour List(params (int Number, float Grade)[] grades)
    {
        var routes = Enumerable.Range(1, 5).Select(i => LessonFixture.Route($"Route_{i}", i)).ToArray();
        LessonFixture.RegisterCity(Engine, routes);
        // Lesson numbers start at 1 and the array at 0. Lessons not named keep the grade a new
        // route has.
        foreach (var (number, grade) in grades) routes[number - 1].CompleteGrade = grade;
        var button = new Template("Button", e =>
        {
            var rect = new GameObject(e, "LevelButton").AddComponent<RectTransform>();
            // Anchored to the left edge at mid-height and 180 wide, which leaves 20 units between
            // buttons spaced 200 apart.
            rect.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(180f, 180f));
            rect.GameObject.AddComponent<Image>();
            rect.GameObject.AddComponent<Button>();
            var level = rect.GameObject.AddComponent<LevelButton>();
            level.Number = UiFactory.CreateLabel(rect.Transform, "Number", "");
            level.Number.Color = Color.White;
            level.DisabledTextColor = Locked;
            level.star1 = UiFactory.CreateRect(rect.Transform, "S1").GameObject;
            level.star2 = UiFactory.CreateRect(rect.Transform, "S2").GameObject;
            level.star3 = UiFactory.CreateRect(rect.Transform, "S3").GameObject;
            return rect.GameObject;
        });
        var template = new Template("List", e =>
        {
            var canvas = UiFactory.CreateCanvas(e, "Canvas");
            var scroll = UiFactory.CreateScrollView(canvas.Transform, "Scroll", new Vector2(200f, 180f));
            scroll.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(408f, 188f));
            scroll.Vertical = false;
            var list = UiFactory.CreateRect(canvas.Transform, "Lessons").GameObject.AddComponent<SelectLevelBehaviour>();
            // City, container and button template are set inside the template's builder, so the
            // list has them all by the time its instance is used.
            list.m_level = LessonFixture.City;
            list.Container = scroll.Content;
            list.ScrollRect = scroll;
            list.ButtonTemplate = button;
            list.ButtonSpacing = new Vector2(200f, 0f);
            return canvas.GameObject;
        });
        // Instantiate returns the canvas, and the list sits on a child of it beside the scroll
        // view, hence the search through the children.
        return Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponentInChildren<SelectLevelBehaviour>()!;
    }

    [Fact]
    public void With_nothing_completed_only_the_first_lesson_is_open_and_the_view_stays_at_the_start()
    {
        var list = List();
        Assert.Equal(["1", "2", "3", "4", "5"], list.Buttons.Select(b => b.Number!.Text));
        // The first lesson needs nothing before it; each later one waits for the lessons ahead of
        // it.
        Assert.Equal([true, false, false, false, false], list.Buttons.Select(b => b.Interactable));
        Assert.All(list.Buttons, b => Assert.Equal(0, b.Stars));
        Assert.Equal(Color.White, list.Buttons[0].Number!.Color);
        Assert.All(list.Buttons.Skip(1), b => Assert.Equal(Locked, b.Number!.Color));
        Assert.Equal(0f, list.ScrollRect!.HorizontalNormalizedPosition, 4);
    }

    [Fact]
    public void A_gap_in_the_completed_lessons_locks_everything_after_it_and_the_view_scrolls_to_the_last_completed()
    {
        var list = List((1, 1f), (3, 0.75f), (4, 0.6f));
        // Grade 1 gives three stars, 0.75 two and 0.6 one; lessons 2 and 5 have none.
        Assert.Equal([3, 0, 2, 1, 0], list.Buttons.Select(b => b.Stars));
        // Lesson 2 is open because lesson 1 is done. Lessons 3 and 4 keep their stars but are
        // locked, since lesson 2 is missing from the chain.
        Assert.Equal([true, true, false, false, false], list.Buttons.Select(b => b.Interactable));
        Assert.False(list.Buttons[2].star3!.ActiveSelf);
        Assert.True(list.Buttons[2].star2!.ActiveSelf);
        Assert.Equal("Route_3", list.Buttons[2].Route);
        // The last completed lesson is the fourth (index 3): 3 of 5 lessons along.
        Assert.Equal(3f / 5f, list.ScrollRect!.HorizontalNormalizedPosition, 3);

        // Opening the list again does not rebuild it.
        var first = list.Buttons[0];
        list.DoOpenMenu();
        // The same button object and an unchanged child count show that nothing was destroyed or
        // added twice.
        Assert.Same(first, list.Buttons[0]);
        Assert.Equal(5, list.Container!.Transform.ChildCount);
    }

    [Fact]
    public void Pressing_a_lesson_stores_the_city_and_route_and_loads_the_city()
    {
        // Completing lesson 1 opens lesson 2, the button pressed below.
        var list = List((1, 1f));
        // The loading scene holds a bare object with no loader in it, so the test stops at the
        // loading screen and needs no real city.
        Engine.Scenes.Register(LevelLoader.LoadingScene, _ => new GameObject(Engine, "Loading"));
        // Both flags start at the wrong value, so that the press has to clear them.
        GameConfig.FreePlay = true;
        GameConfig.Multiplayer = true;
        list.Buttons[1].GetComponent<Button>()!.OnClick.Invoke();
        Host.RunFrames(2);
        Assert.False(GameConfig.FreePlay);
        Assert.False(GameConfig.Multiplayer);
        Assert.Equal(LessonFixture.City, GameConfig.CurrentLevel);
        Assert.Equal("Route_2", GameConfig.CurrentRoute);
        Assert.NotNull(Engine.Scenes.GetLoaded(LevelLoader.LoadingScene));
    }

    /// <summary>
    /// A count of 7 shows no stars at all: a number out of range is not cut down to three.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { false, false, false })]
    [InlineData(2, new[] { true, true, false })]
    [InlineData(3, new[] { true, true, true })]
    [InlineData(7, new[] { false, false, false })]
    public void A_button_shows_the_first_stars_of_its_count(int stars, bool[] shown)
    {
        var list = List();
        var b = list.Buttons[0];
        b.SetStars(stars);
        Assert.Equal(shown, new[] { b.star1!.ActiveSelf, b.star2!.ActiveSelf, b.star3!.ActiveSelf });
    }

    [Fact]
    public void The_arrows_show_where_there_is_more_to_see_and_the_view_rests_on_whole_cards()
    {
        // Lesson 3 is the last one completed, index 2 of 5, so the list opens at 0.4 × 600 = 240
        // units.
        var list = List((1, 1f), (2, 1f), (3, 1f));
        var scroll = list.ScrollRect!;
        // Five cards 200 apart in a view of two: 600 units out of view; the list opened two fifths along, 240 units,
        // and comes to rest on the card boundary at 200.
        // Set up while switched off, as a scene builds it.
        scroll.GameObject.SetActive(false);
        var pager = scroll.GameObject.AddComponent<Ui.UIScrollPager>();
        pager.Scroll = scroll;
        pager.Back = UiFactory.CreateButton(scroll.Transform, "Back", "<");
        pager.Forward = UiFactory.CreateButton(scroll.Transform, "Forward", ">");
        // One press moves by two cards, a full view, while the snap keeps every resting place on a
        // multiple of one card.
        pager.Step = 400f;
        pager.Snap = 200f;
        scroll.GameObject.SetActive(true);
        Host.RunFrames(2);
        // Resting at 200 of 600 units gives 1/3, with cards hidden on both sides, so both arrows
        // show.
        Assert.Equal(1f / 3f, scroll.HorizontalNormalizedPosition, 3);
        Assert.True(pager.Back.GameObject.ActiveSelf);
        Assert.True(pager.Forward.GameObject.ActiveSelf);

        // 200 + 400 = 600 is exactly the far end, so the forward arrow has nothing left to show
        // and goes away.
        pager.Forward.OnClick.Invoke();
        Host.RunFor(Ui.UIScrollPager.GlideSeconds + 0.1);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);
        Assert.False(pager.Forward.GameObject.ActiveSelf);
        // 600 - 400 = 200, back on the card boundary where the view first came to rest.
        pager.Back.OnClick.Invoke();
        Host.RunFor(Ui.UIScrollPager.GlideSeconds + 0.1);
        Assert.Equal(1f / 3f, scroll.HorizontalNormalizedPosition, 3);
        // 200 - 400 would be -200, so the move has to stop at 0. The extra 0.1 s in each wait lets
        // the glide finish.
        pager.Back.OnClick.Invoke();
        Host.RunFor(Ui.UIScrollPager.GlideSeconds + 0.1);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 3);
        Assert.False(pager.Back.GameObject.ActiveSelf);
        Assert.True(pager.Forward.GameObject.ActiveSelf);
    }
}
