namespace Lanecraft.Engine.UI;

/// <summary>
/// Marks a panel whose widgets the keyboard and the gamepad can walk (a menu, a dialog). Only widgets inside a
/// panel are ever focused, and only those of the topmost panel on screen: a dialog keeps the focus from the menu
/// under it, and the driving screen, which has no panel, keeps its arrows for the car.
/// </summary>
public sealed class NavigationPanel : Component
{
    /// <summary>What the first navigation key focuses on this panel; the top-left widget when not set.</summary>
    public Selectable? First { get; set; }
}
