/*
 * Checks who may connect to the services, for how long, and how much one connection may send.
 * Ordinary clients come from NewClient or Connect and expose the outcome through their reports;
 * raw clients send hand-made messages, or none, where an ordinary client would keep itself alive.
 * Tests that need other limits call StartServer with changed options before the first connection.
 * Each then pumps until a report, a refusal or a log line shows the outcome.
 */
using Lanecraft.Platform.Networking;

namespace Lanecraft.Server.Tests;

public class ConnectionTests : OnlineTest
{
    [Fact]
    public void A_different_game_version_is_refused_with_a_clear_reason()
    {
        var (client, reports) = NewClient("Old");
        client.ConnectUsingSettings("Vobb.Tellavinorsky.0.9");
        Pump(() => reports.ConnectionFailedCause is not null, "the refusal arrives");
        Assert.Equal(DisconnectCause.VersionMismatch, reports.ConnectionFailedCause);
        // The message must name the version the other tests connect with, so a player on a
        // different one can tell what is expected.
        Assert.Contains(Version, client.DisconnectMessage);
        Assert.Equal(ClientState.Disconnected, client.State);
        Assert.Equal(0, Server.Rooms.UserCount);
    }

    [Fact]
    public void The_network_time_of_a_new_service_starts_in_the_games_morning()
    {
        var (client, _) = Connect("Early");
        // The range leaves ten units for the time that passes while the client connects.
        Assert.InRange(client.Time, 1000, 1010);
    }

    [Fact]
    public void The_concurrent_user_limit_has_its_own_report()
    {
        StartServer(o => o.MaxUsers = 2);
        Connect("One");
        Connect("Two");
        var (third, reports) = NewClient("Three");
        third.ConnectUsingSettings(Version);
        Pump(() => reports.ConnectionFailedCause is not null, "the third is refused");
        Assert.True(reports.UserLimitReached);
        Assert.Equal(DisconnectCause.ConcurrentUserLimit, reports.ConnectionFailedCause);
        // The order matters: the specific report comes first and the general failure follows it,
        // so a handler for either one is called.
        Assert.Equal(new[] { "user limit", "connection failed" }, reports.Lines);
    }

