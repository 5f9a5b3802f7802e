/*
 * Drives chat clients against the chat service and checks what their listeners record: messages,
 * batches, state changes, refusals, private lines and disconnections. Clients come from JoinChat
 * already connected, or from NewChat when a test needs one that has not connected. Publishing only
 * queues work, so a test first calls Pump until the listeners hold the expected counts and then
 * asserts on them.
 */
using Lanecraft.Platform.Chat;

namespace Lanecraft.Server.Tests;

public class ChatTests : ChatTest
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
        Pump(() => annHears.Messages.Count == 3 && benHears.Messages.Count == 3, "everyone has three lines");
        Assert.Equal(new[] { ("Ann", "hello"), ("Ann", "Ben: I am Ben") }, annHears.Messages.Where(m => m.Sender == "Ann").Select(m => (m.Sender, m.Text)));
        Assert.All(benHears.Messages, m => Assert.Equal("Main", m.Channel));
        // All three lines are published before the next Pump, so at least two of them can reach
        // Ann together.
        Assert.Contains(annHears.BatchSizes, size => size > 1);
    }

    [Fact]
    public void Subscribing_brings_the_last_messages_of_the_kept_history()
    {
        StartServer(o => o.ChatBurst = 100);
        var (ann, annHears) = JoinChat("Ann");
        for (int i = 0; i < 20; i++) ann.PublishMessage("Main", "line " + i);
        Pump(() => annHears.Messages.Count == 20, "Ann's lines come back to her");
        var (_, catHears) = JoinChat("Cat", history: 15);
        Pump(() => catHears.Messages.Count == 15, "Cat gets fifteen past lines");
        Assert.Equal("line 5", catHears.Messages[0].Text);
        Assert.Equal("line 19", catHears.Messages[^1].Text);
        Assert.Equal(15, catHears.BatchSizes.Single());
    }

    [Fact]
    public void Publishing_is_refused_when_not_connected_too_fast_or_too_long()
    {
        // This client has not been connected, so the refusal is the return value itself, with no
        // answer from the service to wait for, and the failed attempt leaves the state untouched.
        var idle = NewChat(new Listener());
        Assert.False(idle.PublishMessage("Main", "nobody hears"));
        Assert.Equal(ChatState.Uninitialized, idle.State);

        var (ann, annHears) = JoinChat("Ann");
        for (int i = 0; i < 15; i++) ann.PublishMessage("Main", "spam " + i);
        ann.PublishMessage("Main", new string('x', 600));
        ann.PublishMessage("Elsewhere", "not subscribed");
        Pump(() => annHears.Debug.Count >= 7, "the refusals arrive");
        // The wait gives an eleventh message time to turn up; without it the exact count below
        // could pass before a surplus line arrived.
        PumpFor(100);
        Assert.Equal(10, annHears.Messages.Count); // the burst allowance
        Assert.Contains(annHears.Debug, d => d.Contains("too fast"));
        Assert.Contains(annHears.Debug, d => d.Contains("longer than 500"));
        Assert.Contains(annHears.Debug, d => d.Contains("not subscribed"));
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
        // The client's report and the service's own bookkeeping end at different moments, so the
        // count is pumped for separately. One user remains: Ann.
        Pump(() => Server.Chat.UserCount == 1, "the service forgets Ben");
    }
}
