/*
 * Plays misbehaving clients against the room service's limits on property size, kept calls, bytes
 * sent, list traffic, log lines and room creation. Most senders are raw clients whose packets are
 * built by hand, some through the two helpers below, because an ordinary client would not produce
 * them. StartServer lowers a limit where the default would take too long to reach. Each test waits
 * until the expected number of answers or refusals is in, then checks the exact refusal code and
 * what the honest players still see.
 */
using Lanecraft.Platform.Networking;
using Lanecraft.Protocol;

namespace Lanecraft.Server.Tests;

/// <summary>What a hostile client tries against the room service's budgets: each one is refused and the honest players play on.</summary>
public class RoomAbuseTests : OnlineTest
{
    private static readonly ValueCodec s_codec = new(new CustomTypeRegistry());

    /// <summary>
    /// The actor number is whatever the caller writes; the tests pass 2, the sender's own number as
    /// the second to enter the room.
    /// </summary>
    private static byte[] SetProperties(int actor, Dictionary<string, object?> table) => RawClient.Message(RoomMessage.SetProperties, w =>
    {
        w.WriteInt(actor);
        s_codec.Write(w, table);
    });

    /// <summary>
    /// Addresses view 5, the id the tests give their scene views, so honest clients run the call
    /// and it is replayed to late joiners. The sender gets no copy of it.
    /// </summary>
    private static byte[] BufferedNote(string text) => RawClient.Message(RoomMessage.Call, w =>
    {
        w.WriteInt(5);
        w.WriteString("Note");
        w.WriteByte((byte)CallTarget.OthersBuffered);
        s_codec.Write(w, new object?[] { text });
    });

    [Fact]
    public void A_table_naming_a_key_twice_is_refused_and_the_limits_hold_for_what_is_stored()
    {
        var (ann, annReports) = Create("Ann", "Budget");
        var mallory = JoinRaw("Mallory", "Budget"); // player 2
        mallory.Send(SetProperties(2, new() { ["seed"] = new byte[15000] }));
        // Ann seeing the value proves that it is stored, which the following size check depends
        // on.
        Pump(() => ann.CurrentRoom!.GetPlayer(2)?.CustomProperties.ContainsKey("seed") == true, "Ann sees the seed");

        // "seed": null a thousand times over: no client of the game writes such a table.
        mallory.Send(RawClient.Message(RoomMessage.SetProperties, w =>
        {
            // Written field by field, since a Dictionary cannot hold the same key a thousand
            // times.
            w.WriteInt(2);
            w.WriteByte(ValueTag.Table);
            w.WriteUShort(1000);
            for (int i = 0; i < 1000; i++)
            {
                w.WriteString("seed");
                w.WriteByte(ValueTag.Null);
            }
        }));
        mallory.Send(SetProperties(2, new() { ["more"] = new byte[10000] }));
        Pump(() => mallory.Refusals().Any(), "the second value is refused");

        // Only the 10,000-byte value is answered with a refusal, because 15,000 are still counted
        // for "seed". Had the repeated nulls taken effect, "seed" would have been removed and its
        // bytes freed for "more".
        Assert.Equal((RoomMessage.SetProperties, RefusalCode.TooLarge), mallory.Refusals().Single());
        PumpFor(50);
        var stored = ann.CurrentRoom!.GetPlayer(2)!.CustomProperties;
        Assert.Equal(15000, Assert.IsType<byte[]>(stored["seed"]).Length);
        Assert.False(stored.ContainsKey("more"));
        // The one update about player 2 is the seed, so the table with the repeated key was not
        // passed on to the room either.
        Assert.Single(annReports.PropertyUpdates, u => u.Player.ActorNumber == 2);
    }

    [Fact]
    public void Properties_the_service_keeps_always_read_back_on_a_joiners_client()
    {
        Create("Ann", "Poison");
        var mallory = JoinRaw("Mallory", "Poison");
        // Each table alone is within every limit; together they are more values than a client reads in one table.
        for (int i = 0; i < 15; i++) mallory.Send(SetProperties(2, new() { ["p" + i] = new object?[1000] }));
        // Every table gets one answer, either the change or a refusal, so the two kinds together
        // must come to 15.
        Pump(() => mallory.OfKind(RoomMessage.PropertiesChanged).Count() + mallory.Refusals().Count() == 15, "every table is answered");
        // The first 1000 values are accepted, and a second table would bring the stored total to
        // 2000. The limit therefore applies to the sum, not to each table.
        Assert.Single(mallory.OfKind(RoomMessage.PropertiesChanged));
        Assert.All(mallory.Refusals(), r => Assert.Equal((RoomMessage.SetProperties, RefusalCode.TooMany), r));

        var (cat, _) = Join("Cat", "Poison");
        PumpFor(100);
        Assert.True(cat.InRoom);
        Assert.Equal(1000, Assert.IsType<object?[]>(cat.CurrentRoom!.GetPlayer(2)!.CustomProperties["p0"]).Length);
    }

