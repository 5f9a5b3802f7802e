using LiteNetLib;

namespace Lanecraft.Server.Chat;

/// <summary>One connection to the chat service; its name comes from its authentication and nowhere else.</summary>
public sealed class ChatUser : ServiceUser
{
    internal ChatUser(NetPeer peer, string userId, string name)
        : base(peer, userId) => Name = name;

    public string Name { get; }

    internal HashSet<ChatChannel> Channels { get; } = new();

    /// <summary>A newer connection of the same user id took over; this one is closing.</summary>
    public bool Replaced { get; set; }
}
