/*
 * Moves users in and out of rooms and keeps the room table, the count of seated players and the
 * creators' quotas in step. CreateRoom, JoinRoom and JoinRandom do the checking and then share
 * Join, which seats the player, sends it the room's state and announces it to the others.
 * LeaveRoom and Forget share Leave, which undoes this and closes a room when its last player goes.
 * Out holds one message at a time, so each must be sent before the next Begin.
 */
using Lanecraft.Protocol;

namespace Lanecraft.Server.Rooms;

/// <summary>Creating, joining and leaving rooms; the master hand-over; closing empty rooms.</summary>
public sealed partial class RoomService
{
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
        // An empty name asks for a generated one, \"Room \" and eight hex digits, which then
        // passes the same checks as a chosen name.
        if (name.Length == 0) name = "Room " + Guid.NewGuid().ToString("N")[..8];
        if (NameRules.CheckDisplayName(name, WireLimits.MaxRoomNameLength, false, "room name") is { } why) return Fail(user, op, RefusalCode.InvalidName, why);
        if (hasLobby && NameRules.CheckDisplayName(lobby, WireLimits.MaxRoomNameLength, true, "lobby name") is { } bad) return Fail(user, op, RefusalCode.InvalidName, bad);
        if (m_rooms.ContainsKey(name)) return Fail(user, op, RefusalCode.RoomExists, $"a room named \"{name}\" exists already");
        if (m_rooms.Count >= Options.MaxRooms) return Fail(user, op, RefusalCode.RoomLimit, $"the service holds its limit of {Options.MaxRooms} rooms");
        // The maximum travels as one byte, so an option of 300 gives a cap of 255. A request for 0
        // players takes the cap, 20 is kept as 20, and a number above the cap is refused.
        int cap = Math.Min(Options.MaxPlayersPerRoom, byte.MaxValue);
        if (maxPlayers > cap) return Fail(user, op, RefusalCode.TooMany, $"rooms hold at most {cap} players");
        double now = Clock.Now;
        var quota = m_creators.For(user.UserId, now);
        if (quota.Held >= Options.MaxRoomsPerUser) return Fail(user, op, RefusalCode.RoomLimit, $"one player may have opened at most {Options.MaxRoomsPerUser} rooms at once");
        // Tried last, so a request refused for its name, a duplicate or a full service does not
        // draw on the user's creation allowance.
        if (!quota.Allowance.Take(now)) return Fail(user, op, RefusalCode.RateLimited, "creating rooms too fast; wait a moment");
        // Leave lowers this again when the room closes.
        quota.Held++;
        // The lobby is the one named in the request, otherwise the user's current one, otherwise
        // the unnamed lobby.
        var room = new Room(name, hasLobby ? lobby : user.Lobby ?? "", maxPlayers == 0 ? (byte)cap : maxPlayers, publish, user.UserId);
        m_rooms.Add(name, room);
        Log("room opened", $"{user.UserId} created room \"{name}\" for {room.MaxPlayers}");
        // Sent before Join, so the creator learns the final name, generated or not, ahead of the
        // RoomJoined message.
        Begin(RoomMessage.RoomCreated);
        Out.WriteString(name);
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
            // Picks evenly in one pass: candidate number k replaces the pick with chance 1/k. With
            // three open rooms the third wins 1/3, the second 1/2 * 2/3 = 1/3, and the first 1/2 *
            // 2/3 = 1/3.
            if (m_random.Next(++seen) == 0) pick = room;
        }
        if (pick is null) return Fail(user, op, RefusalCode.NoOpenRoom, "no open room to join");
        Join(user, pick);
        return true;
    }

    private bool LeaveRoom(RoomUser user)
    {
        if (user.Room is null) return Fail(user, RoomMessage.LeaveRoom, RefusalCode.NotInRoom, "not in a room");
        // Leave takes the user off the player list first, so it gets RoomLeft and not the messages
        // meant for those who stay.
        Leave(user);
        Begin(RoomMessage.RoomLeft);
        Send(user.Peer);
        if (user.Lobby is not null) WantRoomList(user);
        return true;
    }

    /// <summary>
    /// Callers must have checked that the user is in no room and that this one has space; neither
    /// is tested again here.
    /// </summary>
    private void Join(RoomUser user, Room room)
    {
        // Adding comes first, so the master, the player count and the member list sent below
        // already include the newcomer. The first player in a room becomes its master here.
        int actor = room.Add(user);
        user.Room = room;
        user.Actor = actor;
        // Properties and the object count belong to one stay in a room, and Leave does not reset
        // them.
        user.Properties.Clear();
        user.ObjectCount = 0;
        m_playersInRooms++;
        m_lobbyDirty = true;

        // The room, then each player in a message of its own: a room of full property tables would not fit in one.
        Begin(RoomMessage.RoomJoined);
        Out.WriteString(room.Name);
        Out.WriteByte(room.MaxPlayers);
        Out.WriteBool(room.PublishUserIds);
        Out.WriteInt(actor);
        Out.WriteInt(room.MasterActor);
        // Tells the client how many RoomMember messages follow, its own among them.
        Out.WriteInt(room.Players.Count);
        Send(user.Peer);
        foreach (var member in room.Players)
        {
            Begin(RoomMessage.RoomMember);
            WritePlayer(member.Actor, member, room);
            Send(user.Peer);
        }
        // Objects and kept calls follow as messages of their own, so a client that holds its incoming queue
        // (while it loads the city) receives them after it is ready, in order: objects first, then calls.
        foreach (var o in room.Objects.Values)
        {
            Begin(RoomMessage.ObjectCreated);
            WriteObject(o);
            Send(user.Peer);
        }
        // Written in the same layout as in Call, with the original sender and time, so a client
        // reads live and replayed calls alike.
        foreach (var call in room.Buffered)
        {
            Begin(RoomMessage.CallDelivered);
            Out.WriteInt(call.Sender);
            Out.WriteInt(call.View);
            Out.WriteString(call.Method);
            Out.WriteDouble(call.Time);
            Out.WriteRaw(call.Arguments);
            Send(user.Peer);
        }

        // The others hear of the newcomer through this message only, while the newcomer has had
        // its own entry above.
        Begin(RoomMessage.PlayerEntered);
        WritePlayer(actor, user, room);
        SendToRoom(room, actor);
    }

    private void WritePlayer(int actor, RoomUser member, Room room)
    {
        Out.WriteInt(actor);
        Out.WriteString(member.Nickname);
        // The field is written even when ids are withheld, so the layout is the same for both
        // kinds of room.
        Out.WriteString(room.PublishUserIds ? member.UserId : "");
        RawTable.Write(Out, member.Properties);
    }

    private void WriteObject(NetObject o)
    {
        Out.WriteInt(o.View);
        Out.WriteInt(o.Owner);
        Out.WriteString(o.Template);
        // Has no length prefix; the reader relies on the fixed PlacementBytes.
        Out.WriteRaw(o.Placement);
        Out.WriteByte(o.Group);
    }

    /// <summary>
    /// Takes the player out of its room: its objects go (with their kept calls), so do its kept calls on the room's
    /// own views, the master is handed on, an empty room closes.
    /// </summary>
    private void Leave(RoomUser user)
    {
        var room = user.Room!;
        // Saved because user.Actor is set to 0 below, while the clean-up and the messages still
        // need the number.
        int actor = user.Actor;
        bool masterChanged = room.Remove(actor);
        user.Room = null;
        user.Actor = 0;
        m_playersInRooms--;
        m_lobbyDirty = true;
        room.ForgetRoomViewCallsOf(actor);
        // The views are gathered first because RemoveObject changes room.Objects, which must not
        // happen while it is being walked.
        m_scratch.Clear();
        foreach (var o in room.Objects.Values)
        {
            if (o.Owner == actor) m_scratch.Add(o.View);
        }
        foreach (int view in m_scratch) RemoveObject(room, view);
        if (room.Players.Count == 0)
        {
            m_rooms.Remove(room.Name);
            // The quota is the creator's, whoever leaves last: if A opened the room and B closes
            // it by leaving, A's count falls.
            m_creators.For(room.Creator, Clock.Now).Held--;
            Log("room closed", $"room \"{room.Name}\" closed");
            return;
        }
        Begin(RoomMessage.PlayerLeft);
        Out.WriteInt(actor);
        SendToRoom(room, 0);
        // Follows PlayerLeft, so clients drop the old master before they learn the new one. If
        // players 1, 2 and 3 are present and 1 leaves, 2 takes over.
        if (masterChanged)
        {
            Begin(RoomMessage.MasterChanged);
            Out.WriteInt(room.MasterActor);
            SendToRoom(room, 0);
        }
    }

    /// <summary>
    /// Does not touch the owner's ObjectCount; DestroyObject lowers it itself, and a leaving
    /// player's is reset on its next Join.
    /// </summary>
    private void RemoveObject(Room room, int view)
    {
        room.Objects.Remove(view);
        room.ForgetCallsOn(view);
        // When the last player leaves there is nobody to tell.
        if (room.Players.Count == 0) return;
        Begin(RoomMessage.ObjectDestroyed);
        Out.WriteInt(view);
        SendToRoom(room, 0);
    }
}
