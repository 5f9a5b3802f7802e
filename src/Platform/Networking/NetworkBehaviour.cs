using Lanecraft.Engine;
using Lanecraft.Protocol;

namespace Lanecraft.Platform.Networking;

/// <summary>
/// The networked-behaviour base: a component that receives the client's reports while it is active and reaches
/// the network view on its object. Subclasses override the reports they handle; one that overrides OnEnable or
/// OnDisable calls the base, or it stops receiving them.
/// </summary>
public abstract class NetworkBehaviour : Component, INetworkCallbacks
{
    private NetworkView? m_view;

    /// <summary>The network view on this object, looked up once.</summary>
    public NetworkView? View => m_view.IsAlive() ? m_view : m_view = GetComponent<NetworkView>();

    /// <summary>The client this component listens to: its view's, or the game's.</summary>
    public NetworkClient? Client => View?.Client ?? NetworkClient.Instance;

    protected override void OnEnable() => Client?.AddCallbackTarget(this);

    protected override void OnDisable() => Client?.RemoveCallbackTarget(this);

    public virtual void OnConnected() { }

    public virtual void OnConnectionFailed(DisconnectCause cause) { }

    public virtual void OnDisconnected(DisconnectCause cause) { }

    public virtual void OnConcurrentUserLimitReached() { }

    public virtual void OnJoinedLobby() { }

    public virtual void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) { }

    public virtual void OnCreatedRoom() { }

    public virtual void OnCreateRoomFailed(RefusalCode code, string message) { }

    public virtual void OnJoinedRoom() { }

    public virtual void OnJoinRoomFailed(RefusalCode code, string message) { }

    public virtual void OnJoinRandomFailed(RefusalCode code, string message) { }

    public virtual void OnLeftRoom() { }

    public virtual void OnPlayerEnteredRoom(NetworkPlayer player) { }

    public virtual void OnPlayerLeftRoom(NetworkPlayer player) { }

    public virtual void OnMasterClientSwitched(NetworkPlayer newMaster) { }

    public virtual void OnPlayerPropertiesUpdate(NetworkPlayer player, IReadOnlyDictionary<string, object?> changedProperties) { }

    public virtual void OnOperationRefused(RoomMessage operation, RefusalCode code, string message) { }
}
