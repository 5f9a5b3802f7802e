using Lanecraft.Platform.Networking;
using Lanecraft.Server;

namespace Lanecraft.App;

/// <summary>
/// Online play on one machine with no set-up: the room and chat services started inside the game's process on
/// loopback (free ports), and the network settings pointed at them. Dispose stops both services.
/// </summary>
public sealed class LocalOnline : IDisposable
{
    private LocalOnline(ServerHost host)
    {
        Host = host;
        Settings = new NetworkSettings { Host = "127.0.0.1", Port = host.Rooms.Port, ChatPort = host.Chat.Port };
    }

    /// <summary>The version string the game connects with: the fixed prefix and the application's version (1.4 gives ".1.4").</summary>
    public static string GameVersion { get; } = ServerOptions.GameVersionPrefix + ApplicationVersion();

    public ServerHost Host { get; }

    public NetworkSettings Settings { get; }

    public static LocalOnline Start(Action<string>? log = null) => new(ServerHost.StartLocal(GameVersion, log));

    public void Dispose() => Host.Dispose();

    private static string ApplicationVersion()
    {
        var version = typeof(LocalOnline).Assembly.GetName().Version ?? new Version(1, 0);
        return $"{version.Major}.{version.Minor}";
    }
}
