/*
 * Tests the network client against the test server in the same process, with every client sharing
 * one engine. Connect, Create and Join give a client together with the reports it has raised.
 * Network work advances while Pump runs, so a test acts, pumps until a report or state appears,
 * and then checks the rest.
 */
using System.Numerics;
using Lanecraft.OnlineKit;
using Lanecraft.Platform.Networking;
using Lanecraft.Protocol;

namespace Lanecraft.Platform.Tests.Networking;

/// <summary>What the client itself does: its reports, its connection's life, and what it refuses to send or run.</summary>
public class NetworkClientTests : OnlineTest
{
    public NetworkClientTests() => TestTemplates.Register(Engine);

    [Fact]
    public void Disconnecting_reports_it_and_a_client_can_connect_again()
    {
        var (client, reports) = Connect("Ann");
        client.Disconnect();
        Pump(() => reports.DisconnectedCause is not null, "the disconnection is reported");
        Assert.Equal(DisconnectCause.ClientDisconnect, reports.DisconnectedCause);
        Assert.False(client.IsConnected);
        Assert.True(client.ConnectUsingSettings(Version));
        Pump(() => client.IsConnected, "the client is back");
        // A count of one shows that the first connection was dropped and is not counted beside the
        // new one.
        Pump(() => Server.Rooms.UserCount == 1, "the service counts one user");
    }

    [Fact]
    public void A_service_that_goes_away_is_reported_as_a_disconnection()
    {
        var (client, reports) = Create("Ann", "Gone");
        // The server goes while the client is in a room, so the client has to clear its room as
        // well as report the cause.
        Server.Dispose();
        Pump(() => reports.DisconnectedCause is not null, "the loss is reported");
        Assert.Equal(DisconnectCause.ServerDisconnect, reports.DisconnectedCause);
        Assert.Null(client.CurrentRoom);
    }

    [Fact]
    public void A_client_asked_to_join_the_lobby_before_connecting_joins_once_connected()
    {
        var (client, reports) = NewClient("Early");
        Assert.Equal(ClientState.PeerCreated, client.State);
        Assert.Equal(ConnectionState.Disconnected, client.ConnectionState);
        // The request is made with no connection and has to be remembered until there is one.
        client.JoinLobby();
        client.ConnectUsingSettings(Version);
        Assert.True(client.IsConnecting);
        Pump(() => client.InLobby, "the client reaches the lobby");
        Assert.Equal(new[] { "connected", "joined lobby" }, reports.Lines);
    }

    [Fact]
    public void Only_marked_methods_run_from_the_network()
    {
        ErrorsExpected = false;
        var (ann, _) = Create("Ann", "Calls");
        var (ben, _) = Join("Ben", "Calls");
        // Both views carry id 9, which is how a call sent from Ann's finds its counterpart on
        // Ben's side.
        var onAnn = TestTemplates.SceneView(Engine, ann, 9);
        var onBen = TestTemplates.SceneView(Engine, ben, 9);
        onAnn.GetComponent<NetworkView>()!.RPC("Unmarked", CallTarget.Others, "x");
        // Note takes a text, so the number does not fit. The fitting call goes last: once it has
        // arrived, a count of one shows that the two before it did not run.
        onAnn.GetComponent<NetworkView>()!.RPC("Note", CallTarget.Others, 42);
        onAnn.GetComponent<NetworkView>()!.RPC("Note", CallTarget.Others, "fits");
        Pump(() => onBen.Calls.Count == 1, "the fitting call arrives");
        Assert.Equal("fits", onBen.Calls.Single().Text);
    }

    [Fact]
    public void The_client_itself_refuses_to_set_another_players_properties_or_destroy_its_objects()
    {
        var (ann, _) = Create("Ann", "Polite");
        var car = ann.Instantiate(TestTemplates.Car, Vector3.Zero, Quaternion.Identity)!;
        var (ben, _) = Join("Ben", "Polite");
        var annOnBen = ben.CurrentRoom!.GetPlayer(1)!;
        Assert.False(annOnBen.SetCustomProperties(new Dictionary<string, object?> { ["k"] = 1 }));
        var list = new List<NetworkView>();
        Pump(() =>
        {
            // The condition runs again on every pump, so the list starts empty each time; Single
            // below would throw if a view were in it twice.
            list.Clear();
            Engine.FindObjectsOfType(list);
            return list.Any(v => v.Client == ben && v.ViewId == 1001);
        }, "Ben has the car");
        // Ann's original and Ben's copy live in the same engine, so the client has to be matched
        // as well as the id.
        Assert.False(ben.Destroy(list.Single(v => v.Client == ben && v.ViewId == 1001).GameObject));
        Assert.False(car.IsDestroyed);
    }
}
