using System.Net;
using Lanecraft.Protocol;
using LiteNetLib;

namespace Lanecraft.Server.Chat;

/// <summary>
/// The chat service: users authenticated by user id and named values ("Name"), public channels with a kept
/// history, subscription with the last N messages, publishing under a rate limit, and delivery to subscribers
/// in batches of (channel, senders, messages). The sender's name is the one it authenticated with.
/// </summary>
public sealed class ChatServer : IDisposable
{
    private readonly ServerOptions m_options;
    private readonly ServiceClock m_clock;
    private readonly object m_gate = new();
    private readonly EventBasedNetListener m_listener = new();
    private readonly NetManager m_net;
    private readonly Dictionary<int, ChatUser> m_users = new();
    private readonly Dictionary<string, ChatChannel> m_channels = new(StringComparer.Ordinal);
    private readonly PacketWriter m_out = new(1024);
    private readonly Timer m_batchTimer;
    private bool m_disposed;

    public ChatServer(ServerOptions options, ServiceClock clock)
    {
        m_options = options;
        m_clock = clock;
        m_listener.ConnectionRequestEvent += OnConnectionRequest;
        m_listener.PeerDisconnectedEvent += OnPeerDisconnected;
        m_listener.NetworkReceiveEvent += OnReceive;
        // Handlers take the gate, so none runs before the socket field is set.
        lock (m_gate) m_net = ServiceSocket.Open(m_listener, options, options.ChatPort, "chat service");
        m_batchTimer = new Timer(_ => FlushBatches(), null, options.ChatBatchInterval, options.ChatBatchInterval);
        Log($"chat service listening on {options.BindAddress}:{m_net.LocalPort}");
    }

    public int Port => m_net.LocalPort;

    public int UserCount
    {
        get { lock (m_gate) return m_users.Count; }
    }

    public int ChannelCount
    {
        get { lock (m_gate) return m_channels.Count; }
    }

    public void Dispose()
    {
        lock (m_gate)
        {
            if (m_disposed) return;
            m_disposed = true;
        }
        m_batchTimer.Dispose();
        m_net.Stop(true);
        Log("chat service stopped");
    }

    private void Log(string line) => m_options.Log?.Invoke("[chat] " + line);

    private void OnConnectionRequest(ConnectionRequest request)
    {
        lock (m_gate)
        {
            if (m_disposed)
            {
                request.RejectForce();
                return;
            }
            var hello = ChatHello.TryRead(request.Data.GetRemainingBytesSpan());
            string name = hello is null ? "" : hello.Parameters.TryGetValue("Name", out var n) && n.Length > 0 ? n : hello.UserId;
            string? why = hello is null ? "not a Lanecraft chat client"
                : m_users.Count >= m_options.MaxChatUsers ? $"the chat service's limit of {m_options.MaxChatUsers} users is reached"
                : hello.AppId.Length == 0 ? "no application id"
                : NameRules.Check(hello.UserId, WireLimits.MaxUserIdLength, false, "user id")
                  ?? NameRules.Check(name, WireLimits.MaxNameLength, false, "name");
            if (why is not null)
            {
                var code = hello is null ? RefusalCode.WrongService : m_users.Count >= m_options.MaxChatUsers ? RefusalCode.ConcurrentUserLimit : RefusalCode.InvalidName;
                request.Reject(new Refusal(code, why).ToBytes());
                return;
            }
            var peer = request.Accept();
            m_users[peer.Id] = new ChatUser(peer, hello!.UserId, name, m_options.ChatBurst) { TokensAt = m_clock.Now };
        }
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        lock (m_gate)
        {
            if (!m_users.Remove(peer.Id, out var user)) return;
            foreach (var channel in user.Channels) Leave(channel, user);
        }
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        lock (m_gate)
        {
            if (m_disposed || !m_users.TryGetValue(peer.Id, out var user)) return;
            var data = reader.GetRemainingBytesSpan();
            bool ok;
            try
            {
                ok = data.Length is > 0 and <= WireLimits.MaxMessageBytes && Handle(user, data);
            }
            catch (Exception e)
            {
                Log($"packet from {user.UserId} failed: {e.GetType().Name}: {e.Message}");
                ok = false;
            }
            if (!ok && ++user.Malformed >= m_options.MaxMalformedPerPeer)
            {
                Log($"disconnecting {user.UserId}: {user.Malformed} malformed packets");
                m_net.DisconnectPeer(user.Peer, new Refusal(RefusalCode.Malformed, "too many malformed packets").ToBytes());
            }
            m_net.TriggerUpdate();
        }
    }

