using System.Net;
using Lanecraft.Protocol;
using LiteNetLib;

namespace Lanecraft.Server.Rooms;

/// <summary>
/// The room service: lobby and room list, rooms with players, properties, networked objects, room calls and
/// streams. It is the authority: it stamps every sender, checks ownership and limits, and a malformed packet
/// costs only that packet (and, repeated, that peer). Network events arrive on the transport's threads and are
/// handled one at a time under one lock.
/// </summary>
public sealed class RoomService : IDisposable
{
    private const int PlacementBytes = 28;

    private readonly ServerOptions m_options;
    private readonly ServiceClock m_clock;
    private readonly object m_gate = new();
    private readonly EventBasedNetListener m_listener = new();
    private readonly NetManager m_net;
    private readonly Dictionary<int, RoomUser> m_users = new();
    private readonly Dictionary<string, Room> m_rooms = new(StringComparer.Ordinal);
    private readonly PacketWriter m_out = new(1024);
    private readonly List<KeyValuePair<string, byte[]>> m_entries = new();
    private readonly List<int> m_scratch = new();
    private readonly Random m_random = new();
    private readonly Timer m_lobbyTimer;
    private int m_playersInRooms;
    private bool m_lobbyDirty;
    private bool m_disposed;

    public RoomService(ServerOptions options, ServiceClock clock)
    {
        m_options = options;
        m_clock = clock;
        m_net = new NetManager(m_listener)
        {
            AutoRecycle = true,
            UnsyncedEvents = true,
            DisconnectTimeout = options.DisconnectTimeoutMs,
            IPv6Enabled = false,
        };
        m_listener.ConnectionRequestEvent += OnConnectionRequest;
        m_listener.PeerConnectedEvent += OnPeerConnected;
        m_listener.PeerDisconnectedEvent += OnPeerDisconnected;
        m_listener.NetworkReceiveEvent += OnReceive;
        if (!m_net.Start(options.BindAddress, IPAddress.IPv6Loopback, options.RoomPort))
            throw new InvalidOperationException($"The room service cannot listen on port {options.RoomPort}.");
        m_lobbyTimer = new Timer(_ => PublishLobby(), null, options.LobbyRefreshInterval, options.LobbyRefreshInterval);
        Log($"room service listening on {options.BindAddress}:{m_net.LocalPort}, version \"{options.GameVersion}\", at most {options.MaxUsers} users");
    }

    public int Port => m_net.LocalPort;

    public int UserCount
    {
        get { lock (m_gate) return m_users.Count; }
    }

    public int RoomCount
    {
        get { lock (m_gate) return m_rooms.Count; }
    }

    public int PlayersInRooms
    {
        get { lock (m_gate) return m_playersInRooms; }
    }

    public void Dispose()
    {
        lock (m_gate)
        {
            if (m_disposed) return;
            m_disposed = true;
        }
        m_lobbyTimer.Dispose();
        m_net.Stop(true);
        Log("room service stopped");
    }

    private void Log(string line) => m_options.Log?.Invoke("[rooms] " + line);

    // ---- connections ----

    private void OnConnectionRequest(ConnectionRequest request)
    {
        lock (m_gate)
        {
            if (m_disposed)
            {
                request.RejectForce();
                return;
            }
            var hello = RoomHello.TryRead(request.Data.GetRemainingBytesSpan());
            Refusal? refusal = hello is null
                ? new Refusal(RefusalCode.WrongService, "not a Lanecraft room client")
                : hello.GameVersion != m_options.GameVersion
                    ? new Refusal(RefusalCode.VersionMismatch, $"game version \"{hello.GameVersion}\" is not served here; this service runs \"{m_options.GameVersion}\"")
                    : m_users.Count >= m_options.MaxUsers
                        ? new Refusal(RefusalCode.ConcurrentUserLimit, $"the service's limit of {m_options.MaxUsers} concurrent users is reached")
                        : CheckName(hello.Nickname, WireLimits.MaxNameLength, true, "nickname")
                          ?? CheckName(hello.UserId, WireLimits.MaxUserIdLength, true, "user id");
            if (refusal is not null)
            {
                request.Reject(refusal.ToBytes());
                return;
            }
            var peer = request.Accept();
            string userId = hello!.UserId.Length > 0 ? hello.UserId : Guid.NewGuid().ToString("N");
            var user = new RoomUser(peer, userId, hello.Nickname);
            m_users[peer.Id] = user;
            m_lobbyDirty = true;
            // Accepting may already have raised the connected event, before the user was known.
            Welcome(user);
        }
    }

