using LiteNetLib;

namespace Lanecraft.Server.Rooms;

/// <summary>One connection to the room service: who it is, and where it is (lobby, room).</summary>
public sealed class RoomUser : ServiceUser
{
    internal RoomUser(NetPeer peer, string userId, string nickname, Allowance sending)
        : base(peer, userId)
    {
        Nickname = nickname;
        Sending = sending;
    }

    /// <summary>Bytes of reliable messages this connection may still send.</summary>
    internal Allowance Sending { get; }

    public string Nickname { get; set; }

    public string? Lobby { get; set; }

    internal Room? Room { get; set; }

    /// <summary>The player number inside <see cref="Room"/>; 0 outside a room.</summary>
    public int Actor { get; set; }

    /// <summary>The player's properties as key and encoded value, exactly as they will be sent on.</summary>
    public Dictionary<string, byte[]> Properties { get; set; } = new(StringComparer.Ordinal);

    public int ObjectCount { get; set; }

    public bool Welcomed { get; set; }

    /// <summary>Service time the last room list went to this user, and whether another is owed at the next tick.</summary>
    public double RoomListSentAt { get; set; } = double.NegativeInfinity;

    public bool RoomListWanted { get; set; }

    public bool InLobby => Lobby is not null && Room is null;
}