    private bool Handle(ChatUser user, ReadOnlySpan<byte> data)
    {
        var r = new PacketReader(data[1..]);
        switch ((ChatMessage)data[0])
        {
            case ChatMessage.Subscribe:
            {
                var names = ReadNames(ref r);
                int history = r.ReadInt();
                return r.CompletedExactly && history >= 0 && Subscribe(user, names, Math.Min(history, m_options.ChatHistoryLength));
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
        m_out.WriteByte((byte)names.Length);
        var joined = new List<ChatChannel>();
        foreach (string name in names)
        {
            bool ok = NameRules.Check(name, WireLimits.MaxChannelNameLength, false, "channel name") is null
                      && (user.Channels.Count < m_options.MaxSubscriptionsPerUser || user.Channels.Any(c => c.Name == name));
            ChatChannel? channel = null;
            if (ok && !m_channels.TryGetValue(name, out channel))
            {
                if (m_channels.Count < m_options.MaxChannels)
                {
                    channel = new ChatChannel(name, m_options.ChatHistoryLength);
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
            m_out.WriteString(name);
            m_out.WriteBool(ok);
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
        m_out.WriteByte((byte)names.Length);
        foreach (string name in names)
        {
            if (m_channels.TryGetValue(name, out var channel) && user.Channels.Remove(channel)) Leave(channel, user);
            m_out.WriteString(name);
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
        foreach (var u in m_users.Values)
        {
            if (u.UserId == target) to = u;
        }
        if (to is null) return Refuse(user, ChatMessage.SendPrivate, RefusalCode.RoomNotFound, $"no user \"{target}\" is online");
        Begin(ChatMessage.PrivateMessage);
        m_out.WriteString(user.Name);
        m_out.WriteString(text);
        m_out.WriteString(to.UserId);
        Send(to.Peer);
        return true;
    }

    private bool TakeToken(ChatUser user)
    {
        double now = m_clock.Now;
        user.Tokens = Math.Min(m_options.ChatBurst, user.Tokens + (now - user.TokensAt) * m_options.ChatMessagesPerSecond);
        user.TokensAt = now;
        if (user.Tokens < 1) return false;
        user.Tokens -= 1;
        return true;
    }

    private void FlushBatches()
    {
        lock (m_gate)
        {
            if (m_disposed) return;
            bool sent = false;
            foreach (var channel in m_channels.Values)
            {
                if (channel.Pending.Count == 0) continue;
                foreach (var user in channel.Subscribers) SendBatch(user.Peer, channel.Name, channel.Pending);
                channel.Pending.Clear();
                sent = true;
            }
            if (sent) m_net.TriggerUpdate();
        }
    }

    private void SendBatch(NetPeer peer, string channel, IReadOnlyList<(string Sender, string Text)> messages)
    {
        Begin(ChatMessage.Messages);
        m_out.WriteString(channel);
        m_out.WriteInt(messages.Count);
        foreach (var (sender, text) in messages)
        {
            m_out.WriteString(sender);
            m_out.WriteString(text);
        }
        Send(peer);
    }

    private bool Refuse(ChatUser user, ChatMessage op, RefusalCode code, string why)
    {
        Begin(ChatMessage.Refused);
        m_out.WriteByte((byte)op);
        m_out.WriteByte((byte)code);
        m_out.WriteString(why);
        Send(user.Peer);
        return true;
    }

    private void Begin(ChatMessage kind)
    {
        m_out.Reset();
        m_out.WriteByte((byte)kind);
    }

    private void Send(NetPeer peer) => peer.Send(m_out.Span, 0, DeliveryMethod.ReliableOrdered);
}
