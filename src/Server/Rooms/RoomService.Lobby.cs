using Lanecraft.Protocol;

namespace Lanecraft.Server.Rooms;

/// <summary>The lobby: joining it and the room list with the service's counts.</summary>
public sealed partial class RoomService
{
    private bool JoinLobby(RoomUser user, ref PacketReader r)
    {
        string lobby = r.ReadString(WireLimits.MaxRoomNameLength * 4);
        if (!r.CompletedExactly) return false;
        if (NameRules.Check(lobby, WireLimits.MaxRoomNameLength, true, "lobby name") is { } why)
            return Fail(user, RoomMessage.JoinLobby, RefusalCode.InvalidName, why);
        user.Lobby = lobby;
        Begin(RoomMessage.LobbyJoined);
        Out.WriteString(lobby);
        Send(user.Peer);
        if (user.Room is null) SendRoomList(user);
        return true;
    }

    private void PublishLobby()
    {
        if (!m_lobbyDirty) return;
        m_lobbyDirty = false;
        bool sent = false;
        foreach (var user in Users.Values)
        {
            if (!user.InLobby) continue;
            SendRoomList(user);
            sent = true;
        }
        if (sent) Net.TriggerUpdate();
    }

    private void SendRoomList(RoomUser user)
    {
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
            Out.WriteString(room.Name);
            Out.WriteInt(room.Players.Count);
            Out.WriteByte(room.MaxPlayers);
            count++;
        }
        Out.PatchInt(countAt, count);
        Send(user.Peer);
    }
}
