/*
 * Covers the ordinary life of a room as several clients see it: listing, creating, joining,
 * handing on the master, leaving, sharing properties and replaying kept calls. Create and Join
 * give a client that is already in a room, Connect one that is not, and each client's reports
 * collect its callbacks in order. The service answers asynchronously, so every request whose
 * result matters is followed by a Pump on the state it should produce. Player numbers follow the
 * order of joining, and the expected senders and masters rest on that.
 */
using Lanecraft.Platform.Networking;
using Lanecraft.Protocol;

namespace Lanecraft.Server.Tests;

public class LobbyAndRoomTests : OnlineTest
{
    [Fact]
    public void The_lobby_lists_rooms_with_their_counts_and_the_service_counts()
    {
        var (watcher, _) = Connect("Watcher");
        Assert.Equal(ClientState.ConnectedToServer, watcher.State);
        watcher.JoinLobby();
        Pump(() => watcher.InLobby, "the watcher is in the lobby");
        Create("Ann", "Harbour", 4);
        Create("Ben", "Uptown", 8);
        Join("Cat", "Uptown");

        // Ann, Ben and Cat are in rooms, which makes 3; the watcher in the lobby counts only
        // towards the total of 4 below.
        Pump(() => watcher.CountOfPlayersInRooms == 3 && watcher.RoomList.Count == 2, "the list shows both rooms");
        Assert.Equal(4, watcher.CountOfPlayers);
        Assert.Equal(2, watcher.CountOfRooms);
        // Sorted by name so that the test does not depend on the order in which the service lists
        // rooms.
        var rooms = watcher.RoomList.OrderBy(r => r.Name).ToList();
        Assert.Equal(new RoomInfo("Harbour", 1, 4), rooms[0]);
        Assert.Equal(new RoomInfo("Uptown", 2, 8), rooms[1]);
    }

    [Fact]
    public void Creating_joining_random_joining_and_full_rooms()
    {
        var (ann, annReports) = Create("Ann", "Duo", 2);
        Assert.Equal(new[] { "connected", "created room", "joined room" }, annReports.Lines);
        Assert.Equal(1, ann.LocalPlayer!.ActorNumber);
        Assert.True(ann.IsMasterClient);

        var (ben, _) = Connect("Ben");
        // Duo is the only room and holds one of two players, so a random join can end nowhere
        // else.
        ben.JoinRandomRoom();
        Pump(() => ben.InRoom, "Ben joins a random open room");
        Assert.Equal("Duo", ben.CurrentRoom!.Name);
        Assert.Equal(2, ben.LocalPlayer!.ActorNumber);
        Pump(() => annReports.Has("entered Ben"), "Ann hears of Ben");

        // Each refusal is awaited before the next request goes out, so the four failures are
        // recorded in a known order. Duo is full at 2 of 2, which is also why the random join
        // finds nothing.
        var (cat, catReports) = Connect("Cat");
        cat.JoinRoom("Duo");
        Pump(() => catReports.Failures.Count == 1, "the full room refuses Cat");
        cat.JoinRandomRoom();
        Pump(() => catReports.Failures.Count == 2, "no open room is left");
        cat.JoinRoom("Nowhere");
        Pump(() => catReports.Failures.Count == 3, "an unknown room is refused");
        cat.CreateRoom("Duo", new RoomOptions { MaxPlayers = 4 });
        Pump(() => catReports.Failures.Count == 4, "a room name is taken");
        Assert.Equal(
            new[] { ("join", RefusalCode.RoomFull), ("random", RefusalCode.NoOpenRoom), ("join", RefusalCode.RoomNotFound), ("create", RefusalCode.RoomExists) },
            catReports.Failures.Select(f => (f.Report, f.Code)));
        Assert.False(cat.InRoom);
        Assert.Equal(ClientState.ConnectedToServer, cat.State);
    }

    [Fact]
    public void The_master_is_the_lowest_player_number_and_is_handed_on_when_it_leaves()
    {
        var (ann, _) = Create("Ann", "Relay");
        var (ben, benReports) = Join("Ben", "Relay");
        var (cat, catReports) = Join("Cat", "Relay");
        Assert.True(ann.IsMasterClient);
        Assert.Equal(1, cat.MasterClient!.ActorNumber);

        ann.LeaveRoom();
        // The players are 1, 2 and 3; with 1 gone, Ben is the lowest. Both remaining clients must
        // report the switch exactly once.
        Pump(() => benReports.MasterSwitches.Count == 1 && catReports.MasterSwitches.Count == 1, "the master is handed on");
        Assert.True(ben.IsMasterClient);
        Assert.Equal(2, cat.CurrentRoom!.MasterClientId);
        Assert.Contains("left Ann", catReports.Lines);
        Pump(() => !ann.InRoom, "Ann is out");
        // Two players are still inside, so the master's leaving does not close the room.
        Assert.Equal(1, Server.Rooms.RoomCount);
    }

    [Fact]
    public void Leaving_reports_the_left_room_and_the_last_player_out_closes_it()
    {
        var (ann, annReports) = Create("Ann", "Solo");
        ann.LeaveRoom();
        Pump(() => annReports.Has("left room"), "Ann has left");
        Assert.Null(ann.CurrentRoom);
        Assert.Equal(0, Server.Rooms.RoomCount);
        Assert.Equal(0, Server.Rooms.PlayersInRooms);
        // Back in the lobby state, the client can go again.
        Assert.True(ann.CreateRoom("Solo again"));
        Pump(() => ann.InRoom, "Ann makes a new room");
    }

