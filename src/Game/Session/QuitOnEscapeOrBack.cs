using Lanecraft.Engine;
using Lanecraft.Engine.Input;

namespace Lanecraft.Game.Session;

/// <summary>The Escape key (the back button) quits the game.</summary>
public sealed class QuitOnEscapeOrBack : Component
{
    protected override void OnUpdate()
    {
        if (Engine.Input.GetKeyDown(Key.Escape)) Engine.Quit();
    }
}
