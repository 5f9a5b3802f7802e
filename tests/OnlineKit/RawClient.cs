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
            if (info.AdditionalData.AvailableBytes > 0) Refusal = Protocol.Refusal.TryRead(info.AdditionalData.GetRemainingBytesSpan());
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

    public static byte[] ChatHello(string userId, string name)
    {
        var w = new PacketWriter();
        new ChatHello("lanecraft", "v", userId, new Dictionary<string, string> { ["Name"] = name }).Write(w);
        return w.ToArray();
    }

    /// <summary>A room message of the kind with the body written by the action.</summary>
    public static byte[] Message(RoomMessage kind, Action<PacketWriter> body) => Message((byte)kind, body);

    public static byte[] Message(ChatMessage kind, Action<PacketWriter> body) => Message((byte)kind, body);

    private static byte[] Message(byte kind, Action<PacketWriter> body)
    {
        var w = new PacketWriter();
        w.WriteByte(kind);
        body(w);
        return w.ToArray();
    }

    public void Poll() => m_net.PollEvents();

    public void Send(ReadOnlySpan<byte> data, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        if (Peer.ConnectionState == ConnectionState.Connected) Peer.Send(data, 0, method);
        m_net.TriggerUpdate();
    }

    public IEnumerable<byte[]> OfKind(RoomMessage kind) => Received.Where(m => m.Length > 0 && m[0] == (byte)kind);

    public IEnumerable<byte[]> OfKind(ChatMessage kind) => Received.Where(m => m.Length > 0 && m[0] == (byte)kind);

    /// <summary>The room operations the service refused, with the reason's code, in order.</summary>
    public IEnumerable<(RoomMessage Op, RefusalCode Code)> Refusals() =>
        OfKind(RoomMessage.OperationFailed).Select(m => ((RoomMessage)m[1], (RefusalCode)m[2]));

    /// <summary>The refusal the service closed or refused the connection with, if it said why.</summary>
    public Refusal? Refusal { get; private set; }

    public void Dispose() => m_net.Stop(true);
}