    [Theory]
    [InlineData("Bad\u0001Name")]
    [InlineData("A name that is far too long for any player to have")]
    public void Names_with_control_characters_or_too_long_are_refused(string nick)
    {
        var (client, reports) = NewClient(nick);
        client.ConnectUsingSettings(Version);
        Pump(() => reports.ConnectionFailedCause is not null, "the name is refused");
        Assert.Equal(DisconnectCause.InvalidName, reports.ConnectionFailedCause);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_connection_that_never_speaks_is_dropped_and_one_address_holds_a_bounded_number(bool chat)
    {
        StartServer(o =>
        {
            o.HandshakeTimeout = TimeSpan.FromMilliseconds(1200); // time enough to count them before they go
            o.MaxConnectionsPerAddress = 3;
        });
        // Replayed connect requests: the transport's handshake and its pings, never a message of the game.
        var ghosts = Enumerable.Range(0, 4).Select(i => Track(chat
            ? new RawClient(Server.Chat.Port, RawClient.ChatHello("ghost" + i, "Ghost " + i))
            : new RawClient(Server.Rooms.Port, RawClient.RoomHello(Version, "Ghost" + i)))).ToList();
        // Reads the count of whichever service this run of the theory is aimed at.
        int Held() => chat ? Server.Chat.UserCount : Server.Rooms.UserCount;
        // Four ghosts connect against a limit of three, so exactly one is turned away by address,
        // and the other three must still be held when they are counted.
        Pump(() => ServerLog.Any(l => l.Contains("holds 3 already", StringComparison.Ordinal)), "the fourth is refused");
        Assert.Equal(3, Held());
        // Only the three that were let in can time out as idle; the fourth was refused earlier for
        // another reason, hence at least 3 and not 4.
        Pump(() => Held() == 0 && ghosts.Count(g => g.Refusal?.Code == Protocol.RefusalCode.Idle) >= 3, "the silent ones are dropped", 4000);
    }

    [Fact]
    public void Connecting_over_and_over_from_one_address_is_rate_limited()
    {
        StartServer(o =>
        {
            o.ConnectBurstPerAddress = 3;
            o.ConnectsPerMinutePerAddress = 1;
        });
        // Three connections use up the burst, and at one new allowance a minute none comes back
        // during the test. Waiting for the user count to reach 0 each round keeps the number of
        // open connections from being the cause of the refusal.
        for (int i = 0; i < 3; i++)
        {
            var (client, _) = Connect("Again" + i);
            client.Disconnect();
            Pump(() => !client.IsConnected && Server.Rooms.UserCount == 0, "the connection closes");
        }
        var (last, reports) = NewClient("Again");
        last.ConnectUsingSettings(Version);
        Pump(() => reports.ConnectionFailedCause is not null, "the fourth connection is refused");
        Assert.Contains("too often", last.DisconnectMessage);
    }

    [Fact]
    public void A_connection_that_goes_quiet_is_dropped_while_a_player_stays()
    {
        StartServer(o => o.IdleTimeout = TimeSpan.FromSeconds(2));
        var (ann, annReports) = Connect("Ann"); // asks the service's time every second, as every client does
        var quiet = ConnectRaw("Quiet");
        // One real message takes this connection past the stage of never having spoken, so what
        // ends it is IdleTimeout and not the handshake limit.
        quiet.Send(RawClient.Message(Protocol.RoomMessage.JoinLobby, w => w.WriteString("")));
        Pump(() => quiet.Refusal is not null, "the quiet one is dropped", 4000);
        Assert.Equal(Protocol.RefusalCode.Idle, quiet.Refusal!.Code);
        Assert.True(ann.IsConnected);
        Assert.Null(annReports.DisconnectedCause);
    }

    [Fact]
    public void Nothing_larger_than_the_largest_message_is_put_together_and_transport_complaints_are_logged_folded()
    {
        var (ann, _) = Create("Ann", "Big");
        var raw = JoinRaw("Big", "Big");
        var huge = new byte[200_000];
        // A real message kind in front makes size the only thing wrong with the packet.
        huge[0] = (byte)Protocol.RoomMessage.SetProperties;
        raw.Send(huge);
        Pump(() => ServerLog.Any(l => l.Contains("FragmentsTotal", StringComparison.Ordinal)), "the transport refuses it");
        using (var junk = new System.Net.Sockets.UdpClient())
        {
            // The fixed seed repeats the same 2000 datagrams of 40 bytes on each run.
            var random = new Random(5);
            var datagram = new byte[40];
            for (int i = 0; i < 2000; i++)
            {
                random.NextBytes(datagram);
                junk.Send(datagram, datagram.Length, new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, Server.Rooms.Port));
            }
        }
        // A message just within the largest one still arrives (and is refused for its size by the room).
        raw.Send(RawClient.Message(Protocol.RoomMessage.SetProperties, w =>
        {
            // Ann created the room as player 1, so this client is player 2 and writes to its own
            // properties.
            w.WriteInt(2);
            // Four arrays of 15,000 bytes give a little over 60,000, split over four keys. The
            // transport still carries that, which leaves the refusal to the room's own size check.
            new Protocol.ValueCodec(new Protocol.CustomTypeRegistry()).Write(w, new Dictionary<string, object?> { ["a"] = new byte[15_000], ["b"] = new byte[15_000], ["c"] = new byte[15_000], ["d"] = new byte[15_000] });
        }));
        Pump(() => raw.Refusals().Any(), "the large message is answered");
        Assert.Equal((Protocol.RoomMessage.SetProperties, Protocol.RefusalCode.TooLarge), raw.Refusals().Single());
        // Two thousand junk datagrams and two hundred refused fragments later, the log holds a handful of lines.
        Assert.InRange(ServerLog.Count(l => l.Contains("[transport]", StringComparison.Ordinal)), 1, Server.Options.LogLinesPerKind);
        // Neither the oversized message nor the refused one costs the sender its connection, and
        // Ann's room is unaffected.
        Assert.True(raw.Connected && ann.InRoom);
    }
}
