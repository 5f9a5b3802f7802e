using System.Net;
using System.Net.Sockets;
using Lanecraft.Engine;
using Lanecraft.Platform.Networking;

namespace Lanecraft.Game.Multiplayer;

/// <summary>
/// The game's one connection to the online service, on an object kept across scenes: the network client (serviced
/// every frame), the address it connects to, and the service this process runs itself when no address is set. The
/// address is a setting: "host:port" of a room service, or empty for "this computer", where the service runs inside
/// the game on loopback, or on every interface when the player hosts for the home network.
/// </summary>
public sealed class OnlineConnection : Component
{
    public const string LocalServiceResource = "Online/LocalService";

    /// <summary>A <see cref="ServerAddress"/> to play on for this run only (the command line's), over the stored choice.</summary>
    public const string RunServerResource = "Online/RunServer";
    public const string ServerKey = "online_server";
    public const string HostForNetworkKey = "online_host_for_network";

    private static OnlineConnection? s_instance;

    private NetworkClient? m_client;
    private ILocalOnlineService? m_local;
    private ServerAddress? m_runServer;

    public static OnlineConnection? Instance => s_instance.IsAlive() ? s_instance : null;

    /// <summary>The game's network client, made with its kept object the first time it is asked for.</summary>
    public static NetworkClient Client => Ensure(GameEngine.Current ?? throw new InvalidOperationException("No engine is running.")).m_client!;

    /// <summary>The client if the game has made one; never makes it.</summary>
    public static NetworkClient? ExistingClient => Instance?.m_client;

    /// <summary>The stored server address, or null for this computer.</summary>
    public ServerAddress? Server { get; private set; }

    /// <summary>The service running in this process, if any.</summary>
    public ILocalOnlineService? LocalService => m_local;

    /// <summary>Why the service of this computer could not start; empty when nothing went wrong.</summary>
    public string Problem { get; private set; } = "";

    /// <summary>Why the last online city ended against the player's wish, for the main menu to say; empty otherwise.</summary>
    public string LeftCityReason { get; set; } = "";

    /// <summary>What the lobby says about where it plays.</summary>
    public string Where
    {
        get
        {
            if (Server is { } server) return "server " + server;
            if (m_local is null) return "this computer cannot run the online service: " + Problem;
            if (!m_local.ForNetwork) return "playing on this computer";
            return m_local.NetworkAddresses.Count == 0
                ? "hosting for your network, but this computer has no network address"
                : "hosting for your network: others type " + string.Join(" or ", m_local.NetworkAddresses);
        }
    }

    public static OnlineConnection Ensure(GameEngine engine)
    {
        if (Instance is { } existing) return existing;
        var go = new GameObject(engine, "Online");
        engine.Scenes.KeepAcrossLoads(go);
        var connection = go.AddComponent<OnlineConnection>();
        go.AddComponent<NetworkClientDriver>().Client = connection.m_client;
        return connection;
    }

    /// <summary>Stores a typed server address as the one to play on (the lobby's panel); false with the reason when it is not one.</summary>
    public static bool StoreServer(PrefsStore prefs, string text, out string error)
    {
        if (!ServerAddress.TryParse(text, out var address, out error)) return false;
        prefs.Plain.SetString(ServerKey, address.ToString());
        return true;
    }

    protected override void OnCreate()
    {
        s_instance = this;
        m_client = new NetworkClient(Engine, new NetworkSettings());
        CarNetworkSync.RegisterTypes(m_client);
        NetworkClient.Instance = m_client;
        if (Engine.Resources.Exists(RunServerResource)) m_runServer = Engine.Resources.Load<object>(RunServerResource) as ServerAddress?;
        ApplyStored();
    }

    protected override void OnDestroy()
    {
        m_client?.Dispose();
        if (NetworkClient.Instance == m_client) NetworkClient.Instance = null;
        m_client = null;
        m_local?.Dispose();
        m_local = null;
        if (s_instance == this) s_instance = null;
    }

    /// <summary>Plays on the room service at the typed address from now on; false with the reason when it is not an address.</summary>
    public bool UseServer(string text, out string error)
    {
        if (!StoreServer(Store, text, out error)) return false;
        m_runServer = null;
        ApplyStored();
        return true;
    }

    /// <summary>Plays on the service of this computer: for this computer only, or open to the home network.</summary>
    public void UseThisComputer(bool forNetwork)
    {
        Store.Plain.SetString(ServerKey, "");
        Store.Plain.SetInt(HostForNetworkKey, forNetwork ? 1 : 0);
        m_runServer = null;
        ApplyStored();
    }

    /// <summary>Where the chat service is, with a host name resolved to an address (the chat client takes addresses only).</summary>
    public NetworkSettings ChatSettings()
    {
        var settings = m_client!.Settings;
        string host = settings.Host;
        if (!IPAddress.TryParse(host, out _))
        {
            try
            {
                host = Array.Find(Dns.GetHostAddresses(host), a => a.AddressFamily == AddressFamily.InterNetwork)?.ToString() ?? host;
            }
            catch (SocketException e)
            {
                Log.Warning($"The chat service's host \"{host}\" cannot be found: {e.Message}");
            }
        }
        return new NetworkSettings { Host = host, Port = settings.Port, ChatPort = settings.ChatPort, ChatAppId = settings.ChatAppId };
    }

    private void ApplyStored()
    {
        var settings = m_client!.Settings;
        if ((m_runServer ?? StoredServer()) is { } address)
        {
            Server = address;
            StopLocal();
            settings.Host = address.Host;
            settings.Port = address.Port;
            settings.ChatPort = address.ChatPort;
            return;
        }
        Server = null;
        StartLocal(Store.Plain.GetInt(HostForNetworkKey, 0) == 1);
        if (m_local is null) return;
        settings.Host = "127.0.0.1";
        settings.Port = m_local.RoomPort;
        settings.ChatPort = m_local.ChatPort;
    }

    private ServerAddress? StoredServer()
    {
        string stored = Store.Plain.GetString(ServerKey, "");
        return stored.Length > 0 && ServerAddress.TryParse(stored, out var address, out _) ? address : null;
    }

    private void StartLocal(bool forNetwork)
    {
        if (m_local is not null && m_local.ForNetwork == forNetwork) return;
        StopLocal();
        Problem = "";
        var start = Engine.Resources.Exists(LocalServiceResource) ? Engine.Resources.Load<LocalOnlineServiceStarter>(LocalServiceResource) : null;
        if (start is null)
        {
            Problem = "this build has no online service of its own; set a server address";
            Log.Warning("The online service cannot start in this process: " + Problem);
            return;
        }
        try
        {
            m_local = start(forNetwork);
            Log.Debug($"The online service runs in this process on ports {m_local.RoomPort} and {m_local.ChatPort}" + (forNetwork ? " for the network." : "."));
        }
        catch (Exception e) when (e is InvalidOperationException or SocketException)
        {
            Problem = e.Message;
            Log.Warning("The online service could not start in this process: " + e.Message);
        }
    }

    private void StopLocal()
    {
        m_local?.Dispose();
        m_local = null;
    }

    private PrefsStore Store => Engine.Prefs ?? throw new InvalidOperationException("No settings store is open.");
}
