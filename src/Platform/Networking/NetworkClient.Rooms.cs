/*
 * Runs the lobby and room side of the client: requests to join, create or leave, and the handlers
 * for what the service answers. A request checks that it may start, sets State and sends one
 * message; its outcome arrives later through Dispatch and is passed to the listeners. Joining
 * takes several messages: OnRoomJoined creates CurrentRoom, then OnRoomMember fills it until
 * m_membersDue reaches zero and only then sets LocalPlayer and the Joined state. Offline, the same
 * calls change the room at once and queue their reports for the next Service.
 */
using Lanecraft.Protocol;

namespace Lanecraft.Platform.Networking;

public sealed partial class NetworkClient
{
    private readonly List<RoomInfo> m_roomList = new();
    private string? m_lobby;

    public bool InLobby => State == ClientState.JoinedLobby;

    /// <summary>
    /// CurrentRoom already exists while the member messages are still arriving, so the state has to
    /// be checked as well.
    /// </summary>
    public bool InRoom => CurrentRoom is not null && State is ClientState.Joined;

    public NetworkRoom? CurrentRoom { get; private set; }

    public NetworkPlayer? LocalPlayer { get; private set; }

    public bool IsMasterClient => LocalPlayer?.IsMasterClient ?? false;

    public NetworkPlayer? MasterClient => CurrentRoom?.GetPlayer(CurrentRoom.MasterClientId);

    /// <summary>Players on the service, in rooms and the number of rooms, as the lobby last reported them.</summary>
    public int CountOfPlayers { get; private set; }

    public int CountOfPlayersInRooms { get; private set; }

    public int CountOfRooms { get; private set; }

    /// <summary>The rooms of the current lobby, as last reported.</summary>
    public IReadOnlyList<RoomInfo> RoomList => m_roomList;

    /// <summary>Joins the default lobby (or the named one) to receive its room list; before connecting, it joins once connected.</summary>
    public void JoinLobby(TypedLobby? lobby = null)
    {
        m_lobby = (lobby ?? TypedLobby.Default).Name;
        if (m_offline) return;
        if (!m_welcomed)
        {
            // Nothing can be sent before the welcome; OnWelcome sees this flag and calls JoinLobby
            // again.
            m_joinLobbyOnConnect = true;
            return;
        }
        m_joinLobbyOnConnect = false;
        // Other states are kept, so asking for a lobby while in or entering a room does not
        // overwrite the room's state.
        if (State == ClientState.ConnectedToServer) State = ClientState.JoiningLobby;
        Begin(RoomMessage.JoinLobby);
        m_out.WriteString(m_lobby);
        SendReliable();
    }

    /// <summary>Creates a room and joins it; a null lobby lists it in the current lobby.</summary>
    public bool CreateRoom(string? name, RoomOptions? options = null, TypedLobby? lobby = null)
    {
        options ??= new RoomOptions();
        // True means only that the request was started. Success arrives as OnJoinedRoom, refusal
        // as OnCreateRoomFailed.
        if (!CanStartJoining("create a room")) return false;
        if (m_offline)
        {
            EnterOfflineRoom(string.IsNullOrEmpty(name) ? "Offline room" : name, options.MaxPlayers, created: true);
            return true;
        }
        State = ClientState.Joining;
        Begin(RoomMessage.CreateRoom);
        m_out.WriteString(name ?? "");
        m_out.WriteByte(options.MaxPlayers);
        m_out.WriteBool(options.PublishUserId);
        // The flag tells "no lobby given" apart from a lobby whose name is empty.
        m_out.WriteBool(lobby is not null);
        m_out.WriteString(lobby?.Name ?? "");
        SendReliable();
        return true;
    }

    public bool JoinRoom(string name)
    {
        if (!CanStartJoining("join a room")) return false;
        if (m_offline)
        {
            // Offline there is nothing to look up, so any name succeeds and no creation is
            // reported.
            EnterOfflineRoom(name, 0, created: false);
            return true;
        }
        State = ClientState.Joining;
        Begin(RoomMessage.JoinRoom);
        m_out.WriteString(name ?? "");
        SendReliable();
        return true;
    }