    private static Refusal? CheckName(string name, int max, bool allowEmpty, string what) =>
        NameRules.Check(name, max, allowEmpty, what) is { } why ? new Refusal(RefusalCode.InvalidName, why) : null;

    private void OnPeerConnected(NetPeer peer)
    {
        lock (m_gate)
        {
            if (m_users.TryGetValue(peer.Id, out var user)) Welcome(user);
        }
    }

    private void Welcome(RoomUser user)
    {
        if (user.Welcomed || user.Peer.ConnectionState != LiteNetLib.ConnectionState.Connected) return;
        user.Welcomed = true;
        Begin(RoomMessage.Welcome);
        m_out.WriteDouble(m_clock.Now);
        Send(user.Peer);
        m_net.TriggerUpdate();
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        lock (m_gate)
        {
            if (!m_users.Remove(peer.Id, out var user)) return;
            if (user.Room is not null) Leave(user);
            m_lobbyDirty = true;
            m_net.TriggerUpdate();
        }
    }

    // ---- receiving ----

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        lock (m_gate)
        {
            if (m_disposed || !m_users.TryGetValue(peer.Id, out var user)) return;
            var data = reader.GetRemainingBytesSpan();
            bool ok;
            try
            {
                ok = data.Length is > 0 and <= WireLimits.MaxMessageBytes && Handle(user, data);
            }
            catch (Exception e)
            {
                // A handler fault must never take the service down; the packet is treated as malformed.
                Log($"packet from {user.UserId} failed: {e.GetType().Name}: {e.Message}");
                ok = false;
            }
            if (!ok) Malformed(user);
            m_net.TriggerUpdate();
        }
    }

    private bool Handle(RoomUser user, ReadOnlySpan<byte> data)
    {
        var r = new PacketReader(data[1..]);
        switch ((RoomMessage)data[0])
        {
            case RoomMessage.JoinLobby: return JoinLobby(user, ref r);
            case RoomMessage.CreateRoom: return CreateRoom(user, ref r);
            case RoomMessage.JoinRoom: return JoinRoom(user, ref r);
            case RoomMessage.JoinRandomRoom: return r.CompletedExactly && JoinRandom(user);
            case RoomMessage.LeaveRoom: return r.CompletedExactly && LeaveRoom(user);
            case RoomMessage.SetNickname: return SetNickname(user, ref r);
            case RoomMessage.SetProperties: return SetProperties(user, ref r, data);
            case RoomMessage.Instantiate: return Instantiate(user, ref r);
            case RoomMessage.Destroy: return DestroyObject(user, ref r);
            case RoomMessage.Call: return Call(user, ref r, data);
            case RoomMessage.Stream: return Stream(user, data);
            case RoomMessage.TimeRequest: return TimeRequest(user, ref r);
            default: return false;
        }
    }

    private void Malformed(RoomUser user)
    {
        if (++user.Malformed < m_options.MaxMalformedPerPeer) return;
        Log($"disconnecting {user.UserId}: {user.Malformed} malformed packets");
        m_net.DisconnectPeer(user.Peer, new Refusal(RefusalCode.Malformed, "too many malformed packets").ToBytes());
    }

    // ---- lobby ----

    private bool JoinLobby(RoomUser user, ref PacketReader r)
    {
        string lobby = r.ReadString(WireLimits.MaxRoomNameLength * 4);
        if (!r.CompletedExactly) return false;
        if (NameRules.Check(lobby, WireLimits.MaxRoomNameLength, true, "lobby name") is { } why)
            return Fail(user, RoomMessage.JoinLobby, RefusalCode.InvalidName, why);
        user.Lobby = lobby;
        Begin(RoomMessage.LobbyJoined);
        m_out.WriteString(lobby);
        Send(user.Peer);
        if (user.Room is null) SendRoomList(user);
        return true;
    }

    private void PublishLobby()
    {
        lock (m_gate)
        {
            if (m_disposed || !m_lobbyDirty) return;
            m_lobbyDirty = false;
            bool sent = false;
            foreach (var user in m_users.Values)
            {
                if (!user.InLobby) continue;
                SendRoomList(user);
                sent = true;
            }
            if (sent) m_net.TriggerUpdate();
        }
    }

    private void SendRoomList(RoomUser user)
    {
        Begin(RoomMessage.RoomList);
        m_out.WriteInt(m_users.Count);
        m_out.WriteInt(m_playersInRooms);
        m_out.WriteInt(m_rooms.Count);
        int countAt = m_out.Length;
        m_out.WriteInt(0);
        int count = 0;
        foreach (var room in m_rooms.Values)
        {
            if (room.Lobby != user.Lobby) continue;
            m_out.WriteString(room.Name);
            m_out.WriteInt(room.Players.Count);
            m_out.WriteByte(room.MaxPlayers);
            count++;
        }
        m_out.PatchInt(countAt, count);
        Send(user.Peer);
    }

    // ---- rooms ----

    private bool CreateRoom(RoomUser user, ref PacketReader r)
    {
        string name = r.ReadString(WireLimits.MaxRoomNameLength * 4);
        byte maxPlayers = r.ReadByte();
        bool publish = r.ReadBool();
        bool hasLobby = r.ReadBool();
        string lobby = r.ReadString(WireLimits.MaxRoomNameLength * 4);
        if (!r.CompletedExactly) return false;
        const RoomMessage op = RoomMessage.CreateRoom;
        if (user.Room is not null) return Fail(user, op, RefusalCode.AlreadyInRoom, "already in a room");
        if (name.Length == 0) name = "Room " + Guid.NewGuid().ToString("N")[..8];
        if (NameRules.Check(name, WireLimits.MaxRoomNameLength, false, "room name") is { } why) return Fail(user, op, RefusalCode.InvalidName, why);
        if (hasLobby && NameRules.Check(lobby, WireLimits.MaxRoomNameLength, true, "lobby name") is { } bad) return Fail(user, op, RefusalCode.InvalidName, bad);
        if (m_rooms.ContainsKey(name)) return Fail(user, op, RefusalCode.RoomExists, $"a room named \"{name}\" exists already");
        if (m_rooms.Count >= m_options.MaxRooms) return Fail(user, op, RefusalCode.RoomLimit, $"the service holds its limit of {m_options.MaxRooms} rooms");
        int cap = Math.Min(m_options.MaxPlayersPerRoom, byte.MaxValue);
        if (maxPlayers > cap) return Fail(user, op, RefusalCode.TooMany, $"rooms hold at most {cap} players");
        var room = new Room(name, hasLobby ? lobby : user.Lobby ?? "", maxPlayers == 0 ? (byte)cap : maxPlayers, publish);
        m_rooms.Add(name, room);
        Log($"{user.UserId} created room \"{name}\" for {room.MaxPlayers}");
        Begin(RoomMessage.RoomCreated);
        m_out.WriteString(name);
        Send(user.Peer);
        Join(user, room);
        return true;
    }

    private bool JoinRoom(RoomUser user, ref PacketReader r)
    {
        string name = r.ReadString(WireLimits.MaxRoomNameLength * 4);
        if (!r.CompletedExactly) return false;
        const RoomMessage op = RoomMessage.JoinRoom;
        if (user.Room is not null) return Fail(user, op, RefusalCode.AlreadyInRoom, "already in a room");
        if (!m_rooms.TryGetValue(name, out var room)) return Fail(user, op, RefusalCode.RoomNotFound, $"no room named \"{name}\"");
        if (room.IsFull) return Fail(user, op, RefusalCode.RoomFull, $"room \"{name}\" is full");
        Join(user, room);
        return true;
    }

    private bool JoinRandom(RoomUser user)
    {
        const RoomMessage op = RoomMessage.JoinRandomRoom;
        if (user.Room is not null) return Fail(user, op, RefusalCode.AlreadyInRoom, "already in a room");
        string lobby = user.Lobby ?? "";
        Room? pick = null;
        int seen = 0;
        foreach (var room in m_rooms.Values)
        {
            if (room.Lobby != lobby || room.IsFull) continue;
            if (m_random.Next(++seen) == 0) pick = room;
        }
        if (pick is null) return Fail(user, op, RefusalCode.NoOpenRoom, "no open room to join");
        Join(user, pick);
        return true;
    }

    private bool LeaveRoom(RoomUser user)
    {
        if (user.Room is null) return Fail(user, RoomMessage.LeaveRoom, RefusalCode.NotInRoom, "not in a room");
        Leave(user);
        Begin(RoomMessage.RoomLeft);
        Send(user.Peer);
        if (user.Lobby is not null) SendRoomList(user);
        return true;
    }

    private void Join(RoomUser user, Room room)
    {
        int actor = room.Add(user);
        user.Room = room;
        user.Actor = actor;
        user.Properties.Clear();
        user.PropertyBytes = 0;
        user.ObjectCount = 0;
        m_playersInRooms++;
        m_lobbyDirty = true;

        Begin(RoomMessage.RoomJoined);
        m_out.WriteString(room.Name);
        m_out.WriteByte(room.MaxPlayers);
        m_out.WriteBool(room.PublishUserIds);
        m_out.WriteInt(actor);
        m_out.WriteInt(room.MasterActor);
        m_out.WriteInt(room.Players.Count);
        foreach (var member in room.Players) WritePlayer(member.Actor, member, room);
        Send(user.Peer);
        // Objects and kept calls follow as messages of their own, so a client that holds its incoming queue
        // (while it loads the city) receives them after it is ready, in order: objects first, then calls.
        foreach (var o in room.Objects.Values)
        {
            Begin(RoomMessage.ObjectCreated);
            WriteObject(o);
            Send(user.Peer);
        }
        foreach (var call in room.Buffered)
        {
            Begin(RoomMessage.CallDelivered);
            m_out.WriteInt(call.Sender);
            m_out.WriteInt(call.View);
            m_out.WriteString(call.Method);
            m_out.WriteDouble(call.Time);
            m_out.WriteRaw(call.Arguments);
            Send(user.Peer);
        }

        Begin(RoomMessage.PlayerEntered);
        WritePlayer(actor, user, room);
        SendToRoom(room, actor);
    }

    private void WritePlayer(int actor, RoomUser member, Room room)
    {
        m_out.WriteInt(actor);
        m_out.WriteString(member.Nickname);
        m_out.WriteString(room.PublishUserIds ? member.UserId : "");
        RawTable.Write(m_out, member.Properties);
    }

    private void WriteObject(NetObject o)
    {
        m_out.WriteInt(o.View);
        m_out.WriteInt(o.Owner);
        m_out.WriteString(o.Template);
        m_out.WriteRaw(o.Placement);
        m_out.WriteByte(o.Group);
    }

    /// <summary>Takes the player out of its room: its objects go (with their kept calls), the master is handed on, an empty room closes.</summary>
    private void Leave(RoomUser user)
    {
        var room = user.Room!;
        int actor = user.Actor;
        bool masterChanged = room.Remove(actor);
        user.Room = null;
        user.Actor = 0;
        m_playersInRooms--;
        m_lobbyDirty = true;
        m_scratch.Clear();
        foreach (var o in room.Objects.Values)
        {
            if (o.Owner == actor) m_scratch.Add(o.View);
        }
        foreach (int view in m_scratch) RemoveObject(room, view);
        if (room.Players.Count == 0)
        {
            m_rooms.Remove(room.Name);
            Log($"room \"{room.Name}\" closed");
            return;
        }
        Begin(RoomMessage.PlayerLeft);
        m_out.WriteInt(actor);
        SendToRoom(room, 0);
        if (masterChanged)
        {
            Begin(RoomMessage.MasterChanged);
            m_out.WriteInt(room.MasterActor);
            SendToRoom(room, 0);
        }
    }

    private void RemoveObject(Room room, int view)
    {
        room.Objects.Remove(view);
        room.Buffered.RemoveAll(c => c.View == view);
        if (room.Players.Count == 0) return;
        Begin(RoomMessage.ObjectDestroyed);
        m_out.WriteInt(view);
        SendToRoom(room, 0);
    }

    private bool SetNickname(RoomUser user, ref PacketReader r)
    {
        string nick = r.ReadString(WireLimits.MaxNameLength * 4);
        if (!r.CompletedExactly) return false;
        if (NameRules.Check(nick, WireLimits.MaxNameLength, true, "nickname") is { } why)
            return Fail(user, RoomMessage.SetNickname, RefusalCode.InvalidName, why);
        user.Nickname = nick;
        if (user.Room is null) return true;
        Begin(RoomMessage.NicknameChanged);
        m_out.WriteInt(user.Actor);
        m_out.WriteString(nick);
        SendToRoom(user.Room, user.Actor);
        return true;
    }

    private bool SetProperties(RoomUser user, ref PacketReader r, ReadOnlySpan<byte> data)
    {
        int target = r.ReadInt();
        var table = data[(1 + 4)..];
        if (r.Failed || !RawTable.TryParse(table, m_entries)) return false;
        const RoomMessage op = RoomMessage.SetProperties;
        if (user.Room is null) return Fail(user, op, RefusalCode.NotInRoom, "not in a room");
        if (target != user.Actor) return Fail(user, op, RefusalCode.NotAllowed, "a player may set only its own properties");
        int bytes = user.PropertyBytes, count = user.Properties.Count;
        foreach (var (key, value) in m_entries)
        {
            if (NameRules.Check(key, WireLimits.MaxKeyBytes, false, "property key") is { } why) return Fail(user, op, RefusalCode.InvalidName, why);
            if (user.Properties.TryGetValue(key, out var old))
            {
                bytes -= key.Length + old.Length;
                count--;
            }
            if (RawTable.IsNull(value)) continue;
            bytes += key.Length + value.Length;
            count++;
        }
        if (count > m_options.MaxPropertiesPerPlayer) return Fail(user, op, RefusalCode.TooMany, $"a player has at most {m_options.MaxPropertiesPerPlayer} properties");
        if (bytes > m_options.MaxPropertyBytesPerPlayer) return Fail(user, op, RefusalCode.TooLarge, $"a player's properties hold at most {m_options.MaxPropertyBytesPerPlayer} bytes");
        foreach (var (key, value) in m_entries)
        {
            if (RawTable.IsNull(value)) user.Properties.Remove(key);
            else user.Properties[key] = value;
        }
        user.PropertyBytes = bytes;
        Begin(RoomMessage.PropertiesChanged);
        m_out.WriteInt(user.Actor);
        m_out.WriteRaw(table);
        SendToRoom(user.Room, 0);
        return true;
    }

    private bool Instantiate(RoomUser user, ref PacketReader r)
    {
        int view = r.ReadInt();
        string template = r.ReadString(WireLimits.MaxTemplateNameLength * 4);
        var placement = r.ReadRaw(PlacementBytes);
        byte group = r.ReadByte();
        if (!r.CompletedExactly) return false;
        const RoomMessage op = RoomMessage.Instantiate;
        var room = user.Room;
        if (room is null) return Fail(user, op, RefusalCode.NotInRoom, "not in a room");
        if (view / WireLimits.ViewsPerPlayer != user.Actor || view % WireLimits.ViewsPerPlayer == 0)
            return Fail(user, op, RefusalCode.NotAllowed, $"view {view} is not in player {user.Actor}'s range");
        if (room.Objects.ContainsKey(view)) return Fail(user, op, RefusalCode.NotAllowed, $"view {view} exists already");
        if (NameRules.Check(template, WireLimits.MaxTemplateNameLength, false, "template name") is { } why) return Fail(user, op, RefusalCode.InvalidName, why);
        if (user.ObjectCount >= m_options.MaxObjectsPerPlayer) return Fail(user, op, RefusalCode.TooMany, $"a player owns at most {m_options.MaxObjectsPerPlayer} objects");
        var o = new NetObject(view, user.Actor, template, placement.ToArray(), group);
        room.Objects.Add(view, o);
        user.ObjectCount++;
        Begin(RoomMessage.ObjectCreated);
        WriteObject(o);
        SendToRoom(room, user.Actor);
        return true;
    }

    private bool DestroyObject(RoomUser user, ref PacketReader r)
    {
        int view = r.ReadInt();
        if (!r.CompletedExactly) return false;
        const RoomMessage op = RoomMessage.Destroy;
        var room = user.Room;
        if (room is null) return Fail(user, op, RefusalCode.NotInRoom, "not in a room");
        if (!room.Objects.TryGetValue(view, out var o)) return Fail(user, op, RefusalCode.NotAllowed, $"view {view} is not a networked object");
        if (o.Owner != user.Actor) return Fail(user, op, RefusalCode.NotAllowed, $"view {view} belongs to player {o.Owner}");
        user.ObjectCount--;
        RemoveObject(room, view);
        return true;
    }

    private bool Call(RoomUser user, ref PacketReader r, ReadOnlySpan<byte> data)
    {
        int view = r.ReadInt();
        string method = r.ReadString(WireLimits.MaxMethodNameLength * 4);
        var target = (CallTarget)r.ReadByte();
        int argsAt = 1 + r.Position;
        if (!ValueCodec.Skip(ref r) || !r.CompletedExactly || !target.IsValid()) return false;
        var args = data[argsAt..];
        if (args[0] != ValueTag.Array && args[0] != ValueTag.Null) return false;
        const RoomMessage op = RoomMessage.Call;
        var room = user.Room;
        if (room is null) return Fail(user, op, RefusalCode.NotInRoom, "not in a room");
        if (NameRules.Check(method, WireLimits.MaxMethodNameLength, false, "method name") is { } why) return Fail(user, op, RefusalCode.InvalidName, why);
        if (!Room.IsRoomView(view) && !room.Objects.ContainsKey(view)) return Fail(user, op, RefusalCode.NotAllowed, $"view {view} does not exist");
        if (args.Length > m_options.MaxCallBytes) return Fail(user, op, RefusalCode.TooLarge, $"call arguments hold at most {m_options.MaxCallBytes} bytes");
        double time = m_clock.Now;
        if (target.IsBuffered())
        {
            if (room.Buffered.Count >= m_options.MaxBufferedCallsPerRoom)
                return Fail(user, op, RefusalCode.TooMany, $"a room keeps at most {m_options.MaxBufferedCallsPerRoom} calls");
            room.Buffered.Add(new BufferedCall(user.Actor, view, method, time, args.ToArray()));
        }
        // The sender runs its own call at once; everyone else gets it stamped with the sender and the time.
        Begin(RoomMessage.CallDelivered);
        m_out.WriteInt(user.Actor);
        m_out.WriteInt(view);
        m_out.WriteString(method);
        m_out.WriteDouble(time);
        m_out.WriteRaw(args);
        SendToRoom(room, user.Actor);
        return true;
    }

    /// <summary>
    /// One tick of a player's streams: a sequence number, then (view, length, values) records. Every view
    /// must be the sender's; the packet is relayed unreliably to the other players with the sender stamped.
    /// </summary>
    private bool Stream(RoomUser user, ReadOnlySpan<byte> data)
    {
        var room = user.Room;
        if (room is null) return true; // a tick in flight while leaving: not malformed
        if (data.Length > WireLimits.MaxStreamPacketBytes) return false;
        var r = new PacketReader(data[1..]);
        r.ReadInt();
        int count = r.ReadByte();
        for (int i = 0; i < count && !r.Failed; i++)
        {
            int view = r.ReadInt();
            int length = r.ReadUShort();
            var values = new PacketReader(r.ReadRaw(length));
            while (values.Remaining > 0 && ValueCodec.Skip(ref values)) { }
            if (values.Failed) return false;
            if (room.OwnerOf(view) != user.Actor)
            {
                // Streaming a view that is not yours: the whole tick is dropped, and it counts against the peer.
                return false;
            }
        }
        if (!r.CompletedExactly) return false;
        Begin(RoomMessage.StreamDelivered);
        m_out.WriteInt(user.Actor);
        m_out.WriteRaw(data[1..]);
        SendToRoom(room, user.Actor, DeliveryMethod.Unreliable);
        return true;
    }

    private bool TimeRequest(RoomUser user, ref PacketReader r)
    {
        long stamp = r.ReadLong();
        if (!r.CompletedExactly) return false;
        Begin(RoomMessage.TimeReply);
        m_out.WriteLong(stamp);
        m_out.WriteDouble(m_clock.Now);
        Send(user.Peer, DeliveryMethod.Unreliable);
        return true;
    }

    // ---- sending ----

    private bool Fail(RoomUser user, RoomMessage op, RefusalCode code, string why)
    {
        Begin(RoomMessage.OperationFailed);
        m_out.WriteByte((byte)op);
        m_out.WriteByte((byte)code);
        m_out.WriteString(why);
        Send(user.Peer);
        return true; // refused, but well-formed
    }

    private void Begin(RoomMessage kind)
    {
        m_out.Reset();
        m_out.WriteByte((byte)kind);
    }

    private void Send(NetPeer peer, DeliveryMethod method = DeliveryMethod.ReliableOrdered) => peer.Send(m_out.Span, 0, method);

    private void SendToRoom(Room room, int exceptActor, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        var players = room.Players;
        for (int i = 0; i < players.Count; i++)
        {
            if (players[i].Actor != exceptActor) players[i].Peer.Send(m_out.Span, 0, method);
        }
    }
}
