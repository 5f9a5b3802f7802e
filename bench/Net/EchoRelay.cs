using System.Net;
using LiteNetLib;

namespace Lanecraft.Bench.Net;

/// <summary>
/// The baseline: bare LiteNetLib passing every packet on, unread, to the other peers of the same group, with
/// the same threading as the room service (events on the transport's threads, one lock, a flush after each send).
/// </summary>
public sealed class EchoRelay : IDisposable
{
    private readonly object m_gate = new();
    private readonly EventBasedNetListener m_listener = new();
    private readonly NetManager m_net;
    private readonly Dictionary<int, List<NetPeer>> m_groups = new();
    private readonly Dictionary<int, int> m_groupOf = new();

    public EchoRelay()
    {
        m_net = new NetManager(m_listener) { AutoRecycle = true, UnsyncedEvents = true, IPv6Enabled = false };
        m_listener.ConnectionRequestEvent += request =>
        {
            lock (m_gate)
            {
                var data = request.Data.GetRemainingBytesSpan();
                if (data.Length != 4)
                {
                    request.Reject();
                    return;
                }
                int group = BitConverter.ToInt32(data);
                var peer = request.Accept();
                m_groupOf[peer.Id] = group;
                if (!m_groups.TryGetValue(group, out var members)) m_groups[group] = members = new List<NetPeer>();
                members.Add(peer);
            }
        };
        m_listener.PeerDisconnectedEvent += (peer, _) =>
        {
            lock (m_gate)
            {
                if (m_groupOf.Remove(peer.Id, out int group)) m_groups[group].Remove(peer);
            }
        };
        m_listener.NetworkReceiveEvent += (peer, reader, _, method) =>
        {
            lock (m_gate)
            {
                if (!m_groupOf.TryGetValue(peer.Id, out int group)) return;
                var data = reader.GetRemainingBytesSpan();
                foreach (var other in m_groups[group])
                {
                    if (other != peer) other.Send(data, 0, method);
                }
                m_net.TriggerUpdate();
            }
        };
        m_net.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
    }

    public int Port => m_net.LocalPort;

    public int UserCount
    {
        get { lock (m_gate) return m_groupOf.Count; }
    }

    public void Dispose() => m_net.Stop(true);
}
