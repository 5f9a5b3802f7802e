using LiteNetLib;

namespace Lanecraft.Server.Chat;

/// <summary>One connection to the chat service; its name comes from its authentication and nowhere else.</summary>
internal sealed class ChatUser(NetPeer peer, string userId, string name, double tokens)
{
    public NetPeer Peer { get; } = peer;

    public string UserId { get; } = userId;

    public string Name { get; } = name;

    public HashSet<ChatChannel> Channels { get; } = new();

    public int Malformed { get; set; }

    /// <summary>Publishing allowance: one token per message, refilled at the service's rate up to its burst.</summary>
    public double Tokens { get; set; } = tokens;

    public double TokensAt { get; set; }
}
