namespace Lanecraft.Platform.Networking;

/// <summary>The coarse state of the connection to the room service.</summary>
public enum ConnectionState
{
    Disconnected,
    Connecting,
    Connected,
}

/// <summary>The detailed state of the client; the names are shown to the player in the lobby's status line.</summary>
public enum ClientState
{
    /// <summary>A fresh client that has never connected.</summary>
    PeerCreated,
    ConnectingToServer,
    ConnectedToServer,
    JoiningLobby,
    JoinedLobby,
    Joining,
    Joined,
    Leaving,
    Disconnecting,
    Disconnected,
}

/// <summary>Why a connection attempt failed or a connection ended.</summary>
public enum DisconnectCause
{
    None,
    ClientDisconnect,
    ServerDisconnect,
    ServerTimeout,
    ServerUnreachable,
    VersionMismatch,
    ConcurrentUserLimit,
    InvalidName,
    WrongService,
    TooManyMalformedPackets,
}
