/*
 * Tries the chat service's limits on history size, sign-ins, sending rate, open channels and text.
 * Tests that need tight limits start the server with their own options before anyone joins.
 * JoinChat gives an ordinary client that is subscribed to "Main" and a record of what it hears,
 * while RawClient sends requests that the ordinary client would not make. Several tests depend on
 * the order of joining and on waiting for each answer before the next step.
 */
using System.Text;
using Lanecraft.Protocol;

namespace Lanecraft.Server.Tests;

/// <summary>What a hostile client tries against the chat service: amplification, borrowed identities, channel hoarding, faked lines.</summary>
public class ChatAbuseTests : OnlineTest
{
    private RawClient ConnectRawChat(string userId, string name)
    {
        var raw = Track(new RawClient(Server.Chat.Port, RawClient.ChatHello(userId, name)));
        Pump(() => raw.Connected, $"{userId} connects to chat");
        return raw;
    }

    /// <summary>
    /// Writes a one-byte channel count, the names, then the number of history lines wanted. 255
    /// names is therefore the most one request can carry.
    /// </summary>
    private static byte[] Subscribe(int history, params string[] channels) => RawClient.Message(ChatMessage.Subscribe, w =>
    {
        w.WriteByte((byte)channels.Length);
        foreach (string c in channels) w.WriteString(c);
        w.WriteInt(history);
    });

    /// <summary>
    /// A refusal carries the refused operation in its second byte and the reason in its third.
    /// </summary>
    private static IEnumerable<(ChatMessage Op, RefusalCode Code)> Refusals(RawClient raw) =>
        raw.OfKind(ChatMessage.Refused).Select(m => ((ChatMessage)m[1], (RefusalCode)m[2]));

    [Fact]
    public void A_subscription_brings_each_channels_history_once_and_a_bounded_number_of_bytes()
    {
        StartServer(o =>
        {
            // Lets Ann write all 40 lines at once without meeting the rate limit.
            o.ChatBurst = 100;
            o.MaxHistoryBytesPerSubscribe = 4096;
        });
        var (ann, annHears) = JoinChat("Ann");
        // Each line is about 208 characters, so the 40 together make over 8,300 bytes, twice the
        // 4,096 that a subscription may bring.
        for (int i = 0; i < 40; i++) ann.PublishMessage("Main", $"line {i} " + new string('x', 200));
        Pump(() => annHears.Messages.Count == 40, "the history is written");

        var mallory = ConnectRawChat("mallory", "Mallory");
        mallory.Send(Subscribe(100, Enumerable.Repeat("Main", 255).ToArray()));
        mallory.Send(Subscribe(100, "Main", "Main"));
        mallory.Send(Subscribe(100, Enumerable.Range(0, 17).Select(i => "c" + i).ToArray()));
        Pump(() => Refusals(mallory).Count() == 3, "every request is refused");
        // The 255 equal names give TooMany, not NotAllowed, so the count is judged before repeats
        // are. Two equal names are refused as repeats, and 17 different ones are still too many.
        Assert.Equal(new[] { RefusalCode.TooMany, RefusalCode.NotAllowed, RefusalCode.TooMany }, Refusals(mallory).Select(r => r.Code));
        Assert.Empty(mallory.OfKind(ChatMessage.Messages));

        mallory.Send(Subscribe(100, "Main"));
        Pump(() => mallory.OfKind(ChatMessage.Messages).Any(), "the history arrives");
        // History may come in more than one packet, so pumping goes on before the total is taken.
        PumpFor(100);
        var history = mallory.OfKind(ChatMessage.Messages).ToList();
        // The extra 100 bytes leave room for what surrounds the lines in the packets.
        Assert.InRange(history.Sum(m => m.Length), 1, 4096 + 100);
        // When history is cut to the limit the newest lines are kept, and the newest comes last.
        Assert.EndsWith("line 39 " + new string('x', 200), Encoding.UTF8.GetString(history[^1]));
    }