    /// <summary>Joins any open room of the current lobby that is not full.</summary>
    public bool JoinRandomRoom()
    {
        if (!CanStartJoining("join a random room")) return false;
        if (m_offline)
        {
            EnterOfflineRoom("Offline room", 0, created: false);
            return true;
        }
        State = ClientState.Joining;
        Begin(RoomMessage.JoinRandomRoom);
        SendReliable();
        return true;
    }

    /// <summary>
    /// Online, the room and its objects stay until the service confirms and OnRoomLeft clears them;
    /// offline they go at once.
    /// </summary>
    public bool LeaveRoom()
    {
        if (CurrentRoom is null) return false;
        if (m_offline)
        {
            ClearRoom();
            DeferReport(static t => t.OnLeftRoom());
            return true;
        }
        State = ClientState.Leaving;
        Begin(RoomMessage.LeaveRoom);
        SendReliable();
        return true;
    }

    /// <summary>
    /// Online this needs a welcomed connection, no current room and an idle or lobby state.
    /// JoiningLobby counts, so a room can be requested before the lobby answers, while Joining does
    /// not, which blocks a second request during the first.
    /// </summary>
    private bool CanStartJoining(string what)
    {
        if (m_offline ? CurrentRoom is null : m_welcomed && CurrentRoom is null && State is ClientState.ConnectedToServer or ClientState.JoinedLobby or ClientState.JoiningLobby)
            return true;
        Log.Warning($"Cannot {what} now (state {State}).");
        return false;
    }

    /// <summary>
    /// Where State returns after a refused room request or after leaving a room, depending on
    /// whether a lobby has been chosen.
    /// </summary>
    private ClientState IdleState => m_lobby is not null ? ClientState.JoinedLobby : ClientState.ConnectedToServer;

    /// <summary>
    /// The only player is actor 1 and also the master client. Reports are queued, so listeners hear
    /// them from Service and not inside the caller's own call, creation before joining.
    /// </summary>
    private void EnterOfflineRoom(string name, byte maxPlayers, bool created)
    {
        var room = new NetworkRoom(name, maxPlayers, publishUserIds: true) { MasterClientId = 1 };
        LocalPlayer = new NetworkPlayer(this, 1, NickName, AuthUserId, isLocal: true);
        room.Players.Add(1, LocalPlayer);
        CurrentRoom = room;
        State = ClientState.Joined;
        if (created) DeferReport(static t => t.OnCreatedRoom());
        DeferReport(static t => t.OnJoinedRoom());
    }

    /// <summary>Forgets the room: every networked object this client made or copied goes with it.</summary>
    private void ClearRoom()
    {
        m_membersDue = 0;
        DestroyRoomObjects();
        // Actor numbers may recur in the next room, where a remembered sequence would make a new
        // player's first ticks look old.
        m_lastStreamSequence.Clear();
        CurrentRoom = null;
        LocalPlayer = null;
    }

    // ---- received ----

    private void OnLobbyJoined(ref PacketReader r)
    {
        r.ReadString(WireLimits.MaxRoomNameLength * 4);
        if (r.Failed) return;
        // An answer that arrives after a room request has started must not replace the Joining
        // state.
        if (State == ClientState.JoiningLobby || State == ClientState.ConnectedToServer) State = ClientState.JoinedLobby;
        Report(static t => t.OnJoinedLobby());
    }

    private void OnRoomList(ref PacketReader r)
    {
        int players = r.ReadInt(), inRooms = r.ReadInt(), rooms = r.ReadInt(), count = r.ReadInt();
        // The count is checked before it sizes the list, so a bad message cannot cause a huge
        // allocation.
        if (r.Failed || count < 0 || count > 10_000) return;
        var list = new List<RoomInfo>(count);
        for (int i = 0; i < count && !r.Failed; i++)
            list.Add(new RoomInfo(r.ReadString(WireLimits.MaxRoomNameLength * 4), r.ReadInt(), r.ReadByte()));
        // Entries go into a separate list first; a message that breaks off halfway leaves the
        // previous room list and counts untouched.
        if (r.Failed) return;
        CountOfPlayers = players;
        CountOfPlayersInRooms = inRooms;
        CountOfRooms = rooms;
        m_roomList.Clear();
        m_roomList.AddRange(list);
        // Listeners get the live list, which the next update clears and refills, so one that wants
        // to keep it should copy it.
        Report<IReadOnlyList<RoomInfo>>(m_roomList, static (t, l) => t.OnRoomListUpdate(l));
    }

