using System.Net;
using Lanecraft.Protocol;
using LiteNetLib;

namespace Lanecraft.Server;

/// <summary>
/// What the room service and the chat service share: one UDP socket whose events arrive on the transport's
/// threads and are handled one at a time under one lock, the connected users by peer, the connection rules
/// (per address, finishing the handshake, idling), the count of malformed packets that drops a peer, a
/// periodic tick, a folded log and a clean stop. A handler fault costs only that packet.
/// </summary>
public abstract class NetService<TUser> : IDisposable where TUser : ServiceUser
{
    private readonly EventBasedNetListener m_listener = new();
    private readonly Dictionary<IPAddress, int> m_perAddress = new();
    private readonly UserQuotas m_connects;
    private readonly List<TUser> m_stale = new();
    private readonly string m_name;
    private readonly string m_logTag;
    private readonly LogFold m_log;
    private readonly Timer m_timer;
    private bool m_disposed;

    private protected NetService(ServerOptions options, ServiceClock clock, LogFold log, int port, string name, string logTag, TimeSpan tick)
    {
        Options = options;
        Clock = clock;
        m_log = log;
        m_name = name;
        m_logTag = "[" + logTag + "] ";
        m_connects = new UserQuotas(options.ConnectBurstPerAddress, options.ConnectsPerMinutePerAddress / 60);
        m_listener.ConnectionRequestEvent += OnConnectionRequest;
        m_listener.PeerConnectedEvent += OnPeerConnected;
        m_listener.PeerDisconnectedEvent += OnPeerDisconnected;
        m_listener.NetworkReceiveEvent += OnReceive;
        // Handlers take the gate, so none runs before the socket is set.
        lock (Gate)
        {
            Net = new NetManager(m_listener)
            {
                AutoRecycle = true,
                UnsyncedEvents = true,
                DisconnectTimeout = options.DisconnectTimeoutMs,
                IPv6Enabled = false,
                // Nothing larger than the largest message is put together, from anybody.
                MaxFragmentsCount = WireLimits.MaxFragmentsPerMessage,
            };
            if (!Net.Start(options.BindAddress, IPAddress.IPv6Loopback, port))
                throw new InvalidOperationException($"The {name} cannot listen on port {port}.");
        }
        m_timer = new Timer(_ => OnTimer(), null, tick, tick);
    }

    public int Port => Net.LocalPort;

    public int UserCount
    {
        get { lock (Gate) return Users.Count; }
    }

    protected ServerOptions Options { get; }

    protected ServiceClock Clock { get; }

    /// <summary>Held by every handler: the service's state is touched by one thread at a time.</summary>
    protected object Gate { get; } = new();

    protected NetManager Net { get; }

