using Lanecraft.Protocol;
using LiteNetLib;

namespace Lanecraft.Server.Chat;

/// <summary>
/// The chat service: users authenticated by user id and named values ("Name"), public channels with a kept
/// history, subscription with the last N messages, publishing under a rate limit, and delivery to subscribers
/// in batches of (channel, senders, messages). The sender's name is the one it authenticated with.
/// </summary>
public sealed class ChatServer : NetService<ChatUser>
{
    private readonly Dictionary<string, ChatChannel> m_channels = new(StringComparer.Ordinal);

    public ChatServer(ServerOptions options, ServiceClock clock)
        : base(options, clock, options.ChatPort, "chat service", "chat", options.ChatBatchInterval)
    {
        Log($"chat service listening on {options.BindAddress}:{Port}");
    }

    public int ChannelCount
    {
        get { lock (Gate) return m_channels.Count; }
    }

    protected override void Admit(ConnectionRequest request)
    {
        var hello = ChatHello.TryRead(request.Data.GetRemainingBytesSpan());
        string name = hello is null ? "" : hello.Parameters.TryGetValue("Name", out var n) && n.Length > 0 ? n : hello.UserId;
        string? why = hello is null ? "not a Lanecraft chat client"
            : Users.Count >= Options.MaxChatUsers ? $"the chat service's limit of {Options.MaxChatUsers} users is reached"
            : hello.AppId.Length == 0 ? "no application id"
            : NameRules.Check(hello.UserId, WireLimits.MaxUserIdLength, false, "user id")
              ?? NameRules.Check(name, WireLimits.MaxNameLength, false, "name");
        if (why is not null)
        {
            var code = hello is null ? RefusalCode.WrongService : Users.Count >= Options.MaxChatUsers ? RefusalCode.ConcurrentUserLimit : RefusalCode.InvalidName;
            request.Reject(new Refusal(code, why).ToBytes());
            return;
        }
        var peer = request.Accept();
        Users[peer.Id] = new ChatUser(peer, hello!.UserId, name, Options.ChatBurst) { TokensAt = Clock.Now };
    }

    protected override void Forget(ChatUser user)
    {
        foreach (var channel in user.Channels) Leave(channel, user);
    }

    protected override void Tick() => FlushBatches();

    protected override bool Handle(ChatUser user, ReadOnlySpan<byte> data)
    {
        var r = new PacketReader(data[1..]);
        switch ((ChatMessage)data[0])
        {
            case ChatMessage.Subscribe:
            {
                var names = ReadNames(ref r);
                int history = r.ReadInt();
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

    private static string[] ReadNames(ref PacketReader r)
    {
        int count = r.ReadByte();
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = r.ReadString(WireLimits.MaxChannelNameLength * 4);
        return names;
    }

    private bool Subscribe(ChatUser user, string[] names, int history)
    {
        Begin(ChatMessage.Subscribed);
        Out.WriteByte((byte)names.Length);
        var joined = new List<ChatChannel>();
        foreach (string name in names)
        {
            bool ok = NameRules.Check(name, WireLimits.MaxChannelNameLength, false, "channel name") is null
                      && (user.Channels.Count < Options.MaxSubscriptionsPerUser || user.Channels.Any(c => c.Name == name));
            ChatChannel? channel = null;
            if (ok && !m_channels.TryGetValue(name, out channel))
            {
                if (m_channels.Count < Options.MaxChannels)
                {
                    channel = new ChatChannel(name, Options.ChatHistoryLength);
                    m_channels.Add(name, channel);
                }
                else ok = false;
            }
            if (ok && channel is not null)
            {
                channel.Subscribers.Add(user);
                user.Channels.Add(channel);
                joined.Add(channel);
            }
            Out.WriteString(name);
            Out.WriteBool(ok);
        }
        Send(user.Peer);
        foreach (var channel in joined)
        {
            int skip = Math.Max(0, channel.History.Count - history);
            var past = channel.History.Skip(skip).ToList();
            if (past.Count > 0) SendBatch(user.Peer, channel.Name, past);
        }
        return true;
    }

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

    /// <summary>A channel nobody listens to and nobody ever wrote in is forgotten; one with history is kept.</summary>
    private void Leave(ChatChannel channel, ChatUser user)
    {
        channel.Subscribers.Remove(user);
        if (channel.Subscribers.Count == 0 && channel.History.Count == 0) m_channels.Remove(channel.Name);
    }

    private bool Publish(ChatUser user, string channelName, string text)
    {
        if (!m_channels.TryGetValue(channelName, out var channel) || !user.Channels.Contains(channel))
            return Refuse(user, ChatMessage.Publish, RefusalCode.NotAllowed, $"not subscribed to \"{channelName}\"");
        if (NameRules.CheckText(text, WireLimits.MaxChatMessageLength) is { } why) return Refuse(user, ChatMessage.Publish, RefusalCode.TooLarge, why);
        if (!TakeToken(user)) return Refuse(user, ChatMessage.Publish, RefusalCode.RateLimited, "sending too fast; wait a moment");
        channel.Add(user.Name, text);
        return true;
    }

    private bool SendPrivate(ChatUser user, string target, string text)
    {
        if (NameRules.CheckText(text, WireLimits.MaxChatMessageLength) is { } why) return Refuse(user, ChatMessage.SendPrivate, RefusalCode.TooLarge, why);
        if (!TakeToken(user)) return Refuse(user, ChatMessage.SendPrivate, RefusalCode.RateLimited, "sending too fast; wait a moment");
        ChatUser? to = null;
        foreach (var u in Users.Values)
        {
            if (u.UserId == target) to = u;
        }
        if (to is null) return Refuse(user, ChatMessage.SendPrivate, RefusalCode.RoomNotFound, $"no user \"{target}\" is online");
        Begin(ChatMessage.PrivateMessage);
        Out.WriteString(user.Name);
        Out.WriteString(text);
        Out.WriteString(to.UserId);
        Send(to.Peer);
        return true;
    }

    private bool TakeToken(ChatUser user)
    {
        double now = Clock.Now;
        user.Tokens = Math.Min(Options.ChatBurst, user.Tokens + (now - user.TokensAt) * Options.ChatMessagesPerSecond);
        user.TokensAt = now;
        if (user.Tokens < 1) return false;
        user.Tokens -= 1;
        return true;
    }

    private void FlushBatches()
    {
        bool sent = false;
        foreach (var channel in m_channels.Values)
        {
            if (channel.Pending.Count == 0) continue;
            foreach (var user in channel.Subscribers) SendBatch(user.Peer, channel.Name, channel.Pending);
            channel.Pending.Clear();
            sent = true;
        }
        if (sent) Net.TriggerUpdate();
    }

    private void SendBatch(NetPeer peer, string channel, IReadOnlyList<(string Sender, string Text)> messages)
    {
        Begin(ChatMessage.Messages);
        Out.WriteString(channel);
        Out.WriteInt(messages.Count);
        foreach (var (sender, text) in messages)
        {
            Out.WriteString(sender);
            Out.WriteString(text);
        }
        Send(peer);
    }

    private bool Refuse(ChatUser user, ChatMessage op, RefusalCode code, string why) =>
        Refuse(user, (byte)ChatMessage.Refused, (byte)op, code, why);

    private void Begin(ChatMessage kind) => Begin((byte)kind);
}
