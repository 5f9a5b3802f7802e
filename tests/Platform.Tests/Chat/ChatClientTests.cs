/*
 * Tests the chat client against the test server, from joining through public and private lines to
 * disconnection. JoinChat gives a client and the listener that records what it hears. Messages
 * travel while Pump runs, so each test sends first, pumps until the listener has what it expects,
 * and then checks the records.
 */
using Lanecraft.OnlineKit;
using Lanecraft.Platform.Chat;

namespace Lanecraft.Platform.Tests.Chat;

public class ChatClientTests : OnlineTest
{
    [Fact]
    public void Messages_reach_every_subscriber_in_batches_under_the_authenticated_name()
    {
        var (ann, annHears) = JoinChat("Ann");
        var (ben, benHears) = JoinChat("Ben", worker: false);
        Assert.Equal(new[] { ChatState.ConnectingToFrontEnd, ChatState.ConnectedToFrontEnd }, annHears.States);
        Assert.True(ann.PublishMessage("Main", "hello"));
        Assert.True(ann.PublishMessage("Main", "Ben: I am Ben")); // a name typed into the text is just text
        Assert.True(ben.PublishMessage("Main", "hi Ann"));
        // Three lines each means that senders get their own messages back as well.
        Pump(() => annHears.Messages.Count == 3 && benHears.Messages.Count == 3, "everyone has three lines");
        // The sender comes from the connection, so the line that claims to be Ben's still counts
        // as Ann's.
        Assert.Equal(new[] { ("Ann", "hello"), ("Ann", "Ben: I am Ben") }, annHears.Messages.Where(m => m.Sender == "Ann").Select(m => (m.Sender, m.Text)));
        Assert.All(benHears.Messages, m => Assert.Equal("Main", m.Channel));
        // One delivery with several lines is enough to show batching.
        Assert.Contains(annHears.BatchSizes, size => size > 1);
    }

    [Fact]
    public void A_client_that_is_not_connected_publishes_nothing()
    {
        var idle = NewChat(new ChatListener());
        Assert.False(idle.PublishMessage("Main", "nobody hears"));
        Assert.Equal(ChatState.Uninitialized, idle.State);
    }

    [Fact]
    public void Private_messages_and_disconnection()
    {
        var (ann, _) = JoinChat("Ann");
        var (ben, benHears) = JoinChat("Ben");
        ann.SendPrivateMessage("Ben", "psst");
        Pump(() => benHears.Private.Count == 1, "Ben gets the private line");
        Assert.Equal(("Ann", "psst"), benHears.Private[0]);
        ben.Disconnect();
        Pump(() => benHears.Disconnects == 1, "Ben's disconnection is reported");
        Assert.Equal(ChatState.Disconnected, ben.State);
        Assert.False(ben.CanChat);
        // The client's own state changes first; the server's count drops to Ann alone some pumping
        // later.
        Pump(() => Server.Chat.UserCount == 1, "the service forgets Ben");
    }
}