    [Fact]
    public void Kept_calls_are_bounded_per_player_and_per_room_and_those_on_room_views_leave_with_their_sender()
    {
        StartServer(o =>
        {
            o.MaxBufferedCallsPerPlayer = 10;
            o.MaxBufferedCallsPerRoom = 15;
        });
        var (ann, _) = Create("Ann", "Kept");
        var annChat = TestTemplates.SceneView(Engine, ann, 5).GetComponent<NetworkView>()!;
        annChat.RPC("Note", CallTarget.AllBuffered, "Ann 1");
        var mallory = JoinRaw("Mallory", "Kept");
        var trent = JoinRaw("Trent", "Kept");
        for (int i = 0; i < 12; i++) mallory.Send(BufferedNote("Mallory " + i));
        // Twelve sent, ten kept, two refused. Trent starts only after this, so the places left in
        // the room are known.
        Pump(() => mallory.Refusals().Count() == 2, "Mallory keeps ten calls, no more");
        for (int i = 0; i < 10; i++) trent.Send(BufferedNote("Trent " + i));
        // The room holds Ann's 1 and Mallory's 10, which leaves 15 - 11 = 4 places; six of Trent's
        // ten calls are refused although he is under his own limit.
        Pump(() => trent.Refusals().Count() == 6, "the room is full at fifteen");
        Assert.All(mallory.Refusals().Concat(trent.Refusals()), r => Assert.Equal((RoomMessage.Call, RefusalCode.TooMany), r));

        mallory.Dispose(); // gone without a word: its calls on the room's own views go with it
        Pump(() => ann.CurrentRoom!.Players.Count == 2, "Mallory has left");
        // Works only because Mallory's ten calls were dropped: the full room has space again.
        annChat.RPC("Note", CallTarget.AllBuffered, "Ann 2");
        var (cat, _) = Connect("Cat");
        cat.JoinRoom("Kept");
        var catChat = TestTemplates.SceneView(Engine, cat, 5);
        // Ann's first, Trent's four and Ann's second make 6, replayed in the order they were kept.
        Pump(() => catChat.Calls.Count == 6, "Cat gets the kept calls");
        PumpFor(50);
        Assert.Equal(new[] { "Ann 1", "Trent 0", "Trent 1", "Trent 2", "Trent 3", "Ann 2" }, catChat.Calls.Select(c => c.Text));
    }

    [Fact]
    public void What_a_player_sends_for_its_room_is_bounded_in_bytes()
    {
        StartServer(o =>
        {
            o.SendBurstBytes = 20_000;
            o.SendBytesPerSecond = 1000;
        });
        var (ann, _) = Create("Ann", "Flood");
        var onAnn = TestTemplates.SceneView(Engine, ann, 5);
        var flooder = JoinRaw("Flooder", "Flood");
        var big = RawClient.Message(RoomMessage.Call, w =>
        {
            w.WriteInt(5);
            w.WriteString("Note");
            w.WriteByte((byte)CallTarget.Others);
            // The text brings each call to a little over 3900 bytes, so five fit into the burst of
            // 20,000 and the sixth does not.
            s_codec.Write(w, new object?[] { new string('x', 3900) });
        });
        for (int i = 0; i < 10; i++) flooder.Send(big);
        // At 1000 bytes a second, regaining enough for another call takes several seconds, so the
        // remaining five calls are all refused.
        Pump(() => flooder.Refusals().Count() == 5, "the calls past the burst are refused");
        Assert.All(flooder.Refusals(), r => Assert.Equal((RoomMessage.Call, RefusalCode.RateLimited), r));
        PumpFor(50);
        Assert.Equal(5, onAnn.Calls.Count);
    }

    [Fact]
    public void A_packet_shorter_than_its_header_is_refused_before_it_is_read()
    {
        var (ann, _) = Create("Ann", "Short");
        var raw = JoinRaw("Short", "Short");
        // One packet is only the kind, the next has two bytes where a four-byte actor number
        // should follow; both end inside the header.
        raw.Send(new byte[] { (byte)RoomMessage.SetProperties });
        raw.Send(new byte[] { (byte)RoomMessage.SetProperties, 2, 0 });
        // A valid request sent last serves as a marker: its answer shows that the two short
        // packets have been dealt with and that the connection survived them.
        raw.Send(RawClient.Message(RoomMessage.JoinLobby, w => w.WriteString("")));
        Pump(() => raw.OfKind(RoomMessage.LobbyJoined).Any(), "the service has read past them");
        Assert.DoesNotContain(ServerLog, l => l.Contains("failed", StringComparison.Ordinal));
        Assert.True(ann.InRoom);
    }

