using Lanecraft.Game.Multiplayer;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Controls;

/// <summary>Which announced car the player's controls take, and whether the keyboard drives instead of the screen.</summary>
internal static class OwnCar
{
    /// <summary>Offline every announced car is the player's; in a room only the one this machine owns (the others are copies).</summary>
    public static bool Accepts(VehicleController car) => OnlineCars.IsLocalPlayers(car);

    /// <summary>On the desktop the keyboard and gamepad drive unless the player chose the on-screen controls.</summary>
    public static bool KeyboardDrives => GameConfig.Instance?.UseKeyboard ?? true;
}
