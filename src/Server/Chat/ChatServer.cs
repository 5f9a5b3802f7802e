/*
 * Serves chat over the connections its base class manages. The base calls Admit, Handle, Tick and
 * Forget under its gate, so the fields and the shared outgoing message need no further locking,
 * and a new entry point must take the gate too. Publishing only queues a message in its channel;
 * the next Tick sends what is queued, while private messages and past messages go out at once. A
 * subscription is held on both sides, in the channel and in the user, and joining and leaving must
 * change both. Allowances and counts of opened channels are looked up by user id rather than by
 * connection.
 */
using System.Text;
using Lanecraft.Protocol;
using LiteNetLib;

namespace Lanecraft.Server.Chat;

/// <summary>
/// The chat service: users authenticated by user id and named values ("Name"), one connection per user id,
/// public channels with a kept history, subscription with the last N messages, publishing under a rate
/// limit that belongs to the user id, and delivery to subscribers in batches of (channel, senders,
/// messages). The sender's name is the one it authenticated with. Channels nobody listens to expire.
/// </summary>
public sealed class ChatServer : NetService<ChatUser>
{
    /// <summary>A batch's channel name and count, before its messages.</summary>
    private const int BatchHeaderBytes = 1 + 2 + WireLimits.MaxChannelNameLength * 3 + 4;

    /// <summary>
    /// Open channels by name; ordinal comparison makes "Lobby" and "lobby" two channels. Entries
    /// are removed only through Close, which also gives the creator's count back.
    /// </summary>
    private readonly Dictionary<string, ChatChannel> m_channels = new(StringComparer.Ordinal);
    /// <summary>
    /// The current connection of each user id. A replaced connection leaves this table at once but
    /// stays in Users until its disconnection arrives.
    /// </summary>
    private readonly Dictionary<string, ChatUser> m_online = new(StringComparer.Ordinal);
    private readonly UserQuotas m_quotas;
    /// <summary>
    /// This set and the lists below are scratch space reused from call to call; each use clears its
    /// own first, and nothing may keep a reference to them.
    /// </summary>
    private readonly HashSet<string> m_names = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled by Join and read by Subscribe: only channels newly joined in this request, so naming
    /// a channel again does not replay its past.
    /// </summary>
    private readonly List<ChatChannel> m_joined = new();
    private readonly List<(string Sender, string Text)> m_past = new();
    private readonly List<ChatChannel> m_expired = new();
    private readonly List<ChatUser> m_one = new(1);

    internal ChatServer(ServerOptions options, ServiceClock clock, LogFold log)
        : base(options, clock, log, options.ChatPort, "chat service", "chat", options.ChatBatchInterval)
    {
        m_quotas = new UserQuotas(options.ChatBurst, options.ChatMessagesPerSecond);
        Log($"chat service listening on {options.BindAddress}:{Port}");
    }

    /// <summary>
    /// Includes channels that have no subscribers and are waiting to expire.
    /// </summary>
    public int ChannelCount
    {
        get { lock (Gate) return m_channels.Count; }
    }

    /// <summary>
    /// Registers the user in m_online; the base adds it to Users after this returns. Every refusal
    /// happens before the request is accepted and before any older connection is touched, so a
    /// failed attempt cannot push out a working one.
    /// </summary>
    protected override ChatUser? Admit(ConnectionRequest request)
    {
        var hello = ChatHello.TryRead(request.Data.GetRemainingBytesSpan());
        // Without a non-empty "Name" the user id serves as the name, and must then pass the name
        // check as well, with its limit of 32 against 64 for the id.
        string name = hello is null ? "" : hello.Parameters.TryGetValue("Name", out var n) && n.Length > 0 ? n : hello.UserId;
        // A user connecting again takes its older connection's place, so it is not turned away at the limit.
        bool full = hello is not null && Users.Count >= Options.MaxChatUsers && !m_online.ContainsKey(hello.UserId);
        // The null case must stay first, since the later ones read hello. The code chosen below
        // follows the same order, and a missing application id is reported as InvalidName.
        string? why = hello is null ? "not a Lanecraft chat client"
            : full ? $"the chat service's limit of {Options.MaxChatUsers} users is reached"
            : hello.AppId.Length == 0 ? "no application id"
            : NameRules.Check(hello.UserId, WireLimits.MaxUserIdLength, false, "user id")
              ?? NameRules.CheckDisplayName(name, WireLimits.MaxNameLength, false, "name");
        if (why is not null)
        {
            var code = hello is null ? RefusalCode.WrongService : full ? RefusalCode.ConcurrentUserLimit : RefusalCode.InvalidName;
            request.Reject(new Refusal(code, why).ToBytes());
            return null;
        }
        // One connection per user id: the newer one wins, so private messages have one address and a
        // reconnecting player is never locked out by its own stale connection.
        if (m_online.Remove(hello!.UserId, out var older))
        {
            Log("replaced connection", $"{older.UserId} connected again from {request.RemoteEndPoint.Address}; the older connection is closed");
            // Leaving now stops deliveries to the older connection while it closes. When its
            // disconnection arrives, Forget calls LeaveAll again, which then finds no channels.
            LeaveAll(older);
            older.Replaced = true;
            Disconnect(older, new Refusal(RefusalCode.Replaced, "signed in again from another connection"));
        }
        var user = new ChatUser(request.Accept(), hello.UserId, name);
        m_online.Add(user.UserId, user);
        return user;
    }

