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
}