    /// <summary>
    /// The accepted connections by their peer. The transport hands a closed peer's number to the next one before
    /// the closed one's disconnection arrives, so peers are told apart by identity, not by number.
    /// </summary>
    protected Dictionary<NetPeer, TUser> Users { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>The one message being written (under the gate), sent with <see cref="Send"/>.</summary>
    protected PacketWriter Out { get; } = new(1024);

    public void Dispose()
    {
        lock (Gate)
        {
            if (m_disposed) return;
            m_disposed = true;
        }
        m_timer.Dispose();
        Net.Stop(true);
        m_log.WriteAlways($"{m_logTag}{m_name} stopped");
    }

    /// <summary>A line about the service as a whole (it started, its limits): never folded.</summary>
    protected void Log(string line) => m_log.WriteAlways(m_logTag + line);

    /// <summary>A line about one event of a kind that can repeat (a room opened, a peer dropped): folded per kind.</summary>
    protected void Log(string kind, string line)
    {
        if (m_log.Admit(kind)) m_log.WriteAlways(m_logTag + line);
    }

    /// <summary>Accepts the request and makes its user, or refuses it with a reason and returns null.</summary>
    protected abstract TUser? Admit(ConnectionRequest request);

    /// <summary>The user is known and its transport may have finished connecting (called again when it does).</summary>
    protected virtual void Connected(TUser user) { }

    /// <summary>The user's connection is gone (it has already left <see cref="Users"/>).</summary>
    protected abstract void Forget(TUser user);

    /// <summary>Handles one message of at least one byte; false when it is malformed.</summary>
    protected abstract bool Handle(TUser user, ReadOnlySpan<byte> data);

    /// <summary>Whether a user that has sent nothing for the idle time still needs its connection (it listens to something).</summary>
    protected virtual bool Listens(TUser user) => false;

    /// <summary>Runs every tick of the service's timer, under the gate.</summary>
    protected abstract void Tick();

    /// <summary>Starts the next message in <see cref="Out"/> with its kind.</summary>
    protected void Begin(byte kind)
    {
        Out.Reset();
        Out.WriteByte(kind);
    }

    protected void Send(NetPeer peer, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        // Every message must fit what the other side puts together; a larger one is the service's own fault.
        if (Out.Length > WireLimits.MaxMessageBytes)
        {
            Log("oversized message", $"a message of {Out.Length} bytes (kind {Out.Span[0]}) was not sent");
            return;
        }
        peer.Send(Out.Span, 0, method);
    }

    /// <summary>Tells the user that an operation was refused, and why; the request itself was well formed.</summary>
    protected bool Refuse(TUser user, byte kind, byte op, RefusalCode code, string why)
    {
        Begin(kind);
        Out.WriteByte(op);
        Out.WriteByte((byte)code);
        Out.WriteString(why);
        Send(user.Peer);
        return true;
    }

    protected void Disconnect(TUser user, Refusal why) => Net.DisconnectPeer(user.Peer, why.ToBytes());

    private void OnConnectionRequest(ConnectionRequest request)
    {
        lock (Gate)
        {
            if (m_disposed)
            {
                request.RejectForce();
                return;
            }
            var address = request.RemoteEndPoint.Address;
            m_perAddress.TryGetValue(address, out int held);
            if (held >= Options.MaxConnectionsPerAddress)
            {
                Log("refused connection", $"refused a connection from {address}: it holds {held} already");
                request.Reject(new Refusal(RefusalCode.TooMany, $"too many connections from {address} (at most {Options.MaxConnectionsPerAddress})").ToBytes());
                return;
            }
            // Connecting over and over would start every allowance afresh that belongs to a connection.
            double now = Clock.Now;
            if (!m_connects.For(address.ToString(), now).Allowance.Take(now))
            {
                Log("refused connection", $"refused a connection from {address}: connecting too often");
                request.Reject(new Refusal(RefusalCode.RateLimited, "connecting too often; wait a moment").ToBytes());
                return;
            }
            var user = Admit(request);
            if (user is null) return;
            user.Address = address;
            user.AcceptedAt = now;
            // Admitting may have closed an older connection (and counted it off) on the way: count afresh.
            m_perAddress[address] = m_perAddress.GetValueOrDefault(address) + 1;
            Users.Add(user.Peer, user);
            // Accepting may already have raised the connected event, before the user was known.
            Connected(user);
        }
    }

    private void OnPeerConnected(NetPeer peer)
    {
        lock (Gate)
        {
            if (!m_disposed && Users.TryGetValue(peer, out var user)) Connected(user);
        }
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        lock (Gate)
        {
            if (!Users.Remove(peer, out var user)) return;
            var address = user.Address!;
            if (--m_perAddress[address] == 0) m_perAddress.Remove(address);
            Forget(user);
        }
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        lock (Gate)
        {
            if (m_disposed || !Users.TryGetValue(peer, out var user)) return;
            var data = reader.GetRemainingBytesSpan();
            bool ok;
            try
            {
                ok = data.Length is > 0 and <= WireLimits.MaxMessageBytes && Handle(user, data);
            }
            catch (Exception e)
            {
                // A handler fault must never take the service down; the packet is treated as malformed.
                Log("handler fault", $"packet from {user.UserId} failed: {e.GetType().Name}: {e.Message}");
                ok = false;
            }
            if (ok) user.LastHeard = Clock.Now;
            else if (++user.Malformed == Options.MaxMalformedPerPeer)
            {
                Log("dropped peer", $"disconnecting {user.UserId}: {user.Malformed} malformed packets");
                Disconnect(user, new Refusal(RefusalCode.Malformed, "too many malformed packets"));
            }
            Net.TriggerUpdate();
        }
    }

    private void OnTimer()
    {
        lock (Gate)
        {
            if (m_disposed) return;
            DropSilent();
            m_connects.Prune(Clock.Now);
            Tick();
        }
        m_log.Flush();
    }

    /// <summary>
    /// A connection that never said anything well formed (a replayed connect request keeps only the transport's
    /// pings going) or that has gone quiet for the idle time gives its slot back.
    /// </summary>
    private void DropSilent()
    {
        double now = Clock.Now;
        double handshake = Options.HandshakeTimeout.TotalSeconds, idle = Options.IdleTimeout.TotalSeconds;
        m_stale.Clear();
        foreach (var user in Users.Values)
        {
            bool silent = user.LastHeard < 0 ? now - user.AcceptedAt > handshake : now - user.LastHeard > idle && !Listens(user);
            if (silent && !user.Dropping) m_stale.Add(user);
        }
        foreach (var user in m_stale)
        {
            user.Dropping = true;
            bool neverSpoke = user.LastHeard < 0;
            Log("dropped peer", $"disconnecting {user.UserId} from {user.Address}: {(neverSpoke ? "it never finished connecting" : "idle")}");
            Disconnect(user, new Refusal(RefusalCode.Idle, neverSpoke ? "the connection was never completed" : "disconnected for being idle"));
        }
        if (m_stale.Count > 0) Net.TriggerUpdate();
    }
}
