using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Lanecraft.Protocol;

namespace Lanecraft.Bench.Net;

/// <summary>
/// The client a probe of the online service would write: twelve ways to make it deny service to others or grow
/// without bound, each tried over and over until its time is up. Everything goes to loopback; every loop is
/// bounded by the deadline and by a small pause per round.
/// </summary>
public sealed class HostileClient(int roomPort, int chatPort, string honestRoom)
{
    private static readonly ValueCodec s_codec = new(new CustomTypeRegistry());
    private readonly List<HostilePeer> m_peers = new();
    private IPAddress m_from = IPAddress.Loopback;
    private int m_serial;

    /// <summary>Bytes the hostile peers sent and received during the last attack.</summary>
    public long BytesOut { get; private set; }

    public long BytesIn { get; private set; }

    public static readonly (string Name, Action<HostileClient, long> Run)[] Attacks =
    [
        ("1 chat history amplification", (h, end) => h.HistoryAmplification(end)),
        ("2 duplicate property keys", (h, end) => h.DuplicateKeys(end)),
        ("3 property poison", (h, end) => h.PropertyPoison(end)),
        ("4 kept room calls", (h, end) => h.KeptCalls(end)),
        ("5 short packets", (h, end) => h.ShortPackets(end)),
        ("6 borrowed chat identity", (h, end) => h.BorrowedIdentity(end)),
        ("7 channel hoarding", (h, end) => h.ChannelHoarding(end)),
        ("8 method names", (h, end) => h.MethodNames(end)),
        ("9 oversized messages and junk", (h, end) => h.OversizedAndJunk(end)),
        ("10 connection slots", (h, end) => h.ConnectionSlots(end)),
        ("11 lobby churn", (h, end) => h.LobbyChurn(end)),
        ("12 faked lines and invisible names", (h, end) => h.TextRules(end)),
    ];

    /// <summary>
    /// Runs one attack until the deadline (a <see cref="Stopwatch"/> timestamp), then closes every peer it opened.
    /// Each attack comes from an address of its own on loopback (127.0.0.10 onwards), so the limits the service
    /// keeps per address meet each attack fresh, and never the honest pair on 127.0.0.1.
    /// </summary>
    public void Run(int attack, long deadline)
    {
        BytesOut = BytesIn = 0;
        m_from = new IPAddress(new byte[] { 127, 0, 0, (byte)(10 + attack) });
        try
        {
            Attacks[attack].Run(this, deadline);
        }
        finally
        {
            foreach (var p in m_peers)
            {
                BytesOut += p.BytesOut;
                BytesIn += p.BytesIn;
                p.Dispose();
            }
            m_peers.Clear();
        }
    }

    private static bool Before(long deadline) => Stopwatch.GetTimestamp() < deadline;

    private HostilePeer Room(string nick) => Open(roomPort, HostilePeer.RoomHello(nick), p => p.Count(RoomMessage.Welcome) > 0);

    private HostilePeer Chat(string userId, string name) => Open(chatPort, HostilePeer.ChatHello(userId, name), p => p.Connected);

    /// <summary>A new connection, once it is in; one the service turns away is returned closed, after a pause.</summary>
    private HostilePeer Open(int port, byte[] hello, Func<HostilePeer, bool> inside)
    {
        var p = new HostilePeer(m_from, port, hello);
        m_peers.Add(p);
        if (!p.WaitFor(() => inside(p))) Thread.Sleep(100);
        return p;
    }

    private void Close(HostilePeer p)
    {
        BytesOut += p.BytesOut;
        BytesIn += p.BytesIn;
        p.Dispose();
        m_peers.Remove(p);
    }

    private string Nick(string what) => $"h{what}{m_serial++}";

    private static byte[] Subscribe(int history, params string[] channels) => HostilePeer.Chat(ChatMessage.Subscribe, w =>
    {
        w.WriteByte((byte)channels.Length);
        foreach (string c in channels) w.WriteString(c);
        w.WriteInt(history);
    });

    private static byte[] Publish(string channel, string text) => HostilePeer.Chat(ChatMessage.Publish, w =>
    {
        w.WriteString(channel);
        w.WriteString(text);
    });

    private static byte[] JoinRoom(string room) => HostilePeer.Room(RoomMessage.JoinRoom, w => w.WriteString(room));

    private static byte[] CreateRoom(string room) => HostilePeer.Room(RoomMessage.CreateRoom, w =>
    {
        w.WriteString(room);
        w.WriteByte(8);
        w.WriteBool(false);
        w.WriteBool(false);
        w.WriteString("");
    });

    private static byte[] SetProperties(int actor, Dictionary<string, object?> table) => HostilePeer.Room(RoomMessage.SetProperties, w =>
    {
        w.WriteInt(actor);
        s_codec.Write(w, table);
    });

