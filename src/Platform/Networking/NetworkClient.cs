using System.Buffers;
using System.Diagnostics;
using System.Net;
using Lanecraft.Engine;
using Lanecraft.Protocol;
using LiteNetLib;

namespace Lanecraft.Platform.Networking;

/// <summary>
/// The client of the room service. The game calls its operations on the main thread and calls
/// <see cref="Service"/> once per frame (a <see cref="NetworkClientDriver"/> on a kept object does it); every
/// report, room call and stream hook is delivered from inside that call, so on the main thread. Incoming room
/// messages wait in a queue that can be paused (<see cref="IsMessageQueueRunning"/>) while a scene loads.
/// </summary>
public sealed partial class NetworkClient : IDisposable
{
    private readonly GameEngine m_engine;
    private readonly EventBasedNetListener m_listener = new();
    private readonly NetManager m_net;
    private readonly PacketWriter m_out = new(256);
    private readonly Queue<(byte[] Buffer, int Length)> m_incoming = new();
    private readonly Queue<Action> m_offlineReports = new();
    private readonly LogFold m_peerLog;
    private INetworkCallbacks[] m_targets = [];
    private NetPeer? m_peer;
    private bool m_welcomed;
    private bool m_joinLobbyOnConnect;
    private bool m_offline;
    private bool m_disposed;

    public NetworkClient(GameEngine engine, NetworkSettings settings)
    {
        m_engine = engine;
        Settings = settings;
        // What peers send decides how often these are written, so they are folded: a few in full, then a count.
        m_peerLog = new LogFold(line => Log.Warning(line), 3, TimeSpan.FromSeconds(10));
        Codec = new ValueCodec(new CustomTypeRegistry());
        RegisterGameTypes();
        m_stream = new NetworkStream(Codec);
        m_net = new NetManager(m_listener) { AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = 5000 };
        m_listener.PeerDisconnectedEvent += OnTransportDisconnected;
        m_listener.NetworkReceiveEvent += OnTransportReceive;
    }

    /// <summary>The game's client, reached by the game's components; tests make clients of their own.</summary>
    public static NetworkClient? Instance { get; set; }

    public NetworkSettings Settings { get; }

    /// <summary>The encoder of every value this client sends; register the game's enumerations here.</summary>
    public ValueCodec Codec { get; }

    public ClientState State { get; private set; } = ClientState.PeerCreated;

    public ConnectionState ConnectionState => State switch
    {
        ClientState.PeerCreated or ClientState.Disconnected => ConnectionState.Disconnected,
        ClientState.ConnectingToServer => ConnectionState.Connecting,
        _ => ConnectionState.Connected,
    };

    public bool IsConnected => m_offline || ConnectionState == ConnectionState.Connected && State != ClientState.Disconnecting;

    public bool IsConnecting => State == ClientState.ConnectingToServer;

    /// <summary>The room service's address as "host:port".</summary>
    public string ServerAddress => Settings.ToString();

    /// <summary>The game version of the last connection attempt.</summary>
    public string GameVersion { get; private set; } = "";

    /// <summary>The authentication user id, sent with every connection attempt.</summary>
    public string AuthUserId { get; set; } = "";

    /// <summary>The local player's name; changing it while connected tells the room.</summary>
    public string NickName
    {
        get => m_nickName;
        set
        {
            value ??= "";
            if (m_nickName == value) return;
            m_nickName = value;
            if (LocalPlayer is not null) LocalPlayer.NickName = value;
            if (m_welcomed && !m_offline)
            {
                Begin(RoomMessage.SetNickname);
                m_out.WriteString(value);
                SendReliable();
            }
        }
    }

    private string m_nickName = "";

    /// <summary>Kept for the game's settings; this client never loads scenes for the room.</summary>
    public bool AutomaticallySyncScene { get; set; }

