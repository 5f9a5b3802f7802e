namespace Lanecraft.Platform.Networking;

/// <summary>How a new room is made: its size (0 lets the service choose) and whether players see each other's user ids.</summary>
public sealed class RoomOptions
{
    public byte MaxPlayers { get; set; }

    public bool PublishUserId { get; set; }
}

/// <summary>One entry of the lobby's room list.</summary>
public sealed record RoomInfo(string Name, int PlayerCount, byte MaxPlayers);

/// <summary>The lobby a room is listed in; <see cref="Default"/> is the one every client starts with.</summary>
public sealed record TypedLobby(string Name)
{
    public static TypedLobby Default { get; } = new("");
}
