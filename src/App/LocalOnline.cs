using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Lanecraft.Engine;
using Lanecraft.Game.Multiplayer;
using Lanecraft.Platform.Networking;
using Lanecraft.Server;

namespace Lanecraft.App;

/// <summary>
/// Online play with no set-up: the room and chat services started inside the game's process, on loopback (free
/// ports) for this computer, or on every interface for the home network, where they take the usual ports 5055 and
/// 5056 when those are free so others type the address they expect. Dispose stops both services.
/// </summary>
public sealed class LocalOnline : ILocalOnlineService
{
    private const int NetworkPortTries = 10;

    private LocalOnline(ServerHost host, bool forNetwork)
    {
        Host = host;
        ForNetwork = forNetwork;
        Settings = new NetworkSettings { Host = "127.0.0.1", Port = host.Rooms.Port, ChatPort = host.Chat.Port };
        NetworkAddresses = forNetwork ? ReachableAddresses(host.Rooms.Port) : [];
    }

    /// <summary>The version string the game connects with: the fixed prefix and the application's version (1.4 gives ".1.4").</summary>
    public static string GameVersion => MultiplayerLobbyMenuBehaviour.GameVersion;

    public ServerHost Host { get; }

    /// <summary>Where a client on this computer reaches the services.</summary>
    public NetworkSettings Settings { get; }

    public int RoomPort => Host.Rooms.Port;

    public int ChatPort => Host.Chat.Port;

    public bool ForNetwork { get; }

    public IReadOnlyList<string> NetworkAddresses { get; }

    public static LocalOnline Start(Action<string>? log = null) => new(ServerHost.StartLocal(GameVersion, log), forNetwork: false);

    /// <summary>Lets the game start its own service when the player plays on this computer or hosts for the network.</summary>
    public static void Register(GameEngine engine)
    {
        var log = engine.Log;
        engine.Resources.Register(OnlineConnection.LocalServiceResource, (LocalOnlineServiceStarter)(forNetwork =>
            forNetwork ? StartForNetwork(line => log.Debug("online service: " + line)) : Start(line => log.Debug("online service: " + line))));
    }

    /// <summary>Both services on every interface: the usual ports if free, otherwise the next free pair after them.</summary>
    public static LocalOnline StartForNetwork(Action<string>? log = null)
    {
        for (int i = 0; ; i++)
        {
            int port = ServerAddress.DefaultPort + 2 * i;
            try
            {
                var host = ServerHost.Start(new ServerOptions
                {
                    BindAddress = IPAddress.Any,
                    RoomPort = port,
                    ChatPort = port + 1,
                    GameVersion = GameVersion,
                    Log = log,
                });
                return new LocalOnline(host, forNetwork: true);
            }
            catch (InvalidOperationException) when (i < NetworkPortTries - 1)
            {
            }
        }
    }

    public void Dispose() => Host.Dispose();

    /// <summary>"address:port" for each IPv4 address of this computer's working network interfaces, loopback aside.</summary>
    private static string[] ReachableAddresses(int port)
    {
        var found = new List<string>();
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
                {
                    var address = unicast.Address;
                    if (address.AddressFamily != AddressFamily.InterNetwork || IPAddress.IsLoopback(address)) continue;
                    found.Add(address + ":" + port.ToString(CultureInfo.InvariantCulture));
                }
            }
        }
        catch (NetworkInformationException)
        {
        }
        return found.ToArray();
    }
}
