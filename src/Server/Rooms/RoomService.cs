using System.Net;
using Lanecraft.Protocol;
using LiteNetLib;

namespace Lanecraft.Server.Rooms;

/// <summary>
/// The room service: lobby and room list, rooms with players, properties, networked objects, room calls and
/// streams. It is the authority: it stamps every sender, checks ownership and limits, and a malformed packet
/// costs only that packet (and, repeated, that peer). Network events arrive on the transport's threads and are
/// handled one at a time under one lock.
/// </summary>
public sealed partial class RoomService : IDisposable
{
    private const int PlacementBytes = 28;

    private readonly ServerOptions m_options;
    private readonly ServiceClock m_clock;
    private readonly object m_gate = new();
    private readonly EventBasedNetListener m_listener = new();
    private readonly NetManager m_net;
    private readonly Dictionary<int, RoomUser> m_users = new();
    private readonly Dictionary<string, Room> m_rooms = new(StringComparer.Ordinal);
    private readonly PacketWriter m_out = new(1024);
    private readonly List<KeyValuePair<string, byte[]>> m_entries = new();
    private readonly List<int> m_scratch = new();
    private readonly Random m_random = new();
    private readonly Timer m_lobbyTimer;
    private int m_playersInRooms;
    private bool m_lobbyDirty;
    private bool m_disposed;

    public RoomService(ServerOptions options, ServiceClock clock)
    {
        m_options = options;
        m_clock = clock;
        m_listener.ConnectionRequestEvent += OnConnectionRequest;
        m_listener.PeerConnectedEvent += OnPeerConnected;
        m_listener.PeerDisconnectedEvent += OnPeerDisconnected;
        m_listener.NetworkReceiveEvent += OnReceive;
        // Handlers take the gate, so none runs before the socket field is set.
        lock (m_gate) m_net = ServiceSocket.Open(m_listener, options, options.RoomPort, "room service");
        m_lobbyTimer = new Timer(_ => PublishLobby(), null, options.LobbyRefreshInterval, options.LobbyRefreshInterval);
        Log($"room service listening on {options.BindAddress}:{m_net.LocalPort}, version \"{options.GameVersion}\", at most {options.MaxUsers} users");
    }

    public int Port => m_net.LocalPort;

    public int UserCount
    {
        get { lock (m_gate) return m_users.Count; }
    }

    public int RoomCount
    {
        get { lock (m_gate) return m_rooms.Count; }
    }

    public int PlayersInRooms
    {
        get { lock (m_gate) return m_playersInRooms; }
    }

    public void Dispose()
    {
        lock (m_gate)
        {
            if (m_disposed) return;
            m_disposed = true;
        }
        m_lobbyTimer.Dispose();
        m_net.Stop(true);
        Log("room service stopped");
    }

    private void Log(string line) => m_options.Log?.Invoke("[rooms] " + line);

    // ---- connections ----

    private void OnConnectionRequest(ConnectionRequest request)
    {
        lock (m_gate)
        {
            if (m_disposed)
            {
                request.RejectForce();
                return;
            }
            var hello = RoomHello.TryRead(request.Data.GetRemainingBytesSpan());
            Refusal? refusal = hello is null
                ? new Refusal(RefusalCode.WrongService, "not a Lanecraft room client")
                : hello.GameVersion != m_options.GameVersion
                    ? new Refusal(RefusalCode.VersionMismatch, $"game version \"{hello.GameVersion}\" is not served here; this service runs \"{m_options.GameVersion}\"")
                    : m_users.Count >= m_options.MaxUsers
                        ? new Refusal(RefusalCode.ConcurrentUserLimit, $"the service's limit of {m_options.MaxUsers} concurrent users is reached")
                        : CheckName(hello.Nickname, WireLimits.MaxNameLength, true, "nickname")
                          ?? CheckName(hello.UserId, WireLimits.MaxUserIdLength, true, "user id");
            if (refusal is not null)
            {
                request.Reject(refusal.ToBytes());
                return;
            }
            var peer = request.Accept();
            string userId = hello!.UserId.Length > 0 ? hello.UserId : Guid.NewGuid().ToString("N");
            var user = new RoomUser(peer, userId, hello.Nickname);
            m_users[peer.Id] = user;
            m_lobbyDirty = true;
            // Accepting may already have raised the connected event, before the user was known.
            Welcome(user);
        }
    }