    protected override void Forget(ChatUser user)
    {
        LeaveAll(user);
        // A replaced connection may be forgotten after its successor has registered under the same
        // id; without the comparison this would take the successor offline.
        if (m_online.TryGetValue(user.UserId, out var current) && current == user) m_online.Remove(user.UserId);
    }

    /// <summary>
    /// Keeps a user that only reads from being dropped as idle. One without channels is dropped
    /// after the idle time, even if it was waiting for private messages.
    /// </summary>
    protected override bool Listens(ChatUser user) => user.Channels.Count > 0;

    protected override void Tick()
    {
        double now = Clock.Now;
        // Flushing comes first, so a channel's queue is already empty when expiry looks at it.
        FlushBatches();
        ExpireChannels(now);
        m_quotas.Prune(now);
    }

    /// <summary>
    /// False means malformed and counts towards the base's limit for dropping the peer; a refused
    /// but well-formed request returns true. The base has already checked that there is a first
    /// byte.
    /// </summary>
    protected override bool Handle(ChatUser user, ReadOnlySpan<byte> data)
    {
        if (user.Replaced) return true; // closing; what it still sends is ignored
        var r = new PacketReader(data[1..]);
        switch ((ChatMessage)data[0])
        {
            case ChatMessage.Subscribe:
            {
                var names = ReadNames(ref r);
                int history = r.ReadInt();
                // The whole request is read before anything is acted on. A negative history is
                // malformed, while one above the configured length is cut down to it.
                return r.CompletedExactly && history >= 0 && Subscribe(user, names, Math.Min(history, Options.ChatHistoryLength));
            }
            case ChatMessage.Unsubscribe:
            {
                var names = ReadNames(ref r);
                return r.CompletedExactly && Unsubscribe(user, names);
            }
            case ChatMessage.Publish:
            {
                string channel = r.ReadString(WireLimits.MaxChannelNameLength * 4);
                string text = r.ReadString(WireLimits.MaxChatMessageLength * 4);
                return r.CompletedExactly && Publish(user, channel, text);
            }
            case ChatMessage.SendPrivate:
            {
                string target = r.ReadString(WireLimits.MaxUserIdLength * 4);
                string text = r.ReadString(WireLimits.MaxChatMessageLength * 4);
                return r.CompletedExactly && SendPrivate(user, target, text);
            }
            default:
                return false;
        }
    }

    /// <summary>
    /// The count is one byte, so the array has at most 255 entries whatever the sender claims. The
    /// reader is passed by reference so that the caller continues after the last name.
    /// </summary>
    private static string[] ReadNames(ref PacketReader r)
    {
        int count = r.ReadByte();
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = r.ReadString(WireLimits.MaxChannelNameLength * 4);
        return names;
    }

    private bool Subscribe(ChatUser user, string[] names, int history)
    {
        const ChatMessage op = ChatMessage.Subscribe;
        if (names.Length > Options.MaxSubscriptionsPerUser)
            return Refuse(user, op, RefusalCode.TooMany, $"subscribe to at most {Options.MaxSubscriptionsPerUser} channels at once");
        // Duplicates are looked for before any channel is joined, so a request refused here
        // changes no subscription.
        m_names.Clear();
        foreach (string name in names)
        {
            if (!m_names.Add(name)) return Refuse(user, op, RefusalCode.NotAllowed, $"channel \"{name}\" is named twice");
        }
        double now = Clock.Now;
        var quota = m_quotas.For(user.UserId, now);
        m_joined.Clear();
        Begin(ChatMessage.Subscribed);
        Out.WriteByte((byte)names.Length);
        foreach (string name in names)
        {
            Out.WriteString(name);
            // Join reports only through its result: it must not write to Out, where the reply is
            // half built.
            Out.WriteBool(Join(user, name, quota));
        }
        // The reply has to go before any past messages, because each batch starts Out afresh.
        Send(user.Peer);
        if (history == 0 || !HasPast(m_joined)) return true;
        // Past messages cost the user one message of its allowance, and come to a bounded number of bytes.
        if (!quota.Allowance.Take(now)) return Refuse(user, op, RefusalCode.RateLimited, "past messages are not sent: asking too fast");
        int budget = Options.MaxHistoryBytesPerSubscribe;
        foreach (var channel in m_joined)
        {
            m_past.Clear();
            var kept = channel.History;
            // Walks from the newest message back, so a short budget costs the oldest ones. With
            // 1,000 bytes left and messages of 300 each, the newest three are taken and 100 bytes
            // remain for the next channel.
            for (int i = kept.Count - 1; i >= 0 && m_past.Count < history; i--)
            {
                int bytes = MessageBytes(kept[i]);
                if (bytes > budget) break;
                budget -= bytes;
                m_past.Add(kept[i]);
            }
            if (m_past.Count == 0) break;
            // Collected newest first, but sent oldest first like any other batch.
            m_past.Reverse();
            SendBatch(user, channel.Name, m_past);
        }
        return true;
    }

