/*
 * Holds the state the room handlers share and takes a user through its connection. Admit turns a
 * connection request into a user or a reasoned rejection, Connected welcomes it, Handle charges
 * each reliable message and passes it to the handler for its kind, and Forget takes a lost user
 * out of its room. Tick sends out the room lists that changes have made due. The scratch
 * collections and the Out buffer serve one packet at a time, so handlers must not overlap.
 */
using Lanecraft.Protocol;
using LiteNetLib;

namespace Lanecraft.Server.Rooms;

/// <summary>
/// The room service: lobby and room list, rooms with players, properties, networked objects, room calls and
/// streams. It is the authority: it stamps every sender, checks ownership and limits, and a malformed packet
/// costs only that packet (and, repeated, that peer).
/// </summary>
public sealed partial class RoomService : NetService<RoomUser>
{
    /// <summary>
    /// Instantiate reads exactly this many bytes and WriteObject sends them without a length, so
    /// clients must agree on the number.
    /// </summary>
    private const int PlacementBytes = 28;

    private readonly Dictionary<string, Room> m_rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled together with m_keys by RawTable.TryParse, which clears both first; the entries are
    /// good only until the next parse.
    /// </summary>
    private readonly List<KeyValuePair<string, byte[]>> m_entries = new();
    private readonly HashSet<string> m_keys = new(StringComparer.Ordinal);
    private readonly PacketWriter m_tableCheck = new(1024);
    /// <summary>
    /// Not readonly, because SetProperties trades it for the player's stored dictionary after a
    /// successful merge.
    /// </summary>
    private Dictionary<string, byte[]> m_mergedProperties = new(StringComparer.Ordinal);
    private readonly List<int> m_scratch = new();
    private readonly Random m_random = new();
    private readonly UserQuotas m_creators;
    /// <summary>
    /// A running total, raised in Join and lowered in Leave, so room lists need not add up the
    /// rooms each time.
    /// </summary>
    private int m_playersInRooms;
    /// <summary>
    /// Set whenever users or rooms change and cleared by PublishLobby, so many changes between two
    /// ticks cost one list per user.
    /// </summary>
    private bool m_lobbyDirty;

    internal RoomService(ServerOptions options, ServiceClock clock, LogFold log)
        : base(options, clock, log, options.RoomPort, "room service", "rooms", options.LobbyRefreshInterval)
    {
        // The option is per minute and the quota is given a rate per second: 120 a minute is
        // passed as 2.
        m_creators = new UserQuotas(options.RoomCreateBurst, options.RoomCreatesPerMinute / 60);
        Log($"room service listening on {options.BindAddress}:{Port}, version \"{options.GameVersion}\", at most {options.MaxUsers} users");
    }

    public int RoomCount
    {
        // Takes the lock because a caller may be on any thread.
        get { lock (Gate) return m_rooms.Count; }
    }

    public int PlayersInRooms
    {
        get { lock (Gate) return m_playersInRooms; }
    }

    // ---- connections ----

    protected override RoomUser? Admit(ConnectionRequest request)
    {
        var hello = RoomHello.TryRead(request.Data.GetRemainingBytesSpan());
        // The first failing test decides the answer, so a client with the wrong version hears of
        // that even when the service is full. The null test must stay first, since the others read
        // fields of hello.
        Refusal? refusal = hello is null
            ? new Refusal(RefusalCode.WrongService, "not a Lanecraft room client")
            : hello.GameVersion != Options.GameVersion
                ? new Refusal(RefusalCode.VersionMismatch, $"game version \"{hello.GameVersion}\" is not served here; this service runs \"{Options.GameVersion}\"")
                : Users.Count >= Options.MaxUsers
                    ? new Refusal(RefusalCode.ConcurrentUserLimit, $"the service's limit of {Options.MaxUsers} concurrent users is reached")
                    : CheckName(NameRules.CheckDisplayName(hello.Nickname, WireLimits.MaxNameLength, true, "nickname"))
                      ?? CheckName(NameRules.Check(hello.UserId, WireLimits.MaxUserIdLength, true, "user id"));
        if (refusal is not null)
        {
            request.Reject(refusal.ToBytes());
            return null;
        }
        var peer = request.Accept();
        // A client without an id gets a random one, so that nameless users do not share one room
        // quota, which is counted by user id.
        string userId = hello!.UserId.Length > 0 ? hello.UserId : Guid.NewGuid().ToString("N");
        // The room list carries the number of users, so a new one makes the lists out of date.
        m_lobbyDirty = true;
        return new RoomUser(peer, userId, hello.Nickname, new Allowance(Options.SendBurstBytes, Options.SendBytesPerSecond, Clock.Now));
    }

    private static Refusal? CheckName(string? why) => why is null ? null : new Refusal(RefusalCode.InvalidName, why);

    protected override void Connected(RoomUser user) => Welcome(user);

    private void Welcome(RoomUser user)
    {
        // Lets the welcome go out at most once, and only to a peer whose connection is up.
        if (user.Welcomed || user.Peer.ConnectionState != LiteNetLib.ConnectionState.Connected) return;
        user.Welcomed = true;
        Begin(RoomMessage.Welcome);
        // The same clock stamps calls, so the client can relate their times to this one.
        Out.WriteDouble(Clock.Now);
        Send(user.Peer);
        Net.TriggerUpdate();
    }

    protected override void Forget(RoomUser user)
    {
        // The room is told as for a normal departure, but no RoomLeft is sent, as the peer is
        // gone.
        if (user.Room is not null) Leave(user);
        m_lobbyDirty = true;
        Net.TriggerUpdate();
    }

    protected override void Tick()
    {
        PublishLobby();
        m_creators.Prune(Clock.Now);
    }

    // ---- receiving ----

    protected override bool Handle(RoomUser user, ReadOnlySpan<byte> data)
    {
        // Needs at least the kind byte in data. The reader starts after it, which handlers that
        // also slice data must allow for.
        var r = new PacketReader(data[1..]);
        var kind = (RoomMessage)data[0];
        // Relies on the enum's order: the kinds a client may send have to lie between JoinLobby
        // and TimeRequest.
        if (kind is < RoomMessage.JoinLobby or > RoomMessage.TimeRequest) return false; // not a message clients send
        // Reliable messages are paid for in bytes: passed on to a room they would cost it many times over.
        if (kind is not (RoomMessage.Stream or RoomMessage.TimeRequest) && !user.Sending.Take(Clock.Now, data.Length))
            return Fail(user, kind, RefusalCode.RateLimited, "sending too much; wait a moment");
        switch (kind)
        {
            case RoomMessage.JoinLobby: return JoinLobby(user, ref r);
            case RoomMessage.CreateRoom: return CreateRoom(user, ref r);
            case RoomMessage.JoinRoom: return JoinRoom(user, ref r);
            // This kind and LeaveRoom carry no body, so one extra byte makes the packet malformed.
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

    // ---- sending ----

    private bool Fail(RoomUser user, RoomMessage op, RefusalCode code, string why) =>
        Refuse(user, (byte)RoomMessage.OperationFailed, (byte)op, code, why);

    private void Begin(RoomMessage kind) => Begin((byte)kind);

    /// <summary>
    /// Sends the message now in Out to the room's players except one. Player numbers start at 1, so
    /// an exceptActor of 0 leaves nobody out.
    /// </summary>
    private void SendToRoom(Room room, int exceptActor, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        var players = room.Players;
        for (int i = 0; i < players.Count; i++)
        {
            if (players[i].Actor != exceptActor) players[i].Peer.Send(Out.Span, 0, method);
        }
    }
}
