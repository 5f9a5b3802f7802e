/*
 * Runs a chat session over one LiteNetLib connection, from the hello sent by Connect to the
 * disconnect report. Each operation builds its packet in one shared buffer and queues a copy,
 * which Flush hands to the peer from either the worker thread or Service, not both at once.
 * Incoming events wait in the net manager until Service polls it, then pass through handlers that
 * ignore any peer but the current one, decode the packet and call the listener. The state gates
 * the operations: they return false until the connection event has arrived, so the game must keep
 * calling Service after Connect.
 */
using System.Collections.Concurrent;
using System.Net;
using Lanecraft.Platform.Networking;
using Lanecraft.Protocol;
using LiteNetLib;

namespace Lanecraft.Platform.Chat;

/// <summary>
/// The chat client. Operations queue their messages; they are sent by a background worker when
/// <see cref="UseBackgroundWorkerForSending"/> is on, otherwise by <see cref="Service"/>. Received messages and
/// state changes are reported to the listener from inside <see cref="Service"/>, which the game calls every frame.
/// </summary>
public sealed class ChatService : IDisposable
{
    private readonly IChatClientListener m_listener;
    private readonly EventBasedNetListener m_events = new();
    private readonly NetManager m_net;
    private readonly ConcurrentQueue<byte[]> m_outgoing = new();
    /// <summary>
    /// Shared by the hello and all operations without a lock, so those calls belong on one thread;
    /// the worker touches just the finished copies in the queue.
    /// </summary>
    private readonly PacketWriter m_out = new(256);
    /// <summary>
    /// Volatile because the worker reads it in Flush while the game's thread sets and clears it.
    /// </summary>
    private volatile NetPeer? m_peer;
    private Thread? m_worker;
    private AutoResetEvent? m_wake;
    /// <summary>
    /// Keeps the worker looping and also tells Service to leave the sending to it.
    /// </summary>
    private volatile bool m_workerRunning;
    private bool m_disposed;

    public ChatService(IChatClientListener listener, ConnectionProtocol protocol = ConnectionProtocol.Udp)
    {
        m_listener = listener ?? throw new ArgumentNullException(nameof(listener));
        Protocol = protocol;
        // With AutoRecycle the reader goes back to the pool once the receive handler returns, so
        // OnReceive must copy out what it needs, as its ReadString calls do.
        m_net = new NetManager(m_events) { AutoRecycle = true, IPv6Enabled = false };
        m_events.PeerConnectedEvent += OnPeerConnected;
        m_events.PeerDisconnectedEvent += OnPeerDisconnected;
        m_events.NetworkReceiveEvent += OnReceive;
    }

    /// <summary>
    /// Recorded for the caller; nothing in this class chooses a transport by it.
    /// </summary>
    public ConnectionProtocol Protocol { get; }

    /// <summary>Where the chat service is; the game's network settings unless set.</summary>
    public NetworkSettings Settings { get; set; } = NetworkClient.Instance?.Settings ?? new NetworkSettings();

    /// <summary>
    /// Read once in Connect, so a change during a session takes effect at the next connection.
    /// </summary>
    public bool UseBackgroundWorkerForSending { get; set; }

    public ChatState State { get; private set; } = ChatState.Uninitialized;

    public bool CanChat => State == ChatState.ConnectedToFrontEnd;

    public string UserId { get; private set; } = "";

    public string AppVersion { get; private set; } = "";