    private static bool HasPast(List<ChatChannel> channels)
    {
        foreach (var channel in channels)
        {
            if (channel.History.Count > 0) return true;
        }
        return false;
    }

    /// <summary>Subscribes the user to the channel, opening it if it may; true when subscribed. New subscriptions are listed in m_joined.</summary>
    private bool Join(ChatUser user, string name, UserQuotas.Quota quota)
    {
        if (NameRules.CheckDisplayName(name, WireLimits.MaxChannelNameLength, false, "channel name") is not null) return false;
        m_channels.TryGetValue(name, out var channel);
        // Already subscribed counts as success, even at the subscription limit, and is not listed
        // in m_joined.
        if (channel is not null && user.Channels.Contains(channel)) return true;
        if (user.Channels.Count >= Options.MaxSubscriptionsPerUser) return false;
        if (channel is null)
        {
            // These two limits apply only to opening a channel; joining an existing one passes
            // them by.
            if (m_channels.Count >= Options.MaxChannels || quota.Held >= Options.MaxChannelsPerUser) return false;
            channel = new ChatChannel(name, Options.ChatHistoryLength, user.UserId);
            m_channels.Add(name, channel);
            // Paired with the decrement in Close, which finds the same user id through the
            // channel's Creator.
            quota.Held++;
        }
        channel.Subscribers.Add(user);
        user.Channels.Add(channel);
        m_joined.Add(channel);
        return true;
    }

    /// <summary>
    /// Names the user was not subscribed to, or that do not exist, are passed over silently but
    /// still echoed in the reply.
    /// </summary>
    private bool Unsubscribe(ChatUser user, string[] names)
    {
        Begin(ChatMessage.Unsubscribed);
        Out.WriteByte((byte)names.Length);
        foreach (string name in names)
        {
            if (m_channels.TryGetValue(name, out var channel) && user.Channels.Remove(channel)) Leave(channel, user);
            Out.WriteString(name);
        }
        Send(user.Peer);
        return true;
    }

    private void LeaveAll(ChatUser user)
    {
        // Leave changes only the channel's side, so the user's set can be walked here and cleared
        // afterwards.
        foreach (var channel in user.Channels) Leave(channel, user);
        user.Channels.Clear();
    }

    /// <summary>A channel nobody listens to is forgotten at once when nobody ever wrote in it, otherwise after the expiry time.</summary>
    private void Leave(ChatChannel channel, ChatUser user)
    {
        channel.Subscribers.Remove(user);
        if (channel.Subscribers.Count > 0) return;
        // Pending matters when the history length is 0: History then stays empty, and only a
        // queued message keeps the channel from closing at once.
        if (channel.History.Count == 0 && channel.Pending.Count == 0) Close(channel);
        else channel.EmptySince = Clock.Now;
    }

    private void ExpireChannels(double now)
    {
        m_expired.Clear();
        foreach (var channel in m_channels.Values)
        {
            // EmptySince counts only while there are no subscribers, so joining need not reset it.
            // With an expiry of 60 seconds, a channel emptied at 100 closes on the first tick at
            // 160 or later.
            if (channel.Subscribers.Count == 0 && now - channel.EmptySince >= Options.ChannelExpiry.TotalSeconds) m_expired.Add(channel);
        }
        foreach (var channel in m_expired) Close(channel);
    }

    /// <summary>
    /// The count goes back to whoever opened the channel, who need not be the last to leave or even
    /// be online.
    /// </summary>
    private void Close(ChatChannel channel)
    {
        m_channels.Remove(channel.Name);
        m_quotas.For(channel.Creator, Clock.Now).Held--;
    }

