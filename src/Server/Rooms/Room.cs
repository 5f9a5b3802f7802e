namespace Lanecraft.Server.Rooms;

/// <summary>A networked object in a room: its view number, owner and how it was made.</summary>
internal sealed record NetObject(int View, int Owner, string Template, byte[] Placement, byte Group);

/// <summary>A room call kept for players who join later.</summary>
internal sealed record BufferedCall(int Sender, int View, string Method, double Time, byte[] Arguments)
{
    /// <summary>What keeping it costs the room, as its budget counts it.</summary>
    public int Bytes => Method.Length * 2 + Arguments.Length;
}

internal sealed class Room(string name, string lobby, byte maxPlayers, bool publishUserIds, string creator)
{
    private readonly List<BufferedCall> m_buffered = new();
    private readonly Dictionary<int, int> m_bufferedBySender = new();
    private int m_nextActor = 1;

    public string Name { get; } = name;

    /// <summary>The user id that opened the room; it counts against that user's open rooms while the room lasts.</summary>
    public string Creator { get; } = creator;

    public string Lobby { get; } = lobby;

    public byte MaxPlayers { get; } = maxPlayers;

    public bool PublishUserIds { get; } = publishUserIds;

    /// <summary>Players in joining order, which is also number order (numbers only grow). A plain list: it is walked for every relayed packet.</summary>
    public List<RoomUser> Players { get; } = new();

    public Dictionary<int, NetObject> Objects { get; } = new();

    /// <summary>The kept room calls, in the order they were made.</summary>
    public IReadOnlyList<BufferedCall> Buffered => m_buffered;

    public int BufferedBytes { get; private set; }

    public int BufferedCallsOf(int sender) => m_bufferedBySender.GetValueOrDefault(sender);

    public void Keep(BufferedCall call)
    {
        m_buffered.Add(call);
        BufferedBytes += call.Bytes;
        m_bufferedBySender[call.Sender] = BufferedCallsOf(call.Sender) + 1;
    }

    /// <summary>Forgets the kept calls on a view (it is gone).</summary>
    public void ForgetCallsOn(int view) => Forget(c => c.View == view);

    /// <summary>Forgets the kept calls a leaving player made on the room's own views; calls on objects stay with their object.</summary>
    public void ForgetRoomViewCallsOf(int sender) => Forget(c => c.Sender == sender && IsRoomView(c.View));

    private void Forget(Predicate<BufferedCall> match)
    {
        int kept = 0;
        for (int i = 0; i < m_buffered.Count; i++)
        {
            var call = m_buffered[i];
            if (!match(call))
            {
                m_buffered[kept++] = call;
                continue;
            }
            BufferedBytes -= call.Bytes;
            int left = m_bufferedBySender[call.Sender] - 1;
            if (left == 0) m_bufferedBySender.Remove(call.Sender);
            else m_bufferedBySender[call.Sender] = left;
        }
        m_buffered.RemoveRange(kept, m_buffered.Count - kept);
    }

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