    /// <summary>Connects with the application id and version and the user's authentication values.</summary>
    public bool Connect(string appId, string appVersion, ChatAuthValues auth)
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        if (State is ChatState.ConnectingToFrontEnd or ChatState.ConnectedToFrontEnd) return false;
        if (!IPAddress.TryParse(Settings.Host, out var address))
        {
            m_listener.DebugReturn(DebugLevel.Error, $"Chat service address \"{Settings.Host}\" is not an IP address.");
            return false;
        }
        // The manager keeps running after a disconnect, so a reconnect reuses it instead of
        // starting it again.
        if (!m_net.IsRunning && !m_net.Start()) return false;
        UserId = auth.UserId;
        AppVersion = appVersion;
        m_out.Reset();
        try
        {
            // The hello travels inside the connection request itself. If it cannot be encoded,
            // Connect gives up before the state changes or a peer exists.
            new ChatHello(appId, appVersion, auth.UserId, auth.Parameters).Write(m_out);
        }
        catch (OverflowException)
        {
            m_listener.DebugReturn(DebugLevel.Error, "Too many authentication values.");
            return false;
        }
        // Drops packets left from an earlier session, which would otherwise go out on the new
        // connection.
        while (m_outgoing.TryDequeue(out _)) { }
        SetState(ChatState.ConnectingToFrontEnd);
        m_peer = m_net.Connect(new IPEndPoint(address, Settings.ChatPort), m_out.Span);
        if (UseBackgroundWorkerForSending) StartWorker();
        m_net.TriggerUpdate();
        return true;
    }

    /// <summary>Delivers every report that arrived since the last call, and sends what is queued when no worker does.</summary>
    public void Service()
    {
        if (m_disposed) return;
        if (m_net.IsRunning) m_net.PollEvents();
        if (!m_workerRunning) Flush();
    }

    /// <summary>
    /// Returns true once the request is queued; the outcome for each channel arrives later through
    /// OnSubscribed. The count travels as one byte, hence 1 to 255 channels. Names are compared
    /// ordinally, so "Lobby" and "lobby" are two channels, and a negative history count is sent as
    /// 0.
    /// </summary>
    public bool Subscribe(string[] channels, int messagesFromHistory = 0)
    {
        if (!CanChat || channels.Length is 0 or > byte.MaxValue) return false;
        if (channels.Distinct(StringComparer.Ordinal).Count() != channels.Length)
        {
            m_listener.DebugReturn(DebugLevel.Warning, "A channel is named twice in one subscription.");
            return false;
        }
        Begin(ChatMessage.Subscribe);
        WriteNames(channels);
        m_out.WriteInt(Math.Max(0, messagesFromHistory));
        return Enqueue();
    }

    public bool Unsubscribe(string[] channels)
    {
        if (!CanChat || channels.Length is 0 or > byte.MaxValue) return false;
        Begin(ChatMessage.Unsubscribe);
        WriteNames(channels);
        return Enqueue();
    }

    /// <summary>Publishes a text message to a subscribed channel. Web hooks are not supported: the flag is ignored.</summary>
    public bool PublishMessage(string channelName, object message, bool forwardAsWebhook = false)
    {
        if (!CanChat) return false;
        if (message is not string text)
        {
            m_listener.DebugReturn(DebugLevel.Warning, "Only text messages can be published.");
            return false;
        }
        // Checked before Begin, so a rejected line leaves nothing half written in the shared
        // buffer.
        if (!CheckText(text)) return false;
        Begin(ChatMessage.Publish);
        m_out.WriteString(channelName);
        m_out.WriteString(text);
        return Enqueue();
    }

    /// <summary>
    /// Follows the same path as PublishMessage, except that a message that is not text is turned
    /// down without a report to the listener.
    /// </summary>
    public bool SendPrivateMessage(string targetUserId, object message)
    {
        if (!CanChat || message is not string text || !CheckText(text)) return false;
        Begin(ChatMessage.SendPrivate);
        m_out.WriteString(targetUserId);
        m_out.WriteString(text);
        return Enqueue();
    }

    /// <summary>
    /// Begins the shutdown; the Disconnected state and OnDisconnected come from a later Service
    /// call, once the peer's event is polled. Also works while still connecting, when Flush finds
    /// no connected peer and sends nothing.
    /// </summary>
    public void Disconnect()
    {
        var peer = m_peer;
        if (peer is null || State is ChatState.Disconnected or ChatState.Disconnecting) return;
        SetState(ChatState.Disconnecting);
        // The worker must have ended before this thread flushes, or two threads would take packets
        // from the queue at once and could send them out of order.
        StopWorker();
        Flush();
        m_net.DisconnectPeer(peer);
        m_net.TriggerUpdate();
    }

    public void Dispose()
    {
        if (m_disposed) return;
        // Set first, so later Service calls return at once and no disconnect report reaches the
        // listener.
        m_disposed = true;
        StopWorker();
        m_net.Stop(true);
        m_peer = null;
    }

    // ---- sending ----

    /// <summary>The service's rules for a chat line, checked before sending so the reason shows at once.</summary>
    private bool CheckText(string text)
    {
        // A null result means the text is acceptable; otherwise it is the reason, passed on to the
        // listener.
        if (NameRules.CheckText(text, WireLimits.MaxChatMessageLength) is not { } why) return true;
        m_listener.DebugReturn(DebugLevel.Warning, $"Not sent: {why}.");
        return false;
    }

    /// <summary>
    /// Discards whatever the buffer held, so a message must run from Begin to Enqueue before
    /// another is begun. The kind is the first byte, matching what OnReceive switches on.
    /// </summary>
    private void Begin(ChatMessage kind)
    {
        m_out.Reset();
        m_out.WriteByte((byte)kind);
    }

    private void WriteNames(string[] names)
    {
        m_out.WriteByte((byte)names.Length);
        foreach (var n in names) m_out.WriteString(n);
    }

    /// <summary>
    /// Copies the buffer, since the next Begin overwrites it. A packet of exactly MaxMessageBytes
    /// still passes; a longer one is dropped and the operation returns false. With no worker there
    /// is no event to set, and the packet waits for Service.
    /// </summary>
    private bool Enqueue()
    {
        if (m_out.Length > WireLimits.MaxMessageBytes) return false;
        m_outgoing.Enqueue(m_out.ToArray());
        m_wake?.Set();
        return true;
    }

    private void Flush()
    {
        var peer = m_peer;
        // Leaves the queue untouched until the peer is connected, so nothing is lost by flushing
        // early.
        if (peer is null || peer.ConnectionState != LiteNetLib.ConnectionState.Connected) return;
        bool sent = false;
        while (m_outgoing.TryDequeue(out var packet))
        {
            peer.Send(packet, 0, DeliveryMethod.ReliableOrdered);
            sent = true;
        }
        if (sent) m_net.TriggerUpdate();
    }

    private void StartWorker()
    {
        if (m_workerRunning) return;
        m_wake = new AutoResetEvent(false);
        m_workerRunning = true;
        m_worker = new Thread(WorkerLoop) { IsBackground = true, Name = "chat sender" };
        m_worker.Start();
    }

    private void WorkerLoop()
    {
        while (m_workerRunning)
        {
            // Enqueue's signal ends the wait early; the 50 ms limit makes the loop look at the
            // queue again even without one.
            m_wake!.WaitOne(50);
            // Checked again because StopWorker also sets the event, and by then sending is no
            // longer the worker's job.
            if (m_workerRunning) Flush();
        }
    }

    private void StopWorker()
    {
        if (!m_workerRunning) return;
        // The order matters: clear the flag, wake the worker so it sees that, join it, and dispose
        // the event last, because the worker may be waiting on it until its loop ends.
        m_workerRunning = false;
        m_wake?.Set();
        m_worker?.Join();
        m_worker = null;
        m_wake?.Dispose();
        m_wake = null;
    }

    // ---- receiving (inside Service) ----

    private void SetState(ChatState state)
    {
        // Repeated states are swallowed, so the listener hears real changes. State is assigned
        // first, so a listener reading it or CanChat inside the callback sees the new value.
        if (State == state) return;
        State = state;
        m_listener.OnChatStateChange(state);
    }

    private void OnPeerConnected(NetPeer peer)
    {
        if (peer != m_peer) return;
        SetState(ChatState.ConnectedToFrontEnd);
        m_listener.OnConnected();
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer != m_peer) return;
        // The peer, worker and queue are cleared before any report, so a listener may call Connect
        // from OnDisconnected and start from a clean session.
        m_peer = null;
        StopWorker();
        while (m_outgoing.TryDequeue(out _)) { }
        // Extra data in the disconnect may hold the service's refusal, whose text is preferred to
        // the bare reason. A disconnect requested by this client gives no warning.
        var refusal = info.AdditionalData.AvailableBytes > 0 ? Refusal.TryRead(info.AdditionalData.GetRemainingBytesSpan()) : null;
        if (info.Reason != DisconnectReason.DisconnectPeerCalled)
            m_listener.DebugReturn(DebugLevel.Warning, $"Chat connection ended: {refusal?.Text ?? info.Reason.ToString()}");
        SetState(ChatState.Disconnected);
        m_listener.OnDisconnected();
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer != m_peer) return;
        var data = reader.GetRemainingBytesSpan();
        // An empty packet has no kind byte to read. A kind without a case below is ignored.
        if (data.Length == 0) return;
        var r = new PacketReader(data[1..]);
        switch ((ChatMessage)data[0])
        {
            case ChatMessage.Messages:
            {
                string channelName = r.ReadString(WireLimits.MaxChannelNameLength * 4);
                int count = r.ReadInt();
                // The count comes off the wire and sizes two arrays, so it is bounded before they
                // are allocated: 10,000 passes, 10,001 drops the packet.
                if (r.Failed || count < 0 || count > 10_000) break;
                var senders = new string[count];
                var messages = new object[count];
                for (int i = 0; i < count; i++)
                {
                    senders[i] = r.ReadString(WireLimits.MaxNameLength * 4);
                    messages[i] = r.ReadString(WireLimits.MaxChatMessageLength * 4);
                }
                // One failed read discards the whole batch, so the listener never gets a partly
                // filled one. The cases below keep the same rule.
                if (!r.Failed) m_listener.OnGetMessages(channelName, senders, messages);
                break;
            }
            case ChatMessage.Subscribed:
            {
                // A single byte caps the arrays at 255 entries, so no range check is needed.
                int count = r.ReadByte();
                var names = new string[count];
                var results = new bool[count];
                for (int i = 0; i < count; i++)
                {
                    names[i] = r.ReadString(WireLimits.MaxChannelNameLength * 4);
                    results[i] = r.ReadBool();
                }
                if (!r.Failed) m_listener.OnSubscribed(names, results);
                break;
            }
            case ChatMessage.Unsubscribed:
            {
                int count = r.ReadByte();
                var names = new string[count];
                for (int i = 0; i < count; i++) names[i] = r.ReadString(WireLimits.MaxChannelNameLength * 4);
                if (!r.Failed) m_listener.OnUnsubscribed(names);
                break;
            }
            case ChatMessage.PrivateMessage:
            {
                string sender = r.ReadString(WireLimits.MaxNameLength * 4);
                string text = r.ReadString(WireLimits.MaxChatMessageLength * 4);
                // Passed as the listener's channelName argument.
                string to = r.ReadString(WireLimits.MaxUserIdLength * 4);
                if (!r.Failed) m_listener.OnPrivateMessage(sender, text, to);
                break;
            }
            case ChatMessage.Refused:
            {
                var op = (ChatMessage)r.ReadByte();
                // Skips a byte that is not reported, to reach the text behind it.
                r.ReadByte();
                string why = r.ReadString(1024);
                if (!r.Failed) m_listener.DebugReturn(DebugLevel.Warning, $"Chat refused {op}: {why}");
                break;
            }
        }
    }
}