    /// <summary>False holds incoming room messages (and their reports) in the queue until set true again.</summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    /// <summary>Ticks per second at which outgoing packets are flushed.</summary>
    public int SendRate
    {
        get => m_sendRate;
        set => m_sendRate = Math.Clamp(value, 1, 100);
    }

    private int m_sendRate = 30;

    /// <summary>Ticks per second at which the observed components are streamed.</summary>
    public int SerializationRate
    {
        get => m_serializationRate;
        set => m_serializationRate = Math.Clamp(value, 1, 100);
    }

    private int m_serializationRate = 10;

    /// <summary>The last measured round trip to the service, in milliseconds.</summary>
    public double RoundTripTime { get; private set; }

    /// <summary>How the last connection attempt or connection ended, as the service or the transport said it.</summary>
    public string DisconnectMessage { get; private set; } = "";

    /// <summary>
    /// Offline mode: the client acts as connected and every room operation happens locally at once (reports at the
    /// next <see cref="Service"/>), so single-player code can use the same calls.
    /// </summary>
    public bool OfflineMode
    {
        get => m_offline;
        set
        {
            if (m_offline == value) return;
            if (value && ConnectionState != ConnectionState.Disconnected)
            {
                Log.Warning("Offline mode can only be switched on while disconnected.");
                return;
            }
            m_offline = value;
            ClearRoom();
            State = value ? ClientState.ConnectedToServer : ClientState.Disconnected;
            if (value) DeferReport(static t => t.OnConnected());
        }
    }

    private Logger Log => m_engine.Log;

    /// <summary>Kinds of folded lines about what peers sent.</summary>
    private const string DroppedCall = "dropped room call", FailedCall = "failed room call", UnknownMessage = "unknown room message";

    // ---- listeners ----

    public void AddCallbackTarget(INetworkCallbacks target)
    {
        if (Array.IndexOf(m_targets, target) >= 0) return;
        var grown = new INetworkCallbacks[m_targets.Length + 1];
        m_targets.CopyTo(grown, 0);
        grown[^1] = target;
        m_targets = grown;
    }

    public void RemoveCallbackTarget(INetworkCallbacks target)
    {
        int i = Array.IndexOf(m_targets, target);
        if (i < 0) return;
        var shrunk = new INetworkCallbacks[m_targets.Length - 1];
        Array.Copy(m_targets, 0, shrunk, 0, i);
        Array.Copy(m_targets, i + 1, shrunk, i, m_targets.Length - i - 1);
        m_targets = shrunk;
    }

    private void Report(Action<INetworkCallbacks> report)
    {
        // A snapshot: listeners may add or remove themselves while being told.
        var targets = m_targets;
        for (int i = 0; i < targets.Length; i++)
        {
            try
            {
                report(targets[i]);
            }
            catch (Exception e)
            {
                Log.Error($"A network report handler failed: {e}");
            }
        }
    }

    private void Report<T>(T arg, Action<INetworkCallbacks, T> report)
    {
        var targets = m_targets;
        for (int i = 0; i < targets.Length; i++)
        {
            try
            {
                report(targets[i], arg);
            }
            catch (Exception e)
            {
                Log.Error($"A network report handler failed: {e}");
            }
        }
    }

    private void DeferReport(Action<INetworkCallbacks> report) => m_offlineReports.Enqueue(() => Report(report));

    // ---- connection ----