    /// <summary>
    /// The sender is a subscriber too, so it gets its own message back with the batch if it is
    /// still subscribed by then.
    /// </summary>
    private bool Publish(ChatUser user, string channelName, string text)
    {
        if (!m_channels.TryGetValue(channelName, out var channel) || !user.Channels.Contains(channel))
            return Refuse(user, ChatMessage.Publish, RefusalCode.NotAllowed, $"not subscribed to \"{channelName}\"");
        if (NameRules.CheckText(text, WireLimits.MaxChatMessageLength) is { } why) return Refuse(user, ChatMessage.Publish, RefusalCode.TooLarge, why);
        // Taken after the other checks, so a refused channel or text costs nothing.
        if (!TakeToken(user)) return Refuse(user, ChatMessage.Publish, RefusalCode.RateLimited, "sending too fast; wait a moment");
        channel.Add(user.Name, text);
        return true;
    }

    private bool SendPrivate(ChatUser user, string target, string text)
    {
        if (NameRules.CheckText(text, WireLimits.MaxChatMessageLength) is { } why) return Refuse(user, ChatMessage.SendPrivate, RefusalCode.TooLarge, why);
        if (!TakeToken(user)) return Refuse(user, ChatMessage.SendPrivate, RefusalCode.RateLimited, "sending too fast; wait a moment");
        // Looked up after the allowance is charged, so a message to an absent user still costs
        // one.
        if (!m_online.TryGetValue(target, out var to)) return Refuse(user, ChatMessage.SendPrivate, RefusalCode.RoomNotFound, $"no user \"{target}\" is online");
        Begin(ChatMessage.PrivateMessage);
        Out.WriteString(user.Name);
        Out.WriteString(text);
        Out.WriteString(to.UserId);
        Send(to.Peer);
        return true;
    }

    /// <summary>
    /// Publishing and private messages draw on one allowance, the same one that past messages are
    /// charged to.
    /// </summary>
    private bool TakeToken(ChatUser user)
    {
        double now = Clock.Now;
        return m_quotas.For(user.UserId, now).Allowance.Take(now);
    }

    private void FlushBatches()
    {
        bool sent = false;
        foreach (var channel in m_channels.Values)
        {
            if (channel.Pending.Count == 0) continue;
            if (channel.Subscribers.Count > 0) SendBatch(channel.Subscribers, channel.Name, channel.Pending);
            // Cleared even when nobody is subscribed: those messages are never delivered as a
            // batch and survive only in the history.
            channel.Pending.Clear();
            sent = true;
        }
        if (sent) Net.TriggerUpdate();
    }

    private void SendBatch(ChatUser user, string channel, List<(string Sender, string Text)> messages)
    {
        m_one.Clear();
        m_one.Add(user);
        SendBatch(m_one, channel, messages);
    }

    /// <summary>Sends the messages to every subscriber, written once, in as many batches as keep each within a message's size.</summary>
    private void SendBatch(IEnumerable<ChatUser> to, string channel, List<(string Sender, string Text)> messages)
    {
        int start = 0;
        while (start < messages.Count)
        {
            // The header allows 1 + 2 + 64 × 3 + 4 = 199 bytes, leaving 65,337 for messages. One
            // message of 500 characters and a 32-character name, at three bytes each, is 1,600
            // bytes, so every batch takes at least one and the loop advances.
            int end = start, bytes = BatchHeaderBytes;
            while (end < messages.Count && bytes + MessageBytes(messages[end]) <= WireLimits.MaxMessageBytes) bytes += MessageBytes(messages[end++]);
            Begin(ChatMessage.Messages);
            Out.WriteString(channel);
            Out.WriteInt(end - start);
            for (int i = start; i < end; i++)
            {
                Out.WriteString(messages[i].Sender);
                Out.WriteString(messages[i].Text);
            }
            foreach (var user in to) Send(user.Peer);
            start = end;
        }
    }

    /// <summary>
    /// For sender "Ann" and text "hello" this gives 4 + 3 + 5 = 12. It must not come out below what
    /// is really written, or a full batch could exceed the limit and Send would drop it.
    /// </summary>
    private static int MessageBytes((string Sender, string Text) message) =>
        4 + Encoding.UTF8.GetByteCount(message.Sender) + Encoding.UTF8.GetByteCount(message.Text);

    /// <summary>
    /// Returns true, so callers can return it directly as "handled". It overwrites Out, so it
    /// cannot be used while another message is being built.
    /// </summary>
    private bool Refuse(ChatUser user, ChatMessage op, RefusalCode code, string why) =>
        Refuse(user, (byte)ChatMessage.Refused, (byte)op, code, why);

    private void Begin(ChatMessage kind) => Begin((byte)kind);
}