    [Fact]
    public void Room_lists_go_out_at_a_bounded_rate_and_room_churn_writes_a_bounded_log()
    {
        StartServer(o =>
        {
            o.LobbyRefreshInterval = TimeSpan.FromMilliseconds(200);
            o.RoomCreateBurst = 100;
        });
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var watcher = ConnectRaw("Watcher");
        watcher.Send(RawClient.Message(RoomMessage.JoinLobby, w => w.WriteString("")));
        var maker = ConnectRaw("Maker");
        for (int i = 0; i < 40; i++)
        {
            // Maker asks for the lobby in every round, so the limit on lists is also tested
            // against forty requests to join it.
            maker.Send(RawClient.Message(RoomMessage.JoinLobby, w => w.WriteString("")));
            maker.Send(RawClient.Message(RoomMessage.CreateRoom, w =>
            {
                w.WriteString("Churn " + i);
                w.WriteByte(4);
                w.WriteBool(false);
                w.WriteBool(false);
                w.WriteString("");
            }));
            maker.Send(RawClient.Message(RoomMessage.LeaveRoom, _ => { }));
        }
        Pump(() => maker.OfKind(RoomMessage.RoomLeft).Count() == 40, "forty rooms opened and closed");
        // Longer than one refresh interval of 200 ms, so a list still due is sent and counted.
        PumpFor(250);
        // A list on joining, then one per refresh interval at most, however fast rooms come and go.
        int most = 2 + (int)(clock.ElapsedMilliseconds / 200);
        Assert.InRange(maker.OfKind(RoomMessage.RoomList).Count(), 1, most);
        Assert.InRange(watcher.OfKind(RoomMessage.RoomList).Count(), 1, most);
        // The lower bound of 1 guards against a change of wording in the log, which would
        // otherwise let the upper bound pass on zero matches.
        Assert.InRange(ServerLog.Count(l => l.Contains("created room", StringComparison.Ordinal)), 1, Server.Options.LogLinesPerKind);
        Assert.InRange(ServerLog.Count(l => l.Contains("closed", StringComparison.Ordinal)), 1, Server.Options.LogLinesPerKind);
    }

    [Fact]
    public void Creating_rooms_is_rate_limited_and_the_rooms_one_user_holds_are_capped()
    {
        StartServer(o =>
        {
            o.RoomCreateBurst = 3;
            o.RoomCreatesPerMinute = 1;
            o.MaxRoomsPerUser = 2;
        });
        var (ann, annReports) = Connect("Ann");
        // Two names are enough, because the third room is refused and the loop breaks before it
        // reads stayers[2].
        var stayers = new[] { "Ben", "Cat" };
        for (int i = 0; i < 3; i++)
        {
            ann.CreateRoom("Held " + i);
            // Replies are handled only while pumping, so a count read here is still the one from
            // before this request.
            int failures = annReports.Failures.Count;
            Pump(() => ann.InRoom || annReports.Failures.Count > failures, $"Ann's room {i} is answered");
            if (!ann.InRoom) break;
            Join(stayers[i], "Held " + i); // somebody stays, so the room outlives Ann's visit
            ann.LeaveRoom();
            Pump(() => !ann.InRoom && ann.State == ClientState.ConnectedToServer, "Ann is out again");
        }
        // The third attempt is still within the burst of 3, so the refusal comes from the cap: two
        // rooms that Ann created are kept open by Ben and Cat.
        Assert.Equal(new[] { ("create", RefusalCode.RoomLimit) }, annReports.Failures.Select(f => (f.Report, f.Code)));

        // Opening and closing empty rooms spends the allowance: three in a burst, then a wait.
        var (dan, danReports) = Connect("Dan");
        // Each room is empty and closed before the next is created, so the cap of two rooms does
        // not interfere. Three creations use up the burst, and the fourth is refused for its rate.
        for (int i = 0; i < 4; i++)
        {
            dan.CreateRoom("Churn " + i);
            int failures = danReports.Failures.Count;
            Pump(() => dan.InRoom || danReports.Failures.Count > failures, $"Dan's room {i} is answered");
            if (!dan.InRoom) continue;
            dan.LeaveRoom();
            Pump(() => !dan.InRoom && dan.State == ClientState.ConnectedToServer, "Dan is out again");
        }
        Assert.Equal(new[] { ("create", RefusalCode.RateLimited) }, danReports.Failures.Select(f => (f.Report, f.Code)));
    }
}