    /// <summary>Connects to the service of <see cref="Settings"/> with the game version; false when it cannot start.</summary>
    public bool ConnectUsingSettings(string gameVersion)
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        if (m_offline)
        {
            Log.Warning("The network client is in offline mode; it does not connect.");
            return false;
        }
        if (ConnectionState != ConnectionState.Disconnected) return false;
        GameVersion = gameVersion;
        if (!TryResolve(Settings.Host, out var address))
        {
            DisconnectMessage = $"cannot resolve \"{Settings.Host}\"";
            State = ClientState.Disconnected;
            Report(DisconnectCause.ServerUnreachable, static (t, c) => t.OnConnectionFailed(c));
            return false;
        }
        if (!m_net.IsRunning && !m_net.Start()) return false;
        m_out.Reset();
        new RoomHello(gameVersion, AuthUserId, NickName).Write(m_out);
        m_welcomed = false;
        DisconnectMessage = "";
        State = ClientState.ConnectingToServer;
        m_peer = m_net.Connect(new IPEndPoint(address, Settings.Port), m_out.Span);
        m_net.TriggerUpdate();
        return true;
    }

    private static bool TryResolve(string host, out IPAddress address)
    {
        if (IPAddress.TryParse(host, out address!)) return true;
        try
        {
            address = Array.Find(Dns.GetHostAddresses(host), a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)!;
            return address is not null;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return false;
        }
    }

    public void Disconnect()
    {
        if (m_offline)
        {
            OfflineMode = false;
            Report(DisconnectCause.ClientDisconnect, static (t, c) => t.OnDisconnected(c));
            return;
        }
        if (m_peer is null || ConnectionState == ConnectionState.Disconnected) return;
        State = ClientState.Disconnecting;
        m_net.DisconnectPeer(m_peer);
        m_net.TriggerUpdate();
    }

    private void OnTransportDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer != m_peer) return;
        bool wasConnected = m_welcomed;
        m_peer = null;
        m_welcomed = false;
        var refusal = info.AdditionalData.AvailableBytes > 0 ? Refusal.TryRead(info.AdditionalData.GetRemainingBytesSpan()) : null;
        var cause = info.Reason switch
        {
            DisconnectReason.DisconnectPeerCalled => DisconnectCause.ClientDisconnect,
            DisconnectReason.Timeout => DisconnectCause.ServerTimeout,
            DisconnectReason.ConnectionFailed or DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable
                or DisconnectReason.UnknownHost => DisconnectCause.ServerUnreachable,
            _ => refusal?.Code switch
            {
                RefusalCode.VersionMismatch => DisconnectCause.VersionMismatch,
                RefusalCode.ConcurrentUserLimit => DisconnectCause.ConcurrentUserLimit,
                RefusalCode.InvalidName => DisconnectCause.InvalidName,
                RefusalCode.WrongService => DisconnectCause.WrongService,
                RefusalCode.Malformed => DisconnectCause.TooManyMalformedPackets,
                _ => DisconnectCause.ServerDisconnect,
            },
        };
        DisconnectMessage = refusal?.Text ?? info.Reason.ToString();
        ReturnQueued();
        ClearRoom();
        State = ClientState.Disconnected;
        if (wasConnected)
        {
            Report(cause, static (t, c) => t.OnDisconnected(c));
            return;
        }
        if (cause == DisconnectCause.ConcurrentUserLimit) Report(static t => t.OnConcurrentUserLimitReached());
        Report(cause, static (t, c) => t.OnConnectionFailed(c));
    }

    // ---- the per-frame service ----

    /// <summary>
    /// Receives, delivers queued messages (unless paused), streams the local views when a serialize tick is due
    /// and flushes at the send rate. Call once per frame on the main thread.
    /// </summary>
    public void Service()
    {
        if (m_disposed) return;
        m_peerLog.Flush();
        while (m_offlineReports.Count > 0) m_offlineReports.Dequeue()();
        if (m_net.IsRunning) m_net.PollEvents();
        while (IsMessageQueueRunning && m_incoming.Count > 0)
        {
            var (buffer, length) = m_incoming.Dequeue();
            try
            {
                Dispatch(buffer, length);
            }
            catch (Exception e)
            {
                Log.Error($"A room message could not be handled: {e}");
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
        if (!m_welcomed || m_peer is null) return;
        long now = Stopwatch.GetTimestamp();
        if (InRoom && Due(ref m_nextSerialize, now, m_serializationRate)) WriteStreams();
        if (now >= m_nextTimeRequest) RequestTime(now);
        if (Due(ref m_nextSend, now, m_sendRate)) m_net.TriggerUpdate();
    }

    /// <summary>
    /// A fixed-rate schedule served by whole frames: the next tick is due one period after the last one was due
    /// (not after the frame that served it), so 30 ticks a second stay 30 at 60 frames a second; a long stall
    /// starts the schedule afresh instead of sending a burst.
    /// </summary>
    private static bool Due(ref long next, long now, int rate)
    {
        if (now < next) return false;
        long period = Stopwatch.Frequency / rate;
        next = now - next > period ? now + period : next + period;
        return true;
    }

    private long m_nextSerialize;
    private long m_nextSend;

    private void OnTransportReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer != m_peer) return;
        var data = reader.GetRemainingBytesSpan();
        if (data.Length == 0) return;
        // Clock and connection messages are handled at once; room messages wait their turn in the queue.
        switch ((RoomMessage)data[0])
        {
            case RoomMessage.Welcome:
                OnWelcome(data);
                return;
            case RoomMessage.TimeReply:
                OnTimeReply(data);
                return;
        }
        var copy = ArrayPool<byte>.Shared.Rent(data.Length);
        data.CopyTo(copy);
        m_incoming.Enqueue((copy, data.Length));
    }

    private void ReturnQueued()
    {
        while (m_incoming.Count > 0) ArrayPool<byte>.Shared.Return(m_incoming.Dequeue().Buffer);
    }

    private void OnWelcome(ReadOnlySpan<byte> data)
    {
        var r = new PacketReader(data[1..]);
        double serverTime = r.ReadDouble();
        if (!r.CompletedExactly || m_welcomed) return;
        m_welcomed = true;
        ResetClock(serverTime);
        State = ClientState.ConnectedToServer;
        Report(static t => t.OnConnected());
        if (m_joinLobbyOnConnect) JoinLobby();
    }

    private void Dispatch(byte[] buffer, int length)
    {
        var data = buffer.AsSpan(0, length);
        var r = new PacketReader(data[1..]);
        switch ((RoomMessage)data[0])
        {
            case RoomMessage.LobbyJoined: OnLobbyJoined(ref r); break;
            case RoomMessage.RoomList: OnRoomList(ref r); break;
            case RoomMessage.RoomCreated: OnRoomCreated(); break;
            case RoomMessage.RoomJoined: OnRoomJoined(ref r); break;
            case RoomMessage.RoomMember: OnRoomMember(ref r); break;
            case RoomMessage.OperationFailed: OnOperationFailed(ref r); break;
            case RoomMessage.PlayerEntered: OnPlayerEntered(ref r); break;
            case RoomMessage.PlayerLeft: OnPlayerLeft(ref r); break;
            case RoomMessage.MasterChanged: OnMasterChanged(ref r); break;
            case RoomMessage.PropertiesChanged: OnPropertiesChanged(ref r); break;
            case RoomMessage.NicknameChanged: OnNicknameChanged(ref r); break;
            case RoomMessage.ObjectCreated: OnObjectCreated(ref r); break;
            case RoomMessage.ObjectDestroyed: OnObjectDestroyed(ref r); break;
            case RoomMessage.CallDelivered: OnCallDelivered(ref r); break;
            case RoomMessage.StreamDelivered: OnStreamDelivered(buffer, length); break;
            case RoomMessage.RoomLeft: OnRoomLeft(); break;
            default: m_peerLog.Write(UnknownMessage, $"Unknown room message {data[0]} ignored."); break;
        }
    }

    private void Begin(RoomMessage kind)
    {
        m_out.Reset();
        m_out.WriteByte((byte)kind);
    }

    private void SendReliable()
    {
        if (m_peer is null || !m_welcomed) return;
        m_peer.Send(m_out.Span, 0, DeliveryMethod.ReliableOrdered);
        // Operations go out at once; only the streams wait for the send rate.
        m_net.TriggerUpdate();
    }

    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        ClearRoom();
        ReturnQueued();
        m_net.Stop(true);
        if (Instance == this) Instance = null;
    }
}
