using System.Diagnostics;
using System.Net;
using Lanecraft.Protocol;
using LiteNetLib;

namespace Lanecraft.Bench.Net;

/// <summary>One bare connection of the hostile client: sends whatever bytes it is given and counts what comes back.</summary>
public sealed class HostilePeer : IDisposable
{
    private readonly EventBasedNetListener m_listener = new();
    private readonly NetManager m_net;
    private readonly NetPeer m_peer;
    private readonly int[] m_kinds = new int[256];
    private long m_bytesIn;
    private volatile bool m_connected;
    private volatile bool m_closed;

    /// <summary>Connects from the given loopback address (each attack has its own, as a hostile with several machines would).</summary>
    public HostilePeer(IPAddress from, int port, ReadOnlySpan<byte> hello)
    {
        m_net = new NetManager(m_listener) { AutoRecycle = true, UnsyncedEvents = true, IPv6Enabled = false };
        m_listener.PeerConnectedEvent += _ => m_connected = true;
        m_listener.PeerDisconnectedEvent += (_, _) =>
        {
            m_connected = false;
            m_closed = true;
        };
        m_listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            var data = reader.GetRemainingBytesSpan();
            Interlocked.Add(ref m_bytesIn, data.Length);
            if (data.Length == 0) return;
            if (data[0] == (byte)RoomMessage.RoomJoined)
            {
                var r = new PacketReader(data[1..]);
                r.ReadString(WireLimits.MaxRoomNameLength * 4);
                r.ReadByte();
                r.ReadBool();
                Actor = r.ReadInt();
            }
            Interlocked.Increment(ref m_kinds[data[0]]);
        };
        m_net.Start(from, IPAddress.IPv6Loopback, 0);
        m_peer = m_net.Connect(new IPEndPoint(IPAddress.Loopback, port), hello);
    }

    public bool Connected => m_connected;

    /// <summary>The player number of the last room joined; read before that join is counted.</summary>
    public int Actor { get; private set; }

    /// <summary>The service closed or refused the connection.</summary>
    public bool Closed => m_closed;

    public long BytesIn => Interlocked.Read(ref m_bytesIn);

    public long BytesOut { get; private set; }

    public int Count(RoomMessage kind) => Volatile.Read(ref m_kinds[(byte)kind]);

    public int Count(ChatMessage kind) => Volatile.Read(ref m_kinds[(byte)kind]);

    /// <summary>Waits (bounded) until the condition holds or the connection closed; true when it holds.</summary>
    public bool WaitFor(Func<bool> condition, int milliseconds = 2000)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (m_closed || clock.ElapsedMilliseconds > milliseconds) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    public void Send(ReadOnlySpan<byte> data, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        if (!m_connected) return;
        m_peer.Send(data, 0, method);
        BytesOut += data.Length;
        m_net.TriggerUpdate();
    }

    /// <summary>Keeps the transport sending while the caller waits, so the reliable queue drains.</summary>
    public void Flush() => m_net.TriggerUpdate();

    public void Dispose() => m_net.Stop(true);

    // ---- messages ----

    public static byte[] Room(RoomMessage kind, Action<PacketWriter> body) => Message((byte)kind, body);

    public static byte[] Chat(ChatMessage kind, Action<PacketWriter> body) => Message((byte)kind, body);

    private static byte[] Message(byte kind, Action<PacketWriter> body)
    {
        var w = new PacketWriter(256);
        w.WriteByte(kind);
        body(w);
        return w.ToArray();
    }

    public static byte[] RoomHello(string nick)
    {
        var w = new PacketWriter(64);
        new RoomHello(ServeCommand.GameVersion, nick, nick).Write(w);
        return w.ToArray();
    }

    public static byte[] ChatHello(string userId, string name)
    {
        var w = new PacketWriter(64);
        new ChatHello("lanecraft", "bench", userId, new Dictionary<string, string> { ["Name"] = name }).Write(w);
        return w.ToArray();
    }
}
