/*
 * Turns one network client's callbacks into data that a test can wait for or assert on. Successes
 * and players coming and going become short texts in Lines, refusals go to Failures, and the
 * remaining reports have their own lists, counter or latest value. Order is kept within a list but
 * not between two of them. Nothing is cleared, so Has tells whether something has happened, not
 * whether it still holds.
 */
using Lanecraft.Platform.Networking;
using Lanecraft.Protocol;

namespace Lanecraft.OnlineKit;

/// <summary>Records every report of one client, in order.</summary>
public sealed class Reports : INetworkCallbacks
{
    public List<string> Lines { get; } = new();

    /// <summary>
    /// Report is "create", "join" or "random" for the dedicated callbacks, and the operation's enum
    /// name for OnOperationRefused.
    /// </summary>
    public List<(string Report, RefusalCode Code, string Message)> Failures { get; } = new();

    public List<(NetworkPlayer Player, Dictionary<string, object?> Changed)> PropertyUpdates { get; } = new();

    public List<NetworkPlayer> MasterSwitches { get; } = new();

    /// <summary>
    /// Null until a connection attempt fails; a second failure overwrites the first.
    /// </summary>
    public DisconnectCause? ConnectionFailedCause { get; private set; }

    public DisconnectCause? DisconnectedCause { get; private set; }

    public bool UserLimitReached { get; private set; }

    public int RoomListUpdates { get; private set; }

    /// <summary>
    /// Matches the whole line, so a player's arrival is found as "entered " plus the nickname.
    /// </summary>
    public bool Has(string line) => Lines.Contains(line);

    /// <summary>
    /// Asks the client's current room list and not anything recorded here.
    /// </summary>
    public bool HasRoomNamed(NetworkClient client, string name) => client.RoomList.Any(r => r.Name == name);

    public void OnConnected() => Lines.Add("connected");

    public void OnConnectionFailed(DisconnectCause cause)
    {
        ConnectionFailedCause = cause;
        Lines.Add("connection failed");
    }

    public void OnDisconnected(DisconnectCause cause)
    {
        DisconnectedCause = cause;
        Lines.Add("disconnected");
    }

    public void OnConcurrentUserLimitReached()
    {
        UserLimitReached = true;
        Lines.Add("user limit");
    }

    public void OnJoinedLobby() => Lines.Add("joined lobby");

    public void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) => RoomListUpdates++;

    public void OnCreatedRoom() => Lines.Add("created room");

    public void OnCreateRoomFailed(RefusalCode code, string message) => Failures.Add(("create", code, message));

    public void OnJoinedRoom() => Lines.Add("joined room");

    public void OnJoinRoomFailed(RefusalCode code, string message) => Failures.Add(("join", code, message));

    public void OnJoinRandomFailed(RefusalCode code, string message) => Failures.Add(("random", code, message));

    public void OnLeftRoom() => Lines.Add("left room");

    public void OnPlayerEnteredRoom(NetworkPlayer player) => Lines.Add("entered " + player.NickName);

    public void OnPlayerLeftRoom(NetworkPlayer player) => Lines.Add("left " + player.NickName);

    public void OnMasterClientSwitched(NetworkPlayer newMaster) => MasterSwitches.Add(newMaster);

    /// <summary>
    /// Copies the dictionary, so the record stays as it was even if the caller changes its own
    /// later.
    /// </summary>
    public void OnPlayerPropertiesUpdate(NetworkPlayer player, IReadOnlyDictionary<string, object?> changedProperties) =>
        PropertyUpdates.Add((player, new Dictionary<string, object?>(changedProperties)));

    public void OnOperationRefused(RoomMessage operation, RefusalCode code, string message) => Failures.Add((operation.ToString(), code, message));
}