    private void OnRoomCreated() => Report(static t => t.OnCreatedRoom());

    private void OnRoomJoined(ref PacketReader r)
    {
        string name = r.ReadString(WireLimits.MaxRoomNameLength * 4);
        byte max = r.ReadByte();
        bool publish = r.ReadBool();
        int local = r.ReadInt(), master = r.ReadInt(), count = r.ReadInt();
        // The count includes the local player, so it is at least 1.
        if (!r.CompletedExactly || count < 1 || count > byte.MaxValue)
        {
            BadJoin();
            return;
        }
        // The players follow, one message each; the join is complete with the last of them.
        CurrentRoom = new NetworkRoom(name, max, publish) { MasterClientId = master };
        m_joiningAs = local;
        m_membersDue = count;
    }

    /// <summary>
    /// With a count of 3, the first two members lower m_membersDue to 2 and 1 and return; the third
    /// brings it to 0 and completes the join. Members that arrive when none are due are ignored.
    /// </summary>
    private void OnRoomMember(ref PacketReader r)
    {
        var room = CurrentRoom;
        if (room is null || m_membersDue == 0) return;
        var player = ReadPlayer(ref r, m_joiningAs);
        if (player is null || !r.CompletedExactly)
        {
            BadJoin();
            return;
        }
        room.Players[player.ActorNumber] = player;
        if (--m_membersDue > 0) return;
        LocalPlayer = room.GetPlayer(m_joiningAs);
        // The join is useless without the local player, so a list that never named m_joiningAs is
        // treated as unreadable.
        if (LocalPlayer is null)
        {
            BadJoin();
            return;
        }
        State = ClientState.Joined;
        // Zero makes the first serialize tick due immediately.
        m_nextSerialize = 0;
        Report(static t => t.OnJoinedRoom());
    }

    /// <summary>
    /// The local player's actor number, known from OnRoomJoined before its member message arrives.
    /// </summary>
    private int m_joiningAs;
    private int m_membersDue;

    private void BadJoin()
    {
        Log.Error("The room's welcome could not be read; leaving the room.");
        // With no room and no members due, OnRoomMember ignores the rest of this join's member
        // messages.
        CurrentRoom = null;
        m_membersDue = 0;
        LeaveAfterBadJoin();
    }

    private void LeaveAfterBadJoin()
    {
        State = ClientState.Leaving;
        Begin(RoomMessage.LeaveRoom);
        SendReliable();
    }

    /// <summary>
    /// Returns null when the property table cannot be read. For the local actor, the name and user
    /// id come from this client and not from the message.
    /// </summary>
    private NetworkPlayer? ReadPlayer(ref PacketReader r, int localActor)
    {
        int actor = r.ReadInt();
        string nick = r.ReadString(WireLimits.MaxNameLength * 4);
        string userId = r.ReadString(WireLimits.MaxUserIdLength * 4);
        if (!Codec.TryReadTable(ref r, out var props)) return null;
        bool isLocal = actor == localActor;
        var player = new NetworkPlayer(this, actor, isLocal ? NickName : nick, isLocal ? AuthUserId : userId, isLocal);
        foreach (var (key, value) in props) player.CustomProperties[key] = value;
        return player;
    }

    /// <summary>
    /// A refused create or join falls back to the idle state and has its own report. Other refusals
    /// share OnOperationRefused, and among them only a refused leave changes State, provided the
    /// client is still leaving.
    /// </summary>
    private void OnOperationFailed(ref PacketReader r)
    {
        var op = (RoomMessage)r.ReadByte();
        var code = (RefusalCode)r.ReadByte();
        string text = r.ReadString(1024);
        if (r.Failed) return;
        Log.Debug($"The room service refused {op}: {text}");
        switch (op)
        {
            case RoomMessage.CreateRoom:
                State = IdleState;
                Report((code, text), static (t, a) => t.OnCreateRoomFailed(a.code, a.text));
                break;
            case RoomMessage.JoinRoom:
                State = IdleState;
                Report((code, text), static (t, a) => t.OnJoinRoomFailed(a.code, a.text));
                break;
            case RoomMessage.JoinRandomRoom:
                State = IdleState;
                Report((code, text), static (t, a) => t.OnJoinRandomFailed(a.code, a.text));
                break;
            default:
                if (op == RoomMessage.LeaveRoom && State == ClientState.Leaving) State = IdleState;
                Report((op, code, text), static (t, a) => t.OnOperationRefused(a.op, a.code, a.text));
                break;
        }
    }

