using System.Diagnostics;
using Lanecraft.Platform.Chat;
using Lanecraft.Platform.Networking;
using Lanecraft.Protocol;
using Lanecraft.Server;
using Lanecraft.TestKit;

namespace Lanecraft.OnlineKit;

/// <summary>
/// A fresh engine and a fresh pair of services on free loopback ports per test. Clients made here are
/// serviced together by <see cref="Pump"/>, which is bounded in time, and are closed with the test.
/// </summary>
public abstract class OnlineTest : EngineTest
{
    protected const string Version = "Vobb.Tellavinorsky.test";

    private readonly List<NetworkClient> m_clients = new();
    private readonly List<ChatService> m_chats = new();
    private readonly List<IDisposable> m_others = new();
    private readonly List<string> m_serverLog = new();
    private ServerHost? m_server;

    protected ServerHost Server => m_server ??= StartServer(null);

    /// <summary>Starts the services with some options changed; call before anything touches <see cref="Server"/>.</summary>
    protected ServerHost StartServer(Action<ServerOptions>? configure)
    {
        var options = new ServerOptions
        {
            RoomPort = 0,
            ChatPort = 0,
            GameVersion = Version,
            LobbyRefreshInterval = TimeSpan.FromMilliseconds(20),
            ChatBatchInterval = TimeSpan.FromMilliseconds(20),
            Log = line =>
            {
                lock (m_serverLog) m_serverLog.Add(line);
            },
        };
        configure?.Invoke(options);
        m_server = ServerHost.Start(options);
        return m_server;
    }

    /// <summary>The services' log lines so far.</summary>
    protected IReadOnlyList<string> ServerLog
    {
        get
        {
            lock (m_serverLog) return m_serverLog.ToArray();
        }
    }

    protected NetworkSettings Settings => new() { Port = Server.Rooms.Port, ChatPort = Server.Chat.Port };

    /// <summary>A client that is not connected yet, with a report recorder.</summary>
    protected (NetworkClient Client, Reports Reports) NewClient(string nick)
    {
        var client = new NetworkClient(Engine, Settings) { NickName = nick, AuthUserId = nick + "-id" };
        var reports = new Reports();
        client.AddCallbackTarget(reports);
        m_clients.Add(client);
        return (client, reports);
    }

    protected (NetworkClient Client, Reports Reports) Connect(string nick)
    {
        var (client, reports) = NewClient(nick);
        if (!client.ConnectUsingSettings(Version)) throw new InvalidOperationException($"{nick} could not start connecting.");
        Pump(() => client.IsConnected, $"{nick} connects");
        return (client, reports);
    }

    /// <summary>Connects and creates the room.</summary>
    protected (NetworkClient Client, Reports Reports) Create(string nick, string room, byte maxPlayers = 8)
    {
        var (client, reports) = Connect(nick);
        client.CreateRoom(room, new RoomOptions { MaxPlayers = maxPlayers, PublishUserId = true });
        Pump(() => client.InRoom, $"{nick} creates {room}");
        return (client, reports);
    }

    /// <summary>Connects and joins the room.</summary>
    protected (NetworkClient Client, Reports Reports) Join(string nick, string room)
    {
        var (client, reports) = Connect(nick);
        client.JoinRoom(room);
        Pump(() => client.InRoom, $"{nick} joins {room}");
        return (client, reports);
    }

    /// <summary>A hand-made room client, welcomed and joined to the room.</summary>
    protected RawClient JoinRaw(string nick, string room)
    {
        var raw = ConnectRaw(nick);
        raw.Send(RawClient.Message(RoomMessage.JoinRoom, w => w.WriteString(room)));
        Pump(() => raw.OfKind(RoomMessage.RoomJoined).Any(), $"{nick} joins");
        return raw;
    }

    /// <summary>A hand-made room client, welcomed by the service.</summary>
    protected RawClient ConnectRaw(string nick)
    {
        var raw = Track(new RawClient(Server.Rooms.Port, RawClient.RoomHello(Version, nick)));
        Pump(() => raw.OfKind(RoomMessage.Welcome).Any(), $"{nick} is welcomed");
        return raw;
    }

    protected ChatService NewChat(IChatClientListener listener)
    {
        var chat = new ChatService(listener) { Settings = Settings };
        m_chats.Add(chat);
        return chat;
    }

    /// <summary>Connects to chat as the named user and subscribes to "Main" with the given history.</summary>
    protected (ChatService Chat, ChatListener Listener) JoinChat(string name, bool worker = true, int history = 15)
    {
        var listener = new ChatListener();
        var chat = NewChat(listener);
        chat.UseBackgroundWorkerForSending = worker;
        var auth = new ChatAuthValues(name);
        auth.AddAuthParameter("Name", name);
        if (!chat.Connect("lanecraft", "Vobb.Tellavinorsky.Chat", auth)) throw new InvalidOperationException($"{name} could not start connecting to chat.");
        Pump(() => chat.CanChat, $"{name} connects to chat");
        if (!chat.Subscribe(["Main"], history)) throw new InvalidOperationException($"{name} could not subscribe.");
        Pump(() => listener.Subscribed, $"{name} subscribes");
        return (chat, listener);
    }

    protected T Track<T>(T disposable) where T : IDisposable
    {
        m_others.Add(disposable);
        return disposable;
    }

    /// <summary>Services every client and steps the engine until the condition holds; fails after the time limit.</summary>
    protected void Pump(Func<bool> until, string what, int timeoutMs = 3000)
    {
        var clock = Stopwatch.StartNew();
        while (!until())
        {
            if (clock.ElapsedMilliseconds > timeoutMs) throw new TimeoutException($"Timed out waiting until {what}.");
            Step();
        }
    }

    /// <summary>Services everything for a while (to show that something does not happen).</summary>
    protected void PumpFor(int milliseconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < milliseconds) Step();
    }

    private void Step()
    {
        foreach (var c in m_clients) c.Service();
        foreach (var c in m_chats) c.Service();
        foreach (var o in m_others)
        {
            if (o is RawClient raw) raw.Poll();
        }
        Engine.Step(1f / 60f);
        Thread.Sleep(1);
    }

    public override void Dispose()
    {
        foreach (var c in m_clients) c.Dispose();
        foreach (var c in m_chats) c.Dispose();
        foreach (var o in m_others) o.Dispose();
        m_server?.Dispose();
        base.Dispose();
    }
}
