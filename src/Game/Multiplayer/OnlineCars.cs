using Lanecraft.Game.Session;
using Lanecraft.Platform.Networking;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Multiplayer;

/// <summary>Which cars belong to the player at this machine.</summary>
public static class OnlineCars
{
    /// <summary>
    /// Offline every car is the player's; in a room only the car whose network view belongs to this machine.
    /// Every other car there is a copy that follows its owner. Reads the settings store: call it when a car
    /// appears, not every frame.
    /// </summary>
    public static bool IsLocalPlayers(VehicleController car) =>
        !GameConfig.Multiplayer || car.GetComponent<NetworkView>() is not { } view || view.IsMine;
}
