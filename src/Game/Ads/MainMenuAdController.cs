using Lanecraft.Engine;

namespace Lanecraft.Game.Ads;

/// <summary>Marks the main menu's advertising object; the controller beside it does the work.</summary>
public sealed class MainMenuAdController : Component
{
}
