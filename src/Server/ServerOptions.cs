using System.Net;

namespace Lanecraft.Server;

/// <summary>Everything the service can be tuned by, with the defaults a public service would run with.</summary>
public sealed class ServerOptions
{
    /// <summary>The version string clients must connect with; every other version is refused.</summary>
    public const string GameVersionPrefix = "Vobb.Tellavinorsky.";

    public IPAddress BindAddress { get; set; } = IPAddress.Loopback;

    /// <summary>0 picks a free port.</summary>
    public int RoomPort { get; set; } = 5055;

    public int ChatPort { get; set; } = 5056;

    public string GameVersion { get; set; } = GameVersionPrefix + "1.0";

    // ---- connections (both services) ----

    public int MaxUsers { get; set; } = 500;

    /// <summary>Connections one address may hold on each service at once.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 16;

    /// <summary>Connections one address may open on each service in a burst, and how many come back per minute.</summary>
    public int ConnectBurstPerAddress { get; set; } = 20;

    public double ConnectsPerMinutePerAddress { get; set; } = 30;

    /// <summary>A connection that sends nothing well formed this long after it was accepted is dropped.</summary>
    public TimeSpan HandshakeTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>A connection that sends nothing the service needs for this long is dropped.</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>A peer that sends this many malformed packets is disconnected.</summary>
    public int MaxMalformedPerPeer { get; set; } = 8;

    public int DisconnectTimeoutMs { get; set; } = 5000;

    // ---- rooms ----

    public int MaxRooms { get; set; } = 200;

    /// <summary>Rooms one user id may have created that are still open.</summary>
    public int MaxRoomsPerUser { get; set; } = 3;

    /// <summary>Rooms a user may create in a burst, and how many come back per minute.</summary>
    public int RoomCreateBurst { get; set; } = 5;

    public double RoomCreatesPerMinute { get; set; } = 6;

    public int MaxPlayersPerRoom { get; set; } = 32;

    public int MaxPropertiesPerPlayer { get; set; } = 128;

    public int MaxPropertyBytesPerPlayer { get; set; } = 16 * 1024;

    public int MaxObjectsPerPlayer { get; set; } = 64;

    public int MaxBufferedCallsPerRoom { get; set; } = 4096;

    public int MaxBufferedCallsPerPlayer { get; set; } = 1024;

    public int MaxBufferedCallBytesPerRoom { get; set; } = 1024 * 1024;

    public int MaxCallBytes { get; set; } = 4 * 1024;

    /// <summary>
    /// Bytes of reliable messages (everything but streams and clock requests) one player may send in a burst, and
    /// per second after it: what it asks the service to pass on to its room is bounded by what it may send.
    /// </summary>
    public int SendBurstBytes { get; set; } = 256 * 1024;

    public int SendBytesPerSecond { get; set; } = 64 * 1024;

    /// <summary>How often the lobby's room list goes out, at most, to each user who watches it.</summary>
    public TimeSpan LobbyRefreshInterval { get; set; } = TimeSpan.FromSeconds(1);

    // ---- chat ----

    public int MaxChatUsers { get; set; } = 1000;

    public int MaxChannels { get; set; } = 256;

    /// <summary>Channels one user id may have opened that still exist.</summary>
    public int MaxChannelsPerUser { get; set; } = 4;

    /// <summary>A channel nobody is subscribed to is forgotten, history and all, after this long.</summary>
    public TimeSpan ChannelExpiry { get; set; } = TimeSpan.FromSeconds(30);

    public int MaxSubscriptionsPerUser { get; set; } = 16;

    public int ChatHistoryLength { get; set; } = 100;

    /// <summary>Bytes of past messages one subscription request may bring, over all its channels.</summary>
    public int MaxHistoryBytesPerSubscribe { get; set; } = 32 * 1024;

    /// <summary>Chat messages a user id may publish in a burst, and how many come back per second.</summary>
    public int ChatBurst { get; set; } = 10;

    public double ChatMessagesPerSecond { get; set; } = 2;

    /// <summary>
    /// The network time when the service starts. The game shows the hour of a 2400-second day from it, so 1000 s
    /// puts a new service's first players in the morning rather than at midnight.
    /// </summary>
    public double ClockStartSeconds { get; set; } = 1000;

    public TimeSpan ChatBatchInterval { get; set; } = TimeSpan.FromMilliseconds(50);

    // ---- log ----

    /// <summary>Lines of one kind (a room opened, a peer dropped, a transport complaint) written in full per period; the rest are counted.</summary>
    public int LogLinesPerKind { get; set; } = 5;

    public TimeSpan LogFoldPeriod { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Where the services write their log lines; null keeps them quiet.</summary>
    public Action<string>? Log { get; set; }
}
