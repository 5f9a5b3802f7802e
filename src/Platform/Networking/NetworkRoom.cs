namespace Lanecraft.Platform.Networking;

/// <summary>The room the client is in: its name, size, players and master client.</summary>
public sealed class NetworkRoom
{
    internal NetworkRoom(string name, byte maxPlayers, bool publishUserIds)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        PublishUserIds = publishUserIds;
    }

    public string Name { get; }

    public byte MaxPlayers { get; }

    public bool PublishUserIds { get; }

    public int PlayerCount => Players.Count;

    /// <summary>Players by number, lowest first.</summary>
    public SortedDictionary<int, NetworkPlayer> Players { get; } = new();

    public int MasterClientId { get; internal set; }

    public NetworkPlayer? GetPlayer(int actorNumber) => Players.GetValueOrDefault(actorNumber);
}
