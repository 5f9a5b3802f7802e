using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Game.Ui;

namespace Lanecraft.Game.Session;

/// <summary>The Escape key (the back button) goes back from a menu opened over the main menu, and quits from the main menu itself.</summary>
public sealed class QuitOnEscapeOrBack : Component
{
    protected override void OnUpdate()
    {
        if (!Engine.Input.GetKeyDown(Key.Escape)) return;
        if (MenuController.Instance is { Stack.Count: > 1 } menus) menus.CloseButtonPress();
        else Engine.Quit();
    }
}