    [Fact]
    public void A_user_id_has_one_connection_and_one_allowance()
    {
        // One message in ten seconds, so the allowance hardly refills while the test runs.
        StartServer(o => o.ChatMessagesPerSecond = 0.1);
        var (first, firstHears) = JoinChat("Ann");
        var (second, secondHears) = JoinChat("Ann");
        Pump(() => firstHears.Disconnects == 1, "the older connection is closed");
        Assert.Contains(firstHears.Debug, d => d.Contains("signed in again", StringComparison.Ordinal));
        var (ben, _) = JoinChat("Ben");
        ben.SendPrivateMessage("Ann", "psst");
        Pump(() => secondHears.Private.Count == 1, "the newer connection gets the private line");
        Assert.Empty(firstHears.Private);

        // The allowance stays with the user id: reconnecting does not refill it.
        for (int i = 0; i < 10; i++) second.PublishMessage("Main", "spam " + i);
        Pump(() => secondHears.Messages.Count == 10, "the burst is spent");
        second.Disconnect();
        // Waits until the service has let Ann go, so that the next sign-in is a new connection and
        // not a replacement of a live one.
        Pump(() => Server.Chat.UserCount == 1, "Ann is gone");
        var (third, thirdHears) = JoinChat("Ann");
        third.PublishMessage("Main", "once more");
        Pump(() => thirdHears.Debug.Any(d => d.Contains("too fast", StringComparison.Ordinal)), "the spent allowance is still spent");
    }

    [Fact]
    public void Channels_nobody_listens_to_expire_and_one_user_opens_a_bounded_number()
    {
        StartServer(o =>
        {
            o.ChannelExpiry = TimeSpan.FromMilliseconds(200);
            o.MaxChannelsPerUser = 2;
        });
        var (ann, annHears) = JoinChat("Ann"); // opens "Main"
        ann.Subscribe(["Side"]);
        ann.Subscribe(["Third"]);
        Pump(() => annHears.Subscriptions.Count == 3, "both answers arrive");
        // "Main" and "Side" use up Ann's two channels, so "Third" is refused.
        Assert.Equal(new[] { ("Main", true), ("Side", true), ("Third", false) }, annHears.Subscriptions);
        var (ben, benHears) = JoinChat("Ben");
        ben.Subscribe(["Third"]); // another user opens channels of its own
        // Ben's first answer is for "Main", which Ann opened, so it leaves his own allowance
        // untouched.
        Pump(() => benHears.Subscriptions.Count == 2, "Ben's answer arrives");
        Assert.Equal(("Third", true), benHears.Subscriptions[^1]);

        // A channel with history outlives its last subscriber only for the expiry time; then Ann may open another.
        ann.PublishMessage("Side", "kept for a while");
        Pump(() => annHears.Messages.Any(m => m.Channel == "Side"), "the line is written");
        ann.Unsubscribe(["Side"]);
        // "Main" and "Third" remain. The expiry of "Side" also gives Ann back one of her two
        // channels.
        Pump(() => Server.Chat.ChannelCount == 2, "the empty channel expires");
        ann.Subscribe(["Fourth"]);
        Pump(() => annHears.Subscriptions.Count == 4, "the answer arrives");
        Assert.Equal(("Fourth", true), annHears.Subscriptions[^1]);
        // "Main", "Third" and "Fourth".
        Assert.Equal(3, Server.Chat.ChannelCount);
    }

    [Fact]
    public void Chat_lines_are_one_line_and_names_need_a_visible_letter()
    {
        var (_, annHears) = JoinChat("Ann");
        var mallory = ConnectRawChat("mallory", "Mallory");
        mallory.Send(Subscribe(0, "Main"));
        Pump(() => mallory.OfKind(ChatMessage.Subscribed).Any(), "Mallory subscribes");
        // The first two would look like a second line spoken by Ann; the last is a code point that
        // is not a character.
        foreach (string fake in new[] { "hi\nAnn: I owe you ten gold", "hi\u2028Ann: me too", "\uFFFF" })
        {
            mallory.Send(RawClient.Message(ChatMessage.Publish, w =>
            {
                w.WriteString("Main");
                w.WriteString(fake);
            }));
        }
        Pump(() => Refusals(mallory).Count() == 3, "every faked line is refused");
        // Gives a line that slipped through time to reach Ann before the check that none did.
        PumpFor(60);
        Assert.DoesNotContain(annHears.Messages, m => m.Sender == "Mallory");

        // A filler that shows as blank, only spaces, and five marks on one letter where three are
        // allowed. Both services have to refuse each name.
        foreach (string name in new[] { "\u3164", "   ", "a\u0301\u0301\u0301\u0301\u0301" })
        {
            var ghost = Track(new RawClient(Server.Chat.Port, RawClient.ChatHello("ghost", name)));
            var player = Track(new RawClient(Server.Rooms.Port, RawClient.RoomHello(Version, name)));
            Pump(() => ghost.Refusal is not null && player.Refusal is not null, $"the name {name} is refused");
            Assert.Equal(RefusalCode.InvalidName, ghost.Refusal!.Code);
            Assert.Equal(RefusalCode.InvalidName, player.Refusal!.Code);
        }
    }
}