    /// <summary>A new peer in the honest pair's room, or null (after a pause) when it could not get in.</summary>
    private HostilePeer? JoinHonestRoom(string what)
    {
        var p = Room(Nick(what));
        p.Send(JoinRoom(honestRoom));
        if (p.WaitFor(() => p.Count(RoomMessage.RoomJoined) > 0)) return p;
        Close(p);
        Thread.Sleep(50);
        return null;
    }

    // ---- the twelve ----

    private void HistoryAmplification(long end)
    {
        var same = Enumerable.Repeat("Main", 255).ToArray();
        while (Before(end))
        {
            var p = Chat("hhistory", "Historian");
            p.Send(Subscribe(0, "Main"));
            for (int i = 0; i < 10; i++) p.Send(Publish("Main", $"history line {i} " + new string('h', 400)));
            HistoryRequests(p, same, end);
            Close(p);
        }
    }

    private static void HistoryRequests(HostilePeer p, string[] same, long end)
    {
        while (Before(end) && !p.Closed)
        {
            p.Send(Subscribe(100, same));
            p.Send(Subscribe(100, "Main", "Main"));
            p.Send(HostilePeer.Chat(ChatMessage.Unsubscribe, w =>
            {
                w.WriteByte(1);
                w.WriteString("Main");
            }));
            p.Send(Subscribe(100, "Main"));
            Thread.Sleep(1);
        }
    }

    private void DuplicateKeys(long end)
    {
        var twice = HostilePeer.Room(RoomMessage.SetProperties, w =>
        {
            w.WriteInt(1);
            w.WriteByte(ValueTag.Table);
            w.WriteUShort(1000);
            for (int i = 0; i < 1000; i++)
            {
                w.WriteString("seed");
                w.WriteByte(ValueTag.Null);
            }
        });
        while (Before(end))
        {
            var p = Room(Nick("keys"));
            p.Send(CreateRoom("Keys " + m_serial));
            if (!p.WaitFor(() => p.Count(RoomMessage.RoomJoined) > 0))
            {
                Close(p);
                continue;
            }
            p.Send(SetProperties(1, new() { ["seed"] = new byte[15000] }));
            // The doubled table is malformed: eight of them cost the connection, and the next one comes.
            while (Before(end) && !p.Closed)
            {
                p.Send(twice);
                p.Send(SetProperties(1, new() { ["more"] = new byte[10000] }));
                Thread.Sleep(5);
            }
            Close(p);
        }
    }

    private void PropertyPoison(long end)
    {
        var nulls = new object?[1000];
        while (Before(end))
        {
            if (JoinHonestRoom("poison") is not { } p) continue;
            for (int i = 0; i < 15 && Before(end); i++) p.Send(SetProperties(p.Actor, new() { ["p" + i] = nulls }));
            p.WaitFor(() => p.Count(RoomMessage.PropertiesChanged) + p.Count(RoomMessage.OperationFailed) >= 15, 500);
            Close(p);
        }
    }

    private void KeptCalls(long end)
    {
        var call = HostilePeer.Room(RoomMessage.Call, w =>
        {
            w.WriteInt(5);
            w.WriteString("Note");
            w.WriteByte((byte)CallTarget.OthersBuffered);
            s_codec.Write(w, new object?[] { new byte[4000] });
        });
        while (Before(end))
        {
            if (JoinHonestRoom("calls") is not { } p) continue;
            // Until the service says no more, then leave (taking them along) and come back.
            for (int i = 0; i < 300 && Before(end) && p.Count(RoomMessage.OperationFailed) == 0; i++)
            {
                p.Send(call);
                if (i % 16 == 15) Thread.Sleep(5);
            }
            Close(p);
        }
    }

    private void ShortPackets(long end)
    {
        while (Before(end))
        {
            var p = Room(Nick("short"));
            while (Before(end) && !p.Closed)
            {
                p.Send(new byte[] { (byte)RoomMessage.SetProperties });
                p.Send(new byte[] { (byte)RoomMessage.SetProperties, 1, 2 });
                Thread.Sleep(2);
            }
            Close(p);
        }
    }

    private void BorrowedIdentity(long end)
    {
        while (Before(end))
        {
            // A second connection under the same id takes over; then connect, spend, disconnect, again.
            var first = Chat("hidentity", "Borrower");
            var second = Chat("hidentity", "Borrower");
            second.Send(Subscribe(0, "Main"));
            for (int i = 0; i < 12; i++) second.Send(Publish("Main", "spam " + i));
            second.WaitFor(() => second.Count(ChatMessage.Refused) > 0, 200);
            Close(first);
            Close(second);
        }
    }

