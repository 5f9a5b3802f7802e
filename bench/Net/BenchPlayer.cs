using System.Diagnostics;
using System.Net;
using Lanecraft.Protocol;
using LiteNetLib;

namespace Lanecraft.Bench.Net;

/// <summary>
/// One simulated player speaking the room protocol by hand (or, for the baseline, bare packets): it joins its
/// room, makes its car, and on every tick sends one stream of 21 values whose first value is the send time,
/// so each receiver can tell how long the relay took. Events run on the transport's threads.
/// </summary>
public sealed class BenchPlayer : IDisposable
{
    private const string Template = "GameCars/Bench";
    private static readonly byte[] s_indicatorName = "IndicatorState"u8.ToArray();

    private readonly EventBasedNetListener m_listener = new();
    private readonly NetManager m_net;
    // Set by the transport's thread from the connection itself: a welcome may be handled there before Connect returns.
    private volatile NetPeer? m_peer;
    private readonly bool m_echo;
    private readonly string m_room;
    private readonly byte m_maxPlayers;
    private readonly PacketWriter m_control = new(128);
    private readonly PacketWriter m_packet = new(256);
    private volatile bool m_ready;
    private int m_view;
    private int m_sequence;

    public BenchPlayer(int port, bool echo, int group, string room, byte maxPlayers, string nick, Histogram latency)
    {
        m_echo = echo;
        m_room = room;
        m_maxPlayers = maxPlayers;
        Latency = latency;
        m_net = new NetManager(m_listener) { AutoRecycle = true, UnsyncedEvents = true, IPv6Enabled = false };
        m_listener.PeerConnectedEvent += peer =>
        {
            m_peer = peer;
            if (m_echo) m_ready = true;
        };
        m_listener.NetworkReceiveEvent += (peer, reader, _, _) =>
        {
            m_peer ??= peer;
            OnReceive(reader.GetRemainingBytesSpan());
        };
        m_net.Start();
        var hello = new PacketWriter(64);
        if (echo) hello.WriteInt(group);
        else new RoomHello(ServeCommand.GameVersion, nick, nick).Write(hello);
        m_net.Connect(new IPEndPoint(IPAddress.Loopback, port), hello.Span);
    }

    public bool Ready => m_ready;

    /// <summary>Where the relay times this player receives go; may be swapped while it plays.</summary>
    public Histogram Latency { get; set; }

    public int JoinFailures { get; private set; }

    /// <summary>Sends this tick's stream (the sending thread's own buffer).</summary>
    public void Tick()
    {
        if (!m_ready) return;
        var w = m_packet;
        w.Reset();
        w.WriteByte((byte)RoomMessage.Stream);
        w.WriteInt(++m_sequence);
        w.WriteByte(1);
        w.WriteInt(m_view);
        int lengthAt = w.Length;
        w.WriteUShort(0);
        int start = w.Length;
        w.WriteByte(ValueTag.Long); w.WriteLong(Stopwatch.GetTimestamp());            // 1: the send time (in place of gas)
        for (int i = 0; i < 6; i++) { w.WriteByte(ValueTag.Float); w.WriteFloat(0.5f); } // 2-7: inputs
        w.WriteByte(ValueTag.Int); w.WriteInt(3);                                       // 8: gear
        w.WriteByte(ValueTag.Int); w.WriteInt(1);                                       // 9: direction
        for (int i = 0; i < 3; i++) { w.WriteByte(ValueTag.Bool); w.WriteBool(false); } // 10-12: gearbox flags
        w.WriteByte(ValueTag.Float); w.WriteFloat(0.8f);                                // 13: fuel
        for (int i = 0; i < 3; i++) { w.WriteByte(ValueTag.Bool); w.WriteBool(true); }  // 14-16: engine and lights
        w.WriteByte(ValueTag.Enum); w.WriteUShort((ushort)s_indicatorName.Length); w.WriteRaw(s_indicatorName); w.WriteLong(2); // 17
        w.WriteByte(ValueTag.Vector3); w.WriteFloat(1); w.WriteFloat(2); w.WriteFloat(3);                      // 18: position
        w.WriteByte(ValueTag.Rotation); w.WriteFloat(1); w.WriteFloat(0); w.WriteFloat(0); w.WriteFloat(0);   // 19: rotation
        w.WriteByte(ValueTag.Vector3); w.WriteFloat(0); w.WriteFloat(0); w.WriteFloat(10);                     // 20: velocity
        w.WriteByte(ValueTag.Bool); w.WriteBool(false);                                                         // 21: siren
        w.PatchUShort(lengthAt, (ushort)(w.Length - start));
        m_peer?.Send(w.Span, 0, DeliveryMethod.Unreliable);
        m_net.TriggerUpdate();
    }

    private void OnReceive(ReadOnlySpan<byte> data)
    {
        long now = Stopwatch.GetTimestamp();
        if (m_echo)
        {
            // The packet as sent: kind, sequence, count, view, length, then the tagged send time.
            if (data.Length > 21 && data[12] == ValueTag.Long) Record(now, data[13..]);
            return;
        }
        if (data.Length == 0) return;
        var r = new PacketReader(data[1..]);
        switch ((RoomMessage)data[0])
        {
            case RoomMessage.StreamDelivered:
                if (data.Length > 25 && data[16] == ValueTag.Long) Record(now, data[17..]);
                break;
            case RoomMessage.Welcome:
                SendCreate();
                break;
            case RoomMessage.OperationFailed:
            {
                var op = (RoomMessage)r.ReadByte();
                var code = (RefusalCode)r.ReadByte();
                if (op == RoomMessage.CreateRoom && code == RefusalCode.RoomExists) SendJoin();
                else if (op == RoomMessage.JoinRoom && code == RefusalCode.RoomNotFound) SendCreate();
                else JoinFailures++;
                break;
            }
            case RoomMessage.RoomJoined:
            {
                r.ReadString(256);
                r.ReadByte();
                r.ReadBool();
                int actor = r.ReadInt();
                m_view = actor * WireLimits.ViewsPerPlayer + 1;
                Control(RoomMessage.Instantiate, w =>
                {
                    w.WriteInt(m_view);
                    w.WriteString(Template);
                    for (int i = 0; i < 7; i++) w.WriteFloat(0);
                    w.WriteByte(0);
                });
                m_ready = true;
                break;
            }
        }
    }

    private void Record(long now, ReadOnlySpan<byte> stamp) =>
        Latency.Add(Stopwatch.GetElapsedTime(BitConverter.ToInt64(stamp[..8]), now).TotalMilliseconds);

    private void SendCreate() => Control(RoomMessage.CreateRoom, w =>
    {
        w.WriteString(m_room);
        w.WriteByte(m_maxPlayers);
        w.WriteBool(false);
        w.WriteBool(false);
        w.WriteString("");
    });

    private void SendJoin() => Control(RoomMessage.JoinRoom, w => w.WriteString(m_room));

    /// <summary>Leaves the room politely (the soak's other half just disconnects).</summary>
    public void Leave()
    {
        m_ready = false;
        Control(RoomMessage.LeaveRoom, _ => { });
    }

    private void Control(RoomMessage kind, Action<PacketWriter> body)
    {
        lock (m_control)
        {
            m_control.Reset();
            m_control.WriteByte((byte)kind);
            body(m_control);
            m_peer?.Send(m_control.Span, 0, DeliveryMethod.ReliableOrdered);
        }
        m_net.TriggerUpdate();
    }

    public void Dispose()
    {
        m_ready = false;
        m_net.Stop(true);
    }
}
