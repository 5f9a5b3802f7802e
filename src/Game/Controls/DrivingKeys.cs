using Lanecraft.Engine;
using Lanecraft.Game.Ads;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Controls;

/// <summary>
/// Whether the keys and pad buttons reach the player's car: not while the drive is paused (the menu has them,
/// and a key pressed while rebinding must not flash a blinker) or in the frame it resumed (the pad's B that
/// resumed is not the handbrake), not while the player walks a menu with the keys (the result panel), a text
/// field has them (the chat) or a full-screen ad is up.
/// </summary>
public static class DrivingKeys
{
    public static bool Live(GameEngine engine) =>
        !engine.UI.Events.TextEntryActive && !engine.UI.Navigation.FocusVisible && !ADController.FullScreenAdOpen &&
        GameController.Instance is not { Paused: true } && GameController.Instance?.UnpausedFrame != engine.Time.FrameCount;
}