    private void OnPlayerEntered(ref PacketReader r)
    {
        var room = CurrentRoom;
        if (room is null) return;
        var player = ReadPlayer(ref r, LocalPlayer?.ActorNumber ?? 0);
        // The local player is skipped so that its entry keeps pointing to the same object as
        // LocalPlayer.
        if (player is null || player.IsLocal) return;
        room.Players[player.ActorNumber] = player;
        Report(player, static (t, p) => t.OnPlayerEnteredRoom(p));
    }

    /// <summary>
    /// The player's objects are not touched here; they go with ObjectDestroyed messages or when the
    /// room is cleared.
    /// </summary>
    private void OnPlayerLeft(ref PacketReader r)
    {
        int actor = r.ReadInt();
        var room = CurrentRoom;
        if (r.Failed || room is null || !room.Players.Remove(actor, out var player)) return;
        m_lastStreamSequence.Remove(actor);
        Report(player, static (t, p) => t.OnPlayerLeftRoom(p));
    }

    private void OnMasterChanged(ref PacketReader r)
    {
        int actor = r.ReadInt();
        var room = CurrentRoom;
        if (r.Failed || room is null) return;
        // The number is stored even if that player is unknown, but the switch is reported only for
        // a known one.
        room.MasterClientId = actor;
        if (room.GetPlayer(actor) is { } master) Report(master, static (t, p) => t.OnMasterClientSwitched(p));
    }

    private void OnPropertiesChanged(ref PacketReader r)
    {
        int actor = r.ReadInt();
        if (!Codec.TryReadTable(ref r, out var changed) || CurrentRoom?.GetPlayer(actor) is not { } player) return;
        ApplyProperties(player, changed);
    }

    /// <summary>
    /// Applies changes, not a full set: { "team": 2, "ready": null } sets team, removes ready and
    /// leaves other keys alone. Listeners receive the changes with their nulls, so they can see
    /// removals.
    /// </summary>
    private void ApplyProperties(NetworkPlayer player, Dictionary<string, object?> changed)
    {
        foreach (var (key, value) in changed)
        {
            if (value is null) player.CustomProperties.Remove(key);
            else player.CustomProperties[key] = value;
        }
        Report((player, (IReadOnlyDictionary<string, object?>)changed), static (t, a) => t.OnPlayerPropertiesUpdate(a.player, a.Item2));
    }

    private void OnNicknameChanged(ref PacketReader r)
    {
        int actor = r.ReadInt();
        string nick = r.ReadString(WireLimits.MaxNameLength * 4);
        if (!r.Failed && CurrentRoom?.GetPlayer(actor) is { } player) player.NickName = nick;
    }

    private void OnRoomLeft()
    {
        // Clearing the room and resetting State come before the report, so a listener can start
        // joining another room from inside OnLeftRoom.
        ClearRoom();
        State = IdleState;
        Report(static t => t.OnLeftRoom());
    }

    // ---- properties ----

    internal bool SetPlayerProperties(NetworkPlayer player, IReadOnlyDictionary<string, object?> properties)
    {
        if (!player.IsLocal || CurrentRoom is null)
        {
            Log.Warning($"Only the local player's properties can be set (not {player}'s).");
            return false;
        }
        if (m_offline)
        {
            // The change waits for the next Service, so it is copied in case the caller alters its
            // dictionary before then.
            var copy = new Dictionary<string, object?>(properties, StringComparer.Ordinal);
            m_offlineReports.Enqueue(() => ApplyProperties(player, copy));
            return true;
        }
        Begin(RoomMessage.SetProperties);
        m_out.WriteInt(player.ActorNumber);
        Codec.WriteTable(m_out, properties);
        SendReliable();
        return true;
    }
}
