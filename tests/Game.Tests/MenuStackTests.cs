/*
 * Exercises the menu stack: which menu is active after an open or close, in what order the menus
 * are told, and how the close button and Escape behave. Stack() builds the menus from a template
 * and returns once the root menu is open, so a test calls it first. The recording menus and the
 * root menu's callbacks write into one static list, which makes the order across different menus
 * visible. Tests clear that list just before the step they measure. Garage closes at once, while
 * Paint closes through a screen flash that needs running time.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;

namespace Lanecraft.Game.Tests;

public sealed class MenuStackTests : GameTest
{
    /// <summary>
    /// Static because the engine creates the menus, which hold no reference to the test that reads
    /// the list.
    /// </summary>
    private static readonly List<string> s_hooks = new();

    public MenuStackTests() => s_hooks.Clear();

    public override void Dispose()
    {
        s_hooks.Clear();
        base.Dispose();
    }

    /// <summary>
    /// GetType() gives the runtime class, so one pair of overrides serves the subclasses: opening
    /// Garage records "Garage.open".
    /// </summary>
    private class RecordingMenu : MenuBehaviour
    {
        protected override void OnOpen() => s_hooks.Add(GetType().Name + ".open");

        protected override void OnClose() => s_hooks.Add(GetType().Name + ".close");
    }

    private sealed class Root : RecordingMenu
    {
    }

    private sealed class Garage : RecordingMenu
    {
    }

    private sealed class Paint : RecordingMenu
    {
    }

    /// <summary>
    /// Stack() does not add this menu, so opening it by type takes the not-found path.
    /// </summary>
    private sealed class RootMenu : MenuBehaviour
    {
    }

    /// <summary>A controller with the root menu (a real <see cref="MainMenuBehaviour"/>), a garage and a paint menu, and a flash overlay.</summary>
    private (MenuController Controller, MainMenuBehaviour Main, Garage Garage, Paint Paint) Stack()
    {
        // The builder returns the menu canvas, which becomes the root that Stack() searches; the
        // lighter sits on a canvas of its own.
        var template = new Template("Menus", e =>
        {
            var canvas = UiFactory.CreateCanvas(e, "Canvas");
            var controller = canvas.GameObject.AddComponent<MenuController>();
            var main = UiFactory.CreateRect(canvas.Transform, "Main").GameObject.AddComponent<MainMenuBehaviour>();
            // The close button follows the top menu's setting: it is hidden while Main is on top
            // and shown for Garage.
            main.ShowBackButton = false;
            // Main is the real class and cannot override the recording hooks, so it reports
            // through its callbacks into the same list.
            main.OnOpenCallback.AddListener(() => s_hooks.Add("Main.openCallback"));
            main.OnCloseCallback.AddListener(() => s_hooks.Add("Main.closeCallback"));
            UiFactory.CreateRect(canvas.Transform, "Garage").GameObject.AddComponent<Garage>();
            var paint = UiFactory.CreateRect(canvas.Transform, "Paint").GameObject.AddComponent<Paint>();
            // With the flash, Paint stays open for a while after the close is asked for, which
            // gives a second tap time to land.
            paint.UseScreenLighterOnClose = true;
            var back = UiFactory.CreateButton(e.Find("Canvas")?.Transform ?? canvas.Transform, "Back", "BACK");
            controller.CloseButton = back;

            var lighter = UiFactory.CreateCanvas(e, "Lighter");
            var cover = UiFactory.CreateImage(lighter.Transform, "Cover", Color.Clear);
            var dark = UiFactory.CreateImage(lighter.Transform, "Dark", Color.Clear);
            var screenLighter = lighter.GameObject.AddComponent<ScreenLighter>();
            screenLighter.MultiplyImage = cover;
            screenLighter.DeffaultImage = dark;
            return canvas.GameObject;
        });
        var root = Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // Tests rely on the root menu being open on return, and that takes a frame after the
        // template is instantiated.
        Host.RunFrames(1);
        // Garage and Paint are inactive by now, so the search has to include inactive objects to
        // find them.
        return (root.GetComponent<MenuController>()!, root.GetComponentInChildren<MainMenuBehaviour>()!,
            root.GetComponentInChildren<Garage>(includeInactive: true)!, root.GetComponentInChildren<Paint>(includeInactive: true)!);
    }

    [Fact]
    public void The_root_menu_opens_first_and_closing_a_menu_reopens_the_one_below_before_the_closed_one_hears_of_it()
    {
        var (controller, main, garage, paint) = Stack();
        Assert.Same(controller, MenuController.Instance);
        Assert.True(main.IsOpen);
        Assert.True(main.GameObject.ActiveSelf);
        Assert.False(garage.GameObject.ActiveSelf);
        Assert.False(paint.GameObject.ActiveSelf);
        Assert.False(controller.CloseButton!.GameObject.ActiveSelf);
        Assert.Equal(["Main.openCallback"], s_hooks);

        s_hooks.Clear();
        MenuBehaviour? announced = null;
        Action<MenuBehaviour> seen = m => announced = m;
        // The event is static and would keep the handler after this test, so it is removed in a
        // finally block even if the assertion throws.
        MenuController.OnMenuOpen += seen;
        try
        {
            Assert.Same(garage, MenuController.Open<Garage>());
        }
        finally
        {
            MenuController.OnMenuOpen -= seen;
        }
        Assert.Same(garage, announced);
        Assert.False(main.GameObject.ActiveSelf);
        Assert.True(controller.CloseButton.GameObject.ActiveSelf);
        // On opening, the covered menu is told first; closing, checked below, runs the other way
        // round.
        Assert.Equal(["Main.closeCallback", "Garage.open"], s_hooks);

        s_hooks.Clear();
        controller.CloseButtonPress();
        Assert.True(main.IsOpen);
        Assert.False(garage.GameObject.ActiveSelf);
        Assert.False(controller.CloseButton.GameObject.ActiveSelf);
        Assert.Equal(["Main.openCallback", "Garage.close"], s_hooks);
        // No frame has run since the press, so a close without a flash must leave the button
        // usable at once.
        Assert.True(controller.CloseButton.Interactable);
    }

    [Fact]
    public void The_foot_of_the_menu_says_escape_quits_on_the_first_menu_and_goes_back_on_the_others()
    {
        var (controller, _, _, _) = Stack();
        var escape = new GameObject(Engine, "Quit").AddComponent<QuitOnEscapeOrBack>();
        escape.Hint = UiFactory.CreateLabel(UiFactory.CreateCanvas(Engine, "Foot").Transform, "Hint", "");
        // The hint is read only after a frame has run, here and after each change of the stack,
        // because the component updates it as frames pass.
        Host.RunFrames(1);
        Assert.Equal(QuitOnEscapeOrBack.QuitHint, escape.Hint.Text);
        MenuController.Open<Garage>();
        Host.RunFrames(1);
        Assert.Equal(QuitOnEscapeOrBack.BackHint, escape.Hint.Text);
        controller.CloseButtonPress();
        Host.RunFrames(1);
        Assert.Equal(QuitOnEscapeOrBack.QuitHint, escape.Hint.Text);
    }

    [Fact]
    public void Escape_closes_a_panel_open_over_the_first_menu_before_it_asks_to_quit()
    {
        Stack();
        var escape = new GameObject(Engine, "Quit").AddComponent<QuitOnEscapeOrBack>();
        // With a panel assigned, Escape leads to Asking; the main menu test assigns none and sees
        // QuitRequested instead.
        escape.ConfirmPanel = new GameObject(Engine, "Confirm");
        escape.ConfirmPanel.SetActive(false);
        var name = new GameObject(Engine, "NamePanel");
        name.AddComponent<ClosedByEscape>();

        // Releases the key and runs another frame, so the next call counts as a new press and not
        // as a key still held.
        void Escape()
        {
            Engine.Input.SetKey(Key.Escape, true);
            Host.RunFrames(1);
            Engine.Input.SetKey(Key.Escape, false);
            Host.RunFrames(1);
        }

        Escape();
        Assert.False(name.ActiveSelf);
        Assert.False(escape.Asking);
        Escape();
        Assert.True(escape.Asking);
    }

    [Fact]
    public void Wrong_unknown_and_repeated_opens_only_warn()
    {
        var (controller, main, garage, _) = Stack();
        // Asking for the base class logs two warnings, one for the wrong type and one for the menu
        // not found, and returns null.
        Assert.Null(MenuController.Open<MenuBehaviour>());
        Assert.True(Logged(LogLevel.Warning, "Wrong menu type"));
        Assert.True(Logged(LogLevel.Warning, "Not found menu MenuBehaviour"));
        Assert.Null(MenuController.Open<RootMenu>());
        Assert.True(Logged(LogLevel.Warning, "Not found menu RootMenu"));
        Assert.Null(MenuController.Open("Nothing"));
        Assert.True(Logged(LogLevel.Warning, "Not found menu Nothing"));

        MenuController.Open("Garage");
        // Cleared after the first open, so the empty list below speaks only for the repeated one.
        s_hooks.Clear();
        MenuController.Open<Garage>();
        Assert.True(Logged(LogLevel.Warning, "Menu already open Garage"));
        Assert.Empty(s_hooks);
        // The stack is listed from bottom to top: the root menu first, the open menu last.
        Assert.Equal([main, garage], controller.Stack);

        // Pushing the top menu's class again changes nothing either.
        controller.OpenMenu(garage);
        Assert.Equal([main, garage], controller.Stack);
    }

    [Fact]
    public void Two_taps_on_close_during_a_flash_close_one_menu()
    {
        var (controller, main, garage, paint) = Stack();
        MenuController.Open<Garage>();
        MenuController.Open<Paint>();
        var back = controller.CloseButton!;
        back.OnClick.Invoke();
        Assert.False(back.Interactable);
        // Raises the click event again although the button is no longer interactable. A second
        // close that got through would leave only Main on the stack instead of Main and Garage.
        back.OnClick.Invoke();
        Assert.True(paint.IsOpen);
        // One second is enough for the flash to end, after which Paint is closed and the button
        // works again.
        Host.RunFor(1.0);
        Assert.True(garage.IsOpen);
        Assert.Equal([main, garage], controller.Stack);
        Assert.True(back.Interactable);
    }

    [Fact]
    public void Closing_the_last_menu_empties_the_stack_and_one_more_close_warns()
    {
        var (controller, main, _, _) = Stack();
        int closed = 0;
        Action count = () => closed++;
        MenuController.OnMenusClosed += count;
        try
        {
            MenuController.Close();
            Assert.False(controller.IsMenuOpen);
            Assert.Equal(1, closed);
            Assert.False(main.GameObject.ActiveSelf);
            // Neither this call nor the Close after it may raise OnMenusClosed on an empty stack,
            // so the count stays at 1; the Close also has to warn.
            MenuController.CloseAll();
            MenuController.Close();
            Assert.True(Logged(LogLevel.Warning, "No open menu!"));
            Assert.Equal(1, closed);
        }
        finally
        {
            MenuController.OnMenusClosed -= count;
        }
    }
}
