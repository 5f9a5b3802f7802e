/*
 * Streams the observed components' values between players. On a serialize tick, WriteStreams lets
 * each eligible view's observers fill m_streamRecord through m_stream, then packs the records into
 * numbered packets. On arrival, OnStreamDelivered filters out old ticks and foreign views and runs
 * the same observer hooks with m_stream in reading mode. Since both directions share m_stream,
 * each Begin must be matched by End before the next starts.
 */
using Lanecraft.Engine;
using Lanecraft.Protocol;
using LiteNetLib;

namespace Lanecraft.Platform.Networking;

public sealed partial class NetworkClient
{
    private readonly NetworkStream m_stream;
    private readonly PacketWriter m_streamPacket = new(WireLimits.MaxStreamPacketBytes + 64);
    private readonly PacketWriter m_streamRecord = new(256);
    /// <summary>
    /// Highest sequence accepted so far, by sender's actor number.
    /// </summary>
    private readonly Dictionary<int, int> m_lastStreamSequence = new();
    private int m_streamSequence;
    private int m_streamRecords;

    /// <summary>
    /// One serialize tick: every view of the local player that streams gets its observers' values written, in
    /// observer order, and the records go out unreliably in as few packets as fit.
    /// </summary>
    private void WriteStreams()
    {
        StartStreamPacket();
        foreach (var view in m_views.Values)
        {
            if (view.Synchronization == ViewSynchronization.Off || view.ObservedComponents.Count == 0 || !view.IsAlive() || !view.IsMine) continue;
            m_streamRecord.Reset();
            m_stream.BeginWrite(m_streamRecord);
            var info = new NetworkMessageInfo(LocalPlayer, Time, view);
            RunObservers(view, info);
            m_stream.End();
            // View number (4) and length (2) precede the values, so 10 bytes of values take 16.
            // The packet's own header adds 1 + 4 + 1.
            int recordSize = 4 + 2 + m_streamRecord.Length;
            if (m_streamRecord.Length > ushort.MaxValue || 1 + 4 + 1 + recordSize > WireLimits.MaxStreamPacketBytes)
            {
                Log.Warning($"The stream of view {view.ViewId} is {m_streamRecord.Length} bytes, too large for one tick; dropped.");
                continue;
            }
            // The record count is a single byte, so a packet is also closed at 255 records.
            if (m_streamPacket.Length + recordSize > WireLimits.MaxStreamPacketBytes || m_streamRecords == byte.MaxValue)
            {
                SendStreamPacket();
                StartStreamPacket();
            }
            m_streamPacket.WriteInt(view.ViewId);
            m_streamPacket.WriteUShort((ushort)m_streamRecord.Length);
            m_streamPacket.WriteRaw(m_streamRecord.Span);
            m_streamRecords++;
        }
        if (m_streamRecords > 0) SendStreamPacket();
    }

    /// <summary>
    /// Each packet gets its own sequence, even within one tick, because the receiver drops repeated
    /// numbers. The zero holds the place of the count, which SendStreamPacket fills in.
    /// </summary>
    private void StartStreamPacket()
    {
        m_streamPacket.Reset();
        m_streamPacket.WriteByte((byte)RoomMessage.Stream);
        m_streamPacket.WriteInt(++m_streamSequence);
        m_streamPacket.WriteByte(0);
        m_streamRecords = 0;
    }

    private void SendStreamPacket()
    {
        m_streamPacket.PatchRecordCount((byte)m_streamRecords);
        m_peer?.Send(m_streamPacket.Span, 0, DeliveryMethod.Unreliable);
    }

    private void RunObservers(NetworkView view, NetworkMessageInfo info)
    {
        var observed = view.ObservedComponents;
        for (int i = 0; i < observed.Count; i++)
        {
            if (observed[i] is not IStreamObserver observer || !observed[i].IsAlive()) continue;
            try
            {
                observer.OnStreamTick(m_stream, info);
            }
            catch (Exception e)
            {
                // One failing hook is logged and the remaining observers still run.
                Log.Error($"The stream hook of {observed[i]} failed: {e}");
            }
        }
    }

    /// <summary>Another player's tick: older ticks than the last one seen from that player are dropped; each record is read by its view's observers.</summary>
    private void OnStreamDelivered(byte[] buffer, int length)
    {
        var r = new PacketReader(buffer.AsSpan(1, length - 1));
        int sender = r.ReadInt(), sequence = r.ReadInt(), count = r.ReadByte();
        var room = CurrentRoom;
        if (r.Failed || room is null) return;
        // After 7, a packet numbered 9 is accepted and 8 arriving later is dropped; gaps do no
        // harm.
        if (m_lastStreamSequence.TryGetValue(sender, out int last) && sequence <= last) return;
        m_lastStreamSequence[sender] = sequence;
        var player = room.GetPlayer(sender);
        for (int i = 0; i < count && !r.Failed; i++)
        {
            int viewId = r.ReadInt();
            int size = r.ReadUShort();
            // The reader began at buffer[1], so its position is one less than the index in the
            // buffer.
            int start = 1 + r.Position;
            // Stepping over the values first means a skipped record still leaves the reader at the
            // next one.
            r.ReadRaw(size);
            if (r.Failed) return;
            if (!m_views.TryGetValue(viewId, out var view) || !view.IsAlive() || view.IsMine) continue;
            var owner = view.Owner;
            // Only the owner's values are applied to a view.
            if (owner is null || owner.ActorNumber != sender || view.Synchronization == ViewSynchronization.Off) continue;
            m_stream.BeginRead(buffer, start, start + size);
            RunObservers(view, new NetworkMessageInfo(player, Time, view));
            m_stream.End();
        }
    }
}
