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
        Assert.Contains(Version, client.DisconnectMessage);
        Assert.Equal(ClientState.Disconnected, client.State);
        Assert.Equal(0, Server.Rooms.UserCount);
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
}
