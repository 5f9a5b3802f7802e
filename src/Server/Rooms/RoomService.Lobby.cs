using Lanecraft.Protocol;

namespace Lanecraft.Server.Rooms;

/// <summary>
/// The lobby: joining it and the room list with the service's counts. Lists go out at most once a refresh
/// interval to each user, however often rooms open and close or a user asks, and never larger than a message.
/// </summary>
public sealed partial class RoomService
{
    /// <summary>A room list entry at its largest: the name in UTF-8 with its length, the player count and the maximum.</summary>
    private const int MaxRoomListEntryBytes = 2 + WireLimits.MaxRoomNameLength * 3 + 4 + 1;

    private bool JoinLobby(RoomUser user, ref PacketReader r)
    {
        string lobby = r.ReadString(WireLimits.MaxRoomNameLength * 4);
        if (!r.CompletedExactly) return false;
        if (NameRules.CheckDisplayName(lobby, WireLimits.MaxRoomNameLength, true, "lobby name") is { } why)
            return Fail(user, RoomMessage.JoinLobby, RefusalCode.InvalidName, why);
        user.Lobby = lobby;
        Begin(RoomMessage.LobbyJoined);
        Out.WriteString(lobby);
        Send(user.Peer);
        if (user.Room is null) WantRoomList(user);
        return true;
    }

    /// <summary>Sends the user the room list now if its last one is a refresh interval old, otherwise with the next tick.</summary>
    private void WantRoomList(RoomUser user)
    {
        if (Clock.Now - user.RoomListSentAt >= Options.LobbyRefreshInterval.TotalSeconds) SendRoomList(user);
        else user.RoomListWanted = true;
    }

    private void PublishLobby()
    {
        bool changed = m_lobbyDirty, sent = false;
        m_lobbyDirty = false;
        foreach (var user in Users.Values)
        {
            if (!user.InLobby || !(changed || user.RoomListWanted)) continue;
            SendRoomList(user);
            sent = true;
        }
        if (sent) Net.TriggerUpdate();
    }

    private void SendRoomList(RoomUser user)
    {
        user.RoomListWanted = false;
        user.RoomListSentAt = Clock.Now;
        Begin(RoomMessage.RoomList);
        Out.WriteInt(Users.Count);
        Out.WriteInt(m_playersInRooms);
        Out.WriteInt(m_rooms.Count);
        int countAt = Out.Length;
        Out.WriteInt(0);
        int count = 0;
        foreach (var room in m_rooms.Values)
        {
            if (room.Lobby != user.Lobby) continue;
            if (Out.Length + MaxRoomListEntryBytes > WireLimits.MaxMessageBytes) break;
            Out.WriteString(room.Name);
            Out.WriteInt(room.Players.Count);
            Out.WriteByte(room.MaxPlayers);
            count++;
        }
        Out.PatchInt(countAt, count);
        Send(user.Peer);
    }
}
