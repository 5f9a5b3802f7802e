using System.Net;
using Lanecraft.Protocol;
using LiteNetLib;

namespace Lanecraft.Server;

/// <summary>
/// What the room service and the chat service share: one UDP socket whose events arrive on the transport's
/// threads and are handled one at a time under one lock, the connected users by peer, the count of malformed
/// packets that drops a peer, a periodic tick, and a clean stop. A handler fault costs only that packet.
/// </summary>
public abstract class NetService<TUser> : IDisposable where TUser : ServiceUser
{
    private readonly EventBasedNetListener m_listener = new();
    private readonly string m_name;
    private readonly string m_logTag;
    private readonly Timer m_timer;
    private bool m_disposed;

    protected NetService(ServerOptions options, ServiceClock clock, int port, string name, string logTag, TimeSpan tick)
    {
        Options = options;
        Clock = clock;
        m_name = name;
        m_logTag = "[" + logTag + "] ";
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

    /// <summary>The accepted connections by peer id.</summary>
    protected Dictionary<int, TUser> Users { get; } = new();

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
        Log($"{m_name} stopped");
    }

    protected void Log(string line) => Options.Log?.Invoke(m_logTag + line);

    /// <summary>Accepts the request (adding the user to <see cref="Users"/>) or refuses it with a reason.</summary>
    protected abstract void Admit(ConnectionRequest request);

    /// <summary>The transport finished the handshake of a peer that may already be a user.</summary>
    protected virtual void Connected(TUser user) { }

    /// <summary>The user's connection is gone (it has already left <see cref="Users"/>).</summary>
    protected abstract void Forget(TUser user);

    /// <summary>Handles one message of at least one byte; false when it is malformed.</summary>
    protected abstract bool Handle(TUser user, ReadOnlySpan<byte> data);

    /// <summary>Runs every tick of the service's timer.</summary>
    protected abstract void Tick();

    /// <summary>Starts the next message in <see cref="Out"/> with its kind.</summary>
    protected void Begin(byte kind)
    {
        Out.Reset();
        Out.WriteByte(kind);
    }

    protected void Send(NetPeer peer, DeliveryMethod method = DeliveryMethod.ReliableOrdered) => peer.Send(Out.Span, 0, method);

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
            if (m_disposed) request.RejectForce();
            else Admit(request);
        }
    }

    private void OnPeerConnected(NetPeer peer)
    {
        lock (Gate)
        {
            if (!m_disposed && Users.TryGetValue(peer.Id, out var user)) Connected(user);
        }
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        lock (Gate)
        {
            if (Users.Remove(peer.Id, out var user)) Forget(user);
        }
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        lock (Gate)
        {
            if (m_disposed || !Users.TryGetValue(peer.Id, out var user)) return;
            var data = reader.GetRemainingBytesSpan();
            bool ok;
            try
            {
                ok = data.Length is > 0 and <= WireLimits.MaxMessageBytes && Handle(user, data);
            }
            catch (Exception e)
            {
                // A handler fault must never take the service down; the packet is treated as malformed.
                Log($"packet from {user.UserId} failed: {e.GetType().Name}: {e.Message}");
                ok = false;
            }
            if (!ok && ++user.Malformed == Options.MaxMalformedPerPeer)
            {
                Log($"disconnecting {user.UserId}: {user.Malformed} malformed packets");
                Disconnect(user, new Refusal(RefusalCode.Malformed, "too many malformed packets"));
            }
            Net.TriggerUpdate();
        }
    }

    private void OnTimer()
    {
        lock (Gate)
        {
            if (!m_disposed) Tick();
        }
    }
}
