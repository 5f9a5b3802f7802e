using LiteNetLib;

namespace Lanecraft.Server.Rooms;

/// <summary>One connection to the room service: who it is, and where it is (lobby, room).</summary>
internal sealed class RoomUser(NetPeer peer, string userId, string nickname)
{
    public NetPeer Peer { get; } = peer;

    public string UserId { get; } = userId;

    public string Nickname { get; set; } = nickname;

    public string? Lobby { get; set; }

    public Room? Room { get; set; }

    /// <summary>The player number inside <see cref="Room"/>; 0 outside a room.</summary>
    public int Actor { get; set; }

    /// <summary>The player's properties as key and encoded value, exactly as they will be sent on.</summary>
    public Dictionary<string, byte[]> Properties { get; } = new(StringComparer.Ordinal);

    public int PropertyBytes { get; set; }

    public int ObjectCount { get; set; }

    public int Malformed { get; set; }

    public bool Welcomed { get; set; }

    public bool InLobby => Lobby is not null && Room is null;
}
