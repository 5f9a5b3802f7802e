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

    /// <summary>Players by number, in joining order (numbers only grow).</summary>
    public SortedDictionary<int, RoomUser> Players { get; } = new();

    public Dictionary<int, NetObject> Objects { get; } = new();

    public List<BufferedCall> Buffered { get; } = new();

    public int MasterActor { get; private set; }

    public bool IsFull => Players.Count >= MaxPlayers;

    public int Add(RoomUser user)
    {
        int actor = m_nextActor++;
        Players.Add(actor, user);
        if (MasterActor == 0) MasterActor = actor;
        return actor;
    }

    /// <summary>Removes the player; true when the master changed (the lowest remaining number takes over).</summary>
    public bool Remove(int actor)
    {
        Players.Remove(actor);
        if (actor != MasterActor) return false;
        MasterActor = 0;
        foreach (var key in Players.Keys)
        {
            MasterActor = key;
            break;
        }
        return MasterActor != 0;
    }

    public static bool IsRoomView(int view) => view > 0 && view < Lanecraft.Protocol.WireLimits.ViewsPerPlayer;

    /// <summary>Who may stream a view and destroy it: its owner; the room's own views belong to the master.</summary>
    public int OwnerOf(int view) => IsRoomView(view) ? MasterActor : Objects.TryGetValue(view, out var o) ? o.Owner : 0;
}
