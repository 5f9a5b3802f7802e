using LiteNetLib;

namespace Lanecraft.Server.Chat;

/// <summary>One connection to the chat service; its name comes from its authentication and nowhere else.</summary>
public sealed class ChatUser : ServiceUser
{
    internal ChatUser(NetPeer peer, string userId, string name, double tokens)
        : base(peer, userId)
    {
        Name = name;
        Tokens = tokens;
    }

    public string Name { get; }

    internal HashSet<ChatChannel> Channels { get; } = new();

    /// <summary>Publishing allowance: one token per message, refilled at the service's rate up to its burst.</summary>
    public double Tokens { get; set; }

    public double TokensAt { get; set; }
}
