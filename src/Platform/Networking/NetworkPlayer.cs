namespace Lanecraft.Platform.Networking;

/// <summary>
/// A player in the current room, known by its number. Two references to the same player of the same client
/// are equal. Its properties are set by the player itself and reach every device in the room.
/// </summary>
public sealed class NetworkPlayer : IEquatable<NetworkPlayer>
{
    private readonly NetworkClient m_client;

    internal NetworkPlayer(NetworkClient client, int actorNumber, string nickName, string userId, bool isLocal)
    {
        m_client = client;
        ActorNumber = actorNumber;
        NickName = nickName;
        UserId = userId;
        IsLocal = isLocal;
    }

    public int ActorNumber { get; }

    public string NickName { get; internal set; }

    /// <summary>The authentication user id; empty unless the room publishes user ids (always known for the local player).</summary>
    public string UserId { get; }

    public bool IsLocal { get; }

    public bool IsMasterClient => m_client.CurrentRoom?.MasterClientId == ActorNumber;

    public Dictionary<string, object?> CustomProperties { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Sends the table as this player's properties (a null value removes a key). Only the local player's
    /// properties can be set; the values change here when the room confirms them, with the properties report.
    /// </summary>
    public bool SetCustomProperties(IReadOnlyDictionary<string, object?> properties) => m_client.SetPlayerProperties(this, properties);

    public bool Equals(NetworkPlayer? other) => other is not null && other.m_client == m_client && other.ActorNumber == ActorNumber;

    public override bool Equals(object? obj) => obj is NetworkPlayer p && Equals(p);

    public override int GetHashCode() => ActorNumber;

    public static bool operator ==(NetworkPlayer? a, NetworkPlayer? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(NetworkPlayer? a, NetworkPlayer? b) => !(a == b);

    public override string ToString() => $"#{ActorNumber} '{NickName}'";
}
