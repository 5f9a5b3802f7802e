/*
 * Builds the main menu's settings screen: a title, a panel with two tab pills, and a body holding
 * both pages from SettingsPanels. A shared ToggleGroup ties the tabs together, and
 * ConfigCategories receives each tab with its page. Build itself neither turns a tab on nor hides
 * a page.
 */
using System.Numerics;
using Lanecraft.Content.Lessons;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Settings;
using static Lanecraft.Content.Settings.SettingsWidgets;

namespace Lanecraft.Content.Settings;

/// <summary>The main menu's settings menu: two tabs, graphics and sound, and the controls.</summary>
public static class ConfigMenu
{
    public const string MainTabName = "MainConfigTab";
    public const string ControlsTabName = "ControlsTab";

    public static ConfigMenuBehaviour Build(Transform menus)
    {
        var root = LessonUi.Fill(menus, "ConfigMenu");
        var menu = root.GameObject.AddComponent<ConfigMenuBehaviour>();
        root.GameObject.AddComponent<SetDefaultResolution>();
        LessonUi.Text(root.Transform, "Title", "SETTINGS", 54f, LessonUi.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(600f, 70f));

        var panel = Panel(root.Transform, "Panel", new Vector2(1180f, 560f), new Vector2(0f, -25f));
        var tabs = LessonUi.Box(panel.Transform, "Tabs", new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(600f, 48f));
        var group = tabs.GameObject.AddComponent<ToggleGroup>();
        // The tabs box is 600 wide, so 150 and 450 are the middles of its two halves, and pills
        // 290 wide leave 10 between them.
        var main = Pill(tabs.Transform, MainTabName, "GRAPHICS & SOUND", new Vector2(150f, 0f), new Vector2(290f, 44f), 20f);
        var controls = Pill(tabs.Transform, ControlsTabName, "CONTROLS", new Vector2(450f, 0f), new Vector2(290f, 44f), 20f);
        // Both pills need the same group, or both tabs could be on at once.
        main.Group = group;
        controls.Group = group;
        menu.FirstSelected = main;

        var body = LessonUi.Box(panel.Transform, "Body", Middle, new Vector2(0f, -30f), new Vector2(1180f, 500f));
        var categories = root.GameObject.AddComponent<ConfigCategories>();
        categories.MainConfigToggle = main;
        categories.ControlsToggle = controls;
        // Both pages are built into the same body and overlap there, so only one should be visible
        // at a time.
        categories.MainConfigGroup = SettingsPanels.BuildMain(body.Transform);
        categories.ControlsGroup = SettingsPanels.BuildControls(body.Transform);
        return menu;
    }
}
