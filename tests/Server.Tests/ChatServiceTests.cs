/*
 * Exercises the chat service through connected clients: one test checks how much history a late
 * subscriber receives, the other which publishes are refused. Both join through JoinChat, publish
 * without waiting, then call Pump until a listener has collected the expected number of lines. The
 * assertions then read what the listeners stored.
 */
namespace Lanecraft.Server.Tests;

public class ChatServiceTests : OnlineTest
{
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
    public void Publishing_is_refused_too_fast_too_long_or_off_the_subscribed_channels()
    {
        var (ann, annHears) = JoinChat("Ann");
        for (int i = 0; i < 15; i++) ann.PublishMessage("Main", "spam " + i);
        ann.PublishMessage("Main", new string('x', 600));
        ann.PublishMessage("Elsewhere", "not subscribed");
        // Ten of the 15 quick lines pass, so 5 + 1 too long + 1 off-channel = 7 refusals.
        Pump(() => annHears.Debug.Count >= 7, "the refusals arrive");
        PumpFor(100);
        Assert.Equal(10, annHears.Messages.Count); // the burst allowance
        Assert.Contains(annHears.Debug, d => d.Contains("too fast"));
        Assert.Contains(annHears.Debug, d => d.Contains("longer than 500"));
        Assert.Contains(annHears.Debug, d => d.Contains("not subscribed"));
    }
}