    private static Refusal? CheckName(string name, int max, bool allowEmpty, string what) =>
        NameRules.Check(name, max, allowEmpty, what) is { } why ? new Refusal(RefusalCode.InvalidName, why) : null;

    private void OnPeerConnected(NetPeer peer)
    {
        lock (m_gate)
        {
            if (m_users.TryGetValue(peer.Id, out var user)) Welcome(user);
        }
    }

    private void Welcome(RoomUser user)
    {
        if (user.Welcomed || user.Peer.ConnectionState != LiteNetLib.ConnectionState.Connected) return;
        user.Welcomed = true;
        Begin(RoomMessage.Welcome);
        m_out.WriteDouble(m_clock.Now);
        Send(user.Peer);
        m_net.TriggerUpdate();
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        lock (m_gate)
        {
            if (!m_users.Remove(peer.Id, out var user)) return;
            if (user.Room is not null) Leave(user);
            m_lobbyDirty = true;
            m_net.TriggerUpdate();
        }
    }

    // ---- receiving ----

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        lock (m_gate)
        {
            if (m_disposed || !m_users.TryGetValue(peer.Id, out var user)) return;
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
            if (!ok) Malformed(user);
            m_net.TriggerUpdate();
        }
    }

    private bool Handle(RoomUser user, ReadOnlySpan<byte> data)
    {
        var r = new PacketReader(data[1..]);
        switch ((RoomMessage)data[0])
        {
            case RoomMessage.JoinLobby: return JoinLobby(user, ref r);
            case RoomMessage.CreateRoom: return CreateRoom(user, ref r);
            case RoomMessage.JoinRoom: return JoinRoom(user, ref r);
            case RoomMessage.JoinRandomRoom: return r.CompletedExactly && JoinRandom(user);
            case RoomMessage.LeaveRoom: return r.CompletedExactly && LeaveRoom(user);
            case RoomMessage.SetNickname: return SetNickname(user, ref r);
            case RoomMessage.SetProperties: return SetProperties(user, ref r, data);
            case RoomMessage.Instantiate: return Instantiate(user, ref r);
            case RoomMessage.Destroy: return DestroyObject(user, ref r);
            case RoomMessage.Call: return Call(user, ref r, data);
            case RoomMessage.Stream: return Stream(user, data);
            case RoomMessage.TimeRequest: return TimeRequest(user, ref r);
            default: return false;
        }
    }

    private void Malformed(RoomUser user)
    {
        if (++user.Malformed < m_options.MaxMalformedPerPeer) return;
        Log($"disconnecting {user.UserId}: {user.Malformed} malformed packets");
        m_net.DisconnectPeer(user.Peer, new Refusal(RefusalCode.Malformed, "too many malformed packets").ToBytes());
    }

    // ---- sending ----

    private bool Fail(RoomUser user, RoomMessage op, RefusalCode code, string why)
    {
        Begin(RoomMessage.OperationFailed);
        m_out.WriteByte((byte)op);
        m_out.WriteByte((byte)code);
        m_out.WriteString(why);
        Send(user.Peer);
        return true; // refused, but well-formed
    }

    private void Begin(RoomMessage kind)
    {
        m_out.Reset();
        m_out.WriteByte((byte)kind);
    }

    private void Send(NetPeer peer, DeliveryMethod method = DeliveryMethod.ReliableOrdered) => peer.Send(m_out.Span, 0, method);

    private void SendToRoom(Room room, int exceptActor, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        var players = room.Players;
        for (int i = 0; i < players.Count; i++)
        {
            if (players[i].Actor != exceptActor) players[i].Peer.Send(m_out.Span, 0, method);
        }
    }
}