    [Fact]
    public void Properties_reach_everyone_with_their_types_and_late_joiners_get_current_values()
    {
        var (ann, annReports) = Create("Ann", "Paint");
        var (ben, benReports) = Join("Ben", "Paint");
        var red = new Lanecraft.Engine.Color(1, 0, 0, 1);
        Assert.True(ann.LocalPlayer!.SetCustomProperties(new Dictionary<string, object?>
        {
            ["MainColor"] = red,
            ["camber0"] = -1.5f,
            ["UseSiren"] = true,
            ["CurrentBehavior"] = Indicator.Left,
        }));
        // Ann is told of her own change as well, so both sides are waited for.
        Pump(() => benReports.PropertyUpdates.Count == 1 && annReports.PropertyUpdates.Count == 1, "both devices see the change");
        var annOnBen = ben.CurrentRoom!.GetPlayer(1)!;
        // The update must carry the same player that Ben's room holds, so code reading either one
        // sees the same properties.
        Assert.Equal(annOnBen, benReports.PropertyUpdates[0].Player);
        Assert.Equal(red, annOnBen.CustomProperties["MainColor"]);
        Assert.Equal(-1.5f, annOnBen.CustomProperties["camber0"]);

        // A later change replaces one key and removes another.
        ann.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["camber0"] = 2f, ["UseSiren"] = null });
        Pump(() => benReports.PropertyUpdates.Count == 2, "the second change arrives");

        ann.Codec.Types.RegisterEnum(typeof(Indicator));
        var (cat, _) = Connect("Cat");
        // Registered before joining, because the stored properties arrive with the room and
        // CurrentBehavior is expected back as an Indicator.
        cat.Codec.Types.RegisterEnum(typeof(Indicator));
        cat.JoinRoom("Paint");
        Pump(() => cat.InRoom, "Cat joins late");
        var annOnCat = cat.CurrentRoom!.GetPlayer(1)!;
        Assert.Equal(red, annOnCat.CustomProperties["MainColor"]);
        Assert.Equal(2f, annOnCat.CustomProperties["camber0"]);
        Assert.False(annOnCat.CustomProperties.ContainsKey("UseSiren"));
        Assert.Equal(Indicator.Left, annOnCat.CustomProperties["CurrentBehavior"]);
        Assert.Equal("Ann-id", annOnCat.UserId);
    }

    [Fact]
    public void Buffered_calls_reach_a_late_joiner_in_order_with_their_senders()
    {
        var (ann, _) = Create("Ann", "Coins");
        var (ben, _) = Join("Ben", "Coins");
        // Both clients set up a scene view with the same id, 7, which is how a call made on one
        // finds its counterpart on the other.
        var coinOnAnn = TestTemplates.SceneView(Engine, ann, 7);
        var coinOnBen = TestTemplates.SceneView(Engine, ben, 7);
        var annView = coinOnAnn.GetComponent<NetworkView>()!;
        var benView = coinOnBen.GetComponent<NetworkView>()!;

        // Waiting after each call fixes the order between the two senders; sent together, Ann's
        // and Ben's calls could reach the service either way round.
        annView.RPC("Note", CallTarget.AllBuffered, "collect 1");
        Pump(() => coinOnBen.Calls.Count == 1, "Ben sees the collection");
        benView.RPC("Note", CallTarget.AllBuffered, "respawn");
        Pump(() => coinOnAnn.Calls.Count == 2, "Ann has both calls");
        annView.RPC("Note", CallTarget.OthersBuffered, "collect 2");
        annView.RPC("Note", CallTarget.All, "not kept");
        Pump(() => coinOnBen.Calls.Count == 4, "Ben has all four calls");
        // Ann's list goes on with "not kept", since All includes the caller, while "collect 2"
        // went to the others only. Take(2) limits the check to the calls that were awaited on her
        // side.
        Assert.Equal(new[] { "collect 1", "respawn" }, coinOnAnn.Calls.Take(2).Select(c => c.Text));
        // The sender is stamped by the service: Ben runs his own call at once, and learns who sent the others.
        Assert.Equal(new[] { ("collect 1", 1), ("respawn", 2), ("collect 2", 1), ("not kept", 1) }, coinOnBen.Calls.Select(c => (c.Text, c.Sender)));

        var (cat, _) = Connect("Cat");
        cat.JoinRoom("Coins");
        // The view is made before the next Pump, so it already exists when the kept calls are
        // delivered.
        var coinOnCat = TestTemplates.SceneView(Engine, cat, 7);
        Pump(() => coinOnCat.Calls.Count == 3, "Cat receives the kept calls");
        // Gives "not kept" time to arrive if it had been buffered by mistake; the count of 3 alone
        // would not reveal a late fourth call.
        PumpFor(100);
        Assert.Equal(new[] { ("collect 1", 1), ("respawn", 2), ("collect 2", 1) }, coinOnCat.Calls.Select(c => (c.Text, c.Sender)));
        // The calls keep the time they were sent, so a replay to Cat preserves their order and
        // lies only a few seconds behind her clock.
        Assert.True(coinOnCat.Calls[0].Time <= coinOnCat.Calls[2].Time);
        Assert.All(coinOnCat.Calls, c => Assert.InRange(cat.Time - c.Time, 0, 5));
    }
}