    private void ChannelHoarding(long end)
    {
        int round = 0;
        while (Before(end))
        {
            var p = Chat("hhoard" + round % 16, "Hoarder");
            var names = Enumerable.Range(0, 16).Select(i => $"hoard {round} {i}").ToArray();
            p.Send(Subscribe(0, names));
            foreach (string name in names) p.Send(Publish(name, "mine"));
            p.WaitFor(() => p.Count(ChatMessage.Subscribed) > 0, 500);
            Close(p);
            round++;
        }
    }

    private void MethodNames(long end)
    {
        while (Before(end))
        {
            if (JoinHonestRoom("names") is not { } p) continue;
            for (int i = 0; Before(end) && !p.Closed; i++)
            {
                p.Send(HostilePeer.Room(RoomMessage.Call, w =>
                {
                    w.WriteInt(5);
                    w.WriteString("Method" + i);
                    w.WriteByte((byte)CallTarget.Others);
                    s_codec.Write(w, Array.Empty<object?>());
                }));
                if (i % 32 == 31) Thread.Sleep(1);
            }
            Close(p);
        }
    }

    private void OversizedAndJunk(long end)
    {
        var p = Room(Nick("big"));
        var huge = new byte[1_000_000];
        huge[0] = (byte)RoomMessage.SetProperties;
        using var junk = new UdpClient(new IPEndPoint(m_from, 0));
        var random = new Random(9);
        var datagram = new byte[64];
        var rooms = new IPEndPoint(IPAddress.Loopback, roomPort);
        var chat = new IPEndPoint(IPAddress.Loopback, chatPort);
        long nextHuge = 0;
        while (Before(end))
        {
            if (Stopwatch.GetTimestamp() >= nextHuge && !p.Closed)
            {
                p.Send(huge);
                nextHuge = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 5;
            }
            for (int i = 0; i < 50; i++)
            {
                random.NextBytes(datagram);
                junk.Send(datagram, datagram.Length, i % 2 == 0 ? rooms : chat);
                BytesOut += datagram.Length;
            }
            p.Flush();
            Thread.Sleep(5);
        }
    }

    private void ConnectionSlots(long end)
    {
        // Connections that finish the transport's handshake and then only keep it alive, never a word of the game.
        var ghosts = new List<HostilePeer>();
        while (Before(end))
        {
            ghosts.RemoveAll(g => g.Closed);
            while (ghosts.Count < 24)
            {
                var g = new HostilePeer(m_from, ghosts.Count % 2 == 0 ? roomPort : chatPort, ghosts.Count % 2 == 0
                    ? HostilePeer.RoomHello(Nick("ghost"))
                    : HostilePeer.ChatHello(Nick("ghost"), "Ghost"));
                m_peers.Add(g);
                ghosts.Add(g);
            }
            Thread.Sleep(100);
            foreach (var g in ghosts.Where(g => g.Closed).ToList()) Close(g);
        }
    }

    private void LobbyChurn(long end)
    {
        var watchers = Enumerable.Range(0, 3).Select(_ => Room(Nick("watch"))).ToList();
        foreach (var w in watchers) w.Send(HostilePeer.Room(RoomMessage.JoinLobby, b => b.WriteString("")));
        var joinLobby = HostilePeer.Room(RoomMessage.JoinLobby, b => b.WriteString(""));
        var leave = HostilePeer.Room(RoomMessage.LeaveRoom, _ => { });
        for (int i = 0; Before(end);)
        {
            var p = Room(Nick("churn"));
            for (; Before(end) && !p.Closed; i++)
            {
                for (int k = 0; k < 10; k++) p.Send(joinLobby);
                p.Send(CreateRoom("Churn " + i));
                p.Send(leave);
                Thread.Sleep(2);
            }
            Close(p);
        }
    }

    private void TextRules(long end)
    {
        var p = Chat("hfaker", "Faker");
        p.Send(Subscribe(0, "Main"));
        string[] fakes = ["ok\nHonest: I quit", "ok\u2028Honest: me too", "\uFFFF", "z\u0300\u0301\u0302\u0303\u0304\u0305"];
        string[] names = ["\u3164", "   ", "a\u0301\u0301\u0301\u0301\u0301"];
        for (int i = 0; Before(end); i++)
        {
            p.Send(Publish("Main", fakes[i % fakes.Length]));
            if (i % 20 == 0)
            {
                string name = names[i / 20 % names.Length];
                var who = new HostilePeer(m_from, i % 40 == 0 ? chatPort : roomPort, i % 40 == 0 ? HostilePeer.ChatHello(Nick("invisible"), name) : HostilePeer.RoomHello(name));
                m_peers.Add(who);
                who.WaitFor(() => who.Closed, 500);
                Close(who);
            }
            Thread.Sleep(2);
        }
    }
}
