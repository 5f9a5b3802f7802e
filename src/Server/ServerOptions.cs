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

    public int MaxUsers { get; set; } = 500;

    public int MaxRooms { get; set; } = 200;

    public int MaxPlayersPerRoom { get; set; } = 32;

    public int MaxPropertiesPerPlayer { get; set; } = 128;

    public int MaxPropertyBytesPerPlayer { get; set; } = 16 * 1024;

    public int MaxObjectsPerPlayer { get; set; } = 64;

    public int MaxBufferedCallsPerRoom { get; set; } = 4096;

    public int MaxCallBytes { get; set; } = 4 * 1024;

    /// <summary>A peer that sends this many malformed packets is disconnected.</summary>
    public int MaxMalformedPerPeer { get; set; } = 8;

    public int MaxChatUsers { get; set; } = 1000;

    public int MaxChannels { get; set; } = 256;

    public int MaxSubscriptionsPerUser { get; set; } = 16;

    public int ChatHistoryLength { get; set; } = 100;

    /// <summary>Chat messages a user may publish in a burst, and how many come back per second.</summary>
    public int ChatBurst { get; set; } = 10;

    public double ChatMessagesPerSecond { get; set; } = 2;

    /// <summary>
    /// The network time when the service starts. The game shows the hour of a 2400-second day from it, so 1000 s
    /// puts a new service's first players in the morning rather than at midnight.
    /// </summary>
    public double ClockStartSeconds { get; set; } = 1000;

    public TimeSpan LobbyRefreshInterval { get; set; } = TimeSpan.FromMilliseconds(250);

    public TimeSpan ChatBatchInterval { get; set; } = TimeSpan.FromMilliseconds(50);

    public int DisconnectTimeoutMs { get; set; } = 5000;

    /// <summary>Where the services write their log lines; null keeps them quiet.</summary>
    public Action<string>? Log { get; set; }
}
