namespace Lanecraft.Server.Rooms;

/// <summary>A networked object in a room: its view number, owner and how it was made.</summary>
internal sealed record NetObject(int View, int Owner, string Template, byte[] Placement, byte Group);

/// <summary>A room call kept for players who join later.</summary>
internal sealed record BufferedCall(int Sender, int View, string Method, double Time, byte[] Arguments);

internal sealed class Room(string name, string lobby, byte maxPlayers, bool publishUserIds)
{
    private int m_nextActor = 1;

    public string Name { get; } = name;

    public string Lobby { get; } = lobby;

    public byte MaxPlayers { get; } = maxPlayers;

    public bool PublishUserIds { get; } = publishUserIds;

    /// <summary>Players in joining order, which is also number order (numbers only grow). A plain list: it is walked for every relayed packet.</summary>
    public List<RoomUser> Players { get; } = new();

    public Dictionary<int, NetObject> Objects { get; } = new();

    public List<BufferedCall> Buffered { get; } = new();

    public int MasterActor { get; private set; }

    public bool IsFull => Players.Count >= MaxPlayers;

    /// <summary>Adds the player with the next number, which it takes as its <see cref="RoomUser.Actor"/>.</summary>
    public int Add(RoomUser user)
    {
        int actor = m_nextActor++;
        user.Actor = actor;
        Players.Add(user);
        if (MasterActor == 0) MasterActor = actor;
        return actor;
    }

    /// <summary>Removes the player; true when the master changed (the lowest remaining number takes over).</summary>
    public bool Remove(int actor)
    {
        Players.RemoveAll(p => p.Actor == actor);
        if (actor != MasterActor) return false;
        MasterActor = Players.Count > 0 ? Players[0].Actor : 0;
        return MasterActor != 0;
    }

    public static bool IsRoomView(int view) => view > 0 && view < Lanecraft.Protocol.WireLimits.ViewsPerPlayer;

    /// <summary>Who may stream a view and destroy it: its owner; the room's own views belong to the master.</summary>
    public int OwnerOf(int view) => IsRoomView(view) ? MasterActor : Objects.TryGetValue(view, out var o) ? o.Owner : 0;
}
