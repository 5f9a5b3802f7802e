using Lanecraft.Protocol;

namespace Lanecraft.Platform.Networking;

/// <summary>
/// The reports of <see cref="NetworkClient"/>. Every method has an empty default, so a listener implements only
/// what it handles. Reports are delivered on the main thread, from inside <see cref="NetworkClient.Service"/>.
/// </summary>
public interface INetworkCallbacks
{
    /// <summary>The connection to the room service is established.</summary>
    void OnConnected() { }

    /// <summary>A connection attempt failed; the client never got connected.</summary>
    void OnConnectionFailed(DisconnectCause cause) { }

    /// <summary>An established connection ended.</summary>
    void OnDisconnected(DisconnectCause cause) { }

    /// <summary>The service refused the connection because its limit of concurrent users is reached.</summary>
    void OnConcurrentUserLimitReached() { }

    void OnJoinedLobby() { }

    /// <summary>The lobby's room list and counts changed.</summary>
    void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) { }

    void OnCreatedRoom() { }

    void OnCreateRoomFailed(RefusalCode code, string message) { }

    void OnJoinedRoom() { }

    void OnJoinRoomFailed(RefusalCode code, string message) { }

    void OnJoinRandomFailed(RefusalCode code, string message) { }

    /// <summary>The local player left the room.</summary>
    void OnLeftRoom() { }

    void OnPlayerEnteredRoom(NetworkPlayer player) { }

    void OnPlayerLeftRoom(NetworkPlayer player) { }

    void OnMasterClientSwitched(NetworkPlayer newMaster) { }

    void OnPlayerPropertiesUpdate(NetworkPlayer player, IReadOnlyDictionary<string, object?> changedProperties) { }

    /// <summary>Any other refused operation (properties, objects, calls), with the service's reason.</summary>
    void OnOperationRefused(RoomMessage operation, RefusalCode code, string message) { }
}
