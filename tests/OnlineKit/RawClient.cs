using System.Net;
using Lanecraft.Protocol;
using LiteNetLib;

namespace Lanecraft.OnlineKit;

/// <summary>A bare transport connection that sends whatever bytes a test makes: how a hostile or broken client looks to the service.</summary>
public sealed class RawClient : IDisposable
{
    private readonly EventBasedNetListener m_listener = new();
    private readonly NetManager m_net;

    public RawClient(int port, ReadOnlySpan<byte> hello)
    {
        m_net = new NetManager(m_listener) { AutoRecycle = true, IPv6Enabled = false };
        m_listener.PeerConnectedEvent += _ => Connected = true;
        m_listener.PeerDisconnectedEvent += (_, info) =>
        {
            Connected = false;
            Disconnected = info.Reason;
        };
        m_listener.NetworkReceiveEvent += (_, reader, _, _) => Received.Add(reader.GetRemainingBytes());
        m_net.Start();
        Peer = m_net.Connect(new IPEndPoint(IPAddress.Loopback, port), hello);
    }

    public NetPeer Peer { get; }

    public bool Connected { get; private set; }

    /// <summary>Whether this connection goes to the chat service (the fuzz test's bookkeeping).</summary>
    public bool IsChat { get; set; }

    public DisconnectReason? Disconnected { get; private set; }

    public List<byte[]> Received { get; } = new();

    public static byte[] RoomHello(string version, string nick)
    {
        var w = new PacketWriter();
        new RoomHello(version, nick + "-id", nick).Write(w);
        return w.ToArray();
    }

    public void Poll() => m_net.PollEvents();

    public void Send(ReadOnlySpan<byte> data, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        if (Peer.ConnectionState == ConnectionState.Connected) Peer.Send(data, 0, method);
        m_net.TriggerUpdate();
    }

    public IEnumerable<byte[]> OfKind(RoomMessage kind) => Received.Where(m => m.Length > 0 && m[0] == (byte)kind);

    public void Dispose() => m_net.Stop(true);
}
