using Lanecraft.Engine;
using Lanecraft.Game.Session;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Networking;
using Lanecraft.Platform.Vehicles;
using Lanecraft.Protocol;

namespace Lanecraft.Game.Multiplayer;

/// <summary>
/// Watches the network client while an online city runs: lets the room's messages in once the city is there, shows
/// the error panel when the service refuses, and goes back to the main menu when the room is left or the
/// connection is lost, saying why. Offline it removes itself without touching the client.
/// </summary>
public sealed class OnlineManager : Component, INetworkCallbacks
{
    private bool m_initialized;
    private NetworkClient? m_client;

    /// <summary>Hidden; shown when the service refuses a room or is full.</summary>
    public GameObject? ConnectionError { get; set; }

    public bool Initialized => m_initialized;

    /// <summary>The car whose network view the player owns, or null.</summary>
    public static VehicleController? GetCarByPlayer(NetworkPlayer? player)
    {
        var cars = CarGamePlugin.AllVehicles;
        for (int i = 0; i < cars.Count; i++)
        {
            var owner = cars[i].GetComponent<NetworkView>()?.Owner;
            if (owner is not null && owner == player) return cars[i];
        }
        return null;
    }

    protected override void OnCreate()
    {
        if (!GameConfig.Multiplayer)
        {
            Engine.Destroy(this);
            return;
        }
        m_client = NetworkClient.Instance;
        if (m_client is not { IsConnected: true })
        {
            Leave("the connection to the online service was lost");
        }
        if (m_client is null) return;
        m_client.IsMessageQueueRunning = true;
        m_initialized = true;
    }

    protected override void OnEnable()
    {
        if (m_initialized) m_client?.AddCallbackTarget(this);
    }

    protected override void OnDisable() => m_client?.RemoveCallbackTarget(this);

    protected override void OnDestroy() => m_initialized = false;

    public void OnCreateRoomFailed(RefusalCode code, string message) => ConnectionError?.SetActive(true);

    public void OnConcurrentUserLimitReached() => ConnectionError?.SetActive(true);

    public void OnLeftRoom() => LevelLoader.LoadMainMenu();

    public void OnConnectionFailed(DisconnectCause cause) => Lost(cause);

    public void OnDisconnected(DisconnectCause cause) => Lost(cause);

    private void Lost(DisconnectCause cause) => Leave(Describe(cause, m_client?.DisconnectMessage ?? ""));

    private void Leave(string reason)
    {
        Log.Warning("Back to the main menu from the online city: " + reason);
        if (OnlineConnection.Instance is { } connection) connection.LeftCityReason = reason;
        LevelLoader.LoadMainMenu();
    }

    /// <summary>What a player reads when the connection ends.</summary>
    public static string Describe(DisconnectCause cause, string serviceMessage)
    {
        string what = cause switch
        {
            DisconnectCause.ServerTimeout => "the online service stopped answering",
            DisconnectCause.ServerUnreachable => "the online service cannot be reached",
            DisconnectCause.ServerDisconnect => "the online service closed the connection",
            DisconnectCause.VersionMismatch => "the online service runs another version of the game",
            DisconnectCause.ConcurrentUserLimit => "the online service is full",
            DisconnectCause.InvalidName => "the online service refused the name",
            DisconnectCause.ClientDisconnect => "disconnected",
            _ => "the connection was lost",
        };
        return serviceMessage.Length > 0 && cause is not (DisconnectCause.ServerTimeout or DisconnectCause.ClientDisconnect)
            ? what + ": " + serviceMessage
            : what;
    }
}
